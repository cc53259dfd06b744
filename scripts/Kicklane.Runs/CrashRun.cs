namespace Kicklane.Runs;

/// <summary>
/// Kills the game (SIGKILL) at a random moment of a pilot's run, again and again on one data folder: every start
/// opens the store, the stored level index and coin balance never go below their values at the start before, and,
/// after a last start that quits normally, every analytics event ever given an id is exported exactly once.
/// </summary>
public static class CrashRun
{
    private const double EarliestKillSeconds = 0.3;
    private const double LatestKillSeconds = 6.0;

    public static bool Run(RunOptions options)
    {
        var data = Path.Combine(options.WorkDirectory, "crash-data");
        if (Directory.Exists(data))
            Directory.Delete(data, recursive: true);
        var random = new Random(options.Seed);
        var failures = new List<string>();
        Console.WriteLine($"crash: {options.Runs} kills, seed {options.Seed}, each {EarliestKillSeconds}-{LatestKillSeconds} s of real time after the start");
        var prices = LegPrices.Read(options.GameDll);
        var before = new Progress(0, 0);
        var spentOnLegs = 0;
        var kills = 0;
        var advanced = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var run = 1; run <= options.Runs; run++)
        {
            var output = Path.Combine(options.WorkDirectory, "crash-output.log");
            using (var game = GameProcess.Start(options, data, options.Seed + run, output, []))
            {
                var moment = TimeSpan.FromSeconds(EarliestKillSeconds + random.NextDouble() * (LatestKillSeconds - EarliestKillSeconds));
                if (game.WaitForExit(moment))
                    failures.Add($"start {run}: the game ended by itself before the kill (exit code {game.ExitCode})");
                else
                    kills++;
                game.Kill();
            }
            var trouble = StoreLines.Find(GameLog.Read(data).Concat(File.ReadLines(output)));
            failures.AddRange(trouble.Take(3).Select(l => $"start {run}: {l}"));
            var after = Store.ReadProgress(data, out var unreadable);
            if (after is null)
            {
                failures.Add($"after kill {run} the database cannot be read: {unreadable}");
                break;
            }
            if (after.IsBelow(before, prices, out var spent))
                failures.Add($"after kill {run}: {after}, below the {before} at its start{(spent > 0 ? $" less {spent} for the legs unlocked" : "")}");
            spentOnLegs += spent;
            if (after.Level > before.Level)
                advanced++;
            before = after;
        }
        Console.WriteLine($"  {kills} kills in {clock.Elapsed.TotalSeconds:0} s real; the stored level rose in {advanced} of them; last stored {before}; " +
                          $"up to {spentOnLegs} coins went on legs unlocked");

        // A last start that ends as a phone ends an application sends what the kills left waiting.
        var last = AttemptRun.Play(options, data, "crash-last", 1, options.Seed);
        var lastLog = GameLog.Read(data);
        failures.AddRange(StoreLines.Find(lastLog).Take(3).Select(l => $"last start: {l}"));
        var recovered = lastLog.Count(l => l.Contains("ends in an unfinished line", StringComparison.Ordinal));
        var final = Store.ReadProgress(data, out _);
        if (final is not null && final.IsBelow(before, prices, out var spentLast))
            failures.Add($"after the last start: {final}, below the {before} at its start{(spentLast > 0 ? $" less {spentLast} for the legs unlocked" : "")}");

        var (waiting, lastGiven) = Store.ReadOutbox(data);
        var export = AnalyticsExport.Read(data);
        var twice = export.Counts.Where(c => c.Value > 1).Select(c => c.Key).Order().ToList();
        var lost = new List<long>();
        for (long id = 1; id <= lastGiven; id++)
        {
            if (!export.Counts.ContainsKey(id) && !waiting.Contains(id))
                lost.Add(id);
        }
        Console.WriteLine($"  analytics: {lastGiven} events given an id, {export.Counts.Count} exported, {waiting.Count} still waiting, " +
                          $"{twice.Count} exported twice, {lost.Count} lost, {export.Malformed.Count} malformed lines; " +
                          $"the last start cut off {recovered} unfinished line(s); its exit code {last.ExitCode}");
        if (twice.Count > 0)
            failures.Add($"events exported more than once: {string.Join(", ", twice.Take(10))}");
        if (lost.Count > 0)
            failures.Add($"events lost: {string.Join(", ", lost.Take(10))}");
        if (waiting.Count > 0)
            failures.Add($"{waiting.Count} events still wait after a normal quit");
        failures.AddRange(export.Malformed.Take(5).Select(m => $"malformed: {m}"));
        if (lastGiven == 0)
            failures.Add("no analytics event was recorded at all");
        return SoakRun.Report(failures);
    }
}
