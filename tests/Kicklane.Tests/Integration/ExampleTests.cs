using Kicklane.Platform.UI;

namespace Kicklane.Tests.Integration;

public class ExampleTests
{
    [Theory]
    [InlineData("Show banner", "OnShowBannerButtonClick", "watch banner game watched level 0 priority 3 All")]
    [InlineData("Show rewarded", "OnShowRewardButtonClick", "available rewarded Main not_available All")]
    [InlineData("Show interstitial", "OnShowInterButtonClick", null)]
    [InlineData("Send level start", "OnSendLevelStartButtonClick", "level start level0001")]
    [InlineData("Send level finish", "OnSendLevelFinishButtonClick", "level finish level0001 finish 100 1")]
    public void EachSampleButtonLogsItsNameAndReachesItsService(string button, string name, string? analytics)
    {
        using var run = new IntegrationRun();
        run.StartAds(interstitialReady: true, rewardedReady: false);
        run.Analytics.Calls.Clear();
        var before = run.Logged.Count;

        run.Tap(run.Object(button).GetComponent<Button>()!);

        Assert.Equal(name, run.Logged[before]);
        Assert.Equal(analytics is null ? [] : [analytics], run.Analytics.Calls);
    }
}
