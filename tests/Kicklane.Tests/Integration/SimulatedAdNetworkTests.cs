using System.Numerics;
using Kicklane.Platform.Ads;
using Kicklane.Platform.UI;
using Kicklane.Tests.Engine;
using Orvex.Client.Integration.Runtime.Analytics;

namespace Kicklane.Tests.Integration;

/// <summary>The ads service over the desktop's simulated ad network, its adverts played with presses on their widgets.</summary>
public class SimulatedAdNetworkTests
{
    private const string Immediate = """{"firstInterstitialDelayAndroid": 0}""";

    private static IntegrationRun Start(string settings = Immediate, SimulatedAdOptions? options = null)
    {
        var run = new IntegrationRun(settings, ads: runtime => new SimulatedAdNetwork(runtime, options));
        // The tracking answer, 2 s, the SDK's start and both first loads.
        run.Host.RunSeconds(5f);
        return run;
    }

    private static SimulatedAdNetwork Network(IntegrationRun run) => (SimulatedAdNetwork)run.Runtime.AdMediation;

    /// <summary>Notes the application's pause and resume.</summary>
    private static Probe Listen(IntegrationRun run)
    {
        var probe = new SceneObject(run.Runtime, "listener").AddComponent<Probe>();
        run.Host.RunFrame();
        probe.Journal.Clear();
        return probe;
    }

    [Theory]
    [InlineData(2f, "canceled", 0)]
    [InlineData(5.5f, "watched", 1)]
    public void ARewardedAdvertCountsDownPaysWhenItCompletesAndCancelsWhenClosedEarly(float closeAfter, string result, int rewards)
    {
        using var run = Start();
        Assert.True(run.Ads.IsRewardVideoReady());
        var probe = Listen(run);
        var order = new List<string>();
        run.Ads.OnVideoAdsWatch += (type, _, outcome, _, _) => order.Add($"{type} {outcome}");

        Assert.True(run.Ads.ShowVideo(true, "resurrect", new LevelInfo { LevelNumber = 3 }, () => order.Add("reward"), false));
        var clock = run.Runtime.Clock.FrameTime;
        run.RunRealSeconds(1.2f);
        Assert.Equal("Reward in 4 s", run.Object("AdCountdown").GetComponent<Text>()!.Content);
        run.RunRealSeconds(closeAfter - 1.2f);

        // The game stood still behind the advert.
        Assert.Equal(clock, run.Runtime.Clock.FrameTime);
        Assert.Equal((0f, true), (run.Runtime.Clock.TimeScale, run.Runtime.IsApplicationPaused));
        run.Tap(run.Object("AdClose").GetComponent<Button>()!);

        Assert.Equal([.. Enumerable.Repeat("reward", rewards), "rewarded " + result], order);
        Assert.Equal((1f, false), (run.Runtime.Clock.TimeScale, run.Runtime.IsApplicationPaused));
        Assert.Equal(["probe:pause=True", "probe:pause=False"], probe.Journal.Where(e => e.Contains("pause")));
        Assert.Null(run.Runtime.FindObject("Rewarded"));
        // The next one is loading already.
        Assert.Equal(AdUnitState.Loading, Network(run).Units.Single(u => u.Format == AdFormat.Rewarded).State);
        run.RunRealSeconds(1.1f);
        Assert.True(run.Ads.IsRewardVideoReady());
    }

