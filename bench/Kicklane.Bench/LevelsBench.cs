namespace Kicklane.Bench;

/// <summary>
/// Every shipped level and the stress level, each in a fresh runtime: the pilot plays it to warm up (until a level has
/// ended and the ad layer has started), then once measured. Simulation per frame is the whole headless frame (no
/// drawing) while the level is in play.
/// </summary>
public static class LevelsBench
{
    public const double LevelP99LimitMs = 2.0;
    public const double StressP99LimitMs = 4.0;

    // Room for the longest level the pilot plays; one it has not ended by then is measured over what it played and
    // shows as cut.
    private const int MaxPassFrames = 2 * 60 * 60;

    public static BenchResult Run(int runs)
    {
        var result = new BenchResult("levels");
        var levels = BenchLevels.Shipped();
        var heaviest = BenchLevels.Heaviest().Level.Name;
        levels.Add(BenchLevels.Stress());
        Console.WriteLine($"{levels.Count - 1} shipped levels and the stress level, {runs} run(s) each; a warm-up, then a measured pass with the pilot playing");
        Console.WriteLine($"a pass is one level, cut after {MaxPassFrames} frames; the warm-up plays levels until one has ended and the ad layer has started");
        Console.WriteLine("level       outcome  frames   p50 ms   p99 ms   max ms  bytes/frame  max bytes  gen0/1/2  warm-up");
        var p99s = new Dictionary<string, List<double>>();
        var worstBytes = 0.0;
        var worstBytesLevel = "";
        for (var run = 0; run < runs; run++)
        {
            foreach (var level in levels)
            {
                using var game = GameRun.Start(level);
                var warm = game.Warm(MaxPassFrames);
                var pass = game.PlayOneLevel(MaxPassFrames);
                var p99 = Stats.Percentile(pass.Milliseconds, 99);
                (p99s.TryGetValue(level.Name, out var list) ? list : p99s[level.Name] = []).Add(p99);
                if (pass.BytesPerFrame > worstBytes)
                {
                    worstBytes = pass.BytesPerFrame;
                    worstBytesLevel = level.Name;
                }
                var outcome = !pass.Ended ? "cut" : pass.Won ? "win" : "defeat";
                Console.WriteLine($"{level.Name,-11} {outcome,-7} {pass.Milliseconds.Count,7} {Stats.Percentile(pass.Milliseconds, 50),8:0.000} {p99,8:0.000} " +
                                  $"{pass.Milliseconds.DefaultIfEmpty().Max(),8:0.000} {pass.BytesPerFrame,12:0.#} {pass.MaxBytes,10} {pass.Gen0,4}/{pass.Gen1}/{pass.Gen2}  {warm}");
                if (run == 0 && (level.Name == BenchLevels.StressName || level.Name == heaviest))
                    result.Series.Add(new Series($"{level.Name}, pilot playing, measured pass", pass.Milliseconds.ToArray()));
            }
        }

        var shipped = p99s.Where(p => p.Key != BenchLevels.StressName).ToList();
        foreach (var (name, values) in shipped)
            result.Rows.Add(($"simulation p99, {name}", Stats.Spread(values, "0.00", "ms")));
        var worst = shipped.MaxBy(p => Stats.Median(p.Value));
        var over = shipped.Count(p => Stats.Median(p.Value) > LevelP99LimitMs);
        var stress = p99s[BenchLevels.StressName];
        result.Figure("shipped levels over the limit", $"{over} of {shipped.Count}");
        result.Figure($"worst shipped level p99 ({worst.Key})", Stats.Spread(worst.Value, "0.00", "ms"));
        result.Figure("stress level p99", Stats.Spread(stress, "0.00", "ms"));
        result.Figure(worstBytesLevel == "" ? "most bytes per frame in play (every level)" : $"most bytes per frame in play ({worstBytesLevel})", $"{worstBytes:0.#} B");

        result.Goals.Add(new Goal("level-p99", $"{Stats.Median(worst.Value):0.00} ms on {worst.Key}, {over} level(s) over", $"{LevelP99LimitMs} ms every level",
            over == 0));
        result.Goals.Add(new Goal("stress-p99", $"{Stats.Median(stress):0.00} ms", $"{StressP99LimitMs} ms", Stats.Median(stress) <= StressP99LimitMs));
        result.Goals.Add(new Goal("bytes-per-frame", worstBytesLevel == "" ? "0 B on every level" : $"{worstBytes:0.#} B on {worstBytesLevel}", "0 B",
            worstBytes == 0));
        return result;
    }
}
