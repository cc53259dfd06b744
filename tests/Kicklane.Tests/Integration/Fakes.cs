using Kicklane.Platform.Ads;
using Kicklane.Platform.Network;
using Orvex.Client.Integration.Runtime.Analytics;

namespace Kicklane.Tests.Integration;

/// <summary>The ad-mediation SDK as the tests play it: every call written down, readiness set by the test, events raised on demand.</summary>
internal sealed class FakeAdSdk : IAdMediationSdk
{
    public List<string> Calls { get; } = [];
    public bool InterstitialReady { get; set; }
    public bool RewardedReady { get; set; }
    public bool IsInitialized { get; set; }

    public event Action<AdSdkConfiguration>? SdkInitialized;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, int>? InterstitialLoadFailed;
    public event Action<string>? InterstitialDisplayed;
    public event Action<string, int>? InterstitialDisplayFailed;
    public event Action<string>? InterstitialClicked;
    public event Action<string>? InterstitialHidden;
    public event Action<string>? RewardedLoaded;
    public event Action<string, int>? RewardedLoadFailed;
    public event Action<string>? RewardedDisplayed;
    public event Action<string, int>? RewardedDisplayFailed;
    public event Action<string>? RewardedClicked;
    public event Action<string>? RewardedHidden;
    public event Action<string, AdReward>? RewardedRewardReceived;
    public event Action<string>? BannerLoaded;
    public event Action<string, int>? BannerLoadFailed;

    public void SetSdkKey(string sdkKey) => Calls.Add("key " + sdkKey);
    public void InitializeSdk() => Calls.Add("init");
    public void LoadInterstitial(string adUnitId) => Calls.Add("load interstitial " + adUnitId);
    public bool IsInterstitialReady(string adUnitId) => InterstitialReady;
    public void ShowInterstitial(string adUnitId) => Calls.Add("show interstitial " + adUnitId);
    public void LoadRewarded(string adUnitId) => Calls.Add("load rewarded " + adUnitId);
    public bool IsRewardedReady(string adUnitId) => RewardedReady;
    public void ShowRewarded(string adUnitId) => Calls.Add("show rewarded " + adUnitId);
    public void CreateBanner(string adUnitId, BannerPosition position) => Calls.Add($"create banner {adUnitId} {position}");
    public void ShowBanner(string adUnitId) => Calls.Add("show banner " + adUnitId);
    public void HideBanner(string adUnitId) => Calls.Add("hide banner " + adUnitId);
    public void SetMuted(bool muted) => Calls.Add("mute " + muted);
    public void SetHasUserConsent(bool hasConsent) => Calls.Add("consent " + hasConsent);
    public void ShowMediationDebugger() => Calls.Add("debugger");

    /// <summary>Raises an SDK event by its name, "interstitial hidden", "rewarded load failed", ..., with an error code where it has one.</summary>
    public void Report(string name, int code = 0)
    {
        const string unit = "unit";
        Action raise = name switch
        {
            "initialised" => () => SdkInitialized?.Invoke(new AdSdkConfiguration(false)),
            "interstitial loaded" => () => InterstitialLoaded?.Invoke(unit),
            "interstitial load failed" => () => InterstitialLoadFailed?.Invoke(unit, code),
            "interstitial displayed" => () => InterstitialDisplayed?.Invoke(unit),
            "interstitial display failed" => () => InterstitialDisplayFailed?.Invoke(unit, code),
            "interstitial clicked" => () => InterstitialClicked?.Invoke(unit),
            "interstitial hidden" => () => InterstitialHidden?.Invoke(unit),
            "rewarded loaded" => () => RewardedLoaded?.Invoke(unit),
            "rewarded load failed" => () => RewardedLoadFailed?.Invoke(unit, code),
            "rewarded displayed" => () => RewardedDisplayed?.Invoke(unit),
            "rewarded display failed" => () => RewardedDisplayFailed?.Invoke(unit, code),
            "rewarded clicked" => () => RewardedClicked?.Invoke(unit),
            "rewarded hidden" => () => RewardedHidden?.Invoke(unit),
            "rewarded reward" => () => RewardedRewardReceived?.Invoke(unit, new AdReward("coins", 1)),
            "banner loaded" => () => BannerLoaded?.Invoke(unit),
            "banner load failed" => () => BannerLoadFailed?.Invoke(unit, code),
            _ => throw new ArgumentException($"no SDK event \"{name}\"", nameof(name)),
        };
        raise();
    }
}

