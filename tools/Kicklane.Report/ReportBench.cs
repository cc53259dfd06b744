using System.Diagnostics;
using System.Globalization;

namespace Kicklane.Report;

/// <summary>
/// The report over ten million synthetic events, in a process of its own so that its peak memory is its own: wall
/// time from its start to its end against 10 s, peak resident set against 2 GB.
/// </summary>
public static class ReportBench
{
    public const long Events = 10_000_000;
    private const double LimitSeconds = 10;
    private const long LimitMegabytes = 2048;

    // Collected exports, as a studio gathers them: a few hundred players to a file.
    private const int PlayersPerFile = 250;

    public static int Run(string[] args, TextWriter output)
    {
        var options = Options.Parse(args, valued: ["--work"]);
        var work = options.Value("--work") ?? Directory.CreateTempSubdirectory("kicklane-report-bench-").FullName;
        var exports = Path.Combine(work, "exports");
        if (Directory.Exists(exports))
            Directory.Delete(exports, recursive: true);
        var generating = Stopwatch.StartNew();
        // More players than needed: the writer stops once it has the events.
        var (players, events) = SyntheticPlayers.Write(exports, players: 1_000_000, events: Events, playersPerFile: PlayersPerFile);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Generated {SyntheticPlayers.Describe(players, events)} in {generating.Elapsed.TotalSeconds:0.0} s under {exports}"));

        var (seconds, megabytes, lines) = RunReport(exports, Path.Combine(work, "report"));
        foreach (var line in lines)
            output.WriteLine("  " + line);
        // A report that failed has no time to count.
        var finished = megabytes is not null;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"goal report-10m: {seconds:0.00} s (limit {LimitSeconds:0} s) {(finished && seconds < LimitSeconds ? "ok" : "short")}"));
        output.WriteLine(megabytes is { } mb
            ? $"goal report-10m-memory: {mb} MB (limit {LimitMegabytes} MB) {(mb < LimitMegabytes ? "ok" : "short")}"
            : $"goal report-10m-memory: unknown (limit {LimitMegabytes} MB) short");
        Directory.Delete(exports, recursive: true);
        return 0;
    }

    private static (double Seconds, long? Megabytes, List<string> Lines) RunReport(string exports, string outFolder)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var self = typeof(ReportBench).Assembly.Location;
        var host = Environment.ProcessPath ?? "dotnet";
        start.FileName = host;
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
            start.ArgumentList.Add(self);
        foreach (var arg in new[] { exports, "--out", outFolder })
            start.ArgumentList.Add(arg);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The report could not be started");
        var errors = process.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        while (process.StandardOutput.ReadLine() is { } line)
            lines.Add(line);
        process.WaitForExit();
        var seconds = clock.Elapsed.TotalSeconds;
        lines.AddRange(errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        if (process.ExitCode != 0)
            lines.Add($"The report exited with code {process.ExitCode}");
        var peak = lines.Where(l => l.StartsWith(Program.PeakMemoryLine, StringComparison.Ordinal))
            .Select(l => long.Parse(l[Program.PeakMemoryLine.Length..].Split(' ')[0], CultureInfo.InvariantCulture))
            .Cast<long?>().FirstOrDefault();
        return (seconds, process.ExitCode == 0 ? peak : null, lines);
    }
}
