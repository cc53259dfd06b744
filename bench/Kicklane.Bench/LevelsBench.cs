using System.Diagnostics;
using System.Globalization;

namespace Kicklane.Bench;

/// <summary>
/// Every shipped level and the stress level, each in a fresh runtime: the pilot plays it to warm up (until a level has
/// ended and the ad layer has started), then once measured (warm). Each shipped level is also played once in a fresh
/// process of its own, its first play measured (cold). The stress level is played twice: as it is, where the pilot is
/// beaten early, and engaged, the character given health enough to reach the end, so every thing is in play.
/// Simulation per frame is the whole headless frame (no drawing) while the level is in play; bytes are every
/// thread's.
/// </summary>
public static class LevelsBench
{
    public const double LevelP99LimitMs = 2.0;
    public const double StressP99LimitMs = 4.0;
    public const double ColdBytesLimit = 8;
    public const string ColdCommand = "cold-level";

    // Enough for the pilot to take every hit of the stress level and still walk on.
    private const float EngagedHealth = 1_000_000;

    private const string Engaged = BenchLevels.StressName + " engaged";


    // Room for the longest level the pilot plays; one it has not ended by then is measured over what it played and
    // shows as cut.
    private const int MaxPassFrames = 2 * 60 * 60;

    // The unbeatable character fights its way through every thing of the stress level, which takes longer.
    private const int EngagedPassFrames = 4 * MaxPassFrames;

    private sealed class PerLevel
    {
        public List<double> P99 { get; } = [];
        public List<double> BytesPerFrame { get; } = [];
        public List<double> OutsideMaxMs { get; } = [];
    }

    public static BenchResult Run(int runs)
    {
        var result = new BenchResult("levels");
        var levels = BenchLevels.Shipped();
        var heaviest = BenchLevels.Heaviest().Level.Name;
        var stress = BenchLevels.Stress();
        var cases = levels.Select(l => (Name: l.Name, Level: l, Health: (float?)null)).ToList();
        cases.Add((BenchLevels.StressName, stress, null));
        cases.Add((Engaged, stress, EngagedHealth));
        Console.WriteLine($"{levels.Count} shipped levels and the stress level (as it is, and engaged), {runs} run(s) each; a warm-up, then a measured pass with the pilot playing");
        Console.WriteLine($"a pass is one level, cut after {MaxPassFrames} frames; the warm-up plays levels until one has ended and the ad layer has started");
        Console.WriteLine("level            outcome  frames   p50 ms   p99 ms   max ms  bytes/frame  max bytes  outside max ms  gen0/1/2  warm-up");
        var warm = new Dictionary<string, PerLevel>();
        var engagedReach = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            foreach (var (name, level, health) in cases)
            {
                using var game = GameRun.Start(level, health);
                var warmUp = game.Warm(MaxPassFrames);
                var pass = game.PlayOneLevel(name == Engaged ? EngagedPassFrames : MaxPassFrames);
                var figures = Add(warm, name, pass);
                var outcome = !pass.Ended ? "cut" : pass.Won ? "win" : "defeat";
                if (name == Engaged)
                    engagedReach.Add(game.Controller.Player.PlayerTransform.Position.Z);
                Console.WriteLine($"{name,-16} {outcome,-7} {pass.Milliseconds.Count,7} {Stats.Percentile(pass.Milliseconds, 50),8:0.000} {figures.P99[^1],8:0.000} " +
                                  $"{pass.Milliseconds.DefaultIfEmpty().Max(),8:0.000} {pass.BytesPerFrame,12:0.#} {pass.MaxBytes,10} {figures.OutsideMaxMs[^1],15:0.0}  " +
                                  $"{pass.Gen0,4}/{pass.Gen1}/{pass.Gen2}  {warmUp}");
                if (run == 0 && (name == Engaged || level.Name == heaviest))
                    result.Series.Add(new Series($"{name}, pilot playing, measured pass", pass.Milliseconds.ToArray()));
            }
        }

