using System.Collections;
using Kicklane.Platform;
using Orvex.Client.Integration.Runtime.Settings;
using Orvex.Client.Integration.Runtime.Subsystem;

namespace Orvex.Client.Integration.Runtime.Analytics;

/// <summary>
/// Logs every analytics event and hands it to the adapters its selector chooses, in registration order. It times
/// levels and stages and merges the advert-watch reports of one second into the one of highest priority.
/// </summary>
public sealed class AnalyticsService : Behaviour, IAnalyticsService
{
    private const string BannerAdType = "banner";
    private const float AdsWatchDelay = 1f;

    // Shared by every service that was given no provider.
    private static readonly Func<string> DefaultAbGroupParam = () => "";

    private List<IAnalyticsAdapter> _adapters = new();
    private IntegrationSettings? _settings;
    private Func<string>? _abGroupParam;
    private string _placement = "";
    private string _adType = "";
    private string _result = "";
    private LevelInfo? _levelInfo;
    private int _priority;
    private int _levelStartTime = -1;
    private int _stageStartTime = -1;
    private Routine? _adsCoroutine;
    private AnalyticType _adsCoroutineType;

    public Func<string> AbGroupParam
    {
        get => _abGroupParam ?? DefaultAbGroupParam;
        set => _abGroupParam = value;
    }

    /// <summary>The registered adapters, in registration order.</summary>
    internal IReadOnlyList<IAnalyticsAdapter> Adapters => _adapters;

    public void RunService()
    {
        _settings = IntegrationSubsystem.Instance?.Settings ?? new IntegrationSettings();
        Write("[ANALYTICS] -> Service run");
        var adapters = new List<IAnalyticsAdapter>
        {
            SceneObject.AddComponent<AppMetricaAdapter>(),
            SceneObject.AddComponent<AppsFlyerAdapter>(),
        };
        _adapters = adapters;
        foreach (var adapter in _adapters)
            adapter.Initialize(_settings);
    }

    public void VideoAdsAvailable(string adType, string placement, string result, AnalyticType analyticType = AnalyticType.All)
    {
        Write(string.Format("[ANALYTICS] -> VideoAdsAvailable - ad_type: {0}, placement: {1}, result: {2}, analyticType: {3}",
            adType, placement, result, analyticType));
        foreach (var adapter in GetAdaptersToSend(analyticType))
            adapter.VideoAdsAvailable(adType, placement, result);
    }

    public void VideoAdsStarted(string adType, string placement, string result, AnalyticType analyticType = AnalyticType.All)
    {
        Write(string.Format("[ANALYTICS] -> VideoAdsStarted - ad_type: {0}, placement: {1}, result: {2}, analyticType: {3}",
            adType, placement, result, analyticType));
        foreach (var adapter in GetAdaptersToSend(analyticType))
            adapter.VideoAdsStared(adType, placement, result);
    }

    public void VideoAdsWatch(string adType, string placement, string result, LevelInfo? levelInfo, int priority,
        AnalyticType analyticType = AnalyticType.All)
    {
        Write(string.Format("[ANALYTICS] -> try VideoAdsWatch - ad_type: {0}, placement: {1}, result: {2}, result: {3}, analyticType: {4}",
            adType, placement, result, levelInfo, analyticType));
        if (adType == BannerAdType)
        {
            // Banners pass by the merge: the pending report and its routine stay as they are.
            foreach (var adapter in GetAdaptersToSend(analyticType))
                adapter.VideoAdsWatch(adType, placement, result, levelInfo);
            return;
        }
        if (_priority >= priority)
            return;
        _adType = adType;
        _placement = placement;
        _result = result;
        _levelInfo = levelInfo;
        _priority = priority;
        if (_adsCoroutine is not { IsFinished: false })
        {
            _adsCoroutineType = analyticType;
            _adsCoroutine = StartRoutine(VideoAdsWatchWithDelay(analyticType));
        }
    }

