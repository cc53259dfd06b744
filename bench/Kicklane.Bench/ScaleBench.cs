using System.Diagnostics;
using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.Physics;

namespace Kicklane.Bench;

/// <summary>
/// How simulation per frame grows with moving props: the first shipped level with 50 to 800 of the game's props
/// added, set free as a kick sets them free and nudged about, each count in a fresh runtime.
/// </summary>
public static class ScaleBench
{
    private static readonly int[] Counts = [50, 100, 200, 400, 800];
    private static readonly Template[] Kinds = [Props.Crate, Props.Barrel, Props.Ball, Props.Cone, Props.Tyre, Props.Haystack];
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 360;
    private const int NudgeEvery = 30;
    private const int Across = 5;
    private const int PerLayer = 200;

    public const double Scale800LimitMs = 3.5;

    public static BenchResult Run(int runs)
    {
        var result = new BenchResult("scale");
        var level = BenchLevels.Shipped()[0];
        Console.WriteLine($"{level.Name} with added props, {MeasuredFrames} frames after {WarmUpFrames}; every {NudgeEvery} frames each prop is nudged");
        Console.WriteLine("props  mean ms   p99 ms  ms per 100 props above the empty level");
        var empty = Measure(level, 0, out _);
        Console.WriteLine($"{0,5} {empty.Mean,8:0.000} {empty.P99,8:0.000}");
        var points = new List<(int, double, double)>();
        foreach (var count in Counts)
        {
            var m = Measure(level, count, out var times);
            Console.WriteLine($"{count,5} {m.Mean,8:0.000} {m.P99,8:0.000} {(m.Mean - empty.Mean) / count * 100,8:0.000}");
            result.Rows.Add(($"simulation per frame, {count} moving props (mean, p99)", $"{m.Mean:0.000} ms, {m.P99:0.000} ms"));
            points.Add((count, m.Mean, m.P99));
            if (count == Counts[^1])
                result.Series.Add(new Series($"{level.Name} with {count} moving props", times));
        }
        // Cost above the empty level against props, fitted by least squares on a log-log scale through every point
        // above the empty level: 1 is linear.
        var above = points.Where(p => p.Item2 > empty.Mean).Select(p => (X: Math.Log(p.Item1), Y: Math.Log(p.Item2 - empty.Mean))).ToList();
        if (above.Count >= 2)
        {
            var meanX = above.Average(p => p.X);
            var meanY = above.Average(p => p.Y);
            var exponent = above.Sum(p => (p.X - meanX) * (p.Y - meanY)) / above.Sum(p => (p.X - meanX) * (p.X - meanX));
            result.Figure($"growth exponent of the cost above the empty level, fitted through {above.Count} points (1 = linear)", $"{exponent:0.00}");
        }
        // The most props again in fresh runtimes, so that the goal is judged on the median of the runs.
        var most = new List<double> { points[^1].Item2 };
        for (var run = 1; run < runs; run++)
            most.Add(Measure(level, Counts[^1], out _).Mean);
        result.Figure($"simulation per frame, {Counts[^1]} moving props, mean, each run", Stats.Spread(most, "0.000", "ms"));
        result.Goals.Add(new Goal("scale-800", $"{Stats.Spread(most, "0.00", "ms")} mean with {Counts[^1]} moving props", $"{Scale800LimitMs} ms",
            Stats.Median(most) <= Scale800LimitMs));
        ScalePoints = points;
        return result;
    }

    /// <summary>The last run's (props, mean, p99), for the report's plot.</summary>
    public static List<(int Props, double Mean, double P99)> ScalePoints { get; private set; } = [];

    private static (double Mean, double P99) Measure(Template level, int count, out double[] times)
    {
        using var game = GameRun.Start(level);
        game.Host.PointerDriver = null;
        game.Host.RunUntil(() => game.Controller.CurrentLevel is not null, 600);
        var items = new List<Item>();
        var parent = game.Controller.CurrentLevel!.Transform;
        for (var i = 0; i < count; i++)
        {
            var layer = i / PerLayer;
            var inLayer = i % PerLayer;
            var position = new Vector3((inLayer % Across - 2) * 1.4f, 1f + layer * 1.6f, 6f + inLayer / Across * 1.6f);
            var item = game.Runtime.Instantiate(Kinds[i % Kinds.Length], position, Quaternion.Identity, parent).GetComponent<Item>()!;
            item.DisableKinematic();
            items.Add(item);
        }
        times = new double[MeasuredFrames];
        for (var frame = 0; frame < WarmUpFrames + MeasuredFrames; frame++)
        {
            if (frame % NudgeEvery == 0)
                Nudge(items, frame);
            var start = Stopwatch.GetTimestamp();
            game.Host.RunFrame();
            if (frame >= WarmUpFrames)
                times[frame - WarmUpFrames] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return (times.Average(), Stats.Percentile(times, 99));
    }

    private static void Nudge(List<Item> items, int frame)
    {
        for (var i = 0; i < items.Count; i++)
        {
            var angle = frame * 0.05f + i;
            items[i].RigidbodyItem.AddForce(new Vector3(MathF.Sin(angle) * 2f, 2.5f, MathF.Cos(angle) * 2f), ForceMode.VelocityChange);
        }
    }
}