/// <summary>A network the test scripts: each echo request in turn is answered, left silent, or finds no network at all.</summary>
internal sealed class FakeNetwork : IReachability
{
    private readonly Queue<string> _script;
    private string _last;

    /// <param name="script">"answer", "silent" or "offline" per echo; the last one holds for the echoes after it.</param>
    public FakeNetwork(params string[] script)
    {
        _script = new Queue<string>(script);
        _last = script.Length > 0 ? script[^1] : "answer";
    }

    public List<string> Echoes { get; } = [];

    public NetworkReachability Reachability { get; private set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public IEchoRequest StartEcho(string address)
    {
        Echoes.Add(address);
        if (_script.Count > 0)
            _last = _script.Dequeue();
        Reachability = _last == "offline" ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;
        return new Echo(_last == "answer");
    }

    private sealed class Echo(bool answered) : IEchoRequest
    {
        public bool IsDone => answered;
    }
}

/// <summary>The analytics service as the tests see it: one line per call.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    public List<string> Calls { get; } = [];

    public Func<string> AbGroupParam { get; set; } = static () => "";

    public void RunService() => Calls.Add("run");
    public void VideoAdsAvailable(string adType, string placement, string result, AnalyticType analyticType = AnalyticType.All) =>
        Calls.Add($"available {adType} {placement} {result} {analyticType}");
    public void VideoAdsStarted(string adType, string placement, string result, AnalyticType analyticType = AnalyticType.All) =>
        Calls.Add($"started {adType} {placement} {result} {analyticType}");
    public void VideoAdsWatch(string adType, string placement, string result, LevelInfo? levelInfo, int priority, AnalyticType analyticType = AnalyticType.All) =>
        Calls.Add($"watch {adType} {placement} {result} level {levelInfo?.LevelNumber.ToString() ?? "none"} priority {priority} {analyticType}");
    public void PaymentSucceed(string inAppId, string currency, float price, string inAppType, AnalyticType analyticType = AnalyticType.All) => Calls.Add("payment");
    public void RateUs(string showReason, int rateResult, AnalyticType analyticType = AnalyticType.All) => Calls.Add("rate");
    public void LevelStart(LevelInfo? levelInfo, string gameMode, AnalyticType analyticType = AnalyticType.All) => Calls.Add($"level start {gameMode}");
    public void LevelFinish(LevelInfo? levelInfo, string gameMode, string result, int progress, int continueCount, AnalyticType analyticType = AnalyticType.All) =>
        Calls.Add($"level finish {gameMode} {result} {progress} {continueCount}");
    public void StageStart(LevelInfo? levelInfo, StageInfo? stageInfo, AnalyticType analyticType = AnalyticType.All) => Calls.Add("stage start");
    public void StageFinish(LevelInfo? levelInfo, StageInfo? stageInfo, string result, int progress, int continueCount, AnalyticType analyticType = AnalyticType.All) => Calls.Add("stage finish");
    public void Tutorial(string stepName, AnalyticType analyticType = AnalyticType.All) => Calls.Add("tutorial");
    public void Technical(string stepName, bool firstStart, AnalyticType analyticType = AnalyticType.All) => Calls.Add("technical");
    public void LevelUp(int level, AnalyticType analyticType = AnalyticType.All) => Calls.Add("level up");
    public void Errors(string type, string place, string errorName, AnalyticType analyticType = AnalyticType.All) => Calls.Add("errors");
    public void SkinUnlock(string skinType, string skinName, string skinRarity, string unlockType, AnalyticType analyticType = AnalyticType.All) => Calls.Add("skin");
    public void AbGroup(string eventName, string abGroupName, AnalyticType analyticType = AnalyticType.All) => Calls.Add("ab group");
    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object> eventParams, bool sendInstant = false, AnalyticType analyticType = AnalyticType.All) =>
        Calls.Add("custom " + eventName);
}
