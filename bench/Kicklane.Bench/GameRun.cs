using System.Diagnostics;
using Kicklane.Platform.Storage;
using Kicklane.Platform;
using Kicklane.Platform.Ads;
using Kicklane.Platform.Hosting;
using Kicklane.Platform.UI;

namespace Kicklane.Bench;

/// <summary>
/// The game in a fresh runtime, wired as the game wires it (MainScene.Build with the shipped content), playing one
/// level over and over with the pilot at the controls, headless at 1/60 s per frame.
/// </summary>
public sealed class GameRun : IDisposable
{
    public const int Seed = 1;

    /// <summary>The reachability check's echo requests stay on this machine.</summary>
    public const string EchoHost = "127.0.0.1";

    private GameRun(Template level, float? playerHealth)
    {
        Runtime = GameLaunch.CreateRuntime(new LaunchOptions
        {
            Seed = Seed, EchoHost = EchoHost,
            // Adverts load as in the game but fail to show: the pilot cannot close one, and an interstitial after a
            // few rounds would end play for good.
            Ads = new SimulatedAdOptions { DisplayFails = true },
        });
        var content = ContentLoader.Load(Runtime.Resources.AssetsDirectory, MainScene.TunableFiles, Runtime.Log);
        // A list of one level: after a win or a defeat the same level loads again.
        var config = new Config { ListLevels = [level] };
        MainScene.Load(Runtime, content, config);
        Controller = GameController.Controller!;
        // Each level's start fills the character's health from this designer value.
        if (playerHealth is { } health)
            Controller.Player.Health = health;
        Host = new HeadlessHost(Runtime, screenSize: GameLaunch.ScreenSize);
        var pilot = new AutoPilot();
        Host.PointerDriver = input => pilot.Drive(Runtime, input);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public GameController Controller { get; }

    /// <summary>The game on <paramref name="level"/>; with <paramref name="playerHealth"/> the character has that much health.</summary>
    public static GameRun Start(Template level, float? playerHealth = null) => new(level, playerHealth);

    /// <summary>
    /// Frames of play, recorded one by one: time, bytes allocated on every thread of the process; and the frames the
    /// pass ran outside play (the menu, a level's build, the win or defeat panel).
    /// </summary>
    public sealed class Pass
    {
        public List<double> Milliseconds { get; } = [];
        public List<long> Bytes { get; } = [];
        public List<double> OutsidePlayMilliseconds { get; } = [];
        public int Gen0 { get; set; }
        public int Gen1 { get; set; }
        public int Gen2 { get; set; }
        public bool Won { get; set; }
        public bool Ended { get; set; }

        /// <summary>Every frame the pass ran, in play or not.</summary>
        public int FramesRun { get; set; }

        public double BytesPerFrame => Bytes.Count == 0 ? 0 : Bytes.Sum() / (double)Bytes.Count;
        public long MaxBytes => Bytes.Count == 0 ? 0 : Bytes.Max();
    }

    /// <summary>
    /// Runs until the next level has been played to its end (a win or a defeat), recording every frame that starts
    /// and ends in play. Gives up after <paramref name="maxFrames"/> frames in all.
    /// </summary>
    public Pass PlayOneLevel(int maxFrames)
    {
        var pass = new Pass();
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var started = false;
        var levelBefore = Runtime.Settings.GetInt(Constants.TAG_CURRENT_LEVEL, 0);
        for (var frame = 0; frame < maxFrames; frame++)
        {
            pass.FramesRun++;
            var inPlay = Controller.IsGame;
            var bytes = GC.GetTotalAllocatedBytes(precise: true);
            var start = Stopwatch.GetTimestamp();
            Host.RunFrame();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes = GC.GetTotalAllocatedBytes(precise: true) - bytes;
            if (!inPlay && Controller.IsGame)
            {
                // Play begins with the next frame. The interface's pictures are painted by workers from the start;
                // a player's first tap comes seconds later, but headless frames run many times faster than shown
                // ones, and the painting would still be allocating on the workers in play.
                SpriteFactory.AwaitPainting();
            }
            if (inPlay && Controller.IsGame)
            {
                started = true;
                pass.Milliseconds.Add(ms);
                pass.Bytes.Add(bytes);
                continue;
            }
            pass.OutsidePlayMilliseconds.Add(ms);
            if (started && !Controller.IsGame)
            {
                pass.Ended = true;
                // A win stores the next level as the one to play.
                pass.Won = Runtime.Settings.GetInt(Constants.TAG_CURRENT_LEVEL, 0) != levelBefore;
                break;
            }
        }
        pass.Gen0 = GC.CollectionCount(0) - gen0;
        pass.Gen1 = GC.CollectionCount(1) - gen1;
        pass.Gen2 = GC.CollectionCount(2) - gen2;
        return pass;
    }

    /// <summary>The ad layer has finished starting: its banner, which comes once a run, has been shown.</summary>
    public bool AdLayerStarted => Runtime.AdMediation is SimulatedAdNetwork { HasShownBanner: true };

    /// <summary>What a warm-up played: the levels, its frames in all, and whether it took in a level's end and the ad layer's start-up.</summary>
    public sealed record WarmUp(int Levels, int Frames, bool LevelEnded, bool AdLayerStarted)
    {
        public override string ToString() =>
            $"{Levels} level(s), {Frames} frames" + (LevelEnded ? "" : ", no level ended") + (AdLayerStarted ? "" : ", ad layer still starting");
    }

    /// <summary>
    /// Plays whole levels until one has ended and the ad layer has started (the banner's first show allocates, once a
    /// run, some 20 s after it loads), so that neither first comes in a measured pass. Gives up after
    /// <paramref name="maxLevels"/> levels.
    /// </summary>
    public WarmUp Warm(int maxFramesPerLevel, int maxLevels = 4)
    {
        var levels = 0;
        var frames = 0;
        var ended = false;
        while (levels < maxLevels && !(ended && AdLayerStarted))
        {
            var pass = PlayOneLevel(maxFramesPerLevel);
            levels++;
            frames += pass.FramesRun;
            ended |= pass.Ended;
        }
        return new WarmUp(levels, frames, ended, AdLayerStarted);
    }

    public void Dispose() => Runtime.Dispose();
}

/// <summary>The level templates the benches play: the shipped list, and the stress level kept beside the bench.</summary>
public static class BenchLevels
{
    public const string StressName = "Stress";

