using Kicklane.Platform.Storage;
using Orvex.Client.Integration.Runtime.Analytics;
using Orvex.Client.Integration.Runtime.Settings;

namespace Kicklane.Tests.Analytics;

public sealed class AnalyticsServiceTests
{
    private static readonly LevelInfo Level5 = new()
    {
        LevelNumber = 5, LevelName = "level3", LevelCount = 12, LevelDiff = "normal", LevelLoop = 2, LevelType = "boss",
    };

    private const string Level5Text =
        "LevelNumber: 5, LevelName: level3, LevelCount: 12, LevelDiff: normal, LevelLoop: 2, LevelRandom: False, LevelType: boss";

    public static TheoryData<string, Action<IAnalyticsService>, string> LogLines => new()
    {
        { "available", s => s.VideoAdsAvailable("rewarded", "continue", "not_available"),
            "[ANALYTICS] -> VideoAdsAvailable - ad_type: rewarded, placement: continue, result: not_available, analyticType: All" },
        { "started", s => s.VideoAdsStarted("interstitial", "level_start", "start", AnalyticType.AppMetrica),
            "[ANALYTICS] -> VideoAdsStarted - ad_type: interstitial, placement: level_start, result: start, analyticType: AppMetrica" },
        { "watch", s => s.VideoAdsWatch("rewarded", "continue", "watched", Level5, 1),
            $"[ANALYTICS] -> try VideoAdsWatch - ad_type: rewarded, placement: continue, result: watched, result: {Level5Text}, analyticType: All" },
        { "payment", s => s.PaymentSucceed("coins_100", "USD", 0.99f, "consumable", AnalyticType.None),
            "[ANALYTICS] -> PaymentSucceed - inapp_id: coins_100, currency: USD, price: 0.99, inapp_type: consumable, analyticType: None" },
        { "rate us", s => s.RateUs("new_player", 5), "[ANALYTICS] -> RateUs - show_reason: new_player, rate_result: 5, analyticType: All" },
        { "level start", s => s.LevelStart(Level5, "classic"), $"[ANALYTICS] -> LevelStart - level_info: {Level5Text}, game_mode: classic, analyticType: All" },
        { "level start without a record", s => s.LevelStart(null, "classic", AnalyticType.AppsFlyer),
            "[ANALYTICS] -> LevelStart - level_info: , game_mode: classic, analyticType: AppsFlyer" },
        { "level finish", s => s.LevelFinish(Level5, "classic", "win", 100, 0),
            $"[ANALYTICS] -> LevelFinish - level_info: {Level5Text}, game_mode: classic, result: win, time: -1, progress: 100, continue: 0, analyticType: All" },
        { "stage start", s => s.StageStart(null, new StageInfo { StageNumber = 2, StageName = "bridge", StageCount = 3 }),
            "[ANALYTICS] -> StageStart - level_info: , stage_info: StageNumber: 2, StageName: bridge, StageCount: 3, analyticType: All" },
        { "stage finish", s => s.StageFinish(null, null, "lose", 40, 1),
            "[ANALYTICS] -> StageFinish - level_info: , stage_info: , result: lose, time: -1, progress: 40, continue: 1, analyticType: All" },
        { "tutorial", s => s.Tutorial("swipe"), "[ANALYTICS] -> Tutorial - step_name: swipe, analyticType: All" },
        { "technical", s => s.Technical("loaded", true), "[ANALYTICS] -> Technical - step_name: loaded, first_start: True, analyticType: All" },
        { "level up", s => s.LevelUp(7), "[ANALYTICS] -> LevelUp - level: 7, analyticType: All" },
        { "errors", s => s.Errors("net", "shop", "timeout"), "[ANALYTICS] -> Errors - type: net, place: shop, error_name: timeout, analyticType: All" },
        { "skin unlock", s => s.SkinUnlock("leg", "boot", "rare", "coins"),
            "[ANALYTICS] -> SkinUnlock - skin_type: leg, skin_name: boot, skin_rarity: rare, unlock_type: coins, analyticType: All" },
        { "ab group", s => s.AbGroup("enter", "b"), "[ANALYTICS] -> AbGroup - action: enter, ab_group_name: b, analyticType: All" },
        { "custom", s => s.CustomEvent("shop_open", new Dictionary<string, object>()), "[ANALYTICS] -> CustomEvent - action: shop_open, analyticType: All" },
    };

