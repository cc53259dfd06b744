using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kicklane.Platform.Hosting;
using Kicklane.Platform.Storage;

namespace Kicklane.Tests.Game;

/// <summary>The pilot's own choices: when it kicks, which throws it steps away from, what it taps on the panels, and a seeded run repeating.</summary>
public sealed class PilotDecisionTests
{
    [Theory]
    [InlineData(0f, 1f, true)]
    [InlineData(0.3f, 0f, true)]
    [InlineData(0f, 1.5f, false)] // not yet in reach
    [InlineData(0.6f, 1f, false)] // not lined up: the kick reaches straight ahead only
    [InlineData(0f, -0.5f, false)] // already behind the foot
    public void ThePilotKicksOnlyWhatIsLinedUpWithinReach(float dx, float dz, bool kicks) =>
        Assert.Equal(kicks, AutoPilot.ShouldKick(dx, dz));

    [Theory]
    [InlineData(0f, 5f, 0f, -10f, true)] // from ahead
    [InlineData(5f, 0f, -10f, 0f, true)] // from the side
    [InlineData(0f, -5f, 0f, 10f, true)] // from behind
    [InlineData(-3f, 3f, 6f, -6f, true)] // across, aimed at the character
    [InlineData(0f, 5f, 0f, 10f, false)] // flying away
    [InlineData(3f, 5f, 0f, -10f, false)] // passing wide
    [InlineData(0f, 30f, 0f, -10f, false)] // still far off
    [InlineData(0f, 1f, 0f, -0.5f, false)] // dropped, hardly moving
    public void ThePilotDodgesThrowsFlyingAtItFromAnySide(float x, float z, float vx, float vz, bool dodges) =>
        Assert.Equal(dodges, AutoPilot.IsComing(Vector3.Zero, new Vector3(x, 1f, z), new Vector3(vx, 0f, vz)));

    [Theory]
    [InlineData(-2.5f)]
    [InlineData(2.5f)]
    public void ThePilotGoesThroughTheGapOfAWallToWhatLiesBeyondOffItsLine(float beyondX)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        var pilot = new AutoPilot();
        world.Host.PointerDriver = input => pilot.Drive(world.Runtime, input);
        world.StartPlaying();
        var level = world.Controller.CurrentLevel!.Transform;
        // A wall across the lane with one opening, off the line from the character to the prop it heads for.
        Place(level, Props.Barricade, new Vector3(-1.85f, 0f, 6f), width: 4.3f);
        Place(level, Props.Barricade, new Vector3(2.85f, 0f, 6f), width: 2.3f);
        Place(level, Props.Crate, new Vector3(beyondX, 0f, 14f));

