using System.Diagnostics;
using Kicklane.Platform;

namespace Kicklane.Bench;

/// <summary>
/// Every shipped level in a fresh runtime with the pilot playing: one pass to warm up, then a measured pass of the
/// same level to its end (or a minute). Prints per level the frame's p50, p99 and max and the bytes a frame allocates.
/// </summary>
public static class SimulationProbe
{
    private const int MaxPassFrames = 3600;
    private const int MaxWaitFrames = 1200;

    public static int Run(string[] args)
    {
        var only = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 0;
        var pooled = new List<double>();
        Console.WriteLine("level  frames   p50 ms   p99 ms   max ms   B/frame  max B  end");
        for (var level = 1; level <= 20; level++)
        {
            if (only != 0 && level != only)
                continue;
            var (times, bytes, end) = Measure(level - 1);
            pooled.AddRange(times);
            var sorted = times.ToArray();
            Array.Sort(sorted);
            Console.WriteLine($"{level,5}  {times.Count,6}  {Percentile(sorted, 0.5),7:0.000}  {Percentile(sorted, 0.99),7:0.000}  {sorted[^1],7:0.000}  {bytes.Average(),8:0.0}  {bytes.Max(),6}  {end}");
        }
        var all = pooled.ToArray();
        Array.Sort(all);
        Console.WriteLine($"pooled p50 {Percentile(all, 0.5):0.000} p99 {Percentile(all, 0.99):0.000} max {all[^1]:0.000}");
        return 0;
    }

    private static double Percentile(double[] sorted, double q) => sorted[(int)Math.Ceiling(sorted.Length * q) - 1];

    private static (List<double> Times, List<long> Bytes, string End) Measure(int levelIndex)
    {
        using var runtime = GameLaunch.CreateRuntime(new LaunchOptions { Seed = 1 });
        runtime.Settings.SetInt(Constants.TAG_CURRENT_LEVEL, levelIndex);
        if (!GameLaunch.LoadScene(runtime, Scenes.Default))
            throw new InvalidOperationException("the main scene did not load");
        var host = new HeadlessHost(runtime, screenSize: GameLaunch.ScreenSize);
        var pilot = new AutoPilot();
        long pilotTicks = 0;
        host.PointerDriver = input =>
        {
            var start = Stopwatch.GetTimestamp();
            pilot.Drive(runtime, input);
            pilotTicks += Stopwatch.GetTimestamp() - start;
        };
        host.RunUntil(() => GameController.Controller is { IsGame: true }, MaxWaitFrames);
        var game = GameController.Controller!;
        Play(host, game, null, null, ref pilotTicks);
        game.CurrentLevelIndex = levelIndex;
        game.LoadLevel(levelIndex);
        host.RunUntil(() => game.IsGame, MaxWaitFrames);
        var times = new List<double>();
        var bytes = new List<long>();
        var end = Play(host, game, times, bytes, ref pilotTicks);
        return (times, bytes, end);
    }

    /// <summary>Frames until the level is won or lost; the pilot's own time is left out of each frame's.</summary>
    private static string Play(HeadlessHost host, GameController game, List<double>? times, List<long>? bytes, ref long pilotTicks)
    {
        for (var i = 0; i < MaxPassFrames; i++)
        {
            if (!game.IsGame)
                return game.ControllerUI.PanelWin is { ActiveInHierarchy: true } ? "win" : "defeat";
            pilotTicks = 0;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.RunFrame();
            var elapsed = Stopwatch.GetTimestamp() - start - pilotTicks;
            times?.Add(elapsed * 1000.0 / Stopwatch.Frequency);
            bytes?.Add(GC.GetAllocatedBytesForCurrentThread() - allocated);
        }
        return "cap";
    }
}