    [Theory]
    [MemberData(nameof(LogLines))]
    public void EveryEventWritesItsOneLine(string name, Action<IAnalyticsService> send, string line)
    {
        using var world = new AnalyticsWorld();

        send(world.Service);

        Assert.True(world.Lines.SequenceEqual([line]), $"{name}: {string.Join(" / ", world.Lines)}");
    }

    [Fact]
    public void RunServiceLogsAndRegistersTheProductAdapterFirst()
    {
        using var world = new AnalyticsWorld(runService: false);
        world.Subsystem.Settings = new IntegrationSettings { appsFlyerSessionTimeoutSec = 120 };

        world.Service.RunService();

        Assert.Equal(["[ANALYTICS] -> Service run"], world.Lines);
        Assert.Collection(world.Service.Adapters, a => Assert.IsType<AppMetricaAdapter>(a), a => Assert.IsType<AppsFlyerAdapter>(a));
        Assert.Same(world.Service.SceneObject, ((Component)world.Service.Adapters[0]).SceneObject);
        // Both were initialised with the subsystem's settings.
        Assert.Equal([$"profile {world.Runtime.DeviceUniqueIdentifier}"], world.Product.Journal);
        Assert.Equal(["min time 120"], world.Attribution.Journal);
    }

    [Theory]
    [InlineData(AnalyticType.None, "")]
    [InlineData(AnalyticType.AppMetrica, "product")]
    [InlineData(AnalyticType.AppsFlyer, "attribution")]
    [InlineData(AnalyticType.All, "product attribution")]
    public void SelectorChoosesTheAdapters(AnalyticType selector, string reached)
    {
        using var world = new AnalyticsWorld();

        world.Service.PaymentSucceed("coins_100", "USD", 1.5f, "consumable", selector);
        world.Service.CustomEvent("shop_open", new Dictionary<string, object> { ["tab"] = "legs" }, analyticType: selector);

        var expected = reached.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(expected.Contains("product") ? ["event payment_succeed", "event shop_open"] : [], world.Product.Journal);
        Assert.Equal(expected.Contains("attribution")
            ? ["af_purchase af_content_id=coins_100, af_content_type=consumable, af_revenue=1.5, af_currency=USD, af_quantity=1", "shop_open tab=legs"]
            : [], world.Attribution.Journal);
        Assert.Equal(expected, world.Service.GetAdaptersToSend(selector)
            .Select(a => a is AppMetricaAdapter ? "product" : "attribution"));
    }

    [Fact]
    public void BeforeRunServiceEventsAreLoggedAndReachNoAdapter()
    {
        using var world = new AnalyticsWorld(runService: false);

        Assert.Empty(world.Service.GetAdaptersToSend(AnalyticType.All));
        world.Service.LevelStart(Level5, "classic");
        world.Service.CustomEvent("shop_open", new Dictionary<string, object>(), true);
        // Nothing was kept for later either.
        world.Service.RunService();

        Assert.Equal(2, world.Lines.Count(l => l.StartsWith("[ANALYTICS] -> LevelStart", StringComparison.Ordinal) ||
                                               l.StartsWith("[ANALYTICS] -> CustomEvent", StringComparison.Ordinal)));
        Assert.DoesNotContain(world.Product.Journal, e => e.StartsWith("event", StringComparison.Ordinal));
        Assert.DoesNotContain(world.Attribution.Journal, e => e.StartsWith("shop_open", StringComparison.Ordinal));
    }

    // Frames are 0.1 s, so a time is reached exactly in whole frames.
    [Theory]
    [InlineData(10.9, 11.2, 1)]
    [InlineData(10.1, 10.9, 0)]
    [InlineData(0.0, 47.5, 47)]
    public void LevelAndStageTimeTruncatesBothEnds(double start, double finish, int time)
    {
        using var world = new AnalyticsWorld();

        world.RunTo(start);
        world.Service.LevelStart(Level5, "classic");
        world.Service.StageStart(Level5, null);
        world.RunTo(finish);
        world.Service.LevelFinish(Level5, "classic", "win", 100, 0);
        world.Service.StageFinish(Level5, null, "win", 100, 0);

        Assert.Contains($"time:Int32={time}", world.Product.Events.Single(e => e.Name == "level_finish").Parameters);
        Assert.Contains($"time:Int32={time}", world.Product.Events.Single(e => e.Name == "stage_finish").Parameters);
        Assert.Contains($", time: {time}, ", world.Lines.Single(l => l.StartsWith("[ANALYTICS] -> LevelFinish", StringComparison.Ordinal)));
    }

