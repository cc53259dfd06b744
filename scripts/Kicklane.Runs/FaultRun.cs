using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Kicklane.Runs;

/// <summary>
/// Attempts under each fault the game must live with, each on a data folder that already holds progress: the pilot
/// plays them all, the log says what is wrong, nothing else throws, no setting or event fails to be written (but for
/// the one warning of a disk that fills on purpose), and the stored progress is exactly what the attempts made.
/// </summary>
public static partial class FaultRun
{
    private const int SeedAttempts = 3;
    private const int RestartAttempts = 3;
    private const int CasesAtOnce = 4;

    // A folder with the game's own files and this much room (the write error's disk fills on purpose, from the side).
    private const long FullDiskFreeKilobytes = 600;
    private const long WriteErrorFreeKilobytes = 16 * 1024;

    /// <summary>
    /// A fault: the game's options, what is broken before the start, the line that must say so (just once, for a state
    /// that stays as it is; none when the game copes without a word), an exception that is the game's own way of saying it.
    /// </summary>
    private sealed record Fault(string Name, string[] Options, Action<string, string>? Break, string? Said, string? Expected = null, bool UsesCopy = false,
        bool SaidOnce = false)
    {
        /// <summary>The data folder is on a tmpfs of its own with this much free room.</summary>
        public long? FreeKilobytes { get; init; }

        /// <summary>Called while the attempts are played, with the disk, the attempts ended and the attempts asked for.</summary>
        public Action<SmallDisk, int, int>? During { get; init; }

        /// <summary>Write failures the game may log: on a disk filled on purpose, the warning of each spell of failing writes.</summary>
        public bool OneWriteWarning { get; init; }

        /// <summary>Events may be lost (counted and reported): their lines are no write failures.</summary>
        public bool LossExpected { get; init; }

        /// <summary>A start without the fault follows, and the analytics export is checked after it.</summary>
        public bool Restart { get; init; }

        /// <summary>The share of the attempts the pilot must win (the shipped game: 45 to 50 of 50).</summary>
        public double LeastWonShare { get; init; }

        /// <summary>The start must refuse to run with this exit code, touching nothing in the data folder ("{data}" in an option stands for it).</summary>
        public int? RefusesWith { get; init; }

        /// <summary>The start opens a window: without a display.</summary>
        public bool Windowed { get; init; }

        /// <summary>A refusing start may write its log and open its store (which must then hold the same progress).</summary>
        public bool MayOpenStore { get; init; }

        /// <summary>More checks after the restart: the data folder and the log of the fault's start.</summary>
        public Func<string, string[], IEnumerable<string>>? Check { get; init; }
    }

    private static readonly string[] ContentFiles = ["controller", "player", "enemies", "legs", "themes", "feedback"];

