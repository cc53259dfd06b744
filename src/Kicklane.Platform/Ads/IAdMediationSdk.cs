namespace Kicklane.Platform.Ads;

/// <summary>Where the banner sits on the screen.</summary>
public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}

/// <summary>What a rewarded advert paid.</summary>
public readonly record struct AdReward(string Label, int Amount);

/// <summary>What the SDK reports when it has initialised.</summary>
public sealed record AdSdkConfiguration(bool HasUserConsent);

/// <summary>The SDK's own error codes.</summary>
public static class AdErrorCodes
{
    public const int NotInitialised = -1;
    public const int NotReady = -2;
    public const int DisplayFailed = -23;
    public const int NoFill = 204;
}

/// <summary>
/// The ad-mediation SDK: one ad unit per id, interstitial, rewarded and banner formats, and their events. Every
/// event carries the ad unit id and is raised on the main thread, inside a frame. After every advert it displayed
/// the SDK reports it hidden once; a rewarded advert reports its reward before it reports itself hidden.
/// </summary>
public interface IAdMediationSdk
{
    event Action<AdSdkConfiguration>? SdkInitialized;

    bool IsInitialized { get; }

    void SetSdkKey(string sdkKey);

    /// <summary>Starts the SDK; <see cref="SdkInitialized"/> says when it is done.</summary>
    void InitializeSdk();

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);
    event Action<string>? InterstitialLoaded;
    event Action<string, int>? InterstitialLoadFailed;
    event Action<string>? InterstitialDisplayed;
    event Action<string, int>? InterstitialDisplayFailed;
    event Action<string>? InterstitialClicked;
    event Action<string>? InterstitialHidden;

    void LoadRewarded(string adUnitId);
    bool IsRewardedReady(string adUnitId);
    void ShowRewarded(string adUnitId);
    event Action<string>? RewardedLoaded;
    event Action<string, int>? RewardedLoadFailed;
    event Action<string>? RewardedDisplayed;
    event Action<string, int>? RewardedDisplayFailed;
    event Action<string>? RewardedClicked;
    event Action<string>? RewardedHidden;
    event Action<string, AdReward>? RewardedRewardReceived;

    /// <summary>Creates and loads the banner; it shows once <see cref="ShowBanner"/> asks and it has loaded.</summary>
    void CreateBanner(string adUnitId, BannerPosition position);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    event Action<string>? BannerLoaded;
    event Action<string, int>? BannerLoadFailed;

    /// <summary>Silences the adverts' own sound.</summary>
    void SetMuted(bool muted);

    /// <summary>The user's answer to the terms: whether adverts may be personalised.</summary>
    void SetHasUserConsent(bool hasConsent);

    /// <summary>Opens the screen that lists every ad unit and its state.</summary>
    void ShowMediationDebugger();
}
