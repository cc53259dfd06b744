using System.Diagnostics;
using System.Text;

namespace Kicklane.Runs;

/// <summary>
/// Kills the game (SIGKILL) again and again on one data folder: mostly at a random moment of the pilot's run, every
/// fifth start while it quits after SIGTERM, every tenth while it sends a backlog of events seeded into its outbox (every
/// second of those leaves a torn line in the export behind), and every tenth is asked to quit as soon as it takes an
/// advert-watch report, which its quit must still send. Every start opens the store and writes what it tries to; what
/// it stored is what its wins and rewards paid, less only the legs it bought; after a last start that quits normally
/// every analytics event ever given an id is exported exactly once, each line whole JSON.
/// </summary>
public static class CrashRun
{
    private const double EarliestKillSeconds = 0.3;
    private const double LatestKillSeconds = 6.0;

    // A quit takes a few tens of milliseconds: a kill this soon after SIGTERM lands in it or just after it.
    private const int LatestKillInQuitMilliseconds = 40;

    // Each a line of about 300 bytes: the backlogs of a run stay well inside one export file.
    private const int BacklogRows = 3000;

    // The longest a start may take to reach what a kill waits for (a backlog's send, a watch report), and a quit.
    private const double WaitSeconds = 10;

    private enum KillKind
    {
        InPlay,
        InQuit,
        InBacklog,
        QuitInMerge,
    }

