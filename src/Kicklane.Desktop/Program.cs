using System.CommandLine;
using Kicklane.Platform;

namespace Kicklane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for stored settings and Player.log", HelpName = "DIR" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window" };
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the window", HelpName = "FILE" };
        var at = new Option<float>("--at") { Description = "Game time in seconds for --screenshot", HelpName = "SECONDS" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random numbers", HelpName = "N" };
        var echoHost = new Option<string?>("--echo-host") { Description = "Host of the reachability echo", HelpName = "ADDR" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the built-in pilot play (for scripted runs)" };
        var scene = new Option<string>("--scene")
        {
            Description = $"Scene to start: {string.Join(", ", Scenes.Names)}",
            HelpName = "NAME",
            DefaultValueFactory = _ => Scenes.Default,
        };
        frames.Validators.Add(r =>
        {
            if (TryValue<int?>(r, out var n) && n is <= 0)
                r.AddError("--frames must be a positive number of frames");
        });
        at.Validators.Add(r =>
        {
            if (TryValue<float>(r, out var s) && (s < 0 || !float.IsFinite(s)))
                r.AddError("--at must be a number of seconds, 0 or more");
        });
        scene.Validators.Add(r =>
        {
            if (TryValue<string>(r, out var name) && Scenes.Find(name) is null)
                r.AddError($"--scene: there is no scene \"{name}\"; scenes: {string.Join(", ", Scenes.Names)}");
        });

        var root = new RootCommand("Kicklane: steer down the lane, kick everything in your way.")
        {
            dataDir, headless, frames, screenshot, at, seed, echoHost, scene, autoplay,
        };
        root.SetAction(parse =>
        {
            var launch = new LaunchOptions
            {
                DataDirectory = parse.GetValue(dataDir) ?? DefaultDataDirectory(),
                Seed = parse.GetValue(seed),
                EchoHost = parse.GetValue(echoHost),
                SceneName = parse.GetValue(scene)!,
                Console = System.Console.Out,
            };
            var run = new RunOptions(parse.GetValue(frames), parse.GetValue(screenshot), parse.GetValue(at), parse.GetValue(autoplay));
            using var quit = new QuitSignals();
            try
            {
                return parse.GetValue(headless) ? RunHeadless(launch, run, quit) : DesktopHost.Run(launch, run, quit);
            }
            catch (DataFolderInUseException e)
            {
                System.Console.Error.WriteLine($"{e.Message}; close that copy first, or start this one with another --data-dir");
                return 1;
            }
        });

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors)
                System.Console.Error.WriteLine(error.Message);
            System.Console.Error.WriteLine("Try --help for the options.");
            return 2;
        }
        return result.Invoke();
    }

    private static int RunHeadless(LaunchOptions launch, RunOptions run, QuitSignals quit)
    {
        using var runtime = GameLaunch.CreateRuntime(launch);
        if (run.ScreenshotPath is not null)
            runtime.Log.Warning("--screenshot needs a window; it is ignored with --headless");
        if (!GameLaunch.LoadScene(runtime, launch.SceneName))
            return 1;
        var host = new HeadlessHost(runtime);
        if (run.AutoPlay)
        {
            var pilot = new AutoPilot();
            host.PointerDriver = input => pilot.Drive(runtime, input);
        }
        host.Run(run.Frames, quit.Token);
        return 0;
    }

    /// <summary>The option's value; false when the text does not convert, which the parser reports itself.</summary>
    private static bool TryValue<T>(System.CommandLine.Parsing.OptionResult result, out T value)
    {
        try
        {
            value = result.GetValueOrDefault<T>();
            return true;
        }
        catch (InvalidOperationException)
        {
            value = default!;
            return false;
        }
    }

    private static string DefaultDataDirectory()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = AppContext.BaseDirectory;
        return Path.Combine(baseDir, "kicklane");
    }
}

/// <summary>How long the run lasts and what it records.</summary>
public sealed record RunOptions(int? Frames, string? ScreenshotPath, float ScreenshotAt, bool AutoPlay);
