using System.Globalization;

namespace Kicklane.Platform.Ads;

/// <summary>
/// The desktop's ad-mediation SDK: a made-up ad network that fills its adverts itself and draws them with the
/// engine's widgets on a canvas over everything else. Loads take <see cref="SimulatedAdOptions.LoadSeconds"/> of
/// real time and fill by <see cref="SimulatedAdOptions.FillRate"/>. While a full-screen advert covers the game the
/// game clock stands still and the application is paused, as a phone pauses an application behind an advert.
/// Every event is raised inside a frame, on the main thread.
/// </summary>
public sealed class SimulatedAdNetwork : IAdMediationSdk
{
    /// <summary>Above every canvas of the game.</summary>
    public const int CanvasSortOrder = 30000;

    public const float InterstitialCloseDelay = 3f;
    public const float RewardedSeconds = 5f;

    /// <summary>Real seconds after an advert opens in which it answers no press: the tap meant for the game lands on nothing.</summary>
    public const float InputGuardSeconds = 0.5f;

    private readonly Runtime _runtime;
    private readonly SimulatedAdOptions _options;
    // Its own numbers: the game's seeded sequence stays the game's.
    private readonly Random _fill = new(20240601);
    private readonly List<SimulatedAdUnit> _units = new();
    private readonly List<Action> _pending = new();
    private readonly List<Action> _running = new();
    private SimulatedAdScreens? _screens;
    private string _sdkKey = "";
    private bool _initialising;
    private double _initialiseLeft;
    private bool _covering;
    private float _coveredTimeScale = 1f;

    public SimulatedAdNetwork(Runtime runtime, SimulatedAdOptions? options = null)
    {
        _runtime = runtime;
        _options = options ?? new SimulatedAdOptions();
    }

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

    public bool IsInitialized { get; private set; }
    public bool IsMuted { get; private set; }
    public bool HasUserConsent { get; private set; }

    /// <summary>A banner has been on screen in this run: the last step of an ad layer's start-up, which comes once.</summary>
    public bool HasShownBanner { get; private set; }

    /// <summary>The SDK key as it may be shown: its last four characters at most.</summary>
    public string MaskedSdkKey => Mask(_sdkKey);

    /// <summary>Every ad unit asked for so far, in the order first asked.</summary>
    public IReadOnlyList<SimulatedAdUnit> Units => _units;

    public void SetSdkKey(string sdkKey) => _sdkKey = sdkKey ?? "";

    public void InitializeSdk()
    {
        if (IsInitialized || _initialising || _options.NeverInitialises)
            return;
        // The network's object steps the initialisation.
        Screens();
        _initialising = true;
        _initialiseLeft = _options.InitialiseSeconds;
    }

    public void LoadInterstitial(string adUnitId) => Load(Unit(adUnitId, AdFormat.Interstitial));
    public bool IsInterstitialReady(string adUnitId) => Find(adUnitId, AdFormat.Interstitial)?.State == AdUnitState.Ready;
    public void ShowInterstitial(string adUnitId) => Show(Unit(adUnitId, AdFormat.Interstitial));

