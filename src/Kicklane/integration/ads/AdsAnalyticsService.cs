using Orvex.Client.Integration.Runtime.Analytics;
using Orvex.Client.Integration.Runtime.Subsystem;

namespace Orvex.Client.Integration.Runtime.Ads;

/// <summary>Hands the ads service's three outcome callbacks on to the analytics service, for every backend.</summary>
public class AdsAnalyticsService
{
    public virtual void Init()
    {
        var ads = IntegrationSubsystem.Instance!.AdsService!;
        ads.OnVideoAdsWatch += VideoAdsWatch;
        ads.OnVideoAdsStarted += VideoAdsStarted;
        ads.OnVideoAdsAvailable += VideoAdsAvailable;
    }

    private static IAnalyticsService? Analytics => IntegrationSubsystem.Instance?.AnalyticsService;

    private void VideoAdsWatch(string adType, string placement, string result, LevelInfo? levelInfo, int priority) =>
        Analytics?.VideoAdsWatch(adType, placement, result, levelInfo, priority, AnalyticType.All);

    private void VideoAdsStarted(string adType, string placement, string result) =>
        Analytics?.VideoAdsStarted(adType, placement, result, AnalyticType.All);

    private void VideoAdsAvailable(string adType, string placement, string result) =>
        Analytics?.VideoAdsAvailable(adType, placement, result, AnalyticType.All);
}
