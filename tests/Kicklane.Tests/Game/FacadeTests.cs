using Kicklane.Platform.Social;
using Kicklane.Tests.Analytics;
using Kicklane.Tests.Integration;
using Orvex.Client.Integration.Runtime.Subsystem;
using Orvex.Client.Integration.Runtime.Utils;

namespace Kicklane.Tests.Game;

/// <summary>
/// The facade's rules in the running game, over the real ads and analytics services: the ad SDK, the network and the
/// product-analytics client are fakes.
/// </summary>
public sealed class FacadeTests
{
    private sealed class FacadeWorld : IDisposable
    {
        public FacadeWorld(bool interstitialReady = true, bool rewardedReady = true)
        {
            World = new GameWorld(TestLevels.Numbered(2), sdks: new GameSdks
            {
                AdMediation = _ => Sdk,
                Reachability = new FakeNetwork("answer"),
                ProductAnalytics = _ => Product,
                Social = runtime => Social = new DesktopSocialSdk(runtime),
            });
            World.RunUntilReady();
            World.Host.RunSeconds(0.2f);
            Sdk.Report("initialised");
            Sdk.InterstitialReady = interstitialReady;
            Sdk.RewardedReady = rewardedReady;
            World.Frame(2);
            Sdk.Calls.Clear();
            Product.Events.Clear();
            World.Logged.Clear();
        }

        public GameWorld World { get; }
        public FakeAdSdk Sdk { get; } = new();
        public FakeProductAnalytics Product { get; } = new();
        public DesktopSocialSdk? Social { get; private set; }

        /// <summary>The advert events the backend got: name, advert type, placement and result.</summary>
        public List<string> AdvertEvents => Product.Events.Where(e => e.Name.StartsWith("video_ads_", StringComparison.Ordinal))
            .Select(e => $"{e.Name} {Value(e.Parameters, "ad_type")} {Value(e.Parameters, "placement")} {Value(e.Parameters, "result")}").ToList();

        public List<string> Shows => Sdk.Calls.Where(c => c.StartsWith("show ", StringComparison.Ordinal)).ToList();

        public List<string> Loads => Sdk.Calls.Where(c => c.StartsWith("load ", StringComparison.Ordinal)).ToList();

        private static string Value(List<string> parameters, string key) =>
            parameters.Single(p => p.StartsWith(key + ":", StringComparison.Ordinal)).Split('=', 2)[1];

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void WithRewardedAdvertsOffTheRequestIsRefusedSilentlyThoughOneIsReady()
    {
        using var f = new FacadeWorld();
        using var off = new AdvertsOff();
        f.World.Ui.OnTapToStart();

        Assert.False(f.World.Controller.ShowAdsReward("resurrect", () => { }));
        f.World.Host.RunSeconds(1.5f);

        Assert.Empty(f.AdvertEvents);
        Assert.Empty(f.Shows);
    }

    [Theory]
    [InlineData(false, "level_finish")]
    [InlineData(true, "level_start")]
    public void AnInterstitialThatIsNotReadyIsReportedOnceAndTheAdsServiceIsNotAsked(bool rewardedReady, string placement)
    {
        using var f = new FacadeWorld(interstitialReady: false, rewardedReady: rewardedReady);
        // Past the first interstitial's delay, so that only readiness stands in the way.
        f.World.Host.RunSeconds(60f);

        f.World.Controller.ShowAdsInter(placement);
        f.World.Host.RunSeconds(1.5f);

        Assert.Equal([$"video_ads_available interstitial {placement} not_available"], f.AdvertEvents);
        Assert.DoesNotContain("OnAdNotReady", f.World.Logged.Select(l => l.Message));
        Assert.DoesNotContain(f.World.Logged, l => l.Message.StartsWith("[ADS] -> Try show", StringComparison.Ordinal));
        Assert.Empty(f.Shows);
    }

    [Fact]
    public void AReadyInterstitialThatPacingForbidsIsNeitherReportedNorShown()
    {
        using var f = new FacadeWorld();
        Assert.True(f.World.Runtime.Clock.FrameTime < 60f);

        f.World.Controller.ShowAdsInter("level_start");
        f.World.Host.RunSeconds(1.5f);

        Assert.Contains(f.World.Logged, l => l.Message.StartsWith("[ADS] -> Fail: INTERSTITIAL CAN'T BE SHOWN: ", StringComparison.Ordinal));
        Assert.Empty(f.AdvertEvents);
        Assert.Empty(f.Shows);
    }

    [Fact]
    public void AnInterstitialThatPacingAllowsIsShownAndReported()
    {
        using var f = new FacadeWorld();
        f.World.Host.RunSeconds(60f);

        f.World.Controller.ShowAdsInter("level_start");

        Assert.Equal(["show interstitial desktop-fake-inter-3001"], f.Shows);
        Assert.Equal(["video_ads_available interstitial level_start success", "video_ads_started interstitial level_start start"], f.AdvertEvents);
    }

    [Theory]
    [InlineData(true, true, "")]
    [InlineData(false, false, "load rewarded desktop-fake-reward-3002;load interstitial desktop-fake-inter-3001")]
    [InlineData(true, false, "load rewarded desktop-fake-reward-3002")]
    [InlineData(false, true, "load interstitial desktop-fake-inter-3001")]
    public void ComingBackOnlineLoadsTheMissingFormatsRewardedFirst(bool interstitialReady, bool rewardedReady, string loads)
    {
        using var f = new FacadeWorld(interstitialReady, rewardedReady);
        var internet = InternetStatusService.Instance!;
        internet.StopAllRoutines();

        internet.IsConnectedToInternet = false;
        Assert.Empty(f.Loads);
        internet.IsConnectedToInternet = true;

        Assert.Equal(loads.Length == 0 ? [] : loads.Split(';'), f.Loads);
    }

    [Fact]
    public void TheRatingHandsTheReasonFirstAndTheResultSecond()
    {
        using var f = new FacadeWorld();

        IntegrationManager.OnRateUs(4, "new_player");

        var sent = Assert.Single(f.Product.Events, e => e.Name == "rate_us");
        Assert.Equal(["ab_group:String=" + GameLaunch.ApplicationVersion, "show_reason:String=new_player", "rate_result:Int32=4"], sent.Parameters);
    }

    [Fact]
    public void TheControllersWiringStartsTheSocialSdkReportsNotReadyAdvertsAsErrorsAndGivesTheVersionAsTheAbGroup()
    {
        using var f = new FacadeWorld();

        Assert.NotNull(IntegrationManager.FbController);
        Assert.Equal((true, 1), (f.Social!.IsInitialized, f.Social.Activations));
        Assert.Equal(GameLaunch.ApplicationVersion, IntegrationSubsystem.Instance!.AnalyticsService!.AbGroupParam());

        // Ready but offline: the request reaches the ads service, which refuses it and runs the not-ready handler.
        var internet = InternetStatusService.Instance!;
        internet.StopAllRoutines();
        internet.IsConnectedToInternet = false;
        f.World.Ui.OnTapToStart();
        var rewarded = 0;
        Assert.True(f.World.Controller.ShowAdsReward("resurrect", () => rewarded++));
        f.World.Host.RunSeconds(1.5f);

        Assert.Equal([("OnAdNotReady", LogKind.Error)], f.World.Logged.Where(l => l.Message == "OnAdNotReady"));
        Assert.Equal(["video_ads_available rewarded resurrect not_available"], f.AdvertEvents);
        Assert.Empty(f.Shows);
        Assert.Equal(0, rewarded);
    }
}
