using System.Text.RegularExpressions;

namespace Kicklane.Runs;

/// <summary>
/// Attempts under each fault the game must live with, each on a data folder that already holds progress: the pilot
/// plays them all, the log says what is wrong, nothing else throws, and the stored progress is still there after.
/// </summary>
public static class FaultRun
{
    private const int SeedAttempts = 3;

    /// <summary>
    /// A fault: the game's options, what is broken before the start, the line that must say so (just once, for a state
    /// that stays as it is), an exception that is the game's own way of saying it.
    /// </summary>
    private sealed record Fault(string Name, string[] Options, Action<string, string>? Break, string Said, string? Expected = null, bool UsesCopy = false,
        bool SaidOnce = false);

    private static readonly Fault[] Faults =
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
    ];

    public static bool Run(RunOptions options)
    {
        var attempts = options.Attempts ?? 50;
        if (options.Only is not null && Faults.All(f => f.Name != options.Only))
        {
            Console.WriteLine($"  FAIL no fault is called {options.Only}: {string.Join(", ", Faults.Select(f => f.Name))}");
            return false;
        }
        Console.WriteLine($"faults: {attempts} attempts under each of {(options.Only is null ? $"{Faults.Length} faults" : options.Only)}, " +
                          $"seed {options.Seed}, after {SeedAttempts} clean attempts");
        var passed = true;
        foreach (var fault in Faults.Where(f => options.Only is null || f.Name == options.Only))
            passed &= RunOne(options, fault, attempts);
        return passed;
    }

    private static bool RunOne(RunOptions options, Fault fault, int attempts)
    {
        var failures = new List<string>();
        var data = Path.Combine(options.WorkDirectory, $"{fault.Name}-data");
        if (Directory.Exists(data))
            Directory.Delete(data, recursive: true);
        // No adverts while the progress is made: it is the fault's start that is under test.
        AttemptRun.Play(options, data, $"{fault.Name}-seed", SeedAttempts, options.Seed, ["--ads-fill-rate", "0"]);
        var kept = Store.ReadProgress(data, out _) ?? new Progress(0, 0);

        var gameDll = options.GameDll;
        var gameFolder = Path.GetDirectoryName(gameDll)!;
        if (fault.UsesCopy)
        {
            gameFolder = Path.Combine(options.WorkDirectory, $"{fault.Name}-game");
            Copy(Path.GetDirectoryName(options.GameDll)!, gameFolder);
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

        var run = AttemptRun.Play(options, data, fault.Name, attempts, options.Seed + 1, fault.Options, gameDll);
        var log = GameLog.Read(data);
        failures.AddRange(run.Shortfalls(attempts));

        var said = log.Where(l => Regex.IsMatch(l, fault.Said)).ToList();
        if (said.Count == 0)
            failures.Add($"nothing in the log says what is wrong (no line like /{fault.Said}/)");
        else if (fault.SaidOnce && said.Count > 1)
            failures.Add($"the log says what is wrong {said.Count} times, not once");
        var exceptions = GameLog.ExceptionLines(log);
        var messages = exceptions.Where(l => l.Contains("Exception: ", StringComparison.Ordinal)).ToList();
        if (fault.Expected is null || messages.Any(m => !m.StartsWith(fault.Expected, StringComparison.Ordinal)))
            failures.AddRange(exceptions.Take(3).Select(l => $"log: {l}"));

        var now = Store.ReadProgress(data, out var trouble);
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
            progress = now is null ? $"the database cannot be read ({trouble})" : $"{kept} before, {now} after";
            if (now is null || now.IsBelow(kept, LegPrices.Read(gameDll), out _))
                failures.Add($"progress lost: {progress}");
        }
        var wins = run.Ends.Count(e => e.Result == "win");
        Console.WriteLine($"  {fault.Name}: {run.Completed} attempts ({wins} won) in {run.Took.TotalSeconds:0} s real, exit code {run.ExitCode}, " +
                          $"{exceptions.Count} exception lines; {progress}");
        Console.WriteLine($"    says: {(said.Count > 0 ? $"\"{Shorten(said[0])}\"{(said.Count > 1 ? $" ({said.Count} lines)" : "")}" : "nothing")}");
        return SoakRun.Report(failures);
    }

    private static string Shorten(string line) => line.Length > 160 ? line[..160] + "..." : line;

    private static void Copy(string from, string to)
    {
        if (Directory.Exists(to))
            Directory.Delete(to, recursive: true);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
