using System.Collections;
using Kicklane.Platform;
using Kicklane.Platform.Ads;
using Orvex.Client.Integration.Runtime.Analytics;
using Orvex.Client.Integration.Runtime.Settings;
using Orvex.Client.Integration.Runtime.Subsystem;
using Orvex.Client.Integration.Runtime.Utils;
using Orvex.Client.Ios.Idfa;

namespace Orvex.Client.Integration.Runtime.Ads;

/// <summary>
/// Interstitial, rewarded and banner adverts over the ad-mediation SDK, one ad unit per format: paced
/// interstitials, muting while an advert plays, the reward handed to the caller, a reload after every advert
/// and a retry every 3 seconds after a failed load. Every outcome goes out through the three callbacks.
/// </summary>
public sealed class AdsService : Behaviour, IAdsService
{
    public const string REWARDED = "rewarded";
    public const string INTERSTITIAL = "interstitial";
    public const string BANNER = "banner";
    public const string CLICKED = "clicked";
    public const string WATCHED = "watched";
    public const string CANCELED = "canceled";
    public const string SUCCESS = "success";
    public const string START = "start";
    public const string NOT_AVAILABLE = "not_available";
    public const string GAME = "game";

    private const float RetryDelay = 3f;
    private const float InitialisationDelay = 2f;

    /// <summary>Game seconds after the SDK was asked to initialise by which a silent one is said to have failed.</summary>
    public const float SilentSdkSeconds = 10f;

    private static readonly Func<bool> NoAdDefault = static () => false;
    private static readonly Func<bool> AdShowDefault = static () => true;

    private IntegrationSettings _settings = null!;
    private float _lastInterstitialTime;
    private bool _isReceivedReward;
    private string _placement = "";
    private LevelInfo? _levelInfo = new();
    private Action? _rewardCallback;
    private Func<bool>? _noAdFunc;
    private Func<bool>? _adShowFunc;
    private bool _sdkInitialised;

    public Action<bool>? OnMuteGame { get; set; }
    public Action? OnAdNotReady { get; set; }

    /// <summary>True: no adverts at all (interstitials and banners are suppressed).</summary>
    public Func<bool> NoAdFunc
    {
        get => _noAdFunc ?? NoAdDefault;
        set => _noAdFunc = value;
    }

    /// <summary>The game's veto on interstitials: false blocks them.</summary>
    public Func<bool> AdShowFunc
    {
        get => _adShowFunc ?? AdShowDefault;
        set => _adShowFunc = value;
    }

    public Action<string, string, string, LevelInfo?, int>? OnVideoAdsWatch { get; set; }
    public Action<string, string, string>? OnVideoAdsStarted { get; set; }
    public Action<string, string, string>? OnVideoAdsAvailable { get; set; }

    private IAdMediationSdk Sdk => Runtime.AdMediation;

    public void RunService()
    {
        Log.Info("[ADS] -> Service run");
        // The layer runs its services only once its settings are loaded.
        _settings = IntegrationSubsystem.Instance!.Settings!;
        _lastInterstitialTime = Time.GameTime - _settings.interstitialDelay;
        Sdk.SdkInitialized += _ =>
        {
            Log.Info("[ADS] -> OnSdkInitializedEvent");
            _sdkInitialised = true;
            StartRoutine(StartUp());
        };
        AppTrackingTransparency.RequestTrackingAuthorization(_ => StartRoutine(InitialiseLater()), false);
    }

    private IEnumerator InitialiseLater()
    {
        yield return new WaitForSeconds(InitialisationDelay);
        IntegrationSubsystem.Instance!.AnalyticsService!.RunService();
        Sdk.SetSdkKey(_settings.maxSdkKey);
        Sdk.InitializeSdk();
        // Without its initialised event nothing ever loads and every request takes the not-ready path without a word why.
        yield return new WaitForSeconds(SilentSdkSeconds);
        if (!_sdkInitialised)
            Log.Info($"[ADS] -> The ad SDK has not initialised {SilentSdkSeconds:0} s after it was started: no advert can load until it does");
    }