        Assert.True(world.Host.RunUntil(() => world.Player.PlayerTransform.Position.Z > 7f, 900),
            $"stuck before the wall at {world.Player.PlayerTransform.Position}");
    }

    [Fact]
    public void ThePilotKicksALoosePropAtItsFootOnceAndNotAgainWhileTheKickDidNotMoveIt()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        var pilot = new AutoPilot();
        world.Host.PointerDriver = input => pilot.Drive(world.Runtime, input);
        world.StartPlaying();
        var level = world.Controller.CurrentLevel!.Transform;
        // A wall with no opening, and a crate that no longer rests where it was placed lying against it.
        Place(level, Props.Barricade, new Vector3(0f, 0f, 2.2f), width: 20f);
        var crate = level.SceneObject.Runtime.Instantiate(Props.Crate, new Vector3(0f, 0f, 1.35f), Quaternion.Identity, level).GetComponent<Item>()!;
        crate.DisableKinematic();
        var foot = world.Player.ColliderFoot!;

        var kicks = 0;
        var armed = false;
        for (var frame = 0; frame < 240; frame++)
        {
            world.Frame();
            if (foot.Enabled && !armed)
                kicks++;
            armed = foot.Enabled;
        }

        Assert.Equal(1, kicks);
    }

    [Theory]
    [InlineData(0.4f, 280)] // kicked out of the way as soon as it is at the foot
    [InlineData(0f, 1800)] // pinned against the boss, so a kick does not shift it: the pilot steps round
    public void ThePilotComesWithinReachOfABossNotYetRevealedPastAPropLyingBeforeIt(float offX, int frames)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        var pilot = new AutoPilot();
        world.Host.PointerDriver = input => pilot.Drive(world.Runtime, input);
        world.StartPlaying();
        var level = world.Controller.CurrentLevel!.Transform;
        var boss = world.Spawn("Boss", new Vector3(0f, 0f, 8f));
        boss.Speed = 0f;
        boss.DetectDistance = 0f;
        // A crate kicked earlier came to rest against the boss: pushed, it keeps the character out of the boss's reach.
        var crate = level.SceneObject.Runtime.Instantiate(Props.Crate, new Vector3(offX, 0.5f, 6.9f), Quaternion.Identity, level).GetComponent<Item>()!;
        crate.DisableKinematic();

        Assert.True(world.Host.RunUntil(() => boss.IsVisibleBossHP, frames),
            $"never drew the boss: the character at {world.Player.PlayerTransform.Position}, the crate at {crate.Transform.Position}");
    }

    [Fact]
    public void ThePilotThatNeverKicksStepsRoundAWallWithoutLiftingTheFinger()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        var pilot = new AutoPilot { Kicks = false };
        world.Host.PointerDriver = input => pilot.Drive(world.Runtime, input);
        world.StartPlaying();
        Place(world.Controller.CurrentLevel!.Transform, Props.Barricade, new Vector3(0f, 0f, 2.2f), width: 20f);
        var foot = world.Player.ColliderFoot!;

        var kicked = false;
        var farthestAside = 0f;
        for (var frame = 0; frame < 900; frame++)
        {
            world.Frame();
            kicked |= foot.Enabled;
            farthestAside = MathF.Max(farthestAside, MathF.Abs(world.Player.PlayerTransform.Position.X));
        }

        Assert.False(kicked);
        Assert.True(farthestAside > 1f, $"never stepped aside: {farthestAside} m at most");
    }

    [Fact]
    public void ThePilotGivesUpAnAttemptWhoseWayIsShutForGoodAndStartsTheLevelAgain()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        var attempts = new List<PilotAttempt>();
        var pilot = new AutoPilot { AttemptEnded = attempts.Add };
        world.Host.PointerDriver = input => pilot.Drive(world.Runtime, input);
        world.StartPlaying();
        var level = world.Controller.CurrentLevel;
        Place(level!.Transform, Props.Barricade, new Vector3(0f, 0f, 2.2f), width: 20f);
        var frames = (int)((AutoPilot.GiveUpSeconds + 15f) / world.Host.FrameDelta);

        Assert.True(world.Host.RunUntil(() => attempts.Count > 0 && world.Controller.IsGame, frames),
            $"still at the wall at {world.Player.PlayerTransform.Position}");
        var given = Assert.Single(attempts);
        Assert.Equal("gave up", given.Result);
        Assert.InRange(given.Seconds, AutoPilot.GiveUpSeconds, AutoPilot.GiveUpSeconds + 5f);
        Assert.NotSame(level, world.Controller.CurrentLevel);
        Assert.Equal(0, world.Controller.CurrentLevelIndex);
    }

    private static void Place(Transform level, Template template, Vector3 at, float? width = null)
    {
        var placed = level.SceneObject.Runtime.Instantiate(template, at, Quaternion.Identity, level);
        if (width is { } w)
            Props.ApplyBarricade(placed, new Dictionary<string, float> { ["width"] = w });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnDefeatThePilotTakesTheContinueAdvertWhenItCanElseRestarts(bool advertReady)
    {
        using var world = new GameWorld(TestLevels.Numbered(3));
        var attempts = new List<PilotAttempt>();
        var pilot = new AutoPilot { AttemptEnded = attempts.Add };
        world.Host.PointerDriver = input => pilot.Drive(world.Runtime, input);
        world.StartPlaying();
        using var adverts = new AdvertLayer();
        adverts.Ads.RewardReady = advertReady;
        var level = world.Controller.CurrentLevel;
        world.Frame();

        world.Player.SetDamage(world.Player.Health);

        Assert.True(world.Host.RunUntil(() => world.Controller.IsGame || world.Controller.CurrentLevel != level, 900), "the pilot never left the defeat panel");
        if (advertReady)
        {
            Assert.Equal(["resurrect"], adverts.Ads.Shown);
            Assert.Equal(1, world.Controller.ContinueCount);
            Assert.Empty(attempts);
        }
        else
        {
            Assert.Empty(adverts.Ads.Shown);
            Assert.NotSame(level, world.Controller.CurrentLevel);
            Assert.Equal("lost", Assert.Single(attempts).Result);
        }
    }

    [Theory]
    [InlineData(true, 30)]
    [InlineData(false, 10)]
    public void OnTheWinPanelThePilotClaimsTheDoubledCoinsWhenItCanThenGoesOn(bool advertReady, int balance)
    {
        using var world = new GameWorld(TestLevels.Numbered(3));
        var attempts = new List<PilotAttempt>();
        var pilot = new AutoPilot { AttemptEnded = attempts.Add };
        world.Host.PointerDriver = input => pilot.Drive(world.Runtime, input);
        world.StartPlaying();
        using var adverts = new AdvertLayer();
        adverts.Ads.RewardReady = advertReady;
        world.Frame();

        world.Controller.Finish();

        Assert.True(world.Host.RunUntil(() => world.Controller.CurrentLevelIndex == 1, 1800), "the pilot never went to the next level");
        Assert.Equal(advertReady ? ["double_money"] : [], adverts.Ads.Shown.Where(p => p != "level_finish" && p != "level_start"));
        Assert.Equal(balance, world.Controller.Balance);
        Assert.Equal("won", Assert.Single(attempts).Result);
    }

    [Fact]
    public void ThePilotClosesTheRateUsDialogAndGoesOn()
    {
        var config = new Config { ListLevels = TestLevels.Numbered(3).ToList<Template?>(), SecondsToShowRateUs = 0 };
        using var world = new GameWorld(config);
        var pilot = new AutoPilot();
        world.Host.PointerDriver = input => pilot.Drive(world.Runtime, input);
        world.StartPlaying();
        world.Frame();

        world.Controller.Finish();

        Assert.True(world.Host.RunUntil(() => world.Ui.RateUsPanel!.SceneObject.ActiveSelf, 600), "the rate-us dialog never showed");
        Assert.True(world.Host.RunUntil(() => world.Controller.CurrentLevelIndex == 1, 1800), "the pilot never went to the next level");
        Assert.Equal(1, world.Settings.GetInt(Constants.COUNT_CLOSE_RATE_US, 0));
    }

    [Fact]
    public void ThePilotAcceptsTheTermsAndStartsTheLevel()
    {
        using var world = new GameWorld(TestLevels.Numbered(3), stored: s => s.SetInt(Constants.TAG_IS_TERMS_ACCEPTED, 0));
        var pilot = new AutoPilot();
        world.Host.PointerDriver = input => pilot.Drive(world.Runtime, input);

        Assert.True(world.Host.RunUntil(() => world.Controller.IsGame, 900), "the pilot never started the level");
        Assert.Equal(1, world.Settings.GetInt(Constants.TAG_IS_TERMS_ACCEPTED, 0));
    }

    [Theory]
    [InlineData(700, 100)]
    [InlineData(599, 599)]
    public void ThePilotBuysALegInTheSkinsPanelWhenItCanAffordOne(int coins, int left)
    {
        using var world = new GameWorld(TestLevels.Numbered(3), stored: s => s.SetInt(Constants.BALANCE, coins));
        var pilot = new AutoPilot();
        world.Host.PointerDriver = input => pilot.Drive(world.Runtime, input);

        Assert.True(world.Host.RunUntil(() => world.Controller.IsGame, 1200), "the pilot never started the level");
        Assert.Equal(left, world.Controller.Balance);
        Assert.False(world.Ui.SkinsPanel!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ThePilotWatchesTheSimulatedNetworksRewardedAdvertToItsEndBeforeClosingIt()
    {
        // The game as launched, over the simulated ad network: a rewarded advert closed before its end pays nothing.
        using var runtime = GameLaunch.CreateRuntime(new LaunchOptions { EchoHost = "127.0.0.1", Seed = 5 });
        runtime.Settings.SetInt(Constants.TAG_IS_TERMS_ACCEPTED, 1);
        var logged = new List<string>();
        runtime.Log.MessageReceived += (message, _, _) => logged.Add(message);
        Assert.True(GameLaunch.LoadScene(runtime, global::Scenes.Default));
        var host = new HeadlessHost(runtime, screenSize: GameLaunch.ScreenSize);
        var pilot = new AutoPilot();
        host.PointerDriver = input => pilot.Drive(runtime, input);
        var game = GameController.Controller!;

        Assert.True(host.RunUntil(() => game.CurrentLevelIndex == 1, 6000), "the pilot never finished the first level");

        Assert.Contains(logged, l => l.Contains("placement: double_money, result: watched", StringComparison.Ordinal));
        Assert.Equal(3 * game.CoinsForWin, game.Balance);
    }

    [Fact]
    public async Task SeededHeadlessRunsPrintTheSameLines()
    {
        // Separate processes: what changes from run to run (the order of a solver's work, hash codes) stays put within one.
        var runs = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => PilotLinesAsync(seed: 5, frames: 2400)));

        Assert.NotEmpty(runs[0]);
        Assert.All(runs, lines => Assert.Equal(runs[0], lines));
    }

    private static async Task<List<string>> PilotLinesAsync(int seed, int frames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kicklane-pilot-" + Guid.NewGuid().ToString("N"));
        try
        {
            var start = new ProcessStartInfo(Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet")
            {
                ArgumentList =
                {
                    "exec", Path.Combine(AppContext.BaseDirectory, "Kicklane.Desktop.dll"), "--headless", "--autoplay", "--seed",
                    seed.ToString(CultureInfo.InvariantCulture), "--frames", frames.ToString(CultureInfo.InvariantCulture), "--echo-host", "127.0.0.1",
                    "--data-dir", dir,
                },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var child = Process.Start(start)!;
            var output = child.StandardOutput.ReadToEndAsync();
            _ = child.StandardError.ReadToEndAsync();
            // A safety net against a hung child, not a timing assumption.
            await child.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(3));
            return (await output).Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("Pilot:", StringComparison.Ordinal)).ToList();
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }
}
