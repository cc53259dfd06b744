namespace Kicklane.Bench;

/// <summary>One goal a bench checks, printed last as "goal NAME: VALUE (limit LIMIT) ok" or "... short".</summary>
public sealed record Goal(string Name, string Value, string Limit, bool Ok)
{
    public string Line => $"goal {Name}: {Value} (limit {Limit}) {(Ok ? "ok" : "short")}";

    /// <summary>A goal with no figure to judge: the run did not produce it.</summary>
    public static Goal NoFigure(string name, string limit, string why) => new(name, $"no figure ({why})", limit, false);
}

/// <summary>A frame-time series to plot in the report.</summary>
public sealed record Series(string Title, double[] Milliseconds);

/// <summary>What one bench found: its figures as table rows, goals, and series for the plots.</summary>
public sealed class BenchResult(string name)
{
    public string Name { get; } = name;
    public List<(string Figure, string Value)> Rows { get; } = [];
    public List<Goal> Goals { get; } = [];
    public List<Series> Series { get; } = [];

    /// <summary>Prints a figure and keeps it for the report's table.</summary>
    public void Figure(string figure, string value)
    {
        Rows.Add((figure, value));
        Console.WriteLine($"{figure}: {value}");
    }

    public void PrintGoals()
    {
        foreach (var goal in Goals)
            Console.WriteLine(goal.Line);
    }

    public int ExitCode => Goals.TrueForAll(g => g.Ok) ? 0 : 3;
}

public static class Stats
{
    /// <summary>The p-th percentile (0..100) of the values, by the nearest rank.</summary>
    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0)
            return double.NaN;
        var sorted = values.Order().ToArray();
        var rank = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public static double Median(IReadOnlyList<double> values) => Percentile(values, 50);

    /// <summary>"min / median / max" of several runs, or the one figure of a single run.</summary>
    public static string Spread(IReadOnlyList<double> values, string format, string unit) =>
        values.Count == 1
            ? $"{values[0].ToString(format)} {unit}"
            : $"{values.Min().ToString(format)} / {Median(values).ToString(format)} / {values.Max().ToString(format)} {unit}";
}