    private static List<Fault> Faults()
    {
        var badRows = new BadOutboxRows();
        var linked = new LinkedFiles();
        return
        [
            new("fill-rate-0", ["--ads-fill-rate", "0"], null, @"Ad Load Failed: 204"),
            new("display-fails", ["--ads-display-fails"], null, @"FailedToDisplay"),
            new("sdk-never-initialises", ["--ads-no-init"], null, @"^\[ADS\] -> The ad SDK has not initialised \d+ s after it was started", SaidOnce: true),
            new("offline", ["--offline"], null, @"^\[INTEGRATION\] -> Offline at start: the device has no network", SaidOnce: true),
            new("corrupt-database", [], (data, _) => File.WriteAllText(Path.Combine(data, Store.FileName), "this is not a database\n"),
                @"could not be read as a database .*moved it"),
            new("malformed-integration-settings", [], (_, game) =>
                    File.WriteAllText(Path.Combine(game, "assets", "Resources", "IntegrationSettings.json"), "{\"autoRun\": true, \"appMetricaApiKey\": "),
                @"Integration settings \(Resources/IntegrationSettings\.json\): ", @"InvalidOperationException: Integration Settings not created!", UsesCopy: true),
            new("malformed-level-file", [], (_, game) =>
                    File.WriteAllText(Path.Combine(game, "assets", "levels", "Level_03.json"), "{\"theme\": \"beach\", \"laneWidth\": \"wide\""),
                @"Level file Level_03\.json: ", UsesCopy: true),
            // Only its own growth fills this disk: a game that keeps its write-ahead log small never runs out.
            new("full-disk", [], null, null) { FreeKilobytes = FullDiskFreeKilobytes, Restart = true },
            // Every write fails from a third of the attempts to two thirds; after, everything must be stored.
            new("write-error", [], null, @"disk is full|No space left on device")
            {
                FreeKilobytes = WriteErrorFreeKilobytes, OneWriteWarning = true, Restart = true,
                During = (disk, ended, attempts) =>
                {
                    if (ended >= attempts * 2 / 3)
                        disk.Free();
                    else if (ended >= attempts / 3)
                        disk.Fill();
                },
            },
            new("bad-outbox-rows", [], (data, _) => badRows.Seed(data), null) { Restart = true, Check = badRows.Check },
            // More waiting than the outbox keeps: the oldest go, counted and reported; the export rolls over.
            new("outbox-over-its-cap", [], (data, _) => SeedOverCap(data), @"more than the [\d,]+ kept")
            {
                Restart = true, LossExpected = true, Check = (data, _) => OverCap(data),
            },
            // A newer build's settings table, with a column more: read by its key, kind and value.
            new("newer-settings-table", [], (data, _) => Store.AddSettingsColumn(data), null),
            // The fallbacks of each refused content file must give a game that plays: the pilot wins as it does with them.
            .. ContentFiles.Select(name => new Fault($"refused-{name}-file", [],
                (_, game) => File.WriteAllText(Path.Combine(game, "assets", "content", $"{name}.json"), "[\"not the object it must be\"]"),
                $@"{name}\.json", UsesCopy: true) { LeastWonShare = 0.8 }),
            new("oversized-level-file", [], (_, game) => Oversize(Path.Combine(game, "assets", "levels", "Level_03.json")), @"Level_03\.json", UsesCopy: true),
            new("negative-rate-us-timings", [], (_, game) => SetFields(Path.Combine(game, "assets", "Config.json"),
                ("SecondsToShowRateUs", -5), ("MinuteBetweenShowingRateUs", -1)), @"Config\.json.*(SecondsToShowRateUs|MinuteBetweenShowingRateUs)", UsesCopy: true),
            new("negative-advert-delays", [], (_, game) => SetFields(Path.Combine(game, "assets", "Resources", "IntegrationSettings.json"),
                    ("autoShowBannerDelay", -20), ("interstitialDelayAndroid", -60), ("firstInterstitialDelayAndroid", -60), ("interstitialDelayIos", -60),
                    ("firstInterstitialDelayIos", -60)),
                @"IntegrationSettings\.json.*(Delay|delay)", @"InvalidOperationException: Integration Settings not created!", UsesCopy: true),
            // A key holding NUL, an escape sequence and CR LF: the refusal line must not carry them raw (nor forge a line).
            new("control-characters-in-settings", [], (_, game) => AddKey(Path.Combine(game, "assets", "Resources", "IntegrationSettings.json"),
                    @"bad\u0000key\u001b[31m\r\nFORGED: a line the game never wrote"),
                @"Integration settings \(Resources/IntegrationSettings\.json\)", @"InvalidOperationException: Integration Settings not created!", UsesCopy: true)
            {
                Check = (_, log) => log.Where(l => l.StartsWith("FORGED", StringComparison.Ordinal) || l.Any(c => char.IsControl(c) && c != '\t'))
                    .Take(3).Select(l => $"a log line with a control character or forged: \"{Escape(l)}\""),
            },
            // A copy that cannot take the data folder's lock, a report over the save or over a file that exists, a window
            // with no display: each says why and ends, and nothing in the data folder changes.
            new("lock-is-a-directory", [], (data, _) => { File.Delete(Path.Combine(data, "kicklane.lock")); Directory.CreateDirectory(Path.Combine(data, "kicklane.lock")); },
                @"kicklane\.lock") { RefusesWith = 1 },
            new("soak-report-over-the-save", ["--soak-report", "{data}/kicklane.db"], null, @"--soak-report") { RefusesWith = 2 },
            new("soak-report-over-a-file", ["--soak-report", "{data}-existing.txt"], (data, _) => File.WriteAllText(data + "-existing.txt", "someone's file\n"),
                @"--soak-report")
            {
                RefusesWith = 2,
                Check = (data, _) => File.ReadAllText(data + "-existing.txt") == "someone's file\n" ? [] : ["the existing file given to --soak-report was changed"],
            },
            new("window-without-display", [], null, @"--headless") { RefusesWith = 1, Windowed = true, MayOpenStore = true },
            // Player.log and the export as links to files outside the data folder: neither target may change.
            new("linked-files", [], (data, _) => linked.Make(data), null) { Check = (_, _) => linked.Check() },
        ];
    }

