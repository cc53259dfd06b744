using System.CommandLine;
using System.Globalization;
using Kicklane.Platform;
using Kicklane.Platform.Ads;
using Kicklane.Platform.Hosting;
using Kicklane.Platform.Storage;

namespace Kicklane.Desktop;

public static class Program
{
    /// <summary>The game: its data folder and its one scene.</summary>
    public static Launcher Game { get; } = new("Kicklane: steer down the lane, kick everything in your way.", "kicklane",
        Scenes.Names, Scenes.Default, GameLaunch.LoadScene);

    public static int Main(string[] args) => Run(args, System.Console.Error);

    /// <summary>Parses the command line and runs the game; 2 with the parser's lines on <paramref name="errors"/> when the line is wrong.</summary>
    public static int Run(string[] args, TextWriter errors) => Run(args, errors, Game);

    /// <summary>Parses the command line and runs one of the program's scenes; 2 with the parser's lines on <paramref name="errors"/> when the line is wrong.</summary>
    public static int Run(string[] args, TextWriter errors, Launcher program)
    {
        var dataDir = Valued("--data-dir", "DIR", "Folder for stored settings and Player.log",
            "the folder for the stored settings and Player.log", Text);
        var headless = new Option<bool>("--headless") { Description = "Run without a window" };
        var frames = Valued("--frames", "N", "Quit after N frames",
            "a whole number of frames, 1 or more", t => WholeNumber(t) is > 0 ? WholeNumber(t) : null);
        var screenshot = Valued("--screenshot", "FILE", "Write a PNG of the window",
            "the name of the PNG file to write", Text);
        var at = Valued("--at", "SECONDS", "Game time in seconds for --screenshot",
            "a number of seconds of game time, 0 or more", Seconds);
        var seed = Valued("--seed", "N", "Seed of the random numbers",
            $"a whole number from {int.MinValue} to {int.MaxValue}", WholeNumber);
        var echoHost = Valued("--echo-host", "ADDR", "Host of the reachability echo",
            "the host name or address of the reachability echo", Text);
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the built-in pilot play (for scripted runs)" };
        var msaa = Valued("--msaa", "MODE", "4x multisampling: on, off or auto (off on a software renderer; the default)",
            "on, off or auto", Multisampling.Parse);
        var frameStats = new Option<bool>("--frame-stats") { Description = "Log frames per second, draw calls and bodies every few seconds" };
        var uncapped = new Option<bool>("--uncapped") { Description = "Draw frames as fast as they come, without the 60 fps pace (for measuring a frame's cost)" };
        var language = Valued("--lang", "LANG", "Language of the game's texts: en or ru (default: the player's choice, else the system's)",
            "en or ru", text => text is Strings.English or Strings.Russian ? text : null);
        var adsFillRate = Valued("--ads-fill-rate", "RATE", "Share of the simulated ad network's loads that fill, 0 to 1 (default 1)",
            "a share from 0 to 1", Share);
        var adsLoadTime = Valued("--ads-load-time", "SECONDS", "Real seconds a simulated advert takes to load (default 1)",
            "a number of seconds, 0 or more", Seconds);
        var adsDisplayFails = new Option<bool>("--ads-display-fails") { Description = "Every simulated advert fails to display" };
        var adsNoInit = new Option<bool>("--ads-no-init") { Description = "The simulated ad network never initialises" };
        var validateLevels = new Option<bool>("--validate-levels") { Description = "Play every level of Config.json with the pilot, headless, and print a table; exits 1 when a level is never won" };
        var attempts = Valued("--attempts", "N", "Attempts per level for --validate-levels (default 3)",
            "a whole number of attempts, 1 or more", t => WholeNumber(t) is > 0 ? WholeNumber(t) : null);
        var players = Valued("--players", "N", "With --validate-levels: N simulated players, each from a fresh start in a data folder of its own under --data-dir",
            "a whole number of players, 1 or more", t => WholeNumber(t) is > 0 ? WholeNumber(t) : null);
        var skill = Valued("--skill", "A..B", "Skills of the simulated players of --players, spread from A to B, each 0 to 1 (default 0.3..0.9)",
            "a range of skills A..B, each from 0 to 1", SkillRange);
        var offline = new Option<bool>("--offline") { Description = "The device has no network: the reachability check never answers" };
        var soakReport = Valued("--soak-report", "FILE", "Write each level attempt, the live scene objects and the managed memory to FILE (headless)",
            "the name of the report file to write", Text);
        var edit = Valued("--edit", "LEVEL", "Open a level file of assets/levels (Level_03 or Level_03.json), or a new one, in the level editor",
            "the name of a level file", Text);
        var script = Valued("--script", "FILE", "With --headless --edit: run the editor's commands of FILE, one a line, and save",
            "the name of a script file", Text);
        var assets = Valued("--assets", "DIR", "Assets folder to play from and, in a window, to watch for saved files (default: the repository's assets/ when built there, else the copy beside the program)",
            "a folder that holds the game's levels/", t => Directory.Exists(Path.Combine(t, "levels")) ? Path.GetFullPath(t) : null);
        var replay = Valued("--replay", "FILE", "Play a recorded attempt again (a .kreplay file of the data folder's replays/): headless, print its outcome and exit 1 when it differs from the recording; in the window, Space pauses, the arrows change the speed, Esc leaves",
            "the name of a replay file", Text);
        var replayAnyway = new Option<bool>("--replay-anyway") { Description = "Play a --replay recorded from other content or level files all the same, reporting where it diverges" };
        var scene = Valued("--scene", "NAME", $"Scene to start: {string.Join(", ", program.SceneNames)} (default {program.DefaultScene})",
            $"the name of a scene: {string.Join(", ", program.SceneNames)}", t => program.SceneNames.Contains(t) ? t : null);

        var root = new RootCommand(program.Description)
        {
            dataDir, headless, frames, screenshot, at, seed, echoHost, language, scene, autoplay, frameStats, uncapped, msaa,
            adsFillRate, adsLoadTime, adsDisplayFails, adsNoInit, validateLevels, attempts, players, skill, offline, soakReport, edit, script, assets,
            replay, replayAnyway,
        };
        root.SetAction(parse =>
        {
            var launch = new LaunchOptions
            {
                DataDirectory = parse.GetValue(dataDir) ?? DefaultDataDirectory(program.DataFolder),
                Seed = parse.GetValue(seed),
                EchoHost = parse.GetValue(echoHost),
                Offline = parse.GetValue(offline),
                Language = parse.GetValue(language),
                SceneName = parse.GetValue(scene) ?? program.DefaultScene,
                // A window run from the repository plays the designer's files; headless runs keep the build's copy.
                AssetsDirectory = parse.GetValue(assets) ??
                                  (parse.GetValue(headless) || parse.GetValue(validateLevels) ? null : RepositoryAssets.Find(AppContext.BaseDirectory)),
                Console = System.Console.Out,
                Ads = new SimulatedAdOptions
                {
                    FillRate = parse.GetValue(adsFillRate) ?? 1f,
                    LoadSeconds = parse.GetValue(adsLoadTime) ?? 1f,
                    DisplayFails = parse.GetValue(adsDisplayFails),
                    NeverInitialises = parse.GetValue(adsNoInit),
                },
            };
            var run = new RunOptions(parse.GetValue(frames), parse.GetValue(screenshot), parse.GetValue(at) ?? 0f, parse.GetValue(autoplay),
                parse.GetValue(frameStats), parse.GetValue(msaa) ?? MultisamplingSetting.Auto, parse.GetValue(soakReport), parse.GetValue(uncapped));
            if (run.SoakReportPath is { } reportPath && SoakReport.Refusal(reportPath, launch.DataDirectory) is { } refusal)
            {
                errors.WriteLine(LogText.Escape(refusal));
                return 2;
            }
            var editLevel = parse.GetValue(edit);
            if (parse.GetValue(script) is { } scriptPath)
            {
                if (editLevel is null || !parse.GetValue(headless))
                {
                    errors.WriteLine("--script runs with --headless and --edit LEVEL");
                    return 2;
                }
                return EditorRun.Script(launch.AssetsDirectory ?? DefaultAssets, editLevel, scriptPath, System.Console.Out);
            }
            if (editLevel is not null && parse.GetValue(headless))
            {
                errors.WriteLine("--edit with --headless needs --script FILE: the commands to run");
                return 2;
            }
            using var quit = new QuitSignals();
            if (parse.GetValue(replay) is { } replayPath)
            {
                return parse.GetValue(headless)
                    ? ReplayPlayback.RunHeadless(replayPath, parse.GetValue(replayAnyway), launch, System.Console.Out)
                    : ReplayWindow.Run(replayPath, parse.GetValue(replayAnyway), launch, run, quit);
            }
            if (parse.GetValue(validateLevels) && parse.GetValue(players) is { } playerCount)
            {
                if (parse.GetValue(dataDir) is null)
                {
                    errors.WriteLine("--players needs --data-dir DIR, the folder the players' data folders go in");
                    return 2;
                }
                var (from, to) = parse.GetValue(skill) ?? (0.3f, 0.9f);
                return LevelValidation.RunPlayers(launch, playerCount, from, to, System.Console.Out, quit.Token);
            }
            if (parse.GetValue(validateLevels))
                return LevelValidation.Run(launch, parse.GetValue(attempts) ?? LevelValidation.DefaultAttempts, System.Console.Out, quit.Token);
            try
            {
                Func<Runtime, bool> load = runtime => program.LoadScene(runtime, launch.SceneName);
                return parse.GetValue(headless) ? RunHeadless(launch, run, quit, load) : DesktopHost.Run(launch, run, quit, load, editLevel);
            }
            catch (DataFolderInUseException e)
            {
                errors.WriteLine(LogText.Escape($"{e.Message}; close that copy first, or start this one with another --data-dir"));
                return 1;
            }
            catch (DataFolderNotLockableException e)
            {
                errors.WriteLine(LogText.Escape($"{e.Message}, so another copy could be running on it; remove what stands there, or start with another --data-dir"));
                return 1;
            }
        });

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors)
                errors.WriteLine(LogText.Escape(error.Message));
            errors.WriteLine("Try --help for the options.");
            return 2;
        }
        return result.Invoke();
    }

    private static int RunHeadless(LaunchOptions launch, RunOptions run, QuitSignals quit, Func<Runtime, bool> load)
    {
        using var runtime = GameLaunch.CreateRuntime(launch);
        if (run.ScreenshotPath is not null)
            runtime.Log.Warning("--screenshot needs a window; it is ignored with --headless");
        using var report = run.SoakReportPath is { } path ? OpenReport(runtime, path) : null;
        if (report is not null)
            runtime.Quitting += () => report.Close(runtime);
        return GameLaunch.Run(runtime, () => PlayHeadless(runtime, run, quit, load, report));
    }

    private static SoakReport? OpenReport(Runtime runtime, string path)
    {
        try
        {
            return new SoakReport(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            runtime.Log.Warning($"--soak-report {path} cannot be written ({e.Message}); the run goes on without it");
            return null;
        }
    }

    private static int PlayHeadless(Runtime runtime, RunOptions run, QuitSignals quit, Func<Runtime, bool> load, SoakReport? report)
    {
        if (!load(runtime))
            return 1;
        var host = new HeadlessHost(runtime, screenSize: GameLaunch.ScreenSize);
        var pilot = run.AutoPlay ? AutoPilot.Logging(runtime) : null;
        if (pilot is not null)
            host.PointerDriver = input => pilot.Drive(runtime, input);
        if (report is not null)
            host.Script = (_, _) => report.Observe(runtime);
        host.Run(run.Frames, quit.Token);
        if (pilot is not null)
            runtime.Log.Info(pilot.Summary());
        return 0;
    }

    /// <summary>
    /// An option with one value read by <paramref name="parse"/> (null when the text will not do); a missing or wrong
    /// value is refused with "NAME expects WHAT". A following option is never taken for the value.
    /// </summary>
    private static Option<T> Valued<T>(string name, string helpName, string description, string expects, Func<string, T> parse)
    {
        var option = new Option<T>(name) { Description = description, HelpName = helpName, Arity = ArgumentArity.ZeroOrOne };
        option.CustomParser = result =>
        {
            if (result.Tokens.Count == 1 && parse(result.Tokens[0].Value) is { } value)
                return value;
            result.AddError($"{name} expects {expects}");
            return default!;
        };
        return option;
    }

    /// <summary>The assets the game plays from, beside the program.</summary>
    private static string DefaultAssets => Path.Combine(AppContext.BaseDirectory, "assets");

    private static string? Text(string text) => string.IsNullOrWhiteSpace(text) ? null : text;

    private static int? WholeNumber(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;

    private static float? Seconds(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && float.IsFinite(s) && s >= 0 ? s : null;

    private static (float From, float To)? SkillRange(string text)
    {
        var parts = text.Split("..");
        return parts.Length == 2 && Share(parts[0]) is { } from && Share(parts[1]) is { } to && from <= to ? (from, to) : null;
    }

    private static float? Share(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s is >= 0f and <= 1f ? s : null;

    private static string DefaultDataDirectory(string folder)
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = AppContext.BaseDirectory;
        return Path.Combine(baseDir, folder);
    }
}

/// <summary>How long the run lasts and what it records.</summary>
public sealed record RunOptions(int? Frames, string? ScreenshotPath, float ScreenshotAt, bool AutoPlay, bool LogFrameStats,
    MultisamplingSetting Multisampling, string? SoakReportPath = null, bool Uncapped = false);

/// <summary>
/// What a desktop program starts: its description, its folder under the user's data folder, the scenes it can start
/// with, the one it starts without --scene, and how one is loaded (false, logged, when it cannot be).
/// </summary>
public sealed record Launcher(string Description, string DataFolder, IReadOnlyList<string> SceneNames, string DefaultScene,
    Func<Runtime, string, bool> LoadScene);