    [Fact]
    public void AnInterstitialClosesOnlyAfterThreeSecondsAndATapOnItsCardIsAClick()
    {
        using var run = Start();
        var outcomes = new List<string>();
        run.Ads.OnVideoAdsWatch += (type, placement, outcome, _, priority) => outcomes.Add($"{type} {placement} {outcome} {priority}");
        Assert.True(run.Ads.ShowVideo(false, "level_start", new LevelInfo(), null, false));
        var advert = run.Object("Interstitial");

        run.RunRealSeconds(SimulatedAdNetwork.InputGuardSeconds);
        run.Tap(run.Object("Product").GetComponent<Button>()!);
        run.RunRealSeconds(2f);
        Assert.Null(run.Runtime.FindObject("AdClose"));
        Assert.Equal("Close in 1 s", run.Object("AdCountdown").GetComponent<Text>()!.Content);
        run.RunRealSeconds(0.6f);
        run.Tap(run.Object("AdClose").GetComponent<Button>()!);

        Assert.Equal(["interstitial level_start clicked 3", "interstitial level_start watched 1"], outcomes);
        Assert.Equal(["[ADS] -> OnInterstitialLoadedEvent", "[ADS] -> OnInterstitialDisplayedEvent", "[ADS] -> OnInterstitialClickEvent", "[ADS] -> OnInterstitialHiddenEvent"],
            run.Lines("[ADS] -> OnInterstitial"));
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);
        Assert.True(advert.IsDestroyed);
    }

    /// <summary>Where a press goes down and when, in real seconds after the advert opened (negative: before it), and when it comes up.</summary>
    public enum Place
    {
        Card,
        Backdrop,
    }

    public static TheoryData<bool, Place, float, float, int> GuardedTaps => new()
    {
        // Within the guard a tap on the card is nothing; after it, the card is a click and the backdrop is not.
        { false, Place.Card, 0.2f, 0.25f, 0 },
        { false, Place.Card, 0.6f, 0.65f, 1 },
        { false, Place.Backdrop, 0.6f, 0.65f, 0 },
        // A press that began before the advert opened, or within the guard, is nobody's when it comes up on the card.
        { false, Place.Card, -0.1f, 0.7f, 0 },
        { false, Place.Card, 0.3f, 0.7f, 0 },
        { true, Place.Card, 0.2f, 0.25f, 0 },
        { true, Place.Card, 0.6f, 0.65f, 1 },
        { true, Place.Backdrop, 0.6f, 0.65f, 0 },
        { true, Place.Card, -0.1f, 0.7f, 0 },
    };

    [Theory]
    [MemberData(nameof(GuardedTaps))]
    public void AnAdvertIgnoresPressesForHalfASecondAndOnlyItsCardIsAClick(bool rewarded, Place place, float down, float up, int clicks)
    {
        using var run = Start();
        var network = Network(run);
        var clicked = 0;
        network.InterstitialClicked += _ => clicked++;
        network.RewardedClicked += _ => clicked++;
        var canvas = run.Object("AdNetwork").GetComponent<Canvas>()!;
        // Inside either advert's card; the bottom corner is backdrop in both.
        var at = canvas.MappingFor(run.Runtime.Input.ScreenSize).ToWindow(place == Place.Card
            ? canvas.Rect.Center + new Vector2(0f, 250f)
            : new Vector2(60f, 60f));

        if (down < 0f)
        {
            run.Host.PointerDown(at);
            run.Host.RunFrame();
        }
        Assert.True(run.Ads.ShowVideo(rewarded, "level_start", new LevelInfo(), null, false));
        var opened = run.Runtime.Clock.RealTimeSinceStart;
        RunUntil(run, opened + down);
        if (down >= 0f)
        {
            run.Host.PointerDown(at);
            run.Host.RunFrame();
        }
        RunUntil(run, opened + up);
        run.Host.PointerUp();
        run.Host.RunFrame();

        Assert.Equal(clicks, clicked);
        // Nothing else was pressed: the advert is still up.
        Assert.NotNull(run.Runtime.FindObject(rewarded ? "Rewarded" : "Interstitial"));
    }

    [Fact]
    public void ARewardedAdvertsCloseButtonWaitsOutTheGuardToo()
    {
        using var run = Start();
        Assert.True(run.Ads.ShowVideo(true, "resurrect", new LevelInfo(), null, false));
        run.RunRealSeconds(0.2f);
        var close = run.Object("AdClose").GetComponent<Button>()!;

        run.Tap(close);
        Assert.NotNull(run.Runtime.FindObject("Rewarded"));

        run.RunRealSeconds(SimulatedAdNetwork.InputGuardSeconds);
        run.Tap(close);
        Assert.Null(run.Runtime.FindObject("Rewarded"));
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void EnterAndEscCloseTheMediationDebuggerThoughItPausesTheGame(Key key)
    {
        using var run = Start();
        Network(run).ShowMediationDebugger();
        run.Host.RunFrame();
        Assert.True(run.Runtime.IsApplicationPaused);

        run.Host.PressKey(key);
        run.Host.RunFrame();

        Assert.Null(run.Runtime.FindObject("MediationDebugger"));
        Assert.False(run.Runtime.IsApplicationPaused);
    }

    private static void RunUntil(IntegrationRun run, double realTime)
    {
        while (run.Runtime.Clock.RealTimeSinceStart < realTime)
            run.Host.RunFrame();
    }

    public static TheoryData<SimulatedAdOptions, string, bool> Faults => new()
    {
        { new SimulatedAdOptions { FillRate = 0f }, "[ADS] -> Interstitial Ad Load Failed: 204", false },
        { new SimulatedAdOptions { DisplayFails = true }, "[ADS] -> OnInterstitialAdFailedToDisplayEvent", true },
        { new SimulatedAdOptions { NeverInitialises = true }, "[ADS] -> Fail: INTERSTITIAL IS NOT READY", false },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void TheNetworksFaultsReachTheServicesFailurePaths(SimulatedAdOptions options, string line, bool interstitialReadyAtFirst)
    {
        using var run = Start(options: options);
        Assert.Equal(interstitialReadyAtFirst, run.Ads.IsInterstitialVideoReady());

        run.Ads.ShowVideo(false, "level_start", new LevelInfo(), null, false);
        run.Host.RunSeconds(7f);

        Assert.Contains(line, run.Logged);
        Assert.Null(run.Runtime.FindObject("Interstitial"));
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void AFailedLoadIsTriedAgainEveryThreeSeconds()
    {
        using var run = Start(options: new SimulatedAdOptions { FillRate = 0f });
        run.Host.RunSeconds(9f);
        // Loads of 1 s from 2.5 s on, each failure 3 s before the next: at 3.5, 7.5 and 11.5 s.
        Assert.Equal(3, run.Lines("[ADS] -> Interstitial Ad Load Failed: 204").Count);
    }

    [Fact]
    public void TheBannerComesUpAtTheBottomCentreTwentySecondsAfterItLoads()
    {
        using var run = Start();
        Assert.Null(run.Runtime.FindObject("Banner"));
        run.Host.RunSeconds(19f);
        Assert.Null(run.Runtime.FindObject("Banner"));
        Assert.False(Network(run).HasShownBanner);

        run.Host.RunSeconds(3f);
        Assert.True(Network(run).HasShownBanner);

        var banner = run.Object("Banner").GetComponent<Image>()!;
        var bottom = Vector2.Transform(new Vector2(banner.Rect.Center.X, banner.Rect.Min.Y), banner.LocalToCanvas);
        Assert.Equal(new Vector2(banner.Canvas!.ReferenceSize.X / 2f, 0f), bottom);
        Assert.Equal(SimulatedAdNetwork.CanvasSortOrder, banner.Canvas.SortOrder);
        Assert.Single(run.Lines("[ADS] -> Show Banner"));
    }

    // The banner comes up some 20 s into the first level's play.
    [Fact]
    public void TheBannersFirstShowBuildsNothing()
    {
        using var run = Start();
        // Loaded, not yet shown.
        run.Host.RunSeconds(10f);
        var network = Network(run);
        var unit = network.Units.Single(u => u.Format == AdFormat.Banner);
        Assert.Equal(AdUnitState.Ready, unit.State);
        var before = GC.GetAllocatedBytesForCurrentThread();

        network.ShowBanner(unit.Id);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(network.HasShownBanner);
        Assert.NotNull(run.Runtime.FindObject("Banner"));
    }

    [Fact]
    public void TheMediationDebuggerListsEachAdUnitWithItsStateAndNoIdInTheClear()
    {
        using var run = Start();
        var probe = Listen(run);
        Network(run).ShowMediationDebugger();
        run.Host.RunFrame();

        var text = run.Object("Units").GetComponent<Text>()!.Content;
        Assert.Contains("Interstitial  ****3001  Ready", text);
        Assert.Contains("Rewarded  ****3002  Ready", text);
        Assert.Contains("SDK key: ****kl03", text);
        Assert.DoesNotContain("desktop-fake", text);
        Assert.Equal(0f, run.Runtime.Clock.TimeScale);

        run.Tap(run.Object("DebuggerClose").GetComponent<Button>()!);
        Assert.Equal((1f, false), (run.Runtime.Clock.TimeScale, run.Runtime.IsApplicationPaused));
        Assert.Equal(["probe:pause=True", "probe:pause=False"], probe.Journal.Where(e => e.Contains("pause")));
    }
}