    public static bool Run(RunOptions options)
    {
        var data = Path.Combine(options.WorkDirectory, "crash-data");
        if (Directory.Exists(data))
            Directory.Delete(data, recursive: true);
        var random = new Random(options.Seed);
        var failures = new List<string>();
        Console.WriteLine($"crash: {options.Runs} kills, seed {options.Seed}, each {EarliestKillSeconds}-{LatestKillSeconds} s of real time after the start; " +
                          $"every 5th {LatestKillInQuitMilliseconds} ms at most after SIGTERM, every 10th in the send of {BacklogRows} events seeded into the outbox");
        var prices = Prices.Read(options.GameDll);
        var before = new Progress(0, 0);
        var spentOnLegs = 0;
        var kills = new Dictionary<KillKind, int>();
        var quitsDone = 0;
        var backlogsCut = 0;
        var torn = new List<string>();
        var advanced = 0;
        var recovered = 0;
        var clock = Stopwatch.StartNew();
        for (var run = 1; run <= options.Runs; run++)
        {
            var kind = run % 5 == 4 ? KillKind.InQuit : run % 10 == 2 ? KillKind.InBacklog : run % 10 == 7 ? KillKind.QuitInMerge : KillKind.InPlay;
            var backlog = kind == KillKind.InBacklog ? SeedBacklog(data) : null;
            if (kind == KillKind.InBacklog && backlog is null)
                kind = KillKind.InPlay;
            var output = Path.Combine(options.WorkDirectory, "crash-output.log");
            using (var game = GameProcess.Start(options, data, options.Seed + run, output, []))
            {
                var ended = kind switch
                {
                    KillKind.InQuit => KillInQuit(game, random, ref quitsDone),
                    KillKind.InBacklog => KillInBacklog(game, random, data, backlog!.Value.Bytes),
                    KillKind.QuitInMerge => QuitInMerge(game),
                    _ => !game.WaitForExit(Moment(random)) ? null : $"the game ended by itself before the kill (exit code {game.ExitCode})",
                };
                if (ended is not null)
                    failures.Add($"start {run}: {ended}");
                kills[kind] = kills.GetValueOrDefault(kind) + 1;
                game.Kill();
            }
            var lines = File.ReadAllLines(output);
            recovered += lines.Count(IsCutOff);
            var trouble = StoreLines.Find(GameLog.Read(data).Concat(lines)).Concat(StoreLines.WriteFailures(lines)).Distinct();
            failures.AddRange(trouble.Take(3).Select(l => $"start {run}: {l}"));
            var after = Store.ReadProgress(data, out var unreadable);
            if (after is null)
            {
                failures.Add($"after kill {run} the database cannot be read: {unreadable}");
                break;
            }
            if (backlog is { } seeded && Store.WaitingRows(data).Count(r => seeded.Ids.Contains(r.Id)) is var left && left > 0 && left < seeded.Ids.Count)
                backlogsCut++;
            var log = StartLog.Read(lines);
            if (kind == KillKind.QuitInMerge && log.UnsentWatchReport)
                failures.Add($"start {run}: an advert-watch report taken just before SIGTERM was never sent (no \"sent VideoAdsWatch\" after it)");
            failures.AddRange(Account.Shortfalls(before, after, log.Wins, log, prices)
                .Select(f => $"after kill {run} ({Describe(kind)}): {f}"));
            spentOnLegs += Account.Spent(before, after, log, prices);
            if (after.Level > before.Level)
                advanced++;
            before = after;
            if (kind == KillKind.InBacklog && run % 20 == 2 && Tear(data) is { } cut)
                torn.Add($"after kill {run} {cut}");
        }
        Console.WriteLine($"  {kills.Values.Sum()} kills in {clock.Elapsed.TotalSeconds:0} s real ({kills.GetValueOrDefault(KillKind.InPlay)} in play, " +
                          $"{kills.GetValueOrDefault(KillKind.InQuit)} after SIGTERM of which {quitsDone} found the quit done, " +
                          $"{kills.GetValueOrDefault(KillKind.InBacklog)} in a backlog's send of which {backlogsCut} left part of it waiting, " +
                          $"{kills.GetValueOrDefault(KillKind.QuitInMerge)} quit by SIGTERM as an advert-watch report was taken); " +
                          $"the stored level rose in {advanced} of them; last stored {before}; {spentOnLegs} coins went on legs bought");
        foreach (var line in torn)
            Console.WriteLine($"  torn line: {line}");

        // A last start that ends as a phone ends an application sends what the kills left waiting.
        var last = AttemptRun.Play(options, data, "crash-last", 1, options.Seed);
        failures.AddRange(StoreLines.Find(last.Output).Concat(StoreLines.WriteFailures(last.Output)).Take(3).Select(l => $"last start: {l}"));
        recovered += last.Output.Count(IsCutOff);
        var final = Store.ReadProgress(data, out _);
        if (final is not null && StartLog.Read(last.Output) is var lastLog)
            failures.AddRange(Account.Shortfalls(before, final, lastLog.Wins, lastLog, prices).Select(f => $"after the last start: {f}"));
        if (last.ExitCode != 0)
            failures.Add($"the last start's exit code is {last.ExitCode}");

        var (waiting, lastGiven) = Store.ReadOutbox(data);
        var export = AnalyticsExport.Read(data);
        var twice = export.Twice();
        var never = export.NeverGiven(lastGiven);
        var lost = new List<long>();
        for (long id = 1; id <= lastGiven; id++)
        {
            if (!export.Counts.ContainsKey(id) && !waiting.Contains(id))
                lost.Add(id);
        }
        Console.WriteLine($"  analytics: {lastGiven} events given an id, {export.Counts.Count} exported, {waiting.Count} still waiting, " +
                          $"{twice.Count} exported twice, {lost.Count} lost, {never.Count} ids never given, {export.Malformed.Count} malformed lines; " +
                          $"the starts cut off {recovered} unfinished line(s) in all; the last one's exit code {last.ExitCode}");
        if (lost.Count > 0)
            failures.Add($"events lost: {AnalyticsExport.Ids(lost)}");
        failures.AddRange(export.Shortfalls(lastGiven, waiting.Count));
        if (lastGiven == 0)
            failures.Add("no analytics event was recorded at all");
        return SoakRun.Report(failures);
    }

    /// <summary>A line by which a start says it cut an unfinished line or write off its export.</summary>
    private static bool IsCutOff(string line) => line.Contains("ends in an unfinished line", StringComparison.Ordinal) ||
                                                 line.Contains("ends in a line cut short", StringComparison.Ordinal) ||
                                                 line.Contains("holds part of a write that did not finish", StringComparison.Ordinal);

    private static string Describe(KillKind kind) => kind switch
    {
        KillKind.InQuit => "after SIGTERM",
        KillKind.InBacklog => "in a backlog's send",
        KillKind.QuitInMerge => "quit in a watch report's merge",
        _ => "in play",
    };

    private static TimeSpan Moment(Random random) =>
        TimeSpan.FromSeconds(EarliestKillSeconds + random.NextDouble() * (LatestKillSeconds - EarliestKillSeconds));

    /// <summary>SIGTERM at a random moment, then the kill a few milliseconds later, in the quit or after it; why the start failed, or null.</summary>
    private static string? KillInQuit(GameProcess game, Random random, ref int quitsDone)
    {
        if (game.WaitForExit(Moment(random)))
            return $"the game ended by itself before SIGTERM (exit code {game.ExitCode})";
        game.Terminate();
        Thread.Sleep(random.Next(LatestKillInQuitMilliseconds + 1));
        if (!game.HasExited)
            return null;
        quitsDone++;
        game.WaitForExit(TimeSpan.FromSeconds(5));
        return game.ExitCode == 0 ? null : $"the quit after SIGTERM ended with exit code {game.ExitCode}";
    }