    public static string StressFolder => Path.Combine(AppContext.BaseDirectory, "levels");

    /// <summary>The shipped levels in play order, as Config.json lists them.</summary>
    public static List<Template> Shipped()
    {
        using var runtime = GameLaunch.CreateRuntime(new LaunchOptions());
        var content = ContentLoader.Load(runtime.Resources.AssetsDirectory, MainScene.TunableFiles, runtime.Log);
        var config = ConfigLoader.Load(runtime.Resources.AssetsDirectory, content, runtime.Log);
        return config.ListLevels.OfType<Template>().ToList();
    }

    /// <summary>The shipped level with the most things in its file, and its index in the list.</summary>
    public static (Template Level, int Index) Heaviest()
    {
        using var runtime = GameLaunch.CreateRuntime(new LaunchOptions());
        var content = ContentLoader.Load(runtime.Resources.AssetsDirectory, MainScene.TunableFiles, runtime.Log);
        var levels = Shipped();
        var folder = Path.Combine(runtime.Resources.AssetsDirectory, "levels");
        var best = 0;
        var bestThings = -1;
        for (var i = 0; i < levels.Count; i++)
        {
            var things = ConfigLoader.TryRead(folder, levels[i].Name, content, runtime.Log)?.Things.Count ?? 0;
            if (things > bestThings)
            {
                bestThings = things;
                best = i;
            }
        }
        return (levels[best], best);
    }

    /// <summary>The lane position of the stress level's farthest thing: a character past it has had every thing in play.</summary>
    public static double StressFarthestThingZ()
    {
        using var file = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(StressFolder, StressName + ".json")));
        return file.RootElement.GetProperty("things").EnumerateArray().Max(t => t.TryGetProperty("z", out var z) ? z.GetDouble() : 0);
    }

    public static Template Stress()
    {
        using var runtime = GameLaunch.CreateRuntime(new LaunchOptions { Console = Console.Out });
        var content = ContentLoader.Load(runtime.Resources.AssetsDirectory, MainScene.TunableFiles, runtime.Log);
        var file = ConfigLoader.TryRead(StressFolder, StressName, content, runtime.Log)
                   ?? throw new InvalidOperationException($"the stress level {StressName}.json beside the bench does not load");
        return LevelBuilder.TemplateOf(file, content);
    }
}
