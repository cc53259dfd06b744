using System.Numerics;
using Kicklane.Platform.UI;
using Orvex.Client.Integration.Runtime.Ads;
using Orvex.Client.Integration.Runtime.Analytics;
using Orvex.Client.Integration.Runtime.Subsystem;
using Orvex.Client.Integration.Runtime.Utils;

namespace Kicklane.Tests.Game;

/// <summary>
/// The ad network's side of the ads contract: a rewarded advert is loaded whenever <see cref="RewardReady"/> says so,
/// and one that is shown plays for one frame and pays its reward at the next.
/// </summary>
internal sealed class AdsDouble : Behaviour, IAdsService
{
    private Action? _reward;
    private long _shownInFrame;

    public bool RewardReady { get; set; } = true;

    public bool InterstitialReady { get; set; }

    /// <summary>Every advert asked for, interstitials too, with the level description it came with.</summary>
    public List<(bool Rewarded, string Placement, LevelInfo? Level)> Requests { get; } = [];

    /// <summary>The placements of the adverts asked for, in order.</summary>
    public List<string> Shown { get; } = [];

    public LevelInfo? LastLevel { get; private set; }

    /// <summary>Rewarded, and the timeout ignored, as the last request asked.</summary>
    public (bool Rewarded, bool IgnoreTimeout) LastKind { get; private set; }

    public bool ShowVideo(bool rewarded, string placement, LevelInfo? levelInfo, Action? rewardCallback, bool ignoreTimeout)
    {
        Shown.Add(placement);
        Requests.Add((rewarded, placement, levelInfo));
        LastLevel = levelInfo;
        LastKind = (rewarded, ignoreTimeout);
        _reward = rewardCallback;
        _shownInFrame = Time.FrameCount;
        return true;
    }

    protected internal override void OnFrameTick()
    {
        if (_reward is null || Time.FrameCount <= _shownInFrame)
            return;
        var reward = _reward;
        _reward = null;
        reward();
    }

    public bool IsRewardVideoReady() => RewardReady;
    public bool IsInterstitialVideoReady() => InterstitialReady;
    public void RunService() { }
    public void ShowBanner() { }
    public void HideBanner() { }
    public void LoadInterstitial() { }
    public void LoadRewardedAd() { }
    public void CreteBanner() { }
    public Action? OnAdNotReady { get; set; }
    public Action<bool>? OnMuteGame { get; set; }
    public Func<bool> NoAdFunc { get; set; } = () => false;
    public Func<bool> AdShowFunc { get; set; } = () => false;
    public Action<string, string, string, LevelInfo?, int>? OnVideoAdsWatch { get; set; }
    public Action<string, string, string>? OnVideoAdsStarted { get; set; }
    public Action<string, string, string>? OnVideoAdsAvailable { get; set; }
}

/// <summary>
/// The game's running integration layer with the ads double in place of its ads service and the reachability
/// monitor held to the test's answer, online unless told otherwise. Disposing puts the real service back.
/// </summary>
internal sealed class AdvertLayer : IDisposable
{
    private readonly IAdsService? _real;

    public AdvertLayer(bool online = true)
    {
        Subsystem = IntegrationSubsystem.Instance ?? throw new InvalidOperationException("the integration layer did not start");
        Internet = InternetStatusService.Instance!;
        // The test says whether the device is online; the monitor's own echoes would answer for a device without a network.
        Internet.StopAllRoutines();
        Ads = Subsystem.SceneObject.AddComponent<AdsDouble>();
        _real = Subsystem.AdsService;
        Subsystem.AdsService = Ads;
        Internet.IsConnectedToInternet = online;
    }

    public IntegrationSubsystem Subsystem { get; }
    public InternetStatusService Internet { get; }
    public AdsDouble Ads { get; }

    public bool Online
    {
        set => Internet.IsConnectedToInternet = value;
    }

    public void Dispose() => Subsystem.AdsService = _real;
}

/// <summary>Rewarded adverts switched off for one test; on again after it.</summary>
internal sealed class AdvertsOff : IDisposable
{
    public AdvertsOff() => IntegrationManager.IsEnableAdsReward = false;

    public void Dispose() => IntegrationManager.IsEnableAdsReward = true;
}

/// <summary>What a player does on the win and defeat panels, with the host's pointer.</summary>
internal static class PanelPlay
{
    /// <summary>The window pixel at the centre of a widget as now laid out.</summary>
    public static Vector2 CentreOf(GameWorld world, Widget widget)
    {
        world.Runtime.UI.UpdateLayout();
        Assert.NotNull(widget.Canvas);
        return widget.Canvas.MappingFor(world.Runtime.Input.ScreenSize).ToWindow(Vector2.Transform(widget.Rect.Center, widget.LocalToCanvas));
    }

    /// <summary>Taps the button in the next frame: the press and the release in it, as many times as asked.</summary>
    public static void Tap(GameWorld world, SceneObject button, int times = 1)
    {
        var at = CentreOf(world, button.GetComponent<Button>()!);
        for (var i = 0; i < times; i++)
        {
            world.Host.PointerDown(at);
            world.Host.PointerUp();
        }
        world.Frame();
    }

    /// <summary>The menu waits for the tap to start.</summary>
    public static bool MenuShown(GameWorld world) => world.Ui.PanelMenu!.SceneObject.ActiveSelf;

    /// <summary>The hearts the HUD shows.</summary>
    public static int HeartsShown(GameWorld world) =>
        world.Ui.PanelGame!.SceneObject.ActiveInHierarchy ? world.Ui.PanelGame.ImageHeart.Count(h => h.Color.A > 0.99f) : 0;

    /// <summary>Runs the win panel until its next button shows.</summary>
    public static void RunUntilNext(GameWorld world)
    {
        var next = world.Ui.PanelWin!.ButtonNext_var_1!;
        Assert.True(world.Host.RunUntil(() => next.ActiveInHierarchy, 600), "the win panel never showed its next button");
    }

    /// <summary>A won level as a player has it: play, the finish, the panel's sequence, its next button tapped.</summary>
    public static void Win(GameWorld world)
    {
        world.Ui.OnTapToStart();
        world.Controller.Finish();
        RunUntilNext(world);
        Tap(world, world.Ui.PanelWin!.ButtonNext_var_1!);
        Assert.True(PanelPlay.MenuShown(world));
    }
}
