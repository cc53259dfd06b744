using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.Ads;
using Kicklane.Platform.Analytics;
using Kicklane.Platform.Network;
using Kicklane.Platform.Replays;
using Kicklane.Platform.Social;
using Kicklane.Platform.Storage;

/// <summary>What a run was started with, from the command line of the desktop program.</summary>
public sealed record LaunchOptions
{
    public string? DataDirectory { get; init; }
    public int? Seed { get; init; }
    public string SceneName { get; init; } = Scenes.Default;

    /// <summary>The host the reachability check sends its echo request to.</summary>
    public string? EchoHost { get; init; }

    /// <summary>The device has no network at all (a scripted run of the offline case).</summary>
    public bool Offline { get; init; }

    public TextWriter? Console { get; init; }

    /// <summary>"en" or "ru" from the command line; null follows the player's choice or the system.</summary>
    public string? Language { get; init; }

    /// <summary>How the simulated ad network fills, loads and shows.</summary>
    public SimulatedAdOptions Ads { get; init; } = new();

    /// <summary>The assets folder the run plays from; null plays the copy beside the program.</summary>
    public string? AssetsDirectory { get; init; }

    /// <summary>The assets folder the run plays from: <see cref="AssetsDirectory"/>, else the copy beside the program.</summary>
    public string PlayedAssetsDirectory => AssetsDirectory ?? Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The recorded run this one plays again: its network answers as it did then; null plays a new run.</summary>
    public ReplayFile? Replay { get; init; }
}

/// <summary>Starts the game in a runtime: the same for the window, headless runs, benchmarks and tests.</summary>
public static class GameLaunch
{
    /// <summary>The portrait phone screen the game is laid out for: the window opens at this size and headless runs stand for it.</summary>
    public static readonly Vector2 ScreenSize = new(540f, 960f);

    /// <summary>The game's version, "1.0.0".</summary>
    public static readonly string ApplicationVersion = typeof(GameLaunch).Assembly.GetName().Version?.ToString(3) ?? "";

    /// <summary>
    /// The runtime of a run, recorded from its first frame (a replay of a recorded run plays that run's start and
    /// network); with a data folder its attempts' replays are written to it.
    /// </summary>
    public static Runtime CreateRuntime(LaunchOptions options)
    {
        var replay = options.Replay;
        var events = new ReplayEvents(RunRecorder.EventCapacity);
        IReachability device = options.Offline ? new NoNetwork() : new SystemReachability(options.EchoHost);
        var recording = replay is null ? new RecordingReachability(device, events) : null;
        var replayed = replay is null ? null : new ReplayedReachability(new ReplayEvents(replay.Events));
        var runtime = ShippedModules.CreateRuntime(
            new RuntimeOptions
            {
                Seed = replay?.Start.Seed ?? options.Seed, Console = options.Console, DataDirectory = options.DataDirectory,
                Language = replay is null ? options.Language : replay.Start.Language,
                SystemLanguage = replay?.Start.SystemLanguage ?? RuntimeOptions.UserLocale(),
                ApplicationVersion = ApplicationVersion,
                AssetsDirectory = options.PlayedAssetsDirectory,
            },
            new GameSdks
            {
                ProductAnalytics = runtime => new DesktopProductAnalytics(runtime),
                Attribution = runtime => new DesktopAttribution(runtime),
                AdMediation = runtime => new SimulatedAdNetwork(runtime, replay?.Start.Ads ?? options.Ads),
                Reachability = (IReachability?)recording ?? replayed,
                Social = runtime => new DesktopSocialSdk(runtime),
            });
        if (recording is not null)
            recording.Clock = runtime.Clock;
        if (replayed is not null)
            replayed.Clock = runtime.Clock;
        if (replay is not null)
        {
            runtime.Settings.SetAll(replay.Start.Settings);
            var startedAt = replay.Start.StartedAt;
            runtime.LocalTime = () => startedAt.AddSeconds(runtime.Clock.RealTimeSinceStart);
        }
        var start = new RunStart(ApplicationVersion, runtime.Random.Seed, runtime.LocalTime(), runtime.RequestedLanguage, runtime.SystemLanguage,
            replay?.Start.Ads ?? options.Ads, replay?.Start.Offline ?? options.Offline, runtime.Settings.Snapshot());
        var recorder = RunRecorder.Attach(runtime, start, events);
        // A replay's own run is recorded to be compared, never written.
        if (options.DataDirectory is { } folder && replay is null)
            recorder.Store = new ReplayStore(folder);
        return runtime;
    }

    /// <summary>
    /// Runs a host's body: loading the scene and the frame loop. An exception that escapes it ends the run with code 1,
    /// logged with its stack trace first, so that Player.log says why the game stopped.
    /// </summary>
    public static int Run(Runtime runtime, Func<int> body)
    {
        try
        {
            return body();
        }
        catch (Exception e)
        {
            runtime.Log.Error("The game stops on an unhandled exception");
            runtime.Log.Exception(e);
            RunRecorder.Of(runtime)?.SaveCrash();
            return 1;
        }
    }

    /// <summary>Loads the named scene; false (logged) when there is no scene of that name or the game has no level to play.</summary>
    public static bool LoadScene(Runtime runtime, string name)
    {
        var build = Scenes.Find(name);
        if (build is null)
        {
            runtime.Log.Error($"There is no scene \"{name}\"; scenes: {string.Join(", ", Scenes.Names)}");
            return false;
        }
        // What the scene reads from the stored settings is what a replay of the run starts from.
        RunRecorder.Of(runtime)?.TakeSettings();
        runtime.LoadScene(name, build);
        // The level list has said why; an empty lane with no finish is no game to show.
        return GameController.Controller is not { } game || game.Config.ListLevels.Exists(t => t is not null);
    }
}
