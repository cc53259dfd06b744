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

    public static BenchResult Run()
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
        // Cost above the empty level against props, on a log-log scale: 1 is linear.
        var first = points[0];
        var last = points[^1];
        var exponent = Math.Log((last.Item2 - empty.Mean) / (first.Item2 - empty.Mean)) / Math.Log(last.Item1 / (double)first.Item1);
        result.Figure("growth exponent of the cost above the empty level (1 = linear)", $"{exponent:0.00}");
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
