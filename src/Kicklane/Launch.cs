using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.Ads;
using Kicklane.Platform.Analytics;
using Kicklane.Platform.Network;
using Kicklane.Platform.Social;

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
}

/// <summary>Starts the game in a runtime: the same for the window, headless runs, benchmarks and tests.</summary>
public static class GameLaunch
{
    /// <summary>The portrait phone screen the game is laid out for: the window opens at this size and headless runs stand for it.</summary>
    public static readonly Vector2 ScreenSize = new(540f, 960f);

    /// <summary>The game's version, "1.0.0".</summary>
    public static readonly string ApplicationVersion = typeof(GameLaunch).Assembly.GetName().Version?.ToString(3) ?? "";

    public static Runtime CreateRuntime(LaunchOptions options) =>
        ShippedModules.CreateRuntime(
            new RuntimeOptions
            {
                Seed = options.Seed, Console = options.Console, DataDirectory = options.DataDirectory, Language = options.Language,
                ApplicationVersion = ApplicationVersion,
                AssetsDirectory = options.AssetsDirectory ?? Path.Combine(AppContext.BaseDirectory, "assets"),
            },
            new GameSdks
            {
                ProductAnalytics = runtime => new DesktopProductAnalytics(runtime),
                Attribution = runtime => new DesktopAttribution(runtime),
                AdMediation = runtime => new SimulatedAdNetwork(runtime, options.Ads),
                Reachability = options.Offline ? new NoNetwork() : new SystemReachability(options.EchoHost),
                Social = runtime => new DesktopSocialSdk(runtime),
            });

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
        runtime.LoadScene(name, build);
        // The level list has said why; an empty lane with no finish is no game to show.
        return GameController.Controller is not { } game || game.Config.ListLevels.Exists(t => t is not null);
    }
}
