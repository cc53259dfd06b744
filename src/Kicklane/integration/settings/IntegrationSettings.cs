namespace Orvex.Client.Integration.Runtime.Settings;

/// <summary>
/// The integration layer's settings asset, found by the resource name "IntegrationSettings". Keys and ad unit
/// ids are the designer's; none is ever shown or logged in the clear.
/// </summary>
public sealed class IntegrationSettings
{
    public const string ResourceName = "IntegrationSettings";

    public string googleDocId = "";
    public bool autoRun = true;
    public bool enableAnalytics;
    public bool enableAppMetrica;
    public string appMetricaApiKey = "";
    public uint appMetricaSessionTimeoutSec = 300;
    public bool enableAppsFlyer;
    public string appsFlyerDevKey = "";
    public string appsFlyerAppId = "";
    public int appsFlyerSessionTimeoutSec = 300;
    public bool enableAds;
    public string maxSdkKey = "";
    public string adMobAndroidAppId = "";
    public string adMobIosAppId = "";
    public string androidInterstitialAdUnitId = "";
    public string androidRewardedAdUnitId = "";
    public string androidBannerAdUnitId = "";
    public string iosInterstitialAdUnitId = "";
    public string iosRewardedAdUnitId = "";
    public string iosBannerAdUnitId = "";
    public string InterstitialAdUnitId = "";
    public string RewardedAdUnitId = "";
    public string BannerAdUnitId = "";
    public bool loadInterstitialOnStart = true;
    public bool loadRewardedOnStart = true;
    public bool createBannerOnStart = true;
    public bool autoShowBannerOnStart = true;
    public float autoShowBannerDelay = 20f;
    public int interstitialDelayAndroid = 60;
    public int firstInterstitialDelayAndroid = 60;
    public int interstitialDelayIos = 60;
    public int firstInterstitialDelayIos = 60;
    public string locationUsageDescription = "Used for best downloading ads";

    // The desktop build takes the Android branch.
    public int interstitialDelay => interstitialDelayAndroid;
    public int firstInterstitialDelay => firstInterstitialDelayAndroid;
}
