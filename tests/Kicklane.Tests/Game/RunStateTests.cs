using Kicklane.Platform.Analytics;
using Orvex.Client.Integration.Runtime.Subsystem;
using Orvex.Client.Integration.Runtime.Utils;

namespace Kicklane.Tests.Game;

/// <summary>What a run keeps is its own, whichever thread runs it and whatever ran on that thread before.</summary>
public sealed class RunStateTests
{
    [Fact]
    public void TwoRunsAliveOnOneThreadEachHaveTheirControllerLayerAndSwitches()
    {
        using var first = new GameWorld(TestLevels.Numbered(2));
        using var second = new GameWorld(TestLevels.Numbered(2));
        Assert.NotSame(first.Controller, second.Controller);
        Assert.False(second.Controller.IsDestroyed);

        IntegrationManager.IsEnableAdsReward = false;
        var secondLayer = IntegrationSubsystem.Instance;
        var secondFacebook = IntegrationManager.FbController;
        first.RunUntilReady();

        Assert.Same(first.Controller, GameController.Controller);
        Assert.True(IntegrationManager.IsEnableAdsReward);
        Assert.NotNull(IntegrationSubsystem.Instance);
        Assert.NotSame(secondLayer, IntegrationSubsystem.Instance);
        Assert.NotSame(secondFacebook, IntegrationManager.FbController);
        Assert.Same(first.Runtime.ProductAnalytics, AppMetricaExt.Instance);

        second.RunUntilReady();
        Assert.Same(second.Controller, GameController.Controller);
        Assert.False(IntegrationManager.IsEnableAdsReward);
        Assert.Same(secondLayer, IntegrationSubsystem.Instance);
        Assert.NotNull(first.Controller.CurrentLevel);
        Assert.NotNull(second.Controller.CurrentLevel);
    }

    [Fact]
    public void ARunAfterAnotherOnTheSameThreadStartsWithNothingOfIt()
    {
        using (var earlier = new GameWorld(TestLevels.Numbered(1)))
        {
            earlier.RunUntilReady();
            IntegrationManager.IsEnableAdsReward = false;
            IntegrationManager.IsEnableAdsInter = false;
        }
        Assert.Null(GameController.Controller);
        Assert.Null(IntegrationSubsystem.Instance);
        Assert.Null(InternetStatusService.Instance);

        using var later = new GameWorld(TestLevels.Numbered(1));
        Assert.True(IntegrationManager.IsEnableAdsReward);
        Assert.True(IntegrationManager.IsEnableAdsInter);
        Assert.Same(later.Controller, GameController.Controller);
    }
}