        Console.WriteLine("first play of each shipped level, each in a fresh process");
        var cold = new Dictionary<string, PerLevel>();
        for (var run = 0; run < runs; run++)
        {
            foreach (var level in levels)
            {
                if (PlayCold(level.Name) is not { } line)
                    continue;
                var figures = (cold.TryGetValue(level.Name, out var f) ? f : cold[level.Name] = new PerLevel());
                figures.P99.Add(line.P99);
                figures.BytesPerFrame.Add(line.BytesPerFrame);
                figures.OutsideMaxMs.Add(line.OutsideMaxMs);
                Console.WriteLine($"{level.Name,-16} {line.Outcome,-7} {line.Frames,7} {"",8} {line.P99,8:0.000} {"",8} {line.BytesPerFrame,12:0.#} {"",10} {line.OutsideMaxMs,15:0.0}");
            }
        }

        var shipped = warm.Where(p => levels.Any(l => l.Name == p.Key)).ToList();
        foreach (var (name, values) in shipped)
        {
            var coldText = cold.TryGetValue(name, out var c) ? $"; first play {Stats.Spread(c.P99, "0.00", "ms")}" : "";
            result.Rows.Add(($"simulation p99, {name}", $"{Stats.Spread(values.P99, "0.00", "ms")}{coldText}"));
        }
        var worst = shipped.MaxBy(p => Stats.Median(p.Value.P99));
        var over = shipped.Count(p => Stats.Median(p.Value.P99) > LevelP99LimitMs);
        result.Figure("shipped levels over the limit", $"{over} of {shipped.Count}");
        result.Figure($"worst shipped level p99 ({worst.Key})", Stats.Spread(worst.Value.P99, "0.00", "ms"));
        result.Figure("stress level p99, as it is (the pilot is beaten early)", Stats.Spread(warm[BenchLevels.StressName].P99, "0.00", "ms"));
        result.Figure("stress level p99, engaged (the character cannot be beaten)", Stats.Spread(warm[Engaged].P99, "0.00", "ms"));
        result.Figure($"engaged stress: how far down the lane the character was at the pass's end (the farthest thing stands at {BenchLevels.StressFarthestThingZ():0} m)",
            Stats.Spread(engagedReach, "0", "m"));
        var warmOutside = WorstMedian(warm.Where(p => p.Key != Engaged), p => p.OutsideMaxMs);
        result.Figure($"slowest frame outside play, warm ({warmOutside.Name}: menu, build, win or defeat panel)", Stats.Spread(warmOutside.Values, "0.0", "ms"));
        var warmBytes = WorstMedian(warm, p => p.BytesPerFrame);
        result.Figure($"most bytes per frame in play, every thread, warm ({warmBytes.Name})", Stats.Spread(warmBytes.Values, "0.#", "B"));

        result.Goals.Add(new Goal("level-p99", $"{Stats.Median(worst.Value.P99):0.00} ms on {worst.Key}, {over} level(s) over", $"{LevelP99LimitMs} ms every level",
            over == 0));
        var engaged = warm[Engaged].P99;
        result.Goals.Add(new Goal("stress-p99", $"{Stats.Median(engaged):0.00} ms on the engaged stress case", $"{StressP99LimitMs} ms",
            Stats.Median(engaged) <= StressP99LimitMs));
        result.Goals.Add(new Goal("bytes-per-frame-all-threads", $"{Stats.Median(warmBytes.Values):0.#} B on {warmBytes.Name}", "0 B",
            Stats.Median(warmBytes.Values) == 0));

