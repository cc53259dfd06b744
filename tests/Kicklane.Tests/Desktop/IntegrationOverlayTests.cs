using Kicklane.Desktop;
using Kicklane.Platform.Ads;
using Kicklane.Tests.Game;
using Kicklane.Tests.Integration;

namespace Kicklane.Tests.Desktop;

/// <summary>The developer overlay's readout of what the game reports: analytics events as they are sent, the ad units' states.</summary>
public sealed class IntegrationOverlayTests
{
    [Theory]
    [InlineData("[ANALYTICS] -> RateUs - show_reason: new_player, rate_result: 5, analyticType: All", "RateUs [All]\n    show_reason: new_player, rate_result: 5")]
    [InlineData("[ANALYTICS] -> CustomEvent - action: bonus, analyticType: AppsFlyer", "CustomEvent [AppsFlyer]\n    action: bonus")]
    [InlineData("[ANALYTICS] -> sent VideoAdsWatch - ad_type: rewarded, placement: resurrect, result: watched, level_info: , analyticType: All",
        "VideoAdsWatch [All]\n    ad_type: rewarded, placement: resurrect, result: watc...")]
    // Waiting to be merged, not sent yet.
    [InlineData("[ANALYTICS] -> try VideoAdsWatch - ad_type: banner, placement: game, result: watched, result: , analyticType: All", null)]
    [InlineData("[ANALYTICS] -> Service run", null)]
    [InlineData("[ADS] -> Show Banner", null)]
    [InlineData("[ANALYTICS] -> LevelStart - level_info: LevelNumber: 12, LevelName: level_02, LevelCount: 40, LevelDiff: normal, LevelLoop: 1, LevelRandom: False, LevelType: normal, game_mode: classic, analyticType: All",
        "LevelStart [All]\n    level_info: LevelNumber: 12, LevelName: level_02, Lev...")]
    public void AnAnalyticsLineIsListedByNameSelectorAndItsFirstParameters(string message, string? listed) =>
        Assert.Equal(listed, IntegrationOverlay.Describe(message));

    [Fact]
    public void TheReadoutFollowsTheEventsSentAndTheAdUnitsAndIsMadeAgainOnlyWhenOneOfThemMoves()
    {
        using var world = new GameWorld(TestLevels.Numbered(2), sdks: new GameSdks
        {
            AdMediation = runtime => new SimulatedAdNetwork(runtime),
            Reachability = new FakeNetwork("answer"),
        });
        using var overlay = new IntegrationOverlay(world.Runtime);
        world.StartPlaying();
        // The network's start and both first loads.
        world.Host.RunSeconds(3f);

        var text = overlay.Text;
        Assert.Contains("\n  LevelStart [All]\n    level_info: LevelNumber: 1, LevelName: level_00,", text);
        Assert.Contains("\n  VideoAdsAvailable [All]\n    ad_type: interstitial, placement: level_start, result...", text);
        Assert.Contains("\n  Interstitial ****3001: Ready", text);
        Assert.Contains("\n  Rewarded ****3002: Ready", text);
        Assert.True(text.IndexOf("LevelStart", StringComparison.Ordinal) < text.IndexOf("VideoAdsAvailable", StringComparison.Ordinal),
            "the newest event comes first");
        world.Frame(10);
        Assert.Same(text, overlay.Text);
        // What each drawn frame asks of it while nothing moves.
        Assert.Equal(0, Engine.SteadyAllocations.Least(() =>
        {
            for (var i = 0; i < 100; i++)
                _ = overlay.Text;
        }));

        ((SimulatedAdNetwork)world.Runtime.AdMediation).ShowRewarded("desktop-fake-reward-3002");
        Assert.Contains("\n  Rewarded ****3002: Showing", overlay.Text);
    }

    [Fact]
    public void OnlyTheLastEventsAreKept()
    {
        using var world = new GameWorld(TestLevels.Numbered(2));
        using var overlay = new IntegrationOverlay(world.Runtime);
        for (var i = 0; i < IntegrationOverlay.KeptEvents + 3; i++)
            world.Runtime.Log.Info($"[ANALYTICS] -> Tutorial - step_name: step {i}, analyticType: All");

        var listed = overlay.Text.Split('\n').Where(l => l.StartsWith("  Tutorial", StringComparison.Ordinal)).ToList();
        Assert.Equal(IntegrationOverlay.KeptEvents, listed.Count);
        var lines = overlay.Text.Split('\n').ToList();
        Assert.Equal($"    step_name: step {IntegrationOverlay.KeptEvents + 2}", lines[lines.IndexOf(listed[0]) + 1]);
        Assert.Equal("    step_name: step 3", lines[lines.LastIndexOf(listed[^1]) + 1]);
    }
}