    [Fact]
    public void FinishWithoutItsStartReportsMinusOneAndTheClocksAreApart()
    {
        using var world = new AnalyticsWorld();

        world.RunTo(2);
        world.Service.LevelStart(null, "classic");
        world.RunTo(5);
        world.Service.LevelStart(null, "classic");
        world.Service.StageStart(null, null);
        world.RunTo(8);
        world.Service.LevelFinish(null, "classic", "win", 100, 0);
        world.Service.LevelFinish(null, "classic", "win", 100, 0);
        world.RunTo(12);
        world.Service.StageFinish(null, null, "win", 100, 0);
        world.Service.StageFinish(null, null, "win", 100, 0);

        Assert.Equal(["3", "-1"], Times("level_finish"));
        Assert.Equal(["7", "-1"], Times("stage_finish"));
        Assert.Equal(2, world.Lines.Count(l => l.Contains(", time: -1, ", StringComparison.Ordinal)));

        IEnumerable<string> Times(string name) =>
            world.Product.Events.Where(e => e.Name == name).Select(e => e.Parameters.Single(p => p.StartsWith("time:", StringComparison.Ordinal))[11..]);
    }

    /// <summary>Reports at the given game times (type, result, priority); what was handed on, with the time it was.</summary>
    public static TheoryData<string, (double At, string AdType, string Result, int Priority)[], string[]> WatchMerges => new()
    {
        { "a higher priority within the second replaces the pending one, sent a second after the first",
            [(1.0, "rewarded", "watched", 1), (1.5, "rewarded", "clicked", 3)], ["2.0 rewarded clicked"] },
        { "a lower priority within the second is dropped",
            [(1.0, "interstitial", "clicked", 3), (1.5, "interstitial", "watched", 1)], ["2.0 interstitial clicked"] },
        { "of equal priorities the first is sent",
            [(1.0, "rewarded", "watched", 1), (1.5, "rewarded", "canceled", 1)], ["2.0 rewarded watched"] },
        { "a report after the send opens a new window",
            [(1.0, "rewarded", "watched", 1), (2.5, "interstitial", "watched", 1)], ["2.0 rewarded watched", "3.5 interstitial watched"] },
        { "priority 0 is never sent", [(1.0, "rewarded", "watched", 0)], [] },
        { "a banner passes by a pending report at once, and the pending one still goes",
            [(1.0, "rewarded", "watched", 1), (1.5, "banner", "clicked", 3)], ["1.5 banner clicked", "2.0 rewarded watched"] },
    };

