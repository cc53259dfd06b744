using System.Numerics;
using Kicklane.Tests.Analytics;

namespace Kicklane.Tests.Game;

/// <summary>
/// What the game controller hands the facade: its level events as the product-analytics backend gets them, and its
/// advert requests as the ads service gets them, each with the level's description at that moment.
/// </summary>
public sealed class LevelEventTests
{
    // Stored index 4 of three levels: list entry 1, a boss level, shown as level 5 in the second loop.
    private const int StoredIndex = 4;
    private const int StoredStarts = 6;

    private static List<Template> Levels() =>
        [TestLevels.Plain("Level_00"), TestLevels.Plain("Level_01", boss: true), TestLevels.Plain("Level_02")];

    private static string[] Described(int number, int count, string name, int loop, string type) =>
    [
        "ab_group:String=" + GameLaunch.ApplicationVersion,
        $"level_number:Int32={number}",
        $"level_name:String={name}",
        $"level_count:Int32={count}",
        "level_diff:String=normal",
        $"level_loop:Int32={loop}",
        "level_random:Boolean=False",
        $"level_type:String={type}",
        "game_mode:String=classic",
    ];

    private static readonly string[] Boss = Described(5, StoredStarts + 1, "level_01", 2, "boss");

    public static TheoryData<string, string, string[]> LevelEvents => new()
    {
        { "tap to start", "level_start", Boss },
        { "win", "level_finish", [.. Boss, "result:String=win", "time:Int32=0", "progress:Int32=100", "continue:Int32=0"] },
        { "win after a continue", "level_finish", [.. Boss, "result:String=win", "time:Int32=0", "progress:Int32=100", "continue:Int32=1"] },
        { "restart after defeat", "level_finish", [.. Boss, "result:String=lose", "time:Int32=0", "progress:Int32=25", "continue:Int32=0"] },
        { "menu during play", "level_finish", [.. Boss, "result:String=open_menu", "time:Int32=0", "progress:Int32=25", "continue:Int32=0"] },
        // The launch after a run closed mid-level: no start at this launch, so no time and the stored count.
        {
            "closed mid-level", "level_finish",
            [.. Described(5, StoredStarts, "level_01", 2, "boss"), "result:String=game_closed", "time:Int32=-1", "progress:Int32=40", "continue:Int32=0"]
        },
    };

    [Theory]
    [MemberData(nameof(LevelEvents))]
    public void EachLevelEventReachesTheBackendWithTheLevelsDescription(string action, string name, string[] parameters)
    {
        var product = new FakeProductAnalytics();
        using var world = new GameWorld(Levels(), s =>
        {
            s.SetInt(Constants.TAG_CURRENT_LEVEL, StoredIndex);
            s.SetInt(Constants.LEVEL_STARTS_COUNT, StoredStarts);
            if (action == "closed mid-level")
                s.SetInt(Constants.DELAYED_EVENT_FINISH, 40);
        }, sdks: new GameSdks { ProductAnalytics = _ => product });
        world.RunUntilReady();
        // Past the analytics service's start and the pending finish's half second, which is the event of a closed run.
        world.Host.RunSeconds(1f);
        if (action != "closed mid-level")
            product.Events.Clear();

        Play(world, action);

        var sent = Assert.Single(product.Events, e => e.Name == name);
        Assert.Equal(parameters, sent.Parameters);
    }

    private static void Play(GameWorld world, string action)
    {
        var game = world.Controller;
        var quarterWay = new Vector3(0f, TestLevels.PlayerHeight, 25f);
        switch (action)
        {
            case "tap to start":
                world.Ui.OnTapToStart();
                break;
            case "win":
                world.Ui.OnTapToStart();
                game.Finish();
                break;
            case "win after a continue":
                world.Ui.OnTapToStart();
                game.Defeat();
                world.Ui.OnClickResurrect();
                game.Finish();
                break;
            case "restart after defeat":
                world.Ui.OnTapToStart();
                world.PutPlayer(quarterWay);
                game.Defeat();
                world.Ui.OnClickRestart();
                break;
            case "menu during play":
                world.Ui.OnTapToStart();
                world.PutPlayer(quarterWay);
                world.Ui.OnClickOpenMenu();
                break;
            case "closed mid-level":
                break;
            default:
                throw new ArgumentException(action, nameof(action));
        }
    }

    public static TheoryData<string, bool, string, int, int, string, int, string> AdvertRequests => new()
    {
        // action, rewarded, placement, then the description: number, count, name, loop, type
        { "level load at start-up", false, "level_start", 5, StoredStarts, "level_01", 2, "boss" },
        { "win", false, "level_finish", 5, StoredStarts + 1, "level_01", 2, "boss" },
        { "restart after defeat", false, "level_start", 5, StoredStarts + 1, "level_01", 2, "boss" },
        { "menu during play", false, "level_start", 5, StoredStarts + 1, "level_01", 2, "boss" },
        { "next level", false, "level_start", 6, StoredStarts + 1, "level_02", 2, "normal" },
        { "previous level", false, "level_start", 4, StoredStarts, "level_00", 2, "normal" },
        { "resurrect", true, "resurrect", 5, StoredStarts + 1, "level_01", 2, "boss" },
        { "double_money", true, "double_money", 5, StoredStarts + 1, "level_01", 2, "boss" },
        { "unlock_skin", true, "unlock_skin", 5, StoredStarts + 1, "level_01", 2, "boss" },
    };

    [Theory]
    [MemberData(nameof(AdvertRequests))]
    public void EachAdvertRequestReachesTheAdsServiceWithTheLevelsDescription(string action, bool rewarded, string placement, int number,
        int count, string name, int loop, string type)
    {
        using var world = new GameWorld(Levels(), s =>
        {
            s.SetInt(Constants.TAG_CURRENT_LEVEL, StoredIndex);
            s.SetInt(Constants.LEVEL_STARTS_COUNT, StoredStarts);
        });
        using var layer = new AdvertLayer();
        layer.Ads.InterstitialReady = true;
        world.RunUntilReady();
        if (action != "level load at start-up")
            layer.Ads.Requests.Clear();

        var game = world.Controller;
        switch (action)
        {
            case "level load at start-up":
                break;
            case "win":
                world.Ui.OnTapToStart();
                game.Finish();
                break;
            case "restart after defeat":
                world.Ui.OnTapToStart();
                game.Defeat();
                world.Ui.OnClickRestart();
                break;
            case "menu during play":
                world.Ui.OnTapToStart();
                world.Ui.OnClickOpenMenu();
                break;
            case "next level":
                world.Ui.OnTapToStart();
                game.Finish();
                world.Ui.OnClickNextLevel();
                break;
            case "previous level":
                world.Ui.OnClickPreviousLevel();
                break;
            default:
                // The panels ask for their rewarded adverts through the controller, during or after play.
                world.Ui.OnTapToStart();
                Assert.True(game.ShowAdsReward(placement, () => { }));
                break;
        }

        var request = Assert.Single(layer.Ads.Requests, r => r.Placement == placement);
        Assert.Equal(rewarded, request.Rewarded);
        var level = request.Level!;
        Assert.Equal((number, count, name, "normal", loop, false, type),
            (level.LevelNumber, level.LevelCount, level.LevelName, level.LevelDiff, level.LevelLoop, level.LevelRandom, level.LevelType));
    }
}