    private IEnumerator StartUp()
    {
        Sdk.InterstitialDisplayed += OnInterstitialDisplayed;
        Sdk.InterstitialLoaded += OnInterstitialLoaded;
        Sdk.InterstitialLoadFailed += OnInterstitialLoadFailed;
        Sdk.InterstitialDisplayFailed += OnInterstitialDisplayFailed;
        Sdk.InterstitialHidden += OnInterstitialHidden;
        Sdk.InterstitialClicked += OnInterstitialClicked;
        if (_settings.loadInterstitialOnStart)
        {
            LoadInterstitial();
            yield return new WaitUntil(IsInterstitialVideoReady);
        }

        Sdk.RewardedLoaded += OnRewardedLoaded;
        Sdk.RewardedLoadFailed += OnRewardedLoadFailed;
        Sdk.RewardedDisplayFailed += OnRewardedDisplayFailed;
        Sdk.RewardedDisplayed += OnRewardedDisplayed;
        Sdk.RewardedClicked += OnRewardedClicked;
        Sdk.RewardedHidden += OnRewardedHidden;
        Sdk.RewardedRewardReceived += OnRewardedRewardReceived;
        if (_settings.loadRewardedOnStart)
        {
            LoadRewardedAd();
            yield return new WaitUntil(IsRewardVideoReady);
        }

        Sdk.BannerLoaded += OnBannerLoaded;
        Sdk.BannerLoadFailed += OnBannerLoadFailed;
        if (_settings.createBannerOnStart)
            CreteBanner();
        yield return null;
    }

    public bool IsInterstitialVideoReady() => Sdk.IsInterstitialReady(_settings.InterstitialAdUnitId);

    public bool IsRewardVideoReady() => Sdk.IsRewardedReady(_settings.RewardedAdUnitId);

    public void LoadInterstitial() => Sdk.LoadInterstitial(_settings.InterstitialAdUnitId);

    public void LoadRewardedAd() => Sdk.LoadRewarded(_settings.RewardedAdUnitId);

    public bool ShowVideo(bool rewarded, string placement, LevelInfo? levelInfo, Action? rewardCallback, bool ignoreTimeout)
    {
        _rewardCallback = rewardCallback;
        _placement = placement;
        _levelInfo = levelInfo;
        Log.Info("[ADS] -> Try show video ad: placement:" + placement + " | rewarded: " + (rewarded ? "True" : "False"));
        return rewarded ? ShowRewarded(placement) : ShowInterstitial(placement, ignoreTimeout);
    }

    private bool ShowRewarded(string placement)
    {
        if (IsRewardVideoReady() && InternetStatusService.Instance is { IsConnectedToInternet: true })
        {
            OnVideoAdsAvailable?.Invoke(REWARDED, placement, SUCCESS);
            OnVideoAdsStarted?.Invoke(REWARDED, placement, START);
            Sdk.SetMuted(true);
            OnMuteGame?.Invoke(true);
            Sdk.ShowRewarded(_settings.RewardedAdUnitId);
            return true;
        }
        OnAdNotReady?.Invoke();
        Log.Info("[ADS] -> Fail: REWARDED IS NOT READY");
        OnVideoAdsAvailable?.Invoke(REWARDED, placement, NOT_AVAILABLE);
        return false;
    }

    private bool ShowInterstitial(string placement, bool ignoreTimeout)
    {
        if (NoAdFunc())
        {
            Log.Info("[ADS] -> Fail: NO AD");
            _lastInterstitialTime = Time.GameTime;
            return true;
        }
        var now = Time.GameTime;
        var passes = (_lastInterstitialTime <= 0f || now - _lastInterstitialTime >= _settings.interstitialDelay || ignoreTimeout)
                     && now >= _settings.firstInterstitialDelay
                     && AdShowFunc();
        if (!passes)
        {
            Log.InfoLines("[ADS] -> Fail: INTERSTITIAL CAN'T BE SHOWN: ",
                string.Format("TimeOut: {0} ", Time.GameTime - _lastInterstitialTime >= _settings.interstitialDelay),
                string.Format("Ignore timeout: {0} ", ignoreTimeout),
                string.Format("Timeout <= 0 : {0} ", _lastInterstitialTime <= 0f),
                string.Format("Ad Show: {0} ", AdShowFunc()),
                string.Format("First Interstitial: {0}", Time.GameTime >= _settings.firstInterstitialDelay));
            return false;
        }
        if (!IsInterstitialVideoReady())
        {
            OnAdNotReady?.Invoke();
            Log.Info("[ADS] -> Fail: INTERSTITIAL IS NOT READY");
            OnVideoAdsAvailable?.Invoke(INTERSTITIAL, placement, NOT_AVAILABLE);
            return false;
        }
        OnVideoAdsAvailable?.Invoke(INTERSTITIAL, placement, SUCCESS);
        OnVideoAdsStarted?.Invoke(INTERSTITIAL, placement, START);
        _lastInterstitialTime = Time.GameTime;
        Sdk.SetMuted(true);
        OnMuteGame?.Invoke(true);
        Sdk.ShowInterstitial(_settings.InterstitialAdUnitId);
        return true;
    }