    [Theory]
    [MemberData(nameof(WatchMerges))]
    public void AdvertWatchReportsOfOneSecondAreMerged(string name, (double At, string AdType, string Result, int Priority)[] reports, string[] sent)
    {
        using var world = new AnalyticsWorld();
        var handedOn = new List<string>();
        var seen = 0;
        foreach (var report in reports)
        {
            RunToWatching(report.At);
            world.Service.VideoAdsWatch(report.AdType, "continue", report.Result, Level5, report.Priority);
            Note();
        }
        RunToWatching(5);

        Assert.True(sent.SequenceEqual(handedOn), $"{name}: {string.Join(" / ", handedOn)}");
        Assert.Equal(reports.Length, world.Lines.Count(l => l.StartsWith("[ANALYTICS] -> try VideoAdsWatch", StringComparison.Ordinal)));
        Assert.Equal(sent.Count(s => !s.Contains("banner", StringComparison.Ordinal)),
            world.Lines.Count(l => l.StartsWith("[ANALYTICS] -> sent VideoAdsWatch", StringComparison.Ordinal)));

        void RunToWatching(double at)
        {
            while (world.Runtime.Clock.FrameTime < at - 1e-6)
            {
                world.Host.RunFrame();
                Note();
            }
        }

        void Note()
        {
            for (; seen < world.Product.Events.Count; seen++)
            {
                var e = world.Product.Events[seen];
                string Value(string key) => e.Parameters.Single(p => p.StartsWith(key + ":", StringComparison.Ordinal)).Split('=')[1];
                handedOn.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"{world.Runtime.Clock.FrameTime:0.0} {Value("ad_type")} {Value("result")}"));
            }
        }
    }

    /// <summary>
    /// A report accepted in the last second before the application pauses or quits goes out then, with the values of
    /// the pending report, and only once: the merge's routine would die with the run.
    /// </summary>
    [Theory]
    [InlineData("the application pauses")]
    [InlineData("the application quits")]
    [InlineData("the application quits while paused")]
    public void PendingAdvertWatchReportIsSentWhenTheApplicationPausesOrQuits(string moment)
    {
        using var world = new AnalyticsWorld();
        if (moment.EndsWith("while paused", StringComparison.Ordinal))
            world.Runtime.SetApplicationPaused(true);
        world.RunTo(1);
        world.Service.VideoAdsWatch("rewarded", "continue", "watched", null, 1, AnalyticType.AppMetrica);
        world.Service.VideoAdsWatch("rewarded", "double_coins", "clicked", Level5, 3);
        world.RunTo(1.5);

        if (moment == "the application pauses")
            world.Runtime.SetApplicationPaused(true);
        else
            world.Runtime.Quit();

        Assert.Equal(["event video_ads_watch"], world.Product.Journal.Where(j => j.StartsWith("event", StringComparison.Ordinal)));
        Assert.Equal(
            $"[ANALYTICS] -> sent VideoAdsWatch - ad_type: rewarded, placement: double_coins, result: clicked, level_info: {Level5Text}, analyticType: AppMetrica",
            world.Lines.Last(l => l.Contains("VideoAdsWatch", StringComparison.Ordinal)));
        world.Runtime.SetApplicationPaused(false);
        world.RunTo(3);
        Assert.Single(world.Product.Journal, j => j.StartsWith("event", StringComparison.Ordinal));

        world.Service.VideoAdsWatch("interstitial", "next", "watched", null, 1);
        world.RunTo(4.5);
        Assert.Equal(2, world.Product.Journal.Count(j => j.StartsWith("event", StringComparison.Ordinal)));
    }

    [Fact]
    public void DelayedSendLogsThePendingValuesWithTheFirstSelector()
    {
        using var world = new AnalyticsWorld();

        world.Service.VideoAdsWatch("rewarded", "continue", "watched", null, 1, AnalyticType.AppMetrica);
        world.Service.VideoAdsWatch("rewarded", "double_coins", "clicked", Level5, 3, AnalyticType.None);
        world.RunTo(1);

        Assert.Equal(
            $"[ANALYTICS] -> sent VideoAdsWatch - ad_type: rewarded, placement: double_coins, result: clicked, level_info: {Level5Text}, analyticType: AppMetrica",
            world.Lines[^1]);
        Assert.Equal(["event video_ads_watch"], world.Product.Journal);
    }

    [Fact]
    public void AbGroupParamWithoutAProviderIsTheSharedEmptyOne()
    {
        using var world = new AnalyticsWorld();
        var other = new SceneObject(world.Runtime, "other").AddComponent<AnalyticsService>();

        Assert.Equal("", world.Service.AbGroupParam());
        Assert.Same(world.Service.AbGroupParam, other.AbGroupParam);

        Func<string> version = () => "1.4";
        world.Service.AbGroupParam = version;
        Assert.Same(version, world.Service.AbGroupParam);
    }

    [Fact]
    public void RecordsWriteTheirTextAndTheirKeysInOrder()
    {
        var map = new OrderedDictionary<string, object?>();
        LevelInfo.ParseAndAddLevelInfo(Level5, map);
        StageInfo.ParseAndAddStageInfo(new StageInfo { StageNumber = 1, StageName = "gate", StageCount = 4 }, map);
        LevelInfo.ParseAndAddLevelInfo(null, map);
        StageInfo.ParseAndAddStageInfo(null, map);

        Assert.Equal(Level5Text, Level5.ToString());
        Assert.Equal(
            [
                "level_number:Int32=5", "level_name:String=level3", "level_count:Int32=12", "level_diff:String=normal", "level_loop:Int32=2",
                "level_random:Boolean=False", "level_type:String=boss", "stage_number:Int32=1", "stage_name:String=gate", "stage_count:Int32=4",
            ],
            map.Select(p => FakeProductAnalytics.Describe(p.Key, p.Value)));
        // Insert semantics: the keys must not be there already.
        Assert.Throws<ArgumentException>(() => LevelInfo.ParseAndAddLevelInfo(Level5, map));
    }
}