    /// <summary>SIGTERM as soon as an advert-watch report is taken, inside its one-second merge; the quit runs to its end. Why the start failed, or null.</summary>
    private static string? QuitInMerge(GameProcess game)
    {
        using var taken = new ManualResetEventSlim();
        game.LineRead += line =>
        {
            if (StartLog.IsMergedWatchReport(line))
                taken.Set();
        };
        if (!taken.Wait(TimeSpan.FromSeconds(WaitSeconds)))
            return $"no advert-watch report within {WaitSeconds:0} s of the start";
        game.Terminate();
        if (!game.WaitForExit(TimeSpan.FromSeconds(WaitSeconds)))
            return $"the quit after SIGTERM took more than {WaitSeconds:0} s";
        return game.ExitCode == 0 ? null : $"the quit after SIGTERM ended with exit code {game.ExitCode}";
    }

    /// <summary>The kill once the product export has grown by a random share of the backlog's lines; why the start failed, or null.</summary>
    private static string? KillInBacklog(GameProcess game, Random random, string data, long backlogBytes)
    {
        var file = Path.Combine(data, "analytics", "product.jsonl");
        var start = File.Exists(file) ? new FileInfo(file).Length : 0;
        var target = start + (long)(backlogBytes * (0.05 + 0.9 * random.NextDouble()));
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < WaitSeconds)
        {
            if (game.HasExited)
                return $"the game ended by itself while sending its backlog (exit code {game.ExitCode})";
            if (File.Exists(file) && new FileInfo(file).Length >= target)
                return null;
            Thread.Sleep(1);
        }
        return $"the backlog was not sent within {WaitSeconds:0} s of the start";
    }

    /// <summary>Copies of the last exported product event stored in the outbox before a start: their ids and the bytes of their lines.</summary>
    private static (HashSet<long> Ids, long Bytes)? SeedBacklog(string data)
    {
        if (AnalyticsExport.LastBody(data, "product.jsonl") is not { } body || !File.Exists(Path.Combine(data, Store.FileName)))
            return null;
        var bytes = Encoding.UTF8.GetBytes(body);
        var ids = Store.AddToOutbox(data, "product", Enumerable.Repeat(bytes, BacklogRows));
        return (ids.ToHashSet(), (long)BacklogRows * (bytes.Length + 16));
    }

    /// <summary>
    /// Leaves the export as a kill in the middle of writing a line leaves it: the last line cut in half when its event
    /// still waits (the kill came between writing it and marking it sent), else half of the first waiting event's line
    /// after it. What was done, or null when no event waits.
    /// </summary>
    private static string? Tear(string data)
    {
        var waiting = Store.WaitingRows(data);
        foreach (var (stream, name) in (ReadOnlySpan<(string, string)>)[("product", "product.jsonl"), ("attribution", "attribution.jsonl")])
        {
            var first = waiting.FirstOrDefault(r => r.Stream == stream);
            if (first.Stream is null)
                continue;
            var path = Path.Combine(data, "analytics", name);
            var bytes = File.Exists(path) ? File.ReadAllBytes(path) : [];
            var end = bytes.Length > 0 && bytes[^1] == '\n' ? bytes.Length - 1 : bytes.Length;
            var lastStart = end == 0 ? 0 : Array.LastIndexOf(bytes, (byte)'\n', end - 1) + 1;
            var lastLine = Encoding.UTF8.GetString(bytes, lastStart, end - lastStart);
            var lastWaits = waiting.FirstOrDefault(r => r.Stream == stream && lastLine.StartsWith($"{{\"id\":{r.Id},", StringComparison.Ordinal));
            using var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write);
            if (lastWaits.Stream is not null)
            {
                file.SetLength(lastStart + (end - lastStart) / 2);
                return $"{name}'s last line (event {lastWaits.Id}, still waiting) cut to {(end - lastStart) / 2} of its {end - lastStart} bytes";
            }
            var line = Encoding.UTF8.GetBytes(first.Body.Length > 2 ? $"{{\"id\":{first.Id}," + first.Body[1..] : $"{{\"id\":{first.Id}}}");
            file.Seek(0, SeekOrigin.End);
            file.Write(line, 0, line.Length / 2);
            return $"{name} given the first {line.Length / 2} of the {line.Length} bytes of waiting event {first.Id}'s line";
        }
        return null;
    }
}
