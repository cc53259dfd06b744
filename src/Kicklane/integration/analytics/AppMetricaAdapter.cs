using Kicklane.Platform.Storage;
using Kicklane.Platform;
using Kicklane.Platform.Analytics;
using Orvex.Client.Integration.Runtime.Settings;
using Orvex.Client.Integration.Runtime.Subsystem;
using Orvex.Client.Integration.Runtime.Utils;

namespace Orvex.Client.Integration.Runtime.Analytics;

/// <summary>
/// Every event to the product-analytics backend, each with a fresh parameter map that starts with the A/B-group
/// value; level, stage and step events are sent at once, the others wait for the SDK's own schedule.
/// </summary>
public sealed class AppMetricaAdapter : Component, IAnalyticsAdapter
{
    public AnalyticType AnalyticType { get; } = AnalyticType.AppMetrica;

    // The SDK's shared client, asked for on every call.
    private IProductAnalytics Sdk => Runtime.ProductAnalytics;

    public void Initialize(IntegrationSettings settings) => Sdk.SetUserProfileId(Runtime.DeviceUniqueIdentifier);

    public void VideoAdsAvailable(string adType, string placement, string result) =>
        Report(AnalyticsEvents.VIDEO_ADS_AVAILABLE, AdvertMap(null, adType, placement, result), sendNow: false);

    public void VideoAdsStared(string adType, string placement, string result) =>
        Report(AnalyticsEvents.VIDEO_ADS_STARTED, AdvertMap(null, adType, placement, result), sendNow: false);

    public void VideoAdsWatch(string adType, string placement, string result, LevelInfo? levelInfo) =>
        Report(AnalyticsEvents.VIDEO_ADS_WATCH, AdvertMap(levelInfo, adType, placement, result), sendNow: false);

    public void PaymentSucceed(string inAppId, string currency, float price, string inAppType)
    {
        var map = GenerateDefaultDict();
        map.Add(AnalyticsEvents.INAPP_ID, inAppId);
        map.Add(AnalyticsEvents.CURRENCY, currency);
        map.Add(AnalyticsEvents.PRICE, price);
        map.Add(AnalyticsEvents.INAPP_TYPE, inAppType);
        Report(AnalyticsEvents.PAYMENT_SUCCEED, map, sendNow: false);
    }

    public void RateUs(string showReason, int rateResult)
    {
        var map = GenerateDefaultDict();
        map.Add(AnalyticsEvents.SHOW_REASON, showReason);
        map.Add(AnalyticsEvents.RATE_RESULT, rateResult);
        Report(AnalyticsEvents.RATE_US, map, sendNow: false);
    }

    public void LevelStart(LevelInfo? levelInfo, string gameMode)
    {
        var map = GenerateDefaultDict();
        LevelInfo.ParseAndAddLevelInfo(levelInfo, map);
        map.Add(AnalyticsEvents.GAME_MODE, gameMode);
        Report(AnalyticsEvents.LEVEL_START, map, sendNow: true);
    }

    public void LevelFinish(LevelInfo? levelInfo, string gameMode, string result, int time, int progress, int continueCount)
    {
        var map = GenerateDefaultDict();
        LevelInfo.ParseAndAddLevelInfo(levelInfo, map);
        map.Add(AnalyticsEvents.GAME_MODE, gameMode);
        map.Add(AnalyticsEvents.RESULT, result);
        map.Add(AnalyticsEvents.TIME, time);
        map.Add(AnalyticsEvents.PROGRESS, progress);
        map.Add(AnalyticsEvents.CONTINUE, continueCount);
        Report(AnalyticsEvents.LEVEL_FINISH, map, sendNow: true);
    }

    public void StageStart(LevelInfo? levelInfo, StageInfo? stageInfo)
    {
        var map = GenerateDefaultDict();
        LevelInfo.ParseAndAddLevelInfo(levelInfo, map);
        StageInfo.ParseAndAddStageInfo(stageInfo, map);
        Report(AnalyticsEvents.STAGE_START, map, sendNow: true);
    }

