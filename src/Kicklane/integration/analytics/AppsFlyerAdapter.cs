using System.Globalization;
using Kicklane.Platform;
using Kicklane.Platform.Analytics;
using Orvex.Client.Integration.Runtime.Settings;

namespace Orvex.Client.Integration.Runtime.Analytics;

/// <summary>Purchases and custom events to the attribution backend, as text values; every other event is ignored.</summary>
public sealed class AppsFlyerAdapter : Component, IAnalyticsAdapter
{
    private const string PurchaseEvent = "af_purchase";

    public AnalyticType AnalyticType { get; } = AnalyticType.AppsFlyer;

    private IAttribution Sdk => Runtime.Attribution;

    public void Initialize(IntegrationSettings settings) => Sdk.SetMinTimeBetweenSessions(settings.appsFlyerSessionTimeoutSec);

    public void PaymentSucceed(string inAppId, string currency, float price, string inAppType)
    {
        var values = new OrderedDictionary<string, string>
        {
            { "af_content_id", inAppId },
            { "af_content_type", inAppType },
            // A backend reads the revenue with a point, whatever the device's language.
            { "af_revenue", price.ToString(CultureInfo.InvariantCulture) },
            { "af_currency", currency },
            { "af_quantity", "1" },
        };
        Sdk.RecordInAppEvent(PurchaseEvent, values);
    }

    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object>? eventParams, bool sendInstant)
    {
        var values = new OrderedDictionary<string, string>();
        if (eventParams is not null)
        {
            foreach (var (key, value) in eventParams)
            {
                if (value is null)
                    throw new ArgumentException($"The custom event \"{eventName}\" has no value for \"{key}\"", nameof(eventParams));
                values.Add(key, Convert.ToString(value, CultureInfo.CurrentCulture) ?? "");
            }
        }
        // The SDK decides when it sends: sendInstant has no meaning here.
        Sdk.RecordInAppEvent(eventName, values);
    }

    public void VideoAdsAvailable(string adType, string placement, string result) { }
    public void VideoAdsStared(string adType, string placement, string result) { }
    public void VideoAdsWatch(string adType, string placement, string result, LevelInfo? levelInfo) { }
    public void RateUs(string showReason, int rateResult) { }
    public void LevelStart(LevelInfo? levelInfo, string gameMode) { }
    public void LevelFinish(LevelInfo? levelInfo, string gameMode, string result, int time, int progress, int continueCount) { }
    public void StageStart(LevelInfo? levelInfo, StageInfo? stageInfo) { }
    public void StageFinish(LevelInfo? levelInfo, StageInfo? stageInfo, string result, int time, int progress, int continueCount) { }
    public void Tutorial(string stepName) { }
    public void Technical(string stepName, bool firstStart) { }
    public void LevelUp(int level) { }
    public void Errors(string type, string place, string errorName) { }
    public void SkinUnlock(string skinType, string skinName, string skinRarity, string unlockType) { }
    public void AbGroup(string eventName, string abGroupName) { }
}