    public void PaymentSucceed(string inAppId, string currency, float price, string inAppType, AnalyticType analyticType = AnalyticType.All)
    {
        Write(string.Format("[ANALYTICS] -> PaymentSucceed - inapp_id: {0}, currency: {1}, price: {2}, inapp_type: {3}, analyticType: {4}",
            inAppId, currency, price, inAppType, analyticType));
        foreach (var adapter in GetAdaptersToSend(analyticType))
            adapter.PaymentSucceed(inAppId, currency, price, inAppType);
    }

    public void RateUs(string showReason, int rateResult, AnalyticType analyticType = AnalyticType.All)
    {
        Write(string.Format("[ANALYTICS] -> RateUs - show_reason: {0}, rate_result: {1}, analyticType: {2}", showReason, rateResult, analyticType));
        foreach (var adapter in GetAdaptersToSend(analyticType))
            adapter.RateUs(showReason, rateResult);
    }

    public void LevelStart(LevelInfo? levelInfo, string gameMode, AnalyticType analyticType = AnalyticType.All)
    {
        _levelStartTime = GameSeconds();
        Write(string.Format("[ANALYTICS] -> LevelStart - level_info: {0}, game_mode: {1}, analyticType: {2}", levelInfo, gameMode, analyticType));
        foreach (var adapter in GetAdaptersToSend(analyticType))
            adapter.LevelStart(levelInfo, gameMode);
    }

    public void LevelFinish(LevelInfo? levelInfo, string gameMode, string result, int progress, int continueCount,
        AnalyticType analyticType = AnalyticType.All)
    {
        var time = Elapsed(ref _levelStartTime);
        Write(string.Format(
            "[ANALYTICS] -> LevelFinish - level_info: {0}, game_mode: {1}, result: {2}, time: {3}, progress: {4}, continue: {5}, analyticType: {6}",
            levelInfo, gameMode, result, time, progress, continueCount, analyticType));
        foreach (var adapter in GetAdaptersToSend(analyticType))
            adapter.LevelFinish(levelInfo, gameMode, result, time, progress, continueCount);
    }

    public void StageStart(LevelInfo? levelInfo, StageInfo? stageInfo, AnalyticType analyticType = AnalyticType.All)
    {
        _stageStartTime = GameSeconds();
        Write(string.Format("[ANALYTICS] -> StageStart - level_info: {0}, stage_info: {1}, analyticType: {2}", levelInfo, stageInfo, analyticType));
        foreach (var adapter in GetAdaptersToSend(analyticType))
            adapter.StageStart(levelInfo, stageInfo);
    }

    public void StageFinish(LevelInfo? levelInfo, StageInfo? stageInfo, string result, int progress, int continueCount,
        AnalyticType analyticType = AnalyticType.All)
    {
        var time = Elapsed(ref _stageStartTime);
        Write(string.Format(
            "[ANALYTICS] -> StageFinish - level_info: {0}, stage_info: {1}, result: {2}, time: {3}, progress: {4}, continue: {5}, analyticType: {6}",
            levelInfo, stageInfo, result, time, progress, continueCount, analyticType));
        foreach (var adapter in GetAdaptersToSend(analyticType))
            adapter.StageFinish(levelInfo, stageInfo, result, time, progress, continueCount);
    }

    public void Tutorial(string stepName, AnalyticType analyticType = AnalyticType.All)
    {
        Write(string.Format("[ANALYTICS] -> Tutorial - step_name: {0}, analyticType: {1}", stepName, analyticType));
        foreach (var adapter in GetAdaptersToSend(analyticType))
            adapter.Tutorial(stepName);
    }

    public void Technical(string stepName, bool firstStart, AnalyticType analyticType = AnalyticType.All)
    {
        Write(string.Format("[ANALYTICS] -> Technical - step_name: {0}, first_start: {1}, analyticType: {2}", stepName, firstStart, analyticType));
        foreach (var adapter in GetAdaptersToSend(analyticType))
            adapter.Technical(stepName, firstStart);
    }

    public void LevelUp(int level, AnalyticType analyticType = AnalyticType.All)
    {
        Write(string.Format("[ANALYTICS] -> LevelUp - level: {0}, analyticType: {1}", level, analyticType));
        foreach (var adapter in GetAdaptersToSend(analyticType))
            adapter.LevelUp(level);
    }