    public void StageFinish(LevelInfo? levelInfo, StageInfo? stageInfo, string result, int time, int progress, int continueCount)
    {
        var map = GenerateDefaultDict();
        LevelInfo.ParseAndAddLevelInfo(levelInfo, map);
        StageInfo.ParseAndAddStageInfo(stageInfo, map);
        map.Add(AnalyticsEvents.RESULT, result);
        map.Add(AnalyticsEvents.TIME, time);
        map.Add(AnalyticsEvents.PROGRESS, progress);
        map.Add(AnalyticsEvents.CONTINUE, continueCount);
        Report(AnalyticsEvents.STAGE_FINISH, map, sendNow: true);
    }

    public void Tutorial(string stepName)
    {
        var map = GenerateDefaultDict();
        map.Add(AnalyticsEvents.STEP_NAME, stepName);
        Report(AnalyticsEvents.TUTORIAL, map, sendNow: true);
    }

    public void Technical(string stepName, bool firstStart)
    {
        var map = GenerateDefaultDict();
        map.Add(AnalyticsEvents.STEP_NAME, stepName);
        map.Add(AnalyticsEvents.FIRST_START, firstStart);
        Report(AnalyticsEvents.TECHNICAL, map, sendNow: true);
    }

    public void LevelUp(int level)
    {
        var map = GenerateDefaultDict();
        map.Add(AnalyticsEvents.LEVEL, level);
        Report(AnalyticsEvents.LEVEL_UP, map, sendNow: false);
    }

    public void Errors(string type, string place, string errorName)
    {
        var map = GenerateDefaultDict();
        map.Add(AnalyticsEvents.TYPE, type);
        map.Add(AnalyticsEvents.PLACE, place);
        map.Add(AnalyticsEvents.ERROR_NAME, errorName);
        Report(AnalyticsEvents.ERRORS, map, sendNow: true);
    }

    public void SkinUnlock(string skinType, string skinName, string skinRarity, string unlockType)
    {
        var map = GenerateDefaultDict();
        map.Add(AnalyticsEvents.SKIN_TYPE, skinType);
        map.Add(AnalyticsEvents.SKIN_NAME, skinName);
        map.Add(AnalyticsEvents.SKIN_RARITY, skinRarity);
        map.Add(AnalyticsEvents.UNLOCK_TYPE, unlockType);
        Report(AnalyticsEvents.SKIN_UNLOCK, map, sendNow: false);
    }

    public void AbGroup(string eventName, string abGroupName)
    {
        var map = GenerateDefaultDict();
        map.Add(AnalyticsEvents.ACTION, eventName);
        map.Add(AnalyticsEvents.AB_GROUP_NAME, abGroupName);
        Report(AnalyticsEvents.AB_GROUP, map, sendNow: true);
    }

    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object>? eventParams, bool sendInstant)
    {
        ArgumentNullException.ThrowIfNull(eventParams);
        var map = GenerateDefaultDict();
        // The caller's entries win, its own "ab_group" included.
        foreach (var (key, value) in eventParams)
            map[key] = value;
        Report(eventName, map, sendInstant);
    }

    /// <summary>A fresh map holding only "ab_group", the provider's value now.</summary>
    internal static OrderedDictionary<string, object?> GenerateDefaultDict()
    {
        var abGroup = IntegrationSubsystem.Instance?.AnalyticsService?.AbGroupParam() ?? "";
        return new OrderedDictionary<string, object?> { { AnalyticsEvents.AB_GROUP_PARAM, abGroup } };
    }

    private static OrderedDictionary<string, object?> AdvertMap(LevelInfo? levelInfo, string adType, string placement, string result)
    {
        var map = GenerateDefaultDict();
        LevelInfo.ParseAndAddLevelInfo(levelInfo, map);
        map.Add(AnalyticsEvents.AD_TYPE, adType);
        map.Add(AnalyticsEvents.PLACEMENT, placement);
        map.Add(AnalyticsEvents.RESULT, result);
        map.Add(AnalyticsEvents.CONNECTION, InternetStatusService.Instance?.IsConnectedToInternet ?? false);
        return map;
    }

    private void Report(string eventName, OrderedDictionary<string, object?> map, bool sendNow)
    {
        var sdk = Sdk;
        sdk.ReportEvent(eventName, map);
        if (sendNow)
            sdk.SendEventsBuffer();
    }
}
