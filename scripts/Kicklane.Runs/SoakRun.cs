using System.Text.Json;

namespace Kicklane.Runs;

/// <summary>
/// Many level attempts in one start: no exception in the log, no attempt in play for more than 180 s of game time,
/// the same live objects at every start of a level as at its start in the second pass through the list, managed memory
/// at the end no more than 10 % above the memory after the first 100 attempts (a tenth of the run when it is shorter),
/// the resident set sampled every second no more than 10 % above its size after the first tenth of the attempts, and
/// the run past the last level.
/// </summary>
public static class SoakRun
{
    private const double MostGameSeconds = 180;
    private const double MemoryGrowth = 0.10;
    private const double ResidentSampleSeconds = 1;
    private const int ResidentMedianOf = 5;

    public static bool Run(RunOptions options)
    {
        var attempts = options.Attempts ?? 2000;
        var data = Path.Combine(options.WorkDirectory, "soak-data");
        if (Directory.Exists(data))
            Directory.Delete(data, recursive: true);
        var levelCount = LevelCount(options.GameDll);
        Console.WriteLine($"soak: {attempts} attempts, seed {options.Seed}, {levelCount} levels in the list");
        var resident = new List<(int Ended, long Kilobytes)>();
        var sampled = System.Diagnostics.Stopwatch.StartNew();
        var run = AttemptRun.Play(options, data, "soak", attempts, options.Seed, watch: (game, ended) =>
        {
            if (sampled.Elapsed.TotalSeconds < ResidentSampleSeconds || game.ResidentKilobytes() is not { } kilobytes)
                return;
            resident.Add((ended, kilobytes));
            sampled.Restart();
        });
        var failures = new List<string>();

        var ends = run.Ends.ToList();
        var starts = run.Starts.ToList();
        var wins = ends.Count(e => e.Result == "win");
        Console.WriteLine($"  attempts ended {run.Completed} ({wins} won, {run.Completed - wins} lost) in {run.Took.TotalSeconds:0} s real, exit code {run.ExitCode}");
        failures.AddRange(run.Shortfalls(attempts));

        // The standard output holds every line of the log, however Player.log is rolled over.
        var exceptions = GameLog.ExceptionLines(run.Output);
        Console.WriteLine($"  exception lines in the log: {exceptions.Count}");
        failures.AddRange(exceptions.Take(5).Select(l => $"log: {l}"));

        var longest = ends.OrderByDescending(e => e.GameSeconds).FirstOrDefault();
        if (longest is not null)
            Console.WriteLine($"  longest attempt {longest.GameSeconds:0.0} s of game time (attempt {longest.Attempt}, level {longest.Level} {longest.Name}, {longest.Result})");
        failures.AddRange(ends.Where(e => e.GameSeconds > MostGameSeconds)
            .Select(e => $"attempt {e.Attempt} (level {e.Level} {e.Name}) stayed in play {e.GameSeconds:0} s of game time"));

        var highest = starts.Count > 0 ? starts.Max(s => s.Level) : 0;
        Console.WriteLine($"  highest level number reached {highest} (the list has {levelCount}; loops {(levelCount > 0 ? (highest - 1) / levelCount : 0)})");
        if (highest <= levelCount)
            failures.Add($"the run never looped past the last level: the highest level reached is {highest}, " +
                         $"where attempts stopped: {string.Join(", ", ends.TakeLast(3).Select(e => $"level {e.Level} {e.Name} {e.Result}"))}");

        failures.AddRange(ObjectCounts(starts, levelCount));

        // What every win paid, stored: the level index moved on by each win, and the coins and legs as the log accounts for them.
        if (Store.ReadProgress(data, out var unreadable) is not { } stored)
            failures.Add($"the database cannot be read after the run: {unreadable}");
        else
        {
            var start = new Progress(0, 0);
            Console.WriteLine($"  stored after {wins} wins: {stored}, {stored.Legs?.Count ?? 0} legs unlocked");
            if (stored.Level > wins)
                failures.Add($"the stored level index is {stored.Level} after {wins} wins");
            failures.AddRange(Account.Shortfalls(start, stored, wins, StartLog.Read(run.Output), Prices.Read(options.GameDll)));
        }
        failures.AddRange(StoreLines.WriteFailures(run.Output).Take(3).Select(l => $"log: {l}"));
        failures.AddRange(Bounded(data));

        var early = Math.Min(100, Math.Max(1, attempts / 10));
        // The start after the early attempts is measured after them; the last start after all the others.
        var afterEarly = starts.FirstOrDefault(s => s.Attempt == early + 1);
        var afterAll = starts.LastOrDefault();
        if (afterEarly is not null && afterAll is not null && afterAll.Attempt > afterEarly.Attempt)
        {
            var growth = (double)(afterAll.ManagedBytes - afterEarly.ManagedBytes) / afterEarly.ManagedBytes;
            Console.WriteLine($"  managed memory after {early} attempts {Mb(afterEarly.ManagedBytes)}, after {afterAll.Attempt - 1} {Mb(afterAll.ManagedBytes)} ({growth:+0.0%;-0.0%})");
            // Less memory at the end is no leak (the game lets go of start-up data some way into a run): only growth fails.
            if (growth > MemoryGrowth)
                failures.Add($"managed memory grew {growth:0.0%} between attempt {early} and attempt {afterAll.Attempt - 1}");
        }
        else
        {
            failures.Add("too few attempts to compare managed memory");
        }
        failures.AddRange(ResidentGrowth(resident, Math.Max(1, attempts / 10)));
        return Report(failures);
    }