    public static bool Run(RunOptions options)
    {
        var attempts = options.Attempts ?? 50;
        var faults = Faults();
        if (options.Only is not null && faults.All(f => f.Name != options.Only))
        {
            Console.WriteLine($"  FAIL no fault is called {options.Only}: {string.Join(", ", faults.Select(f => f.Name))}");
            return false;
        }
        Console.WriteLine($"faults: {attempts} attempts under each of {(options.Only is null ? $"{faults.Count} faults" : options.Only)}, " +
                          $"seed {options.Seed}, after {SeedAttempts} clean attempts");
        // A few cases at a time, each on folders of its own; each case's lines are printed together when it ends.
        var passed = true;
        var gate = new object();
        Parallel.ForEach(faults.Where(f => options.Only is null || f.Name == options.Only), new ParallelOptions { MaxDegreeOfParallelism = CasesAtOnce }, fault =>
        {
            using var text = new StringWriter();
            var ok = RunOne(options, fault, attempts, text);
            lock (gate)
            {
                Console.Write(text.ToString());
                passed &= ok;
            }
        });
        return passed;
    }

    private static bool RunOne(RunOptions options, Fault fault, int attempts, TextWriter output)
    {
        var failures = new List<string>();
        var data = Path.Combine(options.WorkDirectory, $"{fault.Name}-data");
        if (Directory.Exists(data))
            Directory.Delete(data, recursive: true);
        // No adverts while the progress is made: it is the fault's start that is under test.
        AttemptRun.Play(options, data, $"{fault.Name}-seed", SeedAttempts, options.Seed, ["--ads-fill-rate", "0"]);
        var kept = Store.ReadProgress(data, out _) ?? new Progress(0, 0);
        var prices = Prices.Read(options.GameDll);

        var gameDll = options.GameDll;
        var gameFolder = Path.GetDirectoryName(gameDll)!;
        if (fault.UsesCopy)
        {
            gameFolder = Path.Combine(options.WorkDirectory, $"{fault.Name}-game");
            if (Directory.Exists(gameFolder))
                Directory.Delete(gameFolder, recursive: true);
            Folders.Copy(Path.GetDirectoryName(options.GameDll)!, gameFolder);
            gameDll = Path.Combine(gameFolder, Path.GetFileName(options.GameDll));
        }
        var broken = "";
        if (fault.Break is { } breakIt)
        {
            Directory.CreateDirectory(data);
            breakIt(data, gameFolder);
            var db = Path.Combine(data, Store.FileName);
            broken = File.Exists(db) ? File.ReadAllText(db) : "";
        }

        if (fault.RefusesWith is { } exitCode)
            return Refusal(options, fault, data, kept, gameDll, exitCode, output);

        SmallDisk? disk = null;
        if (fault.FreeKilobytes is { } free)
        {
            disk = SmallDisk.Around(data, free, out var trouble);
            if (disk is null)
            {
                output.WriteLine($"  {fault.Name}: no small disk for the data folder");
                return SoakRun.Report([$"no tmpfs for the data folder (it needs Linux and root): {trouble}"], output);
            }
        }
        var freeAtStart = disk?.FreeKilobytes;
        AttemptRunResult run;
        using (disk)
        {
            run = AttemptRun.Play(options, data, fault.Name, attempts, options.Seed + 1, fault.Options, gameDll,
                fault.During is { } during && disk is not null ? (_, ended) => during(disk, ended, attempts) : null);
        }
        // Player.log stops at a full disk; the game's standard output has every line.
        var log = run.Output;
        failures.AddRange(run.Shortfalls(attempts));
        if (run.Wins == 0 || run.Wins < fault.LeastWonShare * attempts)
            failures.Add($"only {run.Wins} of {attempts} attempts were won");

        var said = fault.Said is null ? [] : log.Where(l => Regex.IsMatch(l, fault.Said)).ToList();
        if (fault.Said is not null && said.Count == 0)
            failures.Add($"nothing in the log says what is wrong (no line like /{fault.Said}/)");
        else if (fault.SaidOnce && said.Count > 1)
            failures.Add($"the log says what is wrong {said.Count} times, not once");
        var exceptions = GameLog.ExceptionLines(log);
        var messages = exceptions.Where(l => l.Contains("Exception: ", StringComparison.Ordinal)).ToList();
        if (fault.Expected is null || messages.Any(m => !m.StartsWith(fault.Expected, StringComparison.Ordinal)))
            failures.AddRange(exceptions.Take(3).Select(l => $"log: {l}"));
        var writeFailures = StoreLines.WriteFailures(log);
        failures.AddRange(Findings(fault.LossExpected ? log.Where(l => !l.Contains("could not be kept", StringComparison.Ordinal)).ToArray() : log,
            fault.OneWriteWarning));

        var now = Store.ReadProgress(data, out var unreadable);
        string progress;
        if (fault.Name == "corrupt-database")
        {
            // The broken file cannot be read by anyone; what must not happen is that it is gone.
            var aside = Directory.GetFiles(data, $"{Store.FileName}.corrupt-*").FirstOrDefault(f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
            progress = aside is null ? "the broken file is gone" : $"the broken file kept as {Path.GetFileName(aside)}";
            if (aside is null || File.ReadAllText(aside) != broken)
                failures.Add("the broken database was not kept aside as it was");
        }
        else
        {
            progress = now is null ? $"the database cannot be read ({unreadable})" : $"{kept} before, {now} after {run.Wins} wins";
            if (now is null)
                failures.Add($"progress lost: {progress}");
            else
                failures.AddRange(Stored(kept, now, run, prices));
        }
        output.WriteLine($"  {fault.Name}: {run.Completed} attempts ({run.Wins} won) in {run.Took.TotalSeconds:0} s real, exit code {run.ExitCode}, " +
                          $"{exceptions.Count} exception lines, {writeFailures.Count} write failures; {progress}" +
                          (freeAtStart is { } kb ? $"; {kb} KB free on its disk at the start" : ""));
        output.WriteLine($"    says: {(said.Count > 0 ? $"\"{Shorten(said[0])}\"{(said.Count > 1 ? $" ({said.Count} lines)" : "")}" : "nothing")}" +
                          (writeFailures.Count > 0 ? $"; first write failure: \"{Shorten(writeFailures[0])}\"" : ""));

