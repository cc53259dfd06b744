using Kicklane.Platform.Ads;
using Kicklane.Platform;
using Orvex.Client.Integration.Runtime.Ads;
using Orvex.Client.Integration.Runtime.Analytics;
using Orvex.Client.Integration.Runtime.Subsystem;
using Orvex.Client.Integration.Runtime.Utils;

/// <summary>
/// The game's one way into the integration layer: level events, the rating, and advert requests with the current
/// level's description. Its state belongs to the run (each runtime stands for one run of the application), kept among
/// the run's services.
/// </summary>
public static class IntegrationManager
{
    private const string GameMode = "classic";

    // Created once and shared; they hold no state.
    private static readonly Action<bool> ConnectionHandler = OnConnectionStatusChange;
    private static readonly Func<string> VersionProvider = () => Runtime.Current.ApplicationVersion;

    /// <summary>What the facade keeps for one run.</summary>
    private sealed class RunState
    {
        public bool IsEnableAdsReward = true;
        public bool IsEnableAdsInter = true;
        public FacebookController? FbController;

        // The run was told that analytics goes nowhere.
        public bool SaidNoAnalytics;
    }

    private static RunState State => Runtime.Current.Services.GetOrAdd<RunState>();

    public static bool IsEnableAdsReward
    {
        get => State.IsEnableAdsReward;
        set => State.IsEnableAdsReward = value;
    }

    public static bool IsEnableAdsInter
    {
        get => State.IsEnableAdsInter;
        set => State.IsEnableAdsInter = value;
    }

    public static FacebookController? FbController => Runtime.CurrentOrNull?.Services.Get<RunState>()?.FbController;

    /// <summary>A rewarded advert is loaded; never while the layer has no ads service.</summary>
    public static bool IsRewardVideoReady => Ads?.IsRewardVideoReady() ?? false;

    public static bool IsInterstitialVideoReady => Ads?.IsInterstitialVideoReady() ?? false;

    /// <summary>The latest answer of the reachability check; offline while there is no check.</summary>
    public static bool IsConnectedToInternet => InternetStatusService.Instance?.IsConnectedToInternet ?? false;

    // Null when the layer did not start (its settings asset was missing or wrong): adverts are refused then.
    private static IAdsService? Ads => IntegrationSubsystem.Instance?.AdsService;

    /// <summary>Finishes the layer's wiring; once, from the first game controller, which hears of adverts asked for before they were ready.</summary>
    public static void InitAwake(Action onAdNotReady)
    {
        var facebook = State.FbController = new FacebookController();
        facebook.Initialize();
        if (Ads is { } ads)
            ads.OnAdNotReady += onAdNotReady;
        if (InternetStatusService.Instance is { } internet)
            internet.OnConnectionStatusChange += ConnectionHandler;
        if (Analytics() is { } analytics)
            analytics.AbGroupParam = VersionProvider;
    }

    public static void InitStart()
    {
    }

    public static void ShowMediationDebugger() => Runtime.Current.AdMediation.ShowMediationDebugger();

    public static void OnLevelStart(int levelNumber, int levelCount, string levelName, string levelDiff, int levelLoop, string levelType) =>
        Analytics()?.LevelStart(GetLevelInfo(levelNumber, levelCount, levelName, levelDiff, levelLoop, levelType), GameMode, AnalyticType.All);

    public static void OnLevelFinish(int levelNumber, int levelCount, string levelName, string levelDiff, int levelLoop, string result,
        int progress, int continueCount, string levelType) =>
        Analytics()?.LevelFinish(GetLevelInfo(levelNumber, levelCount, levelName, levelDiff, levelLoop, levelType), GameMode, result, progress,
            continueCount, AnalyticType.All);

    /// <summary>The rating first, the reason second; the service takes them the other way round.</summary>
    public static void OnRateUs(int rateResult, string eventName) => Analytics()?.RateUs(eventName, rateResult, AnalyticType.All);

    public static void OnVideoAdsAvailable(string adType, string placement, string result) =>
        Analytics()?.VideoAdsAvailable(adType, placement, result, AnalyticType.All);

    /// <summary>
    /// True when the request reached the ads service, which calls <paramref name="rewardCallback"/> once the advert
    /// grants its reward (not a promise that it will); false when rewarded adverts are off or none is ready.
    /// </summary>
    public static bool ShowAdsReward(string placement, int levelNumber, int levelCount, string levelName, string levelDiff, int levelLoop,
        string levelType, Action rewardCallback)
    {
        if (!IsEnableAdsReward)
            return false;
        if (Ads is not { } ads || !ads.IsRewardVideoReady())
        {
            OnVideoAdsAvailable(AdsService.REWARDED, placement, AdsService.NOT_AVAILABLE);
            return false;
        }
        ads.ShowVideo(true, placement, GetLevelInfo(levelNumber, levelCount, levelName, levelDiff, levelLoop, levelType), rewardCallback, false);
        return true;
    }

    public static void ShowAdsInter(string placement, int levelNumber, int levelCount, string levelName, string levelDiff, int levelLoop,
        string levelType)
    {
        if (!IsEnableAdsInter)
            return;
        if (Ads is not { } ads || !ads.IsInterstitialVideoReady())
        {
            OnVideoAdsAvailable(AdsService.INTERSTITIAL, placement, AdsService.NOT_AVAILABLE);
            return;
        }
        ads.ShowVideo(false, placement, GetLevelInfo(levelNumber, levelCount, levelName, levelDiff, levelLoop, levelType), null, false);
    }

    /// <summary>Connectivity is back: the missing adverts are asked for now rather than at the service's own retry.</summary>
    private static void OnConnectionStatusChange(bool isConnected)
    {
        if (!isConnected || Ads is not { } ads)
            return;
        if (!ads.IsRewardVideoReady())
            ads.LoadRewardedAd();
        if (!ads.IsInterstitialVideoReady())
            ads.LoadInterstitial();
    }

    /// <summary>The analytics service, or null, said once per run, when the layer did not start.</summary>
    private static IAnalyticsService? Analytics()
    {
        if (IntegrationSubsystem.Instance?.AnalyticsService is { } service)
            return service;
        if (Runtime.CurrentOrNull is { } run && run.Services.GetOrAdd<RunState>() is { SaidNoAnalytics: false } state)
        {
            state.SaidNoAnalytics = true;
            run.Log.Error("[INTEGRATION] -> The integration layer did not start: analytics events are dropped");
        }
        return null;
    }

    private static LevelInfo GetLevelInfo(int levelNumber, int levelCount, string levelName, string levelDiff, int levelLoop,
        string levelType) => new()
    {
        LevelNumber = levelNumber,
        LevelName = levelName,
        LevelCount = levelCount,
        LevelDiff = levelDiff,
        LevelLoop = levelLoop,
        LevelRandom = false,
        LevelType = levelType,
    };
}
