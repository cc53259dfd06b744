using System.Diagnostics;

namespace Kicklane.Runs;

/// <summary>What one start of the game that played a number of attempts left behind.</summary>
public sealed record AttemptRunResult(List<AttemptLine> Lines, int ExitCode, string? Stalled, TimeSpan Took, string[] Output)
{
    public int Wins => Ends.Count(l => l.Result == "win");

    public IEnumerable<AttemptLine> Ends => Lines.Where(l => l.Kind == "end");
    public IEnumerable<AttemptLine> Starts => Lines.Where(l => l.Kind == "start");
    public int Completed => Ends.Count(l => l.Result != "quit");

    /// <summary>How the start fell short of playing all the attempts asked for: stalled, cut short, or a bad exit.</summary>
    public IEnumerable<string> Shortfalls(int attempts)
    {
        if (Stalled is not null)
            yield return $"stalled: {Stalled}";
        if (Completed < attempts)
            yield return $"only {Completed} of {attempts} attempts ended";
        if (ExitCode != 0)
            yield return $"exit code {ExitCode}";
    }
}

/// <summary>
/// Plays attempts in one start of the game until enough have ended, then asks it to quit. A game that reports no
/// attempt for <see cref="StallSeconds"/> real seconds is stalled (an advert or a panel it never leaves) and is quit too.
/// </summary>
public static class AttemptRun
{
    public const double StallSeconds = 60;

    /// <param name="watch">called about ten times a second while the game plays, with the attempts ended so far.</param>
    public static AttemptRunResult Play(RunOptions options, string dataDirectory, string name, int attempts, int seed,
        IEnumerable<string>? extra = null, string? gameDll = null, Action<GameProcess, int>? watch = null)
    {
        var reportPath = Path.Combine(options.WorkDirectory, $"{name}-report.jsonl");
        var report = new SoakReportFile(reportPath);
        File.Delete(reportPath);
        var clock = Stopwatch.StartNew();
        var outputPath = Path.Combine(options.WorkDirectory, $"{name}-output.log");
        using var game = GameProcess.Start(options, dataDirectory, seed, outputPath, ["--soak-report", reportPath, .. extra ?? []], gameDll);
        var lastNews = clock.Elapsed;
        string? stalled = null;
        while (report.Ended < attempts && !game.HasExited)
        {
            Thread.Sleep(100);
            watch?.Invoke(game, report.Ended);
            if (report.Poll())
                lastNews = clock.Elapsed;
            else if ((clock.Elapsed - lastNews).TotalSeconds > StallSeconds)
            {
                stalled = $"no attempt reported for {StallSeconds:0} s of real time after attempt {report.Ended}";
                break;
            }
        }
        var exitCode = game.HasExited ? game.ExitCode : game.Stop(TimeSpan.FromSeconds(30));
        game.Dispose(); // the output file is whole once the game's streams are closed
        report.Poll();
        if (stalled is not null && GameLog.Read(dataDirectory) is { Length: > 2 } log)
            // The quit's own lines come last; the one before them is where the game stood.
            stalled += $"; the log before the quit ends with \"{log.TakeWhile(l => !l.StartsWith("OnApplicationPause = True", StringComparison.Ordinal)).LastOrDefault()}\"";
        return new AttemptRunResult(report.Lines, exitCode, stalled, clock.Elapsed, File.ReadAllLines(outputPath));
    }
}
