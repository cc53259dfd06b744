namespace Kicklane.Tests.Game;

/// <summary>The facade's rewarded-advert request, as the game controller makes it.</summary>
public sealed class FacadeRewardTests
{
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    [InlineData(false, true, true, false)]
    [InlineData(false, false, true, false)]
    public void ARewardedAdvertIsAskedForOnlyWhenAllowedAndReady(bool layer, bool enabled, bool ready, bool asked)
    {
        using var world = new GameWorld(TestLevels.Numbered(3), s => s.SetInt(Constants.TAG_CURRENT_LEVEL, 4));
        using var ads = layer ? new AdvertLayer() : null;
        using var off = enabled ? null : new AdvertsOff();
        if (ads is not null)
            ads.Ads.RewardReady = ready;
        world.StartPlaying();
        var rewarded = 0;

        var result = world.Controller.ShowAdsReward("resurrect", () => rewarded++);
        world.Frame(2);

        Assert.Equal(asked, result);
        Assert.Equal(asked ? 1 : 0, rewarded);
        if (ads is null)
            return;
        Assert.Equal(asked ? ["resurrect"] : [], ads.Ads.Shown);
        if (!asked)
            return;
        Assert.Equal((true, false), ads.Ads.LastKind);
        var level = ads.Ads.LastLevel!;
        Assert.Equal(5, level.LevelNumber);
        Assert.Equal(1, level.LevelCount);
        Assert.Equal("level_01", level.LevelName);
        Assert.Equal("normal", level.LevelDiff);
        Assert.Equal(2, level.LevelLoop);
        Assert.False(level.LevelRandom);
        Assert.Equal("normal", level.LevelType);
    }
}
