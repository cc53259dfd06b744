using Kicklane.Platform;
using Orvex.Client.Integration.Runtime.Analytics;
using Orvex.Client.Integration.Runtime.Subsystem;

namespace Orvex.Client.Integration.Example;

/// <summary>The integration layer's sample: a button for each kind of advert and for a level's start and finish.</summary>
public sealed class Example : Behaviour
{
    public void OnShowBannerButtonClick()
    {
        Log.Info(nameof(OnShowBannerButtonClick));
        IntegrationSubsystem.Instance?.AdsService?.ShowBanner();
    }

    public void OnShowRewardButtonClick()
    {
        Log.Info(nameof(OnShowRewardButtonClick));
        IntegrationSubsystem.Instance?.AdsService?.ShowVideo(true, "Main", new LevelInfo(), null, false);
    }

    public void OnShowInterButtonClick()
    {
        Log.Info(nameof(OnShowInterButtonClick));
        IntegrationSubsystem.Instance?.AdsService?.ShowVideo(false, "Main", new LevelInfo(), null, false);
    }

    public void OnSendLevelStartButtonClick()
    {
        Log.Info(nameof(OnSendLevelStartButtonClick));
        IntegrationSubsystem.Instance?.AnalyticsService?.LevelStart(new LevelInfo(), "level0001", AnalyticType.All);
    }

    public void OnSendLevelFinishButtonClick()
    {
        Log.Info(nameof(OnSendLevelFinishButtonClick));
        IntegrationSubsystem.Instance?.AnalyticsService?.LevelFinish(new LevelInfo(), "level0001", "finish", 100, 1, AnalyticType.All);
    }
}
