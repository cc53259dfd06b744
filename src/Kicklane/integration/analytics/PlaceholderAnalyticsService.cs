using Kicklane.Platform;

namespace Orvex.Client.Integration.Runtime.Analytics;

/// <summary>Stands where the analytics service goes until it is built: it takes every event and sends none.</summary>
public sealed class PlaceholderAnalyticsService : Behaviour, IAnalyticsService
{
    public Func<string> AbGroupParam { get; set; } = static () => "";

    public void RunService() { }
    public void VideoAdsAvailable(string adType, string placement, string result, AnalyticType analyticType = AnalyticType.All) { }
    public void VideoAdsStarted(string adType, string placement, string result, AnalyticType analyticType = AnalyticType.All) { }
    public void VideoAdsWatch(string adType, string placement, string result, LevelInfo? levelInfo, int priority, AnalyticType analyticType = AnalyticType.All) { }
    public void PaymentSucceed(string inAppId, string currency, float price, string inAppType, AnalyticType analyticType = AnalyticType.All) { }
    public void RateUs(string showReason, int rateResult, AnalyticType analyticType = AnalyticType.All) { }
    public void LevelStart(LevelInfo? levelInfo, string gameMode, AnalyticType analyticType = AnalyticType.All) { }
    public void LevelFinish(LevelInfo? levelInfo, string gameMode, string result, int progress, int continueCount, AnalyticType analyticType = AnalyticType.All) { }
    public void StageStart(LevelInfo? levelInfo, StageInfo? stageInfo, AnalyticType analyticType = AnalyticType.All) { }
    public void StageFinish(LevelInfo? levelInfo, StageInfo? stageInfo, string result, int progress, int continueCount, AnalyticType analyticType = AnalyticType.All) { }
    public void Tutorial(string stepName, AnalyticType analyticType = AnalyticType.All) { }
    public void Technical(string stepName, bool firstStart, AnalyticType analyticType = AnalyticType.All) { }
    public void LevelUp(int level, AnalyticType analyticType = AnalyticType.All) { }
    public void Errors(string type, string place, string errorName, AnalyticType analyticType = AnalyticType.All) { }
    public void SkinUnlock(string skinType, string skinName, string skinRarity, string unlockType, AnalyticType analyticType = AnalyticType.All) { }
    public void AbGroup(string eventName, string abGroupName, AnalyticType analyticType = AnalyticType.All) { }
    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object> eventParams, bool sendInstant = false, AnalyticType analyticType = AnalyticType.All) { }
}
