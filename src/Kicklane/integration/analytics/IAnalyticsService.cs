namespace Orvex.Client.Integration.Runtime.Analytics;

/// <summary>The one way into analytics: every event, routed by its selector to the backends' adapters.</summary>
public interface IAnalyticsService
{
    void RunService();
    void VideoAdsAvailable(string adType, string placement, string result, AnalyticType analyticType = AnalyticType.All);
    void VideoAdsStarted(string adType, string placement, string result, AnalyticType analyticType = AnalyticType.All);
    void VideoAdsWatch(string adType, string placement, string result, LevelInfo? levelInfo, int priority, AnalyticType analyticType = AnalyticType.All);
    void PaymentSucceed(string inAppId, string currency, float price, string inAppType, AnalyticType analyticType = AnalyticType.All);
    void RateUs(string showReason, int rateResult, AnalyticType analyticType = AnalyticType.All);
    void LevelStart(LevelInfo? levelInfo, string gameMode, AnalyticType analyticType = AnalyticType.All);
    void LevelFinish(LevelInfo? levelInfo, string gameMode, string result, int progress, int continueCount, AnalyticType analyticType = AnalyticType.All);
    void StageStart(LevelInfo? levelInfo, StageInfo? stageInfo, AnalyticType analyticType = AnalyticType.All);
    void StageFinish(LevelInfo? levelInfo, StageInfo? stageInfo, string result, int progress, int continueCount, AnalyticType analyticType = AnalyticType.All);
    void Tutorial(string stepName, AnalyticType analyticType = AnalyticType.All);
    void Technical(string stepName, bool firstStart, AnalyticType analyticType = AnalyticType.All);
    void LevelUp(int level, AnalyticType analyticType = AnalyticType.All);
    void Errors(string type, string place, string errorName, AnalyticType analyticType = AnalyticType.All);
    void SkinUnlock(string skinType, string skinName, string skinRarity, string unlockType, AnalyticType analyticType = AnalyticType.All);
    void AbGroup(string eventName, string abGroupName, AnalyticType analyticType = AnalyticType.All);
    void CustomEvent(string eventName, IReadOnlyDictionary<string, object> eventParams, bool sendInstant = false, AnalyticType analyticType = AnalyticType.All);

    /// <summary>The source of the A/B-group value every product-analytics event carries.</summary>
    Func<string> AbGroupParam { get; set; }
}