    public void Errors(string type, string place, string errorName, AnalyticType analyticType = AnalyticType.All)
    {
        Write(string.Format("[ANALYTICS] -> Errors - type: {0}, place: {1}, error_name: {2}, analyticType: {3}", type, place, errorName, analyticType));
        foreach (var adapter in GetAdaptersToSend(analyticType))
            adapter.Errors(type, place, errorName);
    }

    public void SkinUnlock(string skinType, string skinName, string skinRarity, string unlockType, AnalyticType analyticType = AnalyticType.All)
    {
        Write(string.Format("[ANALYTICS] -> SkinUnlock - skin_type: {0}, skin_name: {1}, skin_rarity: {2}, unlock_type: {3}, analyticType: {4}",
            skinType, skinName, skinRarity, unlockType, analyticType));
        foreach (var adapter in GetAdaptersToSend(analyticType))
            adapter.SkinUnlock(skinType, skinName, skinRarity, unlockType);
    }

    public void AbGroup(string eventName, string abGroupName, AnalyticType analyticType = AnalyticType.All)
    {
        Write(string.Format("[ANALYTICS] -> AbGroup - action: {0}, ab_group_name: {1}, analyticType: {2}", eventName, abGroupName, analyticType));
        foreach (var adapter in GetAdaptersToSend(analyticType))
            adapter.AbGroup(eventName, abGroupName);
    }

    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object> eventParams, bool sendInstant = false,
        AnalyticType analyticType = AnalyticType.All)
    {
        Write(string.Format("[ANALYTICS] -> CustomEvent - action: {0}, analyticType: {1}", eventName, analyticType));
        // Routed by the selector like every other event.
        foreach (var adapter in GetAdaptersToSend(analyticType))
            adapter.CustomEvent(eventName, eventParams, sendInstant);
    }

    /// <summary>The registered adapters that share a bit with the selector, in registration order.</summary>
    internal List<IAnalyticsAdapter> GetAdaptersToSend(AnalyticType analyticType)
    {
        var chosen = new List<IAnalyticsAdapter>(_adapters.Count);
        foreach (var adapter in _adapters)
        {
            if ((adapter.AnalyticType & analyticType) != 0)
                chosen.Add(adapter);
        }
        return chosen;
    }

    private IEnumerator VideoAdsWatchWithDelay(AnalyticType analyticType)
    {
        yield return new WaitForSeconds(AdsWatchDelay);
        SendPendingWatch(analyticType);
    }

    private void SendPendingWatch(AnalyticType analyticType)
    {
        Write(string.Format("[ANALYTICS] -> sent VideoAdsWatch - ad_type: {0}, placement: {1}, result: {2}, level_info: {3}, analyticType: {4}",
            _adType, _placement, _result, _levelInfo, analyticType));
        try
        {
            foreach (var adapter in GetAdaptersToSend(analyticType))
                adapter.VideoAdsWatch(_adType, _placement, _result, _levelInfo);
        }
        finally
        {
            // A failing adapter must not leave the merge waiting for a routine that is gone.
            _adsCoroutine = null;
            _priority = 0;
        }
    }

    // The merge's routine dies with the run: what waits for it goes out at the pause that may be the last moment.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            SendPendingWatchNow();
    }

    protected override void OnCreated() => Runtime.Quitting += SendPendingWatchNow;

    protected override void OnDestroyed() => Runtime.Quitting -= SendPendingWatchNow;

    private void SendPendingWatchNow()
    {
        if (_adsCoroutine is not { IsFinished: false } routine)
            return;
        StopRoutine(routine);
        SendPendingWatch(_adsCoroutineType);
    }

    // Both ends are truncated to whole seconds before the subtraction; a finish without its start gives -1.
    private int Elapsed(ref int startTime)
    {
        var time = startTime;
        if (startTime >= 0)
        {
            time = GameSeconds() - startTime;
            startTime = -1;
        }
        return time;
    }

    private int GameSeconds() => (int)(float)Runtime.Clock.Time;

    private void Write(string line) => Runtime.Log.Info(line);
}