    /// <summary>The files of a long run stay within the game's limits: Player.log rolls at 4 MB (three old ones kept), an export file at 16 MB.</summary>
    private static List<string> Bounded(string data)
    {
        const long slack = 64 * 1024;
        var logs = new DirectoryInfo(data).GetFiles("Player*.log").ToDictionary(f => f.Name, f => f.Length);
        var exports = AnalyticsExport.Read(data).FileSizes;
        Console.WriteLine($"  files: {string.Join(", ", logs.Concat(exports).Select(f => $"{f.Key} {f.Value / 1048576.0:0.0} MB"))}");
        var failures = logs.Where(l => l.Value > 4 * 1048576L + slack).Select(l => $"{l.Key} holds {l.Value / 1048576.0:0.0} MB, more than 4 MB").ToList();
        if (logs.Count > 4)
            failures.Add($"{logs.Count} logs are kept: {string.Join(", ", logs.Keys)}");
        failures.AddRange(exports.Where(e => e.Value > 16 * 1048576L + slack).Select(e => $"the export file {e.Key} holds {e.Value / 1048576.0:0.0} MB, more than 16 MB"));
        return failures;
    }

    /// <summary>
    /// The resident set at the end (the median of the last samples) against the one once the first tenth of the attempts
    /// had ended (the median of the first samples after it): the memory the process holds, native and managed.
    /// </summary>
    private static List<string> ResidentGrowth(List<(int Ended, long Kilobytes)> samples, int tenth)
    {
        var after = samples.Where(s => s.Ended >= tenth).ToList();
        if (after.Count < 2 * ResidentMedianOf)
            return [$"only {after.Count} samples of the resident set after the first {tenth} attempts, too few to compare"];
        var first = Median(after.Take(ResidentMedianOf).Select(s => s.Kilobytes));
        var last = Median(after.TakeLast(ResidentMedianOf).Select(s => s.Kilobytes));
        var peak = after.MaxBy(s => s.Kilobytes);
        var growth = (double)(last - first) / first;
        Console.WriteLine($"  resident set (VmRSS, {samples.Count} samples): {first / 1024.0:0.0} MB after {tenth} attempts, {last / 1024.0:0.0} MB at the end " +
                          $"({growth:+0.0%;-0.0%}), at most {peak.Kilobytes / 1024.0:0.0} MB (after {peak.Ended} attempts)");
        return growth > MemoryGrowth
            ? [$"the resident set grew {growth:0.0%} between attempt {tenth} ({first / 1024.0:0.0} MB) and the end ({last / 1024.0:0.0} MB)"]
            : [];
    }

    private static long Median(IEnumerable<long> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// Each level's baseline of live scene objects is its first start in the second pass through the list: the first pass
    /// makes what is made once and kept for the run (the ad network's banner view, built the first time a banner shows and
    /// only hidden and shown after). Every later start must have the baseline, and no start of the first pass more.
    /// </summary>
    private static List<string> ObjectCounts(List<AttemptLine> starts, int levelCount)
    {
        var failures = new List<string>();
        var baselines = new Dictionary<string, AttemptLine>();
        foreach (var start in starts)
        {
            if (Pass(start, levelCount) > 0)
                baselines.TryAdd(start.Name, start);
        }
        var drifts = 0;
        var madeOnce = 0;
        foreach (var start in starts)
        {
            if (!baselines.TryGetValue(start.Name, out var baseline) || start == baseline)
                continue;
            var firstPass = Pass(start, levelCount) == 0;
            if (firstPass && start.Objects <= baseline.Objects)
            {
                madeOnce = Math.Max(madeOnce, baseline.Objects - start.Objects);
                continue;
            }
            if (start.Objects == baseline.Objects)
                continue;
            if (drifts++ < 5)
                failures.Add($"attempt {start.Attempt}, level {start.Name}: {start.Objects} live scene objects, {baseline.Objects} at its start " +
                             $"in the second pass (attempt {baseline.Attempt})");
        }
        Console.WriteLine($"  live scene objects at a level's start: {baselines.Count} levels with a baseline from the second pass, " +
                          $"{drifts} starts off it" +
                          (baselines.Count > 0 ? $" ({baselines.Values.Min(b => b.Objects)} to {baselines.Values.Max(b => b.Objects)})" : "") +
                          $"; the first pass had up to {madeOnce} fewer, made once for the run");
        if (baselines.Count == 0)
            failures.Add("no level started in a second pass through the list, so there is no baseline of live scene objects");
        return failures;
    }

    /// <summary>0 for the first time through the list of levels, 1 for the second, ...: the level number keeps rising.</summary>
    private static int Pass(AttemptLine start, int levelCount) => levelCount > 0 ? (start.Level - 1) / levelCount : 0;

    internal static bool Report(List<string> failures, TextWriter? to = null)
    {
        foreach (var failure in failures)
            (to ?? Console.Out).WriteLine($"  FAIL {failure}");
        return failures.Count == 0;
    }

    private static string Mb(long bytes) => $"{bytes / 1048576.0:0.0} MB";

    private static int LevelCount(string gameDll)
    {
        var config = Path.Combine(Path.GetDirectoryName(gameDll)!, "assets", "Config.json");
        using var json = JsonDocument.Parse(File.ReadAllText(config));
        return json.RootElement.GetProperty("ListLevels").GetArrayLength();
    }
}
