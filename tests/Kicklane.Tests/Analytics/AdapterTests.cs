using System.Globalization;
using Orvex.Client.Integration.Runtime.Analytics;

namespace Kicklane.Tests.Analytics;

public sealed class AdapterTests
{
    private static readonly LevelInfo Level5 = new()
    {
        LevelNumber = 5, LevelName = "level3", LevelCount = 12, LevelDiff = "normal", LevelLoop = 2, LevelType = "boss",
    };

    private static readonly string[] Level5Keys =
    [
        "level_number:Int32=5", "level_name:String=level3", "level_count:Int32=12", "level_diff:String=normal", "level_loop:Int32=2",
        "level_random:Boolean=False", "level_type:String=boss",
    ];

    private static readonly string[] Stage2Keys = ["stage_number:Int32=2", "stage_name:String=bridge", "stage_count:Int32=3"];
    private static readonly StageInfo Stage2 = new() { StageNumber = 2, StageName = "bridge", StageCount = 3 };

    private static string[] With(params IEnumerable<string>[] parts) => ["ab_group:String=1.4", .. parts.SelectMany(p => p)];

    public static TheoryData<string, Action<IAnalyticsService>, string[], bool> ProductEvents => new()
    {
        { "video_ads_available", s => s.VideoAdsAvailable("rewarded", "continue", "not_available"),
            With(["ad_type:String=rewarded", "placement:String=continue", "result:String=not_available", "connection:Boolean=False"]), false },
        { "video_ads_started", s => s.VideoAdsStarted("interstitial", "level_start", "start"),
            With(["ad_type:String=interstitial", "placement:String=level_start", "result:String=start", "connection:Boolean=False"]), false },
        { "video_ads_watch", s => s.VideoAdsWatch("banner", "main", "clicked", Level5, 3),
            With(Level5Keys, ["ad_type:String=banner", "placement:String=main", "result:String=clicked", "connection:Boolean=False"]), false },
        { "payment_succeed", s => s.PaymentSucceed("coins_100", "USD", 0.99f, "consumable"),
            With(["inapp_id:String=coins_100", "currency:String=USD", "price:Single=0.99", "inapp_type:String=consumable"]), false },
        { "rate_us", s => s.RateUs("new_player", 4), With(["show_reason:String=new_player", "rate_result:Int32=4"]), false },
        { "level_start", s => s.LevelStart(Level5, "classic"), With(Level5Keys, ["game_mode:String=classic"]), true },
        { "level_start", s => s.LevelStart(null, "classic"), With(["game_mode:String=classic"]), true },
        { "level_finish", s => s.LevelFinish(Level5, "classic", "win", 100, 0),
            With(Level5Keys, ["game_mode:String=classic", "result:String=win", "time:Int32=-1", "progress:Int32=100", "continue:Int32=0"]), true },
        { "stage_start", s => s.StageStart(Level5, Stage2), With(Level5Keys, Stage2Keys), true },
        { "stage_finish", s => s.StageFinish(null, Stage2, "lose", 40, 1),
            With(Stage2Keys, ["result:String=lose", "time:Int32=-1", "progress:Int32=40", "continue:Int32=1"]), true },
        { "tutorial", s => s.Tutorial("swipe"), With(["step_name:String=swipe"]), true },
        { "technical", s => s.Technical("loaded", true), With(["step_name:String=loaded", "first_start:Boolean=True"]), true },
        { "level_up", s => s.LevelUp(7), With(["level:Int32=7"]), false },
        { "errors", s => s.Errors("net", "shop", null!), With(["type:String=net", "place:String=shop", "error_name:null"]), true },
        { "skin_unlock", s => s.SkinUnlock("leg", "boot", "rare", "coins"),
            With(["skin_type:String=leg", "skin_name:String=boot", "skin_rarity:String=rare", "unlock_type:String=coins"]), false },
        { "ab_group", s => s.AbGroup("enter", "b"), With(["action:String=enter", "ab_group_name:String=b"]), true },
        { "shop_open", s => s.CustomEvent("shop_open", new Dictionary<string, object> { ["tab"] = "legs", ["ab_group"] = "mine", ["page"] = 2 }, true),
            ["ab_group:String=mine", "tab:String=legs", "page:Int32=2"], true },
        { "shop_open", s => s.CustomEvent("shop_open", new Dictionary<string, object> { ["open"] = false, ["scale"] = 1.5f }),
            With(["open:Boolean=False", "scale:Single=1.5"]), false },
    };