        if (cold.Count == 0)
        {
            result.Goals.Add(Goal.NoFigure("cold-level-p99", $"{LevelP99LimitMs} ms", "no fresh process reported its first play"));
            result.Goals.Add(Goal.NoFigure("cold-bytes-per-frame", $"{ColdBytesLimit} B", "no fresh process reported its first play"));
            return result;
        }
        var coldP99 = WorstMedian(cold, p => p.P99);
        var coldBytes = WorstMedian(cold, p => p.BytesPerFrame);
        var coldOutside = WorstMedian(cold, p => p.OutsideMaxMs);
        var coldOver = cold.Count(p => Stats.Median(p.Value.P99) > LevelP99LimitMs);
        result.Figure($"worst first-play p99, fresh process ({coldP99.Name})", Stats.Spread(coldP99.Values, "0.00", "ms"));
        result.Figure($"most bytes per frame in play, every thread, first play ({coldBytes.Name})", Stats.Spread(coldBytes.Values, "0.#", "B"));
        result.Figure($"slowest frame outside play, first play ({coldOutside.Name}: menu, build, win or defeat panel)", Stats.Spread(coldOutside.Values, "0.0", "ms"));
        result.Goals.Add(new Goal("cold-level-p99", $"{Stats.Median(coldP99.Values):0.00} ms on {coldP99.Name}, {coldOver} level(s) over", $"{LevelP99LimitMs} ms every level",
            coldOver == 0));
        result.Goals.Add(new Goal("cold-bytes-per-frame", $"{Stats.Median(coldBytes.Values):0.#} B on {coldBytes.Name}", $"{ColdBytesLimit} B",
            Stats.Median(coldBytes.Values) <= ColdBytesLimit));
        return result;
    }

    /// <summary>
    /// The cold play, run by a fresh process of the bench: the first play of <paramref name="levelName"/>, printed as one
    /// line for <see cref="PlayCold"/> to read.
    /// </summary>
    public static int RunCold(string levelName)
    {
        var level = BenchLevels.Shipped().FirstOrDefault(l => l.Name == levelName);
        if (level is null)
        {
            Console.Error.WriteLine($"no shipped level is named {levelName}");
            return 2;
        }
        using var game = GameRun.Start(level);
        var pass = game.PlayOneLevel(MaxPassFrames);
        var outcome = !pass.Ended ? "cut" : pass.Won ? "win" : "defeat";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{ColdCommand} {outcome} {pass.Milliseconds.Count} {Stats.Percentile(pass.Milliseconds, 99):0.0000} {pass.BytesPerFrame:0.###} {pass.OutsidePlayMilliseconds.DefaultIfEmpty().Max():0.000}"));
        return 0;
    }

    private readonly record struct ColdLine(string Outcome, int Frames, double P99, double BytesPerFrame, double OutsideMaxMs);

    private static ColdLine? PlayCold(string levelName)
    {
        var start = new ProcessStartInfo("dotnet", [typeof(LevelsBench).Assembly.Location, ColdCommand, levelName])
            { RedirectStandardOutput = true, UseShellExecute = false };
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith(ColdCommand + " ", StringComparison.Ordinal));
        if (line is null)
        {
            Console.Error.WriteLine($"  {levelName}: the fresh process reported no first play (exit code {process.ExitCode})");
            return null;
        }
        var f = line.Split(' ');
        double N(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
        return new ColdLine(f[1], int.Parse(f[2], CultureInfo.InvariantCulture), N(3), N(4), N(5));
    }

    private static PerLevel Add(Dictionary<string, PerLevel> levels, string name, GameRun.Pass pass)
    {
        var figures = levels.TryGetValue(name, out var f) ? f : levels[name] = new PerLevel();
        figures.P99.Add(Stats.Percentile(pass.Milliseconds, 99));
        figures.BytesPerFrame.Add(pass.BytesPerFrame);
        figures.OutsideMaxMs.Add(pass.OutsidePlayMilliseconds.DefaultIfEmpty().Max());
        return figures;
    }

    /// <summary>The level whose median of <paramref name="figure"/> over the runs is the highest, and its runs' values.</summary>
    private static (string Name, List<double> Values) WorstMedian(IEnumerable<KeyValuePair<string, PerLevel>> levels, Func<PerLevel, List<double>> figure)
    {
        var worst = levels.MaxBy(p => Stats.Median(figure(p.Value)));
        return (worst.Key, figure(worst.Value));
    }
}
