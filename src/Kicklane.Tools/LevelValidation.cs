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
    /// One attempt at the level from a fresh start; "timed out" past the limit. The scene is the launch's unless
    /// <paramref name="load"/> loads another (false when it cannot), as the editor's level played before it is saved.
    /// </summary>
    public static PilotAttempt PlayOnce(LaunchOptions launch, int index, int seed, bool kicks, CancellationToken stop, Func<Runtime, bool>? load = null) =>
        PlayRecorded(launch, index, seed, kicks, stop, load).Attempt;

    // Frames the game may take, after the pilot's last tap, to leave the level it lost or gave up.
    private const int LeaveFrames = 120;

    /// <summary>
    /// One attempt at the level from a fresh start, as <see cref="PlayOnce"/>, timed out past <paramref name="attemptSeconds"/>
    /// of play, and its replay (null when the attempt never came to one).
    /// </summary>
    public static (PilotAttempt Attempt, ReplayFile? Replay) PlayRecorded(LaunchOptions launch, int index, int seed, bool kicks, CancellationToken stop,
        Func<Runtime, bool>? load = null, float attemptSeconds = AttemptSeconds)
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
            var pilot = new AutoPilot { Kicks = kicks, AttemptEnded = a => result ??= a };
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
