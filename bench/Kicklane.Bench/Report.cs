using System.Text;

namespace Kicklane.Bench;

/// <summary>Runs every bench and writes their figures into one Markdown table with plots, ending with the goal lines.</summary>
public static class Report
{
    public static int Run(string folder, int runs)
    {
        Directory.CreateDirectory(folder);
        var results = new List<BenchResult>();
        foreach (var (name, bench) in new (string, Func<BenchResult>)[]
                 {
                     ("levels", () => LevelsBench.Run(runs)),
                     ("frames", FrameBench.Run),
                     ("physics", PhysicsBench.Run),
                     ("scale", () => ScaleBench.Run(runs)),
                     ("startup", () => WindowBench.Startup(runs)),
                     ("memory", () => WindowBench.Memory(runs)),
                     ("load", () => WindowBench.Load(runs)),
                     ("draw", () => WindowBench.Draw(runs)),
                 })
        {
            Console.WriteLine($"== {name}");
            var result = bench();
            result.PrintGoals();
            results.Add(result);
        }

        var md = new StringBuilder();
        md.AppendLine("# Kicklane benchmarks").AppendLine();
        md.AppendLine($"`dotnet run -c Release --project bench/Kicklane.Bench -- report --out {folder}` on {Environment.ProcessorCount} cores, " +
                      $"{DateTime.Now:yyyy-MM-dd HH:mm}; noisy figures as min / median / max of {runs} runs, goals judged on the median.").AppendLine();
        md.AppendLine("| bench | figure | value |").AppendLine("|---|---|---|");
        foreach (var r in results)
        {
            foreach (var (figure, value) in r.Rows)
                md.AppendLine($"| {r.Name} | {figure} | {value} |");
        }
        md.AppendLine();

        var plots = results.SelectMany(r => r.Series).ToList();
        for (var i = 0; i < plots.Count; i++)
        {
            var file = $"frame-time-{i + 1}.png";
            Plots.FrameTime(plots[i], Path.Combine(folder, file));
            md.AppendLine($"![{plots[i].Title}]({file})").AppendLine();
        }
        if (ScaleBench.ScalePoints.Count > 0)
        {
            Plots.Scale(ScaleBench.ScalePoints, Path.Combine(folder, "scale.png"));
            md.AppendLine("![simulation per frame against moving props](scale.png)").AppendLine();
        }

        var goals = results.SelectMany(r => r.Goals).ToList();
        md.AppendLine("```");
        foreach (var goal in goals)
            md.AppendLine(goal.Line);
        md.AppendLine("```");
        var path = Path.Combine(folder, "report.md");
        File.WriteAllText(path, md.ToString());
        Console.WriteLine($"report written to {path}");
        foreach (var goal in goals)
            Console.WriteLine(goal.Line);
        return goals.TrueForAll(g => g.Ok) ? 0 : 3;
    }
}

/// <summary>The report's pictures.</summary>
public static class Plots
{
    public static void FrameTime(Series series, string path)
    {
        var plot = new ScottPlot.Plot();
        plot.Add.Signal(series.Milliseconds);
        plot.Title(series.Title);
        plot.XLabel("frame");
        plot.YLabel("ms");
        plot.Axes.SetLimitsY(0, Math.Max(1, series.Milliseconds.DefaultIfEmpty().Max() * 1.1));
        plot.SavePng(path, 1000, 400);
    }

    public static void Scale(List<(int Props, double Mean, double P99)> points, string path)
    {
        var plot = new ScottPlot.Plot();
        var xs = points.Select(p => (double)p.Props).ToArray();
        var mean = plot.Add.Scatter(xs, points.Select(p => p.Mean).ToArray());
        mean.LegendText = "mean";
        var p99 = plot.Add.Scatter(xs, points.Select(p => p.P99).ToArray());
        p99.LegendText = "p99";
        plot.ShowLegend();
        plot.Title("simulation per frame against moving props");
        plot.XLabel("moving props");
        plot.YLabel("ms per frame");
        plot.SavePng(path, 800, 450);
    }
}