    [Theory]
    [MemberData(nameof(ProductEvents))]
    public void ProductEventsCarryTheirMapInOrderAndSomeAreSentAtOnce(string name, Action<IAnalyticsService> send, string[] parameters, bool sentAtOnce)
    {
        using var world = new AnalyticsWorld();
        world.Service.AbGroupParam = () => "1.4";

        send(world.Service);
        world.RunTo(2);

        var sent = Assert.Single(world.Product.Events);
        Assert.Equal(name, sent.Name);
        Assert.Equal(parameters, sent.Parameters);
        Assert.Equal(sentAtOnce ? [$"event {name}", "send"] : [$"event {name}"], world.Product.Journal);
    }

    [Fact]
    public void TheAbGroupProviderIsAskedAfreshForEveryEvent()
    {
        using var world = new AnalyticsWorld();
        var version = "1.4";

        world.Service.LevelUp(1);
        world.Service.AbGroupParam = () => version;
        world.Service.LevelUp(2);
        version = "1.5";
        world.Service.LevelUp(3);

        Assert.Equal(["ab_group:String=", "ab_group:String=1.4", "ab_group:String=1.5"], world.Product.Events.Select(e => e.Parameters[0]));
    }

    [Fact]
    public void ConnectionFollowsTheReachabilityMonitorAtEachAdvertEvent()
    {
        using var world = new AnalyticsWorld();

        world.Service.VideoAdsAvailable("rewarded", "continue", "available");
        world.Internet.IsConnectedToInternet = true;
        world.Service.VideoAdsStarted("rewarded", "continue", "start");

        Assert.Equal(["connection:Boolean=False", "connection:Boolean=True"], world.Product.Events.Select(e => e.Parameters[^1]));
    }

    [Fact]
    public void RevenueHasAPointWhateverTheLocaleWhileLogsAndCustomValuesFollowIt()
    {
        var culture = CultureInfo.CurrentCulture;
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = comma;
        try
        {
            using var world = new AnalyticsWorld();

            world.Service.PaymentSucceed("coins_100", "EUR", 0.99f, "consumable");
            world.Service.CustomEvent("tip", new Dictionary<string, object> { ["amount"] = 2.5f, ["ok"] = true, ["n"] = 3 }, analyticType: AnalyticType.AppsFlyer);

            Assert.Equal(
                [
                    "af_purchase af_content_id=coins_100, af_content_type=consumable, af_revenue=0.99, af_currency=EUR, af_quantity=1",
                    "tip amount=2,5, ok=True, n=3",
                ],
                world.Attribution.Journal);
            Assert.Contains(", price: 0,99, ", world.Lines[0]);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void AttributionRecordsACustomEventWithoutParametersAndIgnoresTheRest()
    {
        using var world = new AnalyticsWorld();

        world.Service.CustomEvent("opened", null!, analyticType: AnalyticType.AppsFlyer);
        foreach (var (_, send, _, _) in ProductEvents.Select(row => ((string)row[0], (Action<IAnalyticsService>)row[1], row[2], row[3])))
            send(world.Service);

        Assert.Equal(["opened", "af_purchase af_content_id=coins_100, af_content_type=consumable, af_revenue=0.99, af_currency=USD, af_quantity=1",
            "shop_open tab=legs, ab_group=mine, page=2", "shop_open open=False, scale=1.5"], world.Attribution.Journal);
    }
}