        if (fault.Restart && now is not null)
            failures.AddRange(Restart(options, fault, data, now, prices, output));
        if (fault.Check is { } check)
            failures.AddRange(check(data, log));
        return SoakRun.Report(failures, output);
    }

    /// <summary>
    /// A start that must refuse: its exit code, the line saying why, and every file of the data folder as it was (where it
    /// may open its store, its log and database files aside, and the stored progress as it was).
    /// </summary>
    private static bool Refusal(RunOptions options, Fault fault, string data, Progress kept, string gameDll, int exitCode, TextWriter output)
    {
        var failures = new List<string>();
        var before = Folders.Snapshot(data);
        var outputFile = Path.Combine(options.WorkDirectory, $"{fault.Name}-output.log");
        int? exited;
        using (var game = GameProcess.Start(options, data, options.Seed + 1, outputFile, fault.Options.Select(o => o.Replace("{data}", data)), gameDll,
                   headless: !fault.Windowed))
        {
            exited = game.WaitForExit(TimeSpan.FromSeconds(30)) ? game.ExitCode : null;
        }
        var log = File.ReadAllLines(outputFile);
        if (exited != exitCode)
            failures.Add(exited is null ? $"it did not refuse: still running after 30 s (exit code {exitCode} wanted)" : $"exit code {exited}, not {exitCode}");
        var said = log.FirstOrDefault(l => Regex.IsMatch(l, fault.Said!));
        if (said is null)
            failures.Add($"nothing in the output says why (no line like /{fault.Said}/)");
        var changed = Folders.Changes(before, Folders.Snapshot(data)).Where(c => !fault.MayOpenStore || !OwnFile().IsMatch(c)).ToList();
        if (fault.MayOpenStore && Store.ReadProgress(data, out _) is var now && now?.ToString() != kept.ToString())
            failures.Add($"the stored progress changed: {kept} before, {now?.ToString() ?? "unreadable"} after");
        failures.AddRange(changed.Take(5).Select(c => $"the data folder changed: {c}"));
        if (fault.Check is { } check)
            failures.AddRange(check(data, log));
        output.WriteLine($"  {fault.Name}: exit code {exited?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none in 30 s"}, " +
                         $"{changed.Count} changes in the data folder; says: {(said is null ? "nothing" : $"\"{Shorten(said)}\"")}");
        return SoakRun.Report(failures, output);
    }

    /// <summary>
    /// The lines of settings and events that could not be written. On a disk filled on purpose the first line of each
    /// kind in a spell of failures is the warning that writes have started failing; a spell ends with the game's line of
    /// that kind saying it writes again ("Settings are saved again", "Analytics can write ... again"). A line of settings or
    /// events lost is always a fault.
    /// </summary>
    private static List<string> Findings(string[] log, bool warningPerSpell)
    {
        var counted = new Dictionary<string, List<string>>();
        var failing = new HashSet<string>();
        var failures = StoreLines.WriteFailures(log).ToHashSet();
        foreach (var line in log)
        {
            var kind = line.Contains("setting", StringComparison.OrdinalIgnoreCase) ? "settings" : "events";
            if (!failures.Contains(line))
            {
                if (line.Contains(" again", StringComparison.Ordinal) && (kind == "settings" || line.Contains("nalytics", StringComparison.Ordinal)))
                    failing.Remove(kind);
                continue;
            }
            // What is lost is a fault, spell or not.
            if (warningPerSpell && !line.Contains("lost", StringComparison.Ordinal) && failing.Add(kind))
                continue;
            (counted.TryGetValue(kind, out var lines) ? lines : counted[kind] = []).Add(line);
        }
        return counted.Select(c => $"{c.Value.Count} lines of {c.Key} that could not be written" +
                                   $"{(warningPerSpell ? " beyond the warning that writes started failing" : "")}, the first: \"{Shorten(c.Value[0])}\"").ToList();
    }

    /// <summary>The stored level index moved on by the wins exactly, and the coins and legs as the start's own log accounts for them.</summary>
    private static IEnumerable<string> Stored(Progress before, Progress after, AttemptRunResult run, Prices prices)
    {
        if (after.Level > before.Level + run.Wins)
            yield return $"the stored level index is {after.Level}, above {before.Level + run.Wins} ({before.Level} before and {run.Wins} wins)";
        foreach (var shortfall in Account.Shortfalls(before, after, run.Wins, StartLog.Read(run.Output), prices))
            yield return shortfall;
    }

    /// <summary>A start without the fault that quits normally: it keeps the progress, and every event is exported once, each line whole JSON.</summary>
    private static List<string> Restart(RunOptions options, Fault fault, string data, Progress before, Prices prices, TextWriter output)
    {
        var failures = new List<string>();
        var run = AttemptRun.Play(options, data, $"{fault.Name}-restart", RestartAttempts, options.Seed + 2);
        failures.AddRange(run.Shortfalls(RestartAttempts).Select(s => $"restart: {s}"));
        failures.AddRange(StoreLines.WriteFailures(run.Output).Take(3).Select(l => $"restart: {l}"));
        if (Store.ReadProgress(data, out var unreadable) is not { } after)
            failures.Add($"restart: the database cannot be read ({unreadable})");
        else
            failures.AddRange(Stored(before, after, run, prices).Select(s => $"restart: {s}"));
        var (waiting, lastGiven) = Store.ReadOutbox(data);
        var export = AnalyticsExport.Read(data);
        var twice = export.Twice();
        var never = export.NeverGiven(lastGiven);
        output.WriteLine($"    restart: {run.Completed} attempts, exit code {run.ExitCode}; analytics: {lastGiven} ids given, {export.Counts.Count} exported, " +
                          $"{twice.Count} exported twice, {never.Count} never given, {waiting.Count} waiting, {export.Malformed.Count} malformed lines");
        failures.AddRange(export.Shortfalls(lastGiven, waiting.Count).Select(s => $"restart: {s}"));
        return failures;
    }

    private const int OverCapRows = 110_000;

    // The export's limits: a file rolls over at 16 MB into product.1.jsonl, ..., the newest three old ones kept.
    private const long MostExportBytes = 16L * 1024 * 1024 + 64 * 1024;
    private const int MostExportFiles = 4;

    private static void SeedOverCap(string data)
    {
        var body = AnalyticsExport.LastBody(data, "product.jsonl") ?? throw new InvalidOperationException("the seed attempts exported nothing");
        Store.AddToOutbox(data, "product", Enumerable.Repeat(Encoding.UTF8.GetBytes(body), OverCapRows));
    }

    /// <summary>After the restart: every event given an id is exported once or counted in a loss report, and the export within its limits.</summary>
    private static IEnumerable<string> OverCap(string data)
    {
        var (waiting, lastGiven) = Store.ReadOutbox(data);
        var export = AnalyticsExport.Read(data);
        long missing = 0;
        for (long id = 1; id <= lastGiven; id++)
        {
            if (!export.Counts.ContainsKey(id) && !waiting.Contains(id))
                missing++;
        }
        if (missing == 0)
            yield return $"none of {OverCapRows} waiting events went, more than the outbox may keep";
        if (missing != export.ReportedLost)
            yield return $"{missing} events given an id are neither exported nor waiting, and the loss reports count {export.ReportedLost}";
        foreach (var (file, bytes) in export.FileSizes.Where(f => f.Value > MostExportBytes))
            yield return $"the export file {file} holds {bytes / 1048576.0:0.0} MB, more than 16 MB";
        if (export.FileSizes.Count > MostExportFiles)
            yield return $"{export.FileSizes.Count} export files are kept: {string.Join(", ", export.FileSizes.Keys)}";
    }

    /// <summary>The level with 3,000 crates more beyond its finish: more things than a level may hold.</summary>
    private static void Oversize(string path)
    {
        var level = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        var things = level["things"]!.AsArray();
        for (var i = 0; i < 3000; i++)
            things.Add(new JsonObject { ["template"] = "Crate", ["x"] = i % 5 - 2, ["z"] = 200 + i / 5 * 1.5 });
        File.WriteAllText(path, level.ToJsonString());
    }

    private static void SetFields(string path, params (string Name, int Value)[] fields)
    {
        var json = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        foreach (var (name, value) in fields)
            json[name] = value;
        File.WriteAllText(path, json.ToJsonString());
    }

    /// <summary>Adds a key written with JSON escapes, so that the name the game reads holds the characters they stand for.</summary>
    private static void AddKey(string path, string escapedName)
    {
        var text = File.ReadAllText(path).TrimEnd();
        File.WriteAllText(path, text[..^1].TrimEnd() + $",\n  \"{escapedName}\": 1\n}}\n");
    }

    [GeneratedRegex(@"^(Player(-prev(-\d+)?)?\.log|kicklane\.db(-wal|-shm)?) ")]
    private static partial Regex OwnFile();

    private static string Escape(string line) => string.Concat(line.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));

    private static string Shorten(string line) => Escape(line.Length > 160 ? line[..160] + "..." : line);

    /// <summary>
    /// Player.log and the product export made links to files outside the data folder, the export's target without a final
    /// newline: the game must write fresh files of its own and leave both targets as they were.
    /// </summary>
    private sealed class LinkedFiles
    {
        private readonly List<(string Target, string Text)> _targets = [];

        public void Make(string data)
        {
            _targets.Clear();
            foreach (var (link, text) in new[] { ("Player.log", "a file of someone else's\n"), (Path.Combine("analytics", "product.jsonl"), "its last line has no newline") })
            {
                var target = Path.Combine(Path.GetDirectoryName(data)!, $"linked-files-target-{Path.GetFileName(link)}");
                File.WriteAllText(target, text);
                var path = Path.Combine(data, link);
                File.Delete(path);
                File.CreateSymbolicLink(path, target);
                _targets.Add((target, text));
            }
        }

        public IEnumerable<string> Check()
        {
            foreach (var (target, text) in _targets)
            {
                if (File.ReadAllText(target) != text)
                    yield return $"the file a link pointed to was changed: {Path.GetFileName(target)} now holds {new FileInfo(target).Length} bytes, not {text.Length}";
            }
        }
    }

    /// <summary>
    /// Rows of the outbox that are not one JSON object (empty, unfinished, not UTF-8, two lines of which the second
    /// claims an id of its own) between copies of a real event: the game plays on, names each bad row, exports none of
    /// them nor the forged id, and the good rows once.
    /// </summary>
    private sealed class BadOutboxRows
    {
        private const long ForgedId = 999999;

        private List<long> _bad = [];
        private List<long> _good = [];

        public void Seed(string data)
        {
            var real = AnalyticsExport.LastBody(data, "product.jsonl") ?? "{\"time\":\"2026-01-01T00:00:00.000Z\",\"session\":1,\"name\":\"level_start\",\"parameters\":{}}";
            var good = Encoding.UTF8.GetBytes(real);
            _good = Store.AddToOutbox(data, "product", [good, good]);
            _bad = Store.AddToOutbox(data, "product",
            [
                [],
                "garbage{"u8.ToArray(),
                [.. "{\"name\":\""u8, 0xC3, 0x28, .. "\"}"u8],
                Encoding.UTF8.GetBytes(real + $"\n{{\"id\":{ForgedId}}}"),
            ]);
            _good.AddRange(Store.AddToOutbox(data, "product", [good, good]));
        }

        public IEnumerable<string> Check(string data, string[] log)
        {
            foreach (var id in _bad)
            {
                if (!log.Any(l => Regex.IsMatch(l, $@"(?i)(outbox|reject).*\b{id}\b|\b{id}\b.*(outbox|reject)")))
                    yield return $"no line names the bad outbox row {id}";
            }
            var export = AnalyticsExport.Read(data);
            foreach (var id in _bad.Append(ForgedId).Where(export.Counts.ContainsKey))
                yield return $"the bad outbox row {id} was exported";
            foreach (var id in _good.Where(id => export.Counts.GetValueOrDefault(id) != 1))
                yield return $"the good outbox row {id} was exported {export.Counts.GetValueOrDefault(id)} times";
            var waiting = Store.ReadOutbox(data).Waiting;
            foreach (var id in _bad.Where(waiting.Contains))
                yield return $"the bad outbox row {id} still waits in the outbox";
        }
    }
}
