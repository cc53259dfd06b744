using System.Diagnostics;
using System.Runtime;

namespace Kicklane.Bench;

/// <summary>
/// The steady frame: the heaviest shipped level played by the pilot, over and over, after the JIT has finished
/// tiering up; then frames in play are measured for time and bytes allocated (on every thread).
/// </summary>
public static class FrameBench
{
    private const int MeasuredFrames = 1800;
    private const int MinWarmUpFrames = 600;
    private const int MaxWarmUpFrames = 12000;

    // Tiering is done when hardly a method has been compiled for this long while the game kept running (a rare
    // path of play may still compile one now and then).
    private static readonly TimeSpan QuietJit = TimeSpan.FromSeconds(2);
    private const long QuietMethods = 5;

    public static BenchResult Run()
    {
        var result = new BenchResult("frames");
        var (level, _) = BenchLevels.Heaviest();
        using var game = GameRun.Start(level);

        var warmUp = WarmUp(game, out var tiered);
        var times = new List<double>(MeasuredFrames);
        var bytes = 0L;
        var gen0 = GC.CollectionCount(0);
        var gen2 = GC.CollectionCount(2);
        for (var frames = 0; times.Count < MeasuredFrames && frames < MeasuredFrames * 4; frames++)
        {
            var inPlay = game.Controller.IsGame;
            var allocated = GC.GetTotalAllocatedBytes(precise: true);
            var start = Stopwatch.GetTimestamp();
            game.Host.RunFrame();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (!inPlay || !game.Controller.IsGame)
                continue;
            times.Add(ms);
            bytes += GC.GetTotalAllocatedBytes(precise: true) - allocated;
        }

        var bytesPerFrame = bytes / (double)Math.Max(1, times.Count);
        var p99 = Stats.Percentile(times, 99);
        Console.WriteLine($"{level.Name} (the most things of the shipped levels), pilot playing, {GCSettings.IsServerGC switch { true => "server", _ => "workstation" }} GC");
        result.Figure("warm-up", $"{warmUp} frames, {(tiered ? $"at most {QuietMethods} methods compiled in {QuietJit.TotalSeconds} s" : "JIT still compiling at the cap")}");
        result.Figure("frames measured in play", $"{times.Count}");
        result.Figure("steady frame mean / p50 / p99 / max", $"{times.Average():0.000} / {Stats.Percentile(times, 50):0.000} / {p99:0.000} / {times.Max():0.000} ms");
        result.Figure("steady bytes per frame, every thread", $"{bytesPerFrame:0.##} B");
        result.Figure("collections while measured (gen0, gen2)", $"{GC.CollectionCount(0) - gen0}, {GC.CollectionCount(2) - gen2}");
        result.Series.Add(new Series($"{level.Name}, steady frames after warm-up", times.ToArray()));
        result.Goals.Add(new Goal("steady-p99", $"{p99:0.00} ms on {level.Name}", $"{LevelsBench.LevelP99LimitMs} ms", p99 <= LevelsBench.LevelP99LimitMs));
        result.Goals.Add(new Goal("steady-bytes-per-frame", $"{bytesPerFrame:0.##} B", "0 B", bytes == 0));
        return result;
    }

    private static int WarmUp(GameRun game, out bool tiered)
    {
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        var quietSince = Stopwatch.GetTimestamp();
        for (var frame = 0; frame < MaxWarmUpFrames; frame++)
        {
            game.Host.RunFrame();
            var now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now - compiled > QuietMethods)
            {
                compiled = now;
                quietSince = Stopwatch.GetTimestamp();
            }
            else if (frame >= MinWarmUpFrames && Stopwatch.GetElapsedTime(quietSince) >= QuietJit)
            {
                tiered = true;
                return frame + 1;
            }
        }
        tiered = false;
        return MaxWarmUpFrames;
    }
}