    public void LoadRewarded(string adUnitId) => Load(Unit(adUnitId, AdFormat.Rewarded));
    public bool IsRewardedReady(string adUnitId) => Find(adUnitId, AdFormat.Rewarded)?.State == AdUnitState.Ready;
    public void ShowRewarded(string adUnitId) => Show(Unit(adUnitId, AdFormat.Rewarded));

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        var unit = Unit(adUnitId, AdFormat.Banner);
        unit.BannerPosition = position;
        Load(unit);
    }

    public void ShowBanner(string adUnitId)
    {
        var unit = Unit(adUnitId, AdFormat.Banner);
        unit.BannerWanted = true;
        Screens().ShowBanner(unit);
        HasShownBanner |= unit.State == AdUnitState.Ready;
    }

    public void HideBanner(string adUnitId)
    {
        var unit = Unit(adUnitId, AdFormat.Banner);
        unit.BannerWanted = false;
        Screens().ShowBanner(unit);
    }

    public void SetMuted(bool muted) => IsMuted = muted;

    public void SetHasUserConsent(bool hasConsent) => HasUserConsent = hasConsent;

    public void ShowMediationDebugger()
    {
        Cover();
        Screens().OpenDebugger();
    }

    /// <summary>Shows an ad unit id as it may be shown: its last four characters at most.</summary>
    public static string Mask(string id) => id.Length >= 8 ? "****" + id[^4..] : "****";

    // ---- the frame --------------------------------------------------------------------------------

    /// <summary>One frame of real time: the initialisation, the loads, the advert on screen, the events due.</summary>
    internal void Step(float realDelta)
    {
        if (_initialising)
        {
            _initialiseLeft -= realDelta;
            if (_initialiseLeft <= 0)
            {
                _initialising = false;
                IsInitialized = true;
                SdkInitialized?.Invoke(new AdSdkConfiguration(HasUserConsent));
            }
        }
        for (var i = 0; i < _units.Count; i++)
        {
            var unit = _units[i];
            if (unit.State != AdUnitState.Loading)
                continue;
            unit.LoadLeft -= realDelta;
            if (unit.LoadLeft > 0)
                continue;
            FinishLoad(unit);
        }
        RunPending();
    }

    // ---- what the screens report --------------------------------------------------------------------

    internal void OnAdvertTapped(SimulatedAdUnit unit)
    {
        if (unit.Format == AdFormat.Interstitial)
            InterstitialClicked?.Invoke(unit.Id);
        else
            RewardedClicked?.Invoke(unit.Id);
    }

    internal void OnRewardEarned(SimulatedAdUnit unit) => RewardedRewardReceived?.Invoke(unit.Id, new AdReward("coins", 1));

    internal void OnAdvertClosed(SimulatedAdUnit unit)
    {
        unit.State = AdUnitState.Idle;
        Uncover();
        if (unit.Format == AdFormat.Interstitial)
            InterstitialHidden?.Invoke(unit.Id);
        else
            RewardedHidden?.Invoke(unit.Id);
    }

    internal void OnDebuggerClosed() => Uncover();

    // ---- inside ---------------------------------------------------------------------------------------

    private SimulatedAdScreens Screens() => _screens ??= SimulatedAdScreens.Create(_runtime, this);

    private SimulatedAdUnit? Find(string adUnitId, AdFormat format)
    {
        foreach (var unit in _units)
        {
            if (unit.Id == adUnitId && unit.Format == format)
                return unit;
        }
        return null;
    }

    private SimulatedAdUnit Unit(string adUnitId, AdFormat format)
    {
        var unit = Find(adUnitId ?? "", format);
        if (unit is not null)
            return unit;
        unit = new SimulatedAdUnit(adUnitId ?? "", format);
        _units.Add(unit);
        return unit;
    }

    private void Load(SimulatedAdUnit unit)
    {
        Screens();
        if (unit.State is AdUnitState.Loading or AdUnitState.Ready or AdUnitState.Showing)
            return;
        if (!IsInitialized)
        {
            unit.State = AdUnitState.Failed;
            unit.LastError = AdErrorCodes.NotInitialised;
            Later(() => RaiseLoadFailed(unit, AdErrorCodes.NotInitialised));
            return;
        }
        unit.State = AdUnitState.Loading;
        unit.LoadLeft = _options.LoadSeconds;
    }

    private void FinishLoad(SimulatedAdUnit unit)
    {
        if (_fill.NextDouble() >= _options.FillRate)
        {
            unit.State = AdUnitState.Failed;
            unit.LastError = AdErrorCodes.NoFill;
            RaiseLoadFailed(unit, AdErrorCodes.NoFill);
            return;
        }
        unit.State = AdUnitState.Ready;
        unit.LastError = 0;
        switch (unit.Format)
        {
            case AdFormat.Interstitial:
                InterstitialLoaded?.Invoke(unit.Id);
                break;
            case AdFormat.Rewarded:
                RewardedLoaded?.Invoke(unit.Id);
                break;
            default:
                Screens().ShowBanner(unit);
                BannerLoaded?.Invoke(unit.Id);
                break;
        }
    }

    private void RaiseLoadFailed(SimulatedAdUnit unit, int code)
    {
        switch (unit.Format)
        {
            case AdFormat.Interstitial:
                InterstitialLoadFailed?.Invoke(unit.Id, code);
                break;
            case AdFormat.Rewarded:
                RewardedLoadFailed?.Invoke(unit.Id, code);
                break;
            default:
                BannerLoadFailed?.Invoke(unit.Id, code);
                break;
        }
    }

    private void Show(SimulatedAdUnit unit)
    {
        if (unit.State != AdUnitState.Ready || _options.DisplayFails || Screens().IsAdvertShown)
        {
            var code = unit.State == AdUnitState.Ready ? AdErrorCodes.DisplayFailed : AdErrorCodes.NotReady;
            // A failed show uses the advert up, as a network's expired advert is.
            if (unit.State == AdUnitState.Ready)
                unit.State = AdUnitState.Idle;
            Later(() =>
            {
                if (unit.Format == AdFormat.Interstitial)
                    InterstitialDisplayFailed?.Invoke(unit.Id, code);
                else
                    RewardedDisplayFailed?.Invoke(unit.Id, code);
            });
            return;
        }
        unit.State = AdUnitState.Showing;
        Cover();
        Screens().OpenAdvert(unit);
        if (unit.Format == AdFormat.Interstitial)
            InterstitialDisplayed?.Invoke(unit.Id);
        else
            RewardedDisplayed?.Invoke(unit.Id);
    }

    private void Later(Action action) => _pending.Add(action);

    private void RunPending()
    {
        if (_pending.Count == 0)
            return;
        _running.AddRange(_pending);
        _pending.Clear();
        foreach (var action in _running)
            action();
        _running.Clear();
    }

    /// <summary>The game stops behind the advert: its clock stands still and it hears the application pause.</summary>
    private void Cover()
    {
        if (_covering)
            return;
        _covering = true;
        _coveredTimeScale = _runtime.Clock.TimeScale;
        _runtime.Clock.TimeScale = 0f;
        _runtime.SetApplicationPaused(true);
    }

    private void Uncover()
    {
        if (!_covering)
            return;
        _covering = false;
        _runtime.Clock.TimeScale = _coveredTimeScale;
        _runtime.SetApplicationPaused(false);
    }

    internal static string Seconds(double seconds) => Math.Ceiling(Math.Max(0, seconds)).ToString(CultureInfo.InvariantCulture);
}

public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}

public enum AdUnitState
{
    Idle,
    Loading,
    Ready,
    Failed,
    Showing,
}

/// <summary>One ad unit of the simulated network and where it stands.</summary>
public sealed class SimulatedAdUnit
{
    internal SimulatedAdUnit(string id, AdFormat format)
    {
        Id = id;
        Format = format;
    }

    public string Id { get; }
    public AdFormat Format { get; }
    public AdUnitState State { get; internal set; }
    public int LastError { get; internal set; }
    internal double LoadLeft;
    internal bool BannerWanted;
    internal BannerPosition BannerPosition;
}