    public void CreteBanner() => Sdk.CreateBanner(_settings.BannerAdUnitId, BannerPosition.BottomCenter);

    public void ShowBanner()
    {
        if (NoAdFunc())
            return;
        Log.Info("[ADS] -> Show Banner");
        OnVideoAdsWatch?.Invoke(BANNER, GAME, WATCHED, new LevelInfo(), 3);
        Sdk.ShowBanner(_settings.BannerAdUnitId);
    }

    public void HideBanner()
    {
        Log.Info("[ADS] -> Hide Banner");
        Sdk.HideBanner(_settings.BannerAdUnitId);
    }

    // ---- interstitial events ----------------------------------------------------------------------------

    private void OnInterstitialDisplayed(string adUnitId)
    {
        Log.Info("[ADS] -> OnInterstitialDisplayedEvent");
        Stamp();
    }

    private void OnInterstitialLoaded(string adUnitId) => Log.Info("[ADS] -> OnInterstitialLoadedEvent");

    private void OnInterstitialLoadFailed(string adUnitId, int errorCode)
    {
        Log.Info("[ADS] -> Interstitial Ad Load Failed: " + errorCode);
        Invoke(nameof(LoadInterstitial), RetryDelay);
    }

    private void OnInterstitialDisplayFailed(string adUnitId, int errorCode)
    {
        Log.Info("[ADS] -> OnInterstitialAdFailedToDisplayEvent");
        LoadInterstitial();
    }

    private void OnInterstitialHidden(string adUnitId)
    {
        Log.Info("[ADS] -> OnInterstitialHiddenEvent");
        OnVideoAdsWatch?.Invoke(INTERSTITIAL, _placement, WATCHED, _levelInfo, 1);
        LoadInterstitial();
        Stamp();
        Unmute();
    }

    private void OnInterstitialClicked(string adUnitId)
    {
        Log.Info("[ADS] -> OnInterstitialClickEvent");
        OnVideoAdsWatch?.Invoke(INTERSTITIAL, _placement, CLICKED, _levelInfo, 3);
        LoadInterstitial();
        Stamp();
        Unmute();
    }

    // ---- rewarded events ------------------------------------------------------------------------------

    private void OnRewardedLoaded(string adUnitId)
    {
    }

    private void OnRewardedLoadFailed(string adUnitId, int errorCode)
    {
        Log.Info("[ADS] -> Rewarded Ad Load Failed: " + errorCode);
        Invoke(nameof(LoadRewardedAd), RetryDelay);
    }

    private void OnRewardedDisplayFailed(string adUnitId, int errorCode) => LoadRewardedAd();

    private void OnRewardedDisplayed(string adUnitId)
    {
        Stamp();
        _isReceivedReward = false;
    }

    private void OnRewardedClicked(string adUnitId)
    {
        OnVideoAdsWatch?.Invoke(REWARDED, _placement, CLICKED, _levelInfo, 3);
        Stamp();
        Unmute();
    }

    private void OnRewardedHidden(string adUnitId)
    {
        OnVideoAdsWatch?.Invoke(REWARDED, _placement, _isReceivedReward ? WATCHED : CANCELED, _levelInfo, 1);
        LoadRewardedAd();
        Stamp();
        _isReceivedReward = false;
        Unmute();
    }

    private void OnRewardedRewardReceived(string adUnitId, AdReward reward)
    {
        _rewardCallback?.Invoke();
        Stamp();
        _isReceivedReward = true;
    }

    // ---- banner events ------------------------------------------------------------------------------

    private void OnBannerLoaded(string adUnitId)
    {
        if (_settings.autoShowBannerOnStart)
            Invoke(nameof(ShowBanner), _settings.autoShowBannerDelay);
    }

    private void OnBannerLoadFailed(string adUnitId, int errorCode)
    {
        Log.Info("[ADS] -> Banner Ad Load Failed: " + errorCode);
        Invoke(nameof(CreteBanner), RetryDelay);
    }

    private void Stamp() => _lastInterstitialTime = Time.GameTime;

    private void Unmute()
    {
        Sdk.SetMuted(false);
        OnMuteGame?.Invoke(false);
    }
}
