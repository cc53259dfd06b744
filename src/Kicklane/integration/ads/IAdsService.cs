using Orvex.Client.Integration.Runtime.Analytics;

namespace Orvex.Client.Integration.Runtime.Ads;

/// <summary>
/// Interstitial, rewarded and banner adverts over the ad-mediation SDK. The callback properties are chains:
/// subscribers add themselves (<c>service.OnAdNotReady += handler</c>) and run in the order they subscribed.
/// </summary>
public interface IAdsService
{
    void RunService();
    bool IsInterstitialVideoReady();
    bool IsRewardVideoReady();

    /// <summary>True when the SDK was asked to show an advert (or, for an interstitial, when there are to be no adverts).</summary>
    bool ShowVideo(bool rewarded, string placement, LevelInfo? levelInfo, Action? rewardCallback, bool ignoreTimeout);

    void ShowBanner();
    void HideBanner();
    Action? OnAdNotReady { get; set; }
    Action<bool>? OnMuteGame { get; set; }
    Func<bool> NoAdFunc { get; set; }
    Func<bool> AdShowFunc { get; set; }
    void LoadInterstitial();
    void LoadRewardedAd();
    void CreteBanner();

    /// <summary>Advert type, placement, result, level, priority.</summary>
    Action<string, string, string, LevelInfo?, int>? OnVideoAdsWatch { get; set; }

    /// <summary>Advert type, placement, result.</summary>
    Action<string, string, string>? OnVideoAdsStarted { get; set; }

    /// <summary>Advert type, placement, result.</summary>
    Action<string, string, string>? OnVideoAdsAvailable { get; set; }
}
