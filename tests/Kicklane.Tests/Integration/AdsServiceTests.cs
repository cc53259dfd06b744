using Orvex.Client.Integration.Runtime.Analytics;
using Orvex.Client.Integration.Runtime.Ads;

namespace Kicklane.Tests.Integration;

public class AdsServiceTests
{
    private const string Interstitial = "desktop-fake-inter-3001";
    private const string Rewarded = "desktop-fake-reward-3002";
    private const string Banner = "desktop-fake-banner-3003";

    private static LevelInfo Level(int number) => new() { LevelNumber = number };

    [Fact]
    public void TheSdkStartsTwoSecondsAfterTheTrackingAnswerAndLoadsEachFormatOnlyOnceTheOneBeforeIsReady()
    {
        using var run = new IntegrationRun();
        run.Host.RunSeconds(1.9f);
        Assert.Empty(run.Sdk.Calls);
        Assert.Empty(run.Analytics.Calls);

        run.Host.RunSeconds(0.15f);
        Assert.Equal(["run"], run.Analytics.Calls);
        Assert.Equal(["key desktop-fake-ad-mediation-sdk-key-kl03", "init"], run.Sdk.Calls);

        run.Sdk.Calls.Clear();
        run.Sdk.Report("initialised");
        run.Host.RunFrames(30);
        Assert.Equal(["load interstitial " + Interstitial], run.Sdk.Calls);
        // Rewarded events are not handled yet.
        run.Sdk.Report("rewarded load failed", 204);
        Assert.Empty(run.Lines("[ADS] -> Rewarded"));

        run.Sdk.InterstitialReady = true;
        run.Host.RunFrames(30);
        Assert.Equal(["load interstitial " + Interstitial, "load rewarded " + Rewarded], run.Sdk.Calls);

        run.Sdk.RewardedReady = true;
        run.Host.RunFrames(2);
        Assert.Equal(["load interstitial " + Interstitial, "load rewarded " + Rewarded, $"create banner {Banner} BottomCenter"], run.Sdk.Calls);
        Assert.Equal(["[ADS] -> Service run", "[ADS] -> OnSdkInitializedEvent"], run.Lines("[ADS] -> "));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void AnSdkThatNeverInitialisesIsSaidOnce(bool initialises, int said)
    {
        using var run = new IntegrationRun();
        run.Host.RunSeconds(2.05f);
        if (initialises)
            run.Sdk.Report("initialised");

        run.Host.RunSeconds(AdsService.SilentSdkSeconds - 0.1f);
        Assert.Empty(run.Lines("[ADS] -> The ad SDK"));
        run.Host.RunSeconds(30f);

        Assert.Equal(Enumerable.Repeat("[ADS] -> The ad SDK has not initialised 10 s after it was started: no advert can load until it does", said),
            run.Lines("[ADS] -> The ad SDK"));
    }

    [Theory]
    [InlineData(false, false, false, "")]
    [InlineData(false, true, true, "load rewarded;create banner")]
    [InlineData(true, false, false, "load interstitial")]
    public void EachStartUpSwitchLeavesOutItsLoad(bool loadInterstitial, bool loadRewarded, bool createBanner, string calls)
    {
        using var run = new IntegrationRun($$"""{"loadInterstitialOnStart": {{Json(loadInterstitial)}}, "loadRewardedOnStart": {{Json(loadRewarded)}}, "createBannerOnStart": {{Json(createBanner)}}}""");
        run.Host.RunSeconds(2.05f);
        run.Sdk.Calls.Clear();
        run.Sdk.RewardedReady = true;
        // The first interstitial never loads: the start-up waits for it for ever.
        run.Sdk.Report("initialised");
        run.Host.RunSeconds(1f);
        var expected = calls.Length == 0 ? [] : calls.Split(';');
        Assert.Equal(expected, run.Sdk.Calls.Select(c => string.Join(' ', c.Split(' ').Take(2))));
    }

    private static string Json(bool value) => value ? "true" : "false";

    private const string Refused = "[ADS] -> Fail: INTERSTITIAL CAN'T BE SHOWN: \nTimeOut: {0} \nIgnore timeout: {1} \nTimeout <= 0 : {2} \nAd Show: {3} \nFirst Interstitial: {4}";

    [Theory]
    // At 30 s the first-interstitial delay refuses it, though the interval timer starts out elapsed.
    [InlineData(30f, false, false, true, "True False True True False")]
    [InlineData(61f, false, false, true, null)]
    // A rewarded advert closed at 40 s restarts the interval.
    [InlineData(61f, true, false, true, "False False False True True")]
    [InlineData(61f, true, true, true, null)]
    [InlineData(61f, false, false, false, "True False True False True")]
    [InlineData(61f, true, true, false, "False True False False True")]
    public void InterstitialsArePacedByTheTwoTimersAndTheVeto(float at, bool rewardedClosedAt40, bool ignoreTimeout, bool adShow, string? refusal)
    {
        using var run = new IntegrationRun();
        run.StartAds();
        var notReady = 0;
        run.Ads.OnAdNotReady += () => notReady++;
        if (!adShow)
            run.Ads.AdShowFunc = () => false;
        if (rewardedClosedAt40)
        {
            run.Host.RunSeconds(40f - (float)run.Runtime.Clock.FrameTime);
            run.Sdk.Report("rewarded hidden");
        }
        run.Host.RunSeconds(at - (float)run.Runtime.Clock.FrameTime);
        run.Sdk.Calls.Clear();
        run.Analytics.Calls.Clear();

        var shown = run.Ads.ShowVideo(false, "level_start", Level(4), null, ignoreTimeout);

        Assert.Equal(refusal is null, shown);
        if (refusal is null)
        {
            Assert.Equal(["mute True", "show interstitial " + Interstitial], run.Sdk.Calls);
            Assert.Equal(["available interstitial level_start success All", "started interstitial level_start start All"], run.Analytics.Calls);
            return;
        }
        var flags = refusal.Split(' ');
        Assert.Equal(string.Format(Refused, flags), run.Logged[^1]);
        Assert.Empty(run.Sdk.Calls);
        Assert.Empty(run.Analytics.Calls);
        Assert.Equal(0, notReady);
    }

    [Fact]
    public void WithNoAdsAnInterstitialAnswersTrueShowsNothingAndRestartsTheIntervalWhileRewardedAdvertsGoOn()
    {
        using var run = new IntegrationRun();
        run.StartAds();
        run.Host.RunSeconds(61f);
        run.Ads.NoAdFunc = () => true;
        run.Analytics.Calls.Clear();
        run.Sdk.Calls.Clear();

        Assert.True(run.Ads.ShowVideo(false, "level_start", Level(1), null, false));
        Assert.Equal("[ADS] -> Fail: NO AD", run.Logged[^1]);
        run.Ads.ShowBanner();
        Assert.Empty(run.Sdk.Calls);
        Assert.Empty(run.Analytics.Calls);
        Assert.True(run.Ads.ShowVideo(true, "resurrect", Level(1), null, false));
        Assert.Equal(["mute True", "show rewarded " + Rewarded], run.Sdk.Calls);

        run.Ads.NoAdFunc = () => false;
        Assert.False(run.Ads.ShowVideo(false, "level_start", Level(1), null, false));
        Assert.StartsWith("[ADS] -> Fail: INTERSTITIAL CAN'T BE SHOWN: \nTimeOut: False ", run.Logged[^1]);
    }

    [Theory]
    [InlineData(true, false, "answer", "[ADS] -> Fail: REWARDED IS NOT READY")]
    [InlineData(true, true, "offline", "[ADS] -> Fail: REWARDED IS NOT READY")]
    [InlineData(false, false, "answer", "[ADS] -> Fail: INTERSTITIAL IS NOT READY")]
    [InlineData(true, true, "answer", null)]
    [InlineData(false, true, "offline", null)]
    public void AnAdvertThatIsNotReadyOrARewardedOneOfflineTakesTheNotReadyPath(bool rewarded, bool ready, string network, string? line)
    {
        using var run = new IntegrationRun(network: new FakeNetwork(network));
        run.StartAds(ready, ready);
        run.Host.RunSeconds(61f);
        var notReady = 0;
        run.Ads.OnAdNotReady += () => notReady++;
        var muted = new List<bool>();
        run.Ads.OnMuteGame += muted.Add;
        run.Analytics.Calls.Clear();
        run.Sdk.Calls.Clear();
        var type = rewarded ? "rewarded" : "interstitial";

        var shown = run.Ads.ShowVideo(rewarded, "here", Level(2), null, false);

        Assert.Equal($"[ADS] -> Try show video ad: placement:here | rewarded: {rewarded}", run.Logged[line is null ? ^1 : ^2]);
        Assert.Equal(line is null, shown);
        if (line is null)
        {
            Assert.Equal([$"available {type} here success All", $"started {type} here start All"], run.Analytics.Calls);
            Assert.Equal(["mute True", $"show {type} {(rewarded ? Rewarded : Interstitial)}"], run.Sdk.Calls);
            Assert.Equal([true], muted);
            return;
        }
        Assert.Equal(line, run.Logged[^1]);
        Assert.Equal(1, notReady);
        Assert.Equal([$"available {type} here not_available All"], run.Analytics.Calls);
        Assert.Empty(run.Sdk.Calls);
        Assert.Empty(muted);
    }

    public static TheoryData<string[], string[], string[], string[]> Events => new()
    {
        {
            ["interstitial hidden"], ["[ADS] -> OnInterstitialHiddenEvent"],
            ["watch interstitial resurrect watched level 5 priority 1 All"], ["load interstitial " + Interstitial, "mute False"]
        },
        {
            ["interstitial clicked"], ["[ADS] -> OnInterstitialClickEvent"],
            ["watch interstitial resurrect clicked level 5 priority 3 All"], ["load interstitial " + Interstitial, "mute False"]
        },
        { ["interstitial display failed"], ["[ADS] -> OnInterstitialAdFailedToDisplayEvent"], [], ["load interstitial " + Interstitial] },
        { ["interstitial displayed", "interstitial loaded"], ["[ADS] -> OnInterstitialDisplayedEvent", "[ADS] -> OnInterstitialLoadedEvent"], [], [] },
        { ["rewarded displayed", "rewarded hidden"], [], ["watch rewarded resurrect canceled level 5 priority 1 All"], ["load rewarded " + Rewarded, "mute False"] },
        {
            ["rewarded displayed", "rewarded reward", "rewarded hidden"], [],
            ["reward", "watch rewarded resurrect watched level 5 priority 1 All"], ["load rewarded " + Rewarded, "mute False"]
        },
        { ["rewarded clicked"], [], ["watch rewarded resurrect clicked level 5 priority 3 All"], ["mute False"] },
        { ["rewarded display failed", "rewarded loaded"], [], [], ["load rewarded " + Rewarded] },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void EachSdkEventHasItsLogLineOutcomeAndReload(string[] events, string[] lines, string[] outcomes, string[] calls)
    {
        using var run = new IntegrationRun();
        run.StartAds();
        run.Ads.ShowVideo(true, "resurrect", Level(5), () => run.Analytics.Calls.Add("reward"), false);
        var muted = new List<bool>();
        run.Ads.OnMuteGame += muted.Add;
        run.Analytics.Calls.Clear();
        run.Sdk.Calls.Clear();
        var before = run.Logged.Count;

        foreach (var name in events)
            run.Sdk.Report(name);

        Assert.Equal(lines, run.Logged.Skip(before));
        Assert.Equal(outcomes, run.Analytics.Calls);
        Assert.Equal(calls, run.Sdk.Calls);
        Assert.Equal(calls.Contains("mute False") ? [false] : [], muted);
    }

    [Fact]
    public void OutcomesCarryTheLatestRequestEvenWhenItShowedNothing()
    {
        using var run = new IntegrationRun();
        run.StartAds();
        run.Ads.ShowVideo(true, "resurrect", Level(5), null, false);
        run.Ads.ShowVideo(false, "level_finish", Level(6), null, false);
        run.Analytics.Calls.Clear();

        run.Sdk.Report("rewarded reward");
        run.Sdk.Report("rewarded hidden");

        Assert.Equal(["watch rewarded level_finish watched level 6 priority 1 All"], run.Analytics.Calls);
    }

    [Theory]
    [InlineData("interstitial load failed", "[ADS] -> Interstitial Ad Load Failed: 204", "load interstitial " + Interstitial)]
    [InlineData("rewarded load failed", "[ADS] -> Rewarded Ad Load Failed: 204", "load rewarded " + Rewarded)]
    [InlineData("banner load failed", "[ADS] -> Banner Ad Load Failed: 204", "create banner " + Banner + " BottomCenter")]
    public void AFailedLoadIsLoggedWithItsCodeAndTriedAgainThreeSecondsLater(string failure, string line, string retry)
    {
        using var run = new IntegrationRun();
        run.StartAds();

        run.Sdk.Report(failure, 204);
        run.Host.RunSeconds(2.9f);

        Assert.Equal(line, run.Logged[^1]);
        Assert.Empty(run.Sdk.Calls);
        run.Host.RunSeconds(0.2f);
        Assert.Equal([retry], run.Sdk.Calls);
    }

    [Fact]
    public void EveryBannerLoadShowsTheBannerTwentySecondsLaterAsAWatchedBanner()
    {
        using var run = new IntegrationRun();
        run.StartAds();
        run.Analytics.Calls.Clear();

        run.Sdk.Report("banner loaded");
        run.Host.RunSeconds(19.9f);
        Assert.Empty(run.Sdk.Calls);
        run.Sdk.Report("banner loaded");
        run.Host.RunSeconds(0.2f);

        Assert.Equal(["show banner " + Banner], run.Sdk.Calls);
        Assert.Equal("[ADS] -> Show Banner", run.Logged[^1]);
        Assert.Equal(["watch banner game watched level 0 priority 3 All"], run.Analytics.Calls);
        run.Host.RunSeconds(20f);
        Assert.Equal(["show banner " + Banner, "show banner " + Banner], run.Sdk.Calls);
    }
}
