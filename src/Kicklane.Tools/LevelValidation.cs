using System.Globalization;
using Kicklane.Platform.Storage;
using Kicklane.Platform;
using Kicklane.Platform.Hosting;

/// <summary>
/// Plays every level of the configured list headless with the pilot, a few attempts each, and once with a pilot that
/// never kicks; prints a table of the wins. Each attempt runs in a fresh runtime of its own, limited in game time.
/// </summary>
public static class LevelValidation
{
    public const int DefaultAttempts = 3;

    /// <summary>Game seconds an attempt may last before it counts as lost.</summary>
    public const float AttemptSeconds = 180f;

    // The load screen and the menu come before the attempt's clock starts.
    private const float StartSeconds = 20f;

    /// <summary>One level's figures.</summary>
    public sealed record LevelReport(int Number, string Name, IReadOnlyList<PilotAttempt> Attempts, PilotAttempt NoKick,
        IReadOnlyList<string> Replays)
    {
        public int Wins => Attempts.Count(a => a.Won);
    }

    /// <summary>Plays the levels and prints the table; 1 when a level was never won, 0 otherwise.</summary>
    public static int Run(LaunchOptions launch, int attempts, TextWriter output, CancellationToken stop)
    {
        var count = LevelCount(launch);
        if (count == 0)
        {
            output.WriteLine("No level to validate: the level list is empty");
            return 1;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Validating {count} levels: {attempts} attempts each with the pilot, one with a pilot that never kicks, {AttemptSeconds:0} s of game time at most"));
        var reports = new LevelReport[count];
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2), CancellationToken = stop },
            index => reports[index] = PlayLevel(launch, index, attempts, stop));
        WriteTable(reports, output);
        return reports.All(r => r.Wins > 0) ? 0 : 1;
    }

    /// <summary>The level's attempts, seeded from the run's seed so that the table repeats.</summary>
    public static LevelReport PlayLevel(LaunchOptions launch, int index, int attempts, CancellationToken stop)
    {
        var seed = launch.Seed ?? 1;
        var played = new List<PilotAttempt>();
        var replays = new List<string>();
        var store = launch.DataDirectory is { } folder ? ReplayStore.ForValidation(folder) : null;
        for (var i = 0; i < attempts; i++)
            played.Add(Keep(PlayRecorded(launch, index, seed + 1000 * index + i, kicks: true, stop)));
        var noKick = Keep(PlayRecorded(launch, index, seed + 1000 * index + 999, kicks: false, stop));
        return new LevelReport(index + 1, played[0].Name, played, noKick, replays);

        // An attempt that was not won (lost, timed out, given up) is kept to be watched.
        PilotAttempt Keep((PilotAttempt Attempt, ReplayFile? Replay) run)
        {
            if (store is not null && run.Replay is not null && !run.Attempt.Won &&
                store.WriteNow(run.Replay, DateTime.Now) is { } path)
                replays.Add(Path.GetRelativePath(launch.DataDirectory!, path));
            return run.Attempt;
        }
    }

    /// <summary>
    /// One attempt at the level from a fresh start by a pilot of the skill; "timed out" past the limit. The scene is the
    /// launch's unless <paramref name="load"/> loads another (false when it cannot), as the editor's level played before it is saved.
    /// </summary>
    public static PilotAttempt PlayOnce(LaunchOptions launch, int index, int seed, bool kicks, CancellationToken stop, Func<Runtime, bool>? load = null,
        float skill = 1f) =>
        PlayRecorded(launch, index, seed, kicks, stop, load, skill: skill).Attempt;

    // Frames the game may take, after the pilot's last tap, to leave the level it lost or gave up.
    private const int LeaveFrames = 120;

    /// <summary>
    /// One attempt at the level from a fresh start, as <see cref="PlayOnce"/>, timed out past <paramref name="attemptSeconds"/>
    /// of play, and its replay (null when the attempt never came to one).
    /// </summary>
    public static (PilotAttempt Attempt, ReplayFile? Replay) PlayRecorded(LaunchOptions launch, int index, int seed, bool kicks, CancellationToken stop,
        Func<Runtime, bool>? load = null, float attemptSeconds = AttemptSeconds, float skill = 1f)
    {
        using var runtime = GameLaunch.CreateRuntime(launch with { DataDirectory = null, Console = null, Seed = seed });
        runtime.Settings.SetInt(Constants.TAG_CURRENT_LEVEL, index);
        runtime.Settings.SetInt(Constants.TAG_IS_TERMS_ACCEPTED, 1);
        var recorder = RunRecorder.Of(runtime)!;
        PilotAttempt? result = null;
        try
        {
            if (!(load?.Invoke(runtime) ?? GameLaunch.LoadScene(runtime, launch.SceneName)))
                return (new PilotAttempt(index + 1, "", "not loaded", 0f, 0, 0), null);
            var host = new HeadlessHost(runtime, screenSize: GameLaunch.ScreenSize);
            var pilot = new AutoPilot { Kicks = kicks, Slips = skill < 1f ? new PlayerSlips(skill, seed) : null, AttemptEnded = a => result ??= a };
            host.PointerDriver = input => pilot.Drive(runtime, input);
            var frames = (int)((attemptSeconds + StartSeconds) / host.FrameDelta);
            for (var f = 0; f < frames && result is null && !stop.IsCancellationRequested; f++)
            {
                host.RunFrame();
                if (pilot.Current(runtime) is { } current && current.Seconds > attemptSeconds)
                    EndBoth(pilot, recorder, "timed out");
            }
            // Adverts hold the game clock: an attempt that watched many of them can use up the frames before its game time.
            if (result is null && pilot.Current(runtime) is not null)
                EndBoth(pilot, recorder, "timed out");
            for (var f = 0; f < LeaveFrames && recorder.InAttempt && result is not null && !stop.IsCancellationRequested; f++)
                host.RunFrame();
            var replay = recorder.Attempts.Count > 0 ? recorder.Replay(recorder.Attempts[0]) : null;
            return (result ?? new PilotAttempt(index + 1, GameController.Controller?.CurrentLevel?.GetName() ?? "", "never started", 0f, 0, 0), replay);
        }
        catch (Exception e)
        {
            runtime.Log.Exception(e);
            return (new PilotAttempt(index + 1, "", "failed: " + e.GetType().Name, 0f, 0, 0), null);
        }
    }

    private static void EndBoth(AutoPilot pilot, RunRecorder recorder, string result)
    {
        pilot.EndAttempt(result);
        recorder.EndAttempt(result);
    }

    /// <summary>A simulated player stops after this many attempts in a row at one level that it did not win.</summary>
    public const int PlayerPatience = 3;

    /// <summary>One simulated player's run: its skill and the attempts it played.</summary>
    public sealed record PlayerReport(int Player, float Skill, IReadOnlyList<PilotAttempt> Attempts)
    {
        public int LevelsWon => Attempts.Count(a => a.Won);
    }

    /// <summary>
    /// Plays <paramref name="players"/> simulated players of skills spread evenly over <paramref name="skillFrom"/> to
    /// <paramref name="skillTo"/>, side by side. Each starts from a fresh data folder under the launch's data folder
    /// (player-0001, ...), where the game writes its analytics as it always does, and plays the level list once through,
    /// taking continues and restarts as the pilot does, until it has won every level or lost one
    /// <see cref="PlayerPatience"/> times in a row. Prints each level's share of players who won it; 0 when done.
    /// </summary>
    public static int RunPlayers(LaunchOptions launch, int players, float skillFrom, float skillTo, TextWriter output, CancellationToken stop)
    {
        var folder = launch.DataDirectory ?? throw new ArgumentException("The simulated players need a folder for their data");
        var count = LevelCount(launch);
        if (count == 0)
        {
            output.WriteLine("No level to validate: the level list is empty");
            return 1;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Playing {players} simulated players of skill {skillFrom:0.00} to {skillTo:0.00} through {count} levels; their data under {folder}"));
        var reports = new PlayerReport[players];
        Parallel.For(0, players, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1), CancellationToken = stop },
            i =>
            {
                var skill = players == 1 ? skillFrom : skillFrom + (skillTo - skillFrom) * i / (players - 1);
                reports[i] = PlayPlayer(launch with { DataDirectory = Path.Combine(folder, $"player-{i + 1:D4}") }, i + 1, skill, count, stop);
            });
        WriteCurve(reports, count, output);
        return 0;
    }

    /// <summary>One simulated player from a fresh start through the level list, as <see cref="RunPlayers"/> says.</summary>
    public static PlayerReport PlayPlayer(LaunchOptions launch, int player, float skill, int levels, CancellationToken stop)
    {
        var attempts = new List<PilotAttempt>();
        using var runtime = GameLaunch.CreateRuntime(launch with { Console = null, Seed = (launch.Seed ?? 1) * 7919 + player });
        try
        {
            if (!GameLaunch.LoadScene(runtime, launch.SceneName))
                return new PlayerReport(player, skill, attempts);
            var host = new HeadlessHost(runtime, screenSize: GameLaunch.ScreenSize);
            var pilot = AutoPilot.WithSkill(skill, (launch.Seed ?? 1) * 104729 + player);
            pilot.AttemptEnded = attempt =>
            {
                attempts.Add(attempt);
                runtime.Log.Info(attempt.ToString());
            };
            host.PointerDriver = input => pilot.Drive(runtime, input);
            var maxFrames = (int)(levels * (PlayerPatience + 1) * (AttemptSeconds + StartSeconds) / host.FrameDelta);
            for (var f = 0; f < maxFrames && !stop.IsCancellationRequested && !Done(attempts, levels); f++)
            {
                host.RunFrame();
                // Past the time limit the player closes the game: its level's finish is left pending, as on a phone.
                if (pilot.Current(runtime) is { Seconds: > AttemptSeconds })
                    break;
            }
            // The run ends as a phone's does: the pause sends what waits.
            runtime.Quit();
        }
        catch (Exception e)
        {
            runtime.Log.Exception(e);
        }
        return new PlayerReport(player, skill, attempts);
    }

    // Every level won, or the last few attempts all at one level and none of them won.
    private static bool Done(List<PilotAttempt> attempts, int levels)
    {
        if (attempts.Count(a => a.Won) >= levels)
            return true;
        if (attempts.Count < PlayerPatience)
            return false;
        var last = attempts[^1];
        for (var i = attempts.Count - PlayerPatience; i < attempts.Count; i++)
        {
            if (attempts[i].Won || attempts[i].Number != last.Number)
                return false;
        }
        return true;
    }

    /// <summary>Per level: the players who reached it and the share of all players who won it, by band of skill.</summary>
    private static void WriteCurve(IReadOnlyList<PlayerReport> reports, int levels, TextWriter output)
    {
        var bands = new[] { (0f, 0.3f), (0.3f, 0.5f), (0.5f, 0.7f), (0.7f, 0.9f), (0.9f, 1.01f) }
            .Where(b => reports.Any(r => r.Skill >= b.Item1 && r.Skill < b.Item2)).ToArray();
        output.WriteLine("Level  Reached  Won   " + string.Join("  ", bands.Select(b => string.Create(CultureInfo.InvariantCulture, $"won {b.Item1:0.0}-{Math.Min(b.Item2, 1f):0.0}"))));
        for (var level = 1; level <= levels; level++)
        {
            var reached = reports.Count(r => r.Attempts.Any(a => a.Number == level));
            var won = reports.Count(r => r.Attempts.Any(a => a.Number == level && a.Won));
            var line = string.Create(CultureInfo.InvariantCulture, $"{level,5}  {reached,7}  {100.0 * won / reports.Count,3:0}%");
            foreach (var (from, to) in bands)
            {
                var band = reports.Where(r => r.Skill >= from && r.Skill < to).ToList();
                var bandWon = band.Count(r => r.Attempts.Any(a => a.Number == level && a.Won));
                line += string.Create(CultureInfo.InvariantCulture, $"  {100.0 * bandWon / band.Count,10:0}%");
            }
            output.WriteLine(line);
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{reports.Count} players: {reports.Average(r => r.LevelsWon):0.0} levels won on average, {reports.Count(r => r.LevelsWon >= levels)} won every level"));
    }

    private static int LevelCount(LaunchOptions launch)
    {
        using var runtime = GameLaunch.CreateRuntime(launch with { DataDirectory = null, Console = null });
        return GameLaunch.LoadScene(runtime, launch.SceneName) && GameController.Controller is { } game ? game.Config.ListLevels.Count : 0;
    }

    private static void WriteTable(IReadOnlyList<LevelReport> reports, TextWriter output)
    {
        output.WriteLine("Level  Name                  Attempts  Wins  Mean s  Kills  Never kicking                      Replays of the attempts not won");
        foreach (var r in reports)
        {
            var mean = r.Attempts.Average(a => a.Seconds);
            var kills = r.Attempts.Average(a => a.Kills);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Number,5}  {LogText.Escape(r.Name),-20}  {r.Attempts.Count,8}  {r.Wins,4}  {mean,6:0.0}  {kills,5:0.0}  {$"{r.NoKick.Result}, {r.NoKick.Kills} killed, {r.NoKick.Seconds:0.0} s",-33}  {LogText.Escape(string.Join(", ", r.Replays))}"));
        }
        var won = reports.Count(r => r.Wins > 0);
        var noKick = reports.Count(r => r.NoKick.Won);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"The pilot won {won} of {reports.Count} levels; the pilot that never kicks won {noKick} of {reports.Count}"));
        foreach (var r in reports.Where(r => r.Wins == 0))
            output.WriteLine($"Level {r.Number} ({r.Name}) was never won");
    }
}
