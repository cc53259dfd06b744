using System.Numerics;
using System.Text;
using Kicklane.Platform.UI;

namespace Kicklane.Platform.Ads;

/// <summary>
/// What the simulated ad network draws, on a canvas of its own over every other: the banner, the full-screen
/// adverts and the mediation debugger. Its object lives for the whole run and steps the network every frame.
/// </summary>
internal sealed class SimulatedAdScreens
{
    private static readonly Color Ink = new(0.08f, 0.08f, 0.12f);
    private static readonly Color Paper = new(0.98f, 0.97f, 0.93f);

    private readonly SimulatedAdNetwork _network;
    private readonly Transform _root;
    // Built hidden with the network, not at its first show: a banner loads and shows in the middle of play.
    private readonly SceneObject _banner;
    private SceneObject? _advert;
    private SimulatedAdUnit? _advertUnit;
    private SceneObject? _closeButton;
    // The advert's own buttons, which answer no press until the input guard is over.
    private readonly List<Button> _guarded = new(2);
    private Text? _countdown;
    private Text? _rewardNote;
    private Image? _progress;
    private double _elapsed;
    private double _shownSecond;
    private bool _rewardPaid;

    private SimulatedAdScreens(SimulatedAdNetwork network, Transform root)
    {
        _network = network;
        _root = root;
        _banner = BuildBanner();
        _banner.SetActive(false);
    }

    public bool IsAdvertShown => _advert is not null;

    public static SimulatedAdScreens Create(Runtime runtime, SimulatedAdNetwork network)
    {
        var host = new SceneObject(runtime, "AdNetwork") { HideFlags = HideFlags.HideAndDontSave };
        runtime.MakePersistent(host);
        host.AddComponent<Canvas>().SortOrder = SimulatedAdNetwork.CanvasSortOrder;
        var screens = new SimulatedAdScreens(network, host.Transform);
        host.AddComponent<SimulatedAdNetworkDriver>().Screens = screens;
        return screens;
    }

    /// <summary>Runs from the network's object once a frame.</summary>
    public void Step(float realDelta)
    {
        _network.Step(realDelta);
        StepAdvert(realDelta);
    }

    private void StepAdvert(float realDelta)
    {
        if (_advertUnit is null)
            return;
        _elapsed += realDelta;
        if (_guarded.Count > 0 && _elapsed >= SimulatedAdNetwork.InputGuardSeconds)
        {
            foreach (var button in _guarded)
                button.Interactable = true;
            _guarded.Clear();
        }
        if (_advertUnit.Format == AdFormat.Interstitial)
            StepInterstitial();
        else
            StepRewarded();
    }

    /// <summary>The banner shows while it is loaded and wanted.</summary>
    public void ShowBanner(SimulatedAdUnit unit)
    {
        var shown = unit.BannerWanted && unit.State == AdUnitState.Ready;
        if (shown)
        {
            var anchor = unit.BannerPosition == BannerPosition.TopCenter ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0f);
            var rect = _banner.GetComponent<UIRect>()!;
            rect.AnchorMin = anchor;
            rect.AnchorMax = anchor;
            rect.Pivot = anchor;
        }
        _banner.SetActive(shown);
    }

    public void OpenAdvert(SimulatedAdUnit unit)
    {
        _advertUnit = unit;
        _elapsed = 0;
        _shownSecond = -1;
        _rewardPaid = false;
        _guarded.Clear();
        _advert = unit.Format == AdFormat.Interstitial ? BuildInterstitial(unit) : BuildRewarded(unit);
        StepAdvert(0f);
    }

    public void OpenDebugger()
    {
        var screen = FullScreen("MediationDebugger", Ink);
        Label(screen.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(1000f, 120f), "Mediation debugger", 72f, Paper);
        var lines = Label(screen.Transform, "Units", new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(980f, 1300f),
            DebuggerText(), 44f, Paper);
        lines.Alignment = TextAnchor.UpperLeft;
        var close = Button(screen.Transform, "DebuggerClose", new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(560f, 150f), "Close",
            new Color(0.85f, 0.25f, 0.3f));
        close.SceneObject.AddComponent<AdvertMainButton>();
        screen.GetComponent<FocusScope>()!.Cancel = close;
        close.OnClick.AddListener(() =>
        {
            Remove(screen);
            _network.OnDebuggerClosed();
        });
    }

    // ---- adverts ---------------------------------------------------------------------------------------

    /// <summary>
    /// A backdrop with the product's card in the middle: only the card is a click, as with a real network, and the
    /// close button comes after <see cref="SimulatedAdNetwork.InterstitialCloseDelay"/>.
    /// </summary>
    private SceneObject BuildInterstitial(SimulatedAdUnit unit)
    {
        var screen = FullScreen("Interstitial", new Color(0.16f, 0.1f, 0.32f));
        Badge(screen.Transform);
        var card = Panel(screen.Transform, "Product", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 1100f), new Color(0.99f, 0.75f, 0.2f));
        Card(card, unit);
        Label(card.Transform, "Name", new Vector2(0.5f, 1f), new Vector2(0f, -220f), new Vector2(860f, 200f), "MOON FIZZ", 150f, Ink);
        Label(card.Transform, "Pitch", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(800f, 300f),
            "The sparkling drink from orbit.\nZero gravity, all taste.", 60f, Ink);
        Label(card.Transform, "Call", new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(800f, 120f), "Tap to find out more", 54f,
            new Color(0.5f, 0.1f, 0.2f));
        SoundNote(screen.Transform);
        _countdown = Label(screen.Transform, "AdCountdown", new Vector2(1f, 1f), new Vector2(-200f, -90f), new Vector2(360f, 90f), "", 46f, Paper);
        var close = Button(screen.Transform, "AdClose", new Vector2(1f, 1f), new Vector2(-170f, -90f), new Vector2(280f, 110f), "Close",
            new Color(0.2f, 0.2f, 0.25f));
        close.OnClick.AddListener(() => Close(unit));
        // Enter and Esc close it too, once it may close.
        close.SceneObject.AddComponent<AdvertMainButton>();
        screen.GetComponent<FocusScope>()!.Cancel = close;
        _closeButton = close.SceneObject;
        _closeButton.SetActive(false);
        return screen;
    }

    private SceneObject BuildRewarded(SimulatedAdUnit unit)
    {
        var screen = FullScreen("Rewarded", new Color(0.05f, 0.35f, 0.36f));
        Badge(screen.Transform);
        // The game's card is the click; the countdown, the progress and the backdrop around it are not.
        var card = Panel(screen.Transform, "Product", new Vector2(0.5f, 0.5f), new Vector2(0f, 300f), new Vector2(1000f, 620f),
            new Color(0.09f, 0.5f, 0.5f));
        Card(card, unit);
        Label(card.Transform, "Name", new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(960f, 220f), "SKY GARDENS", 140f, Paper);
        Label(card.Transform, "Pitch", new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(900f, 260f),
            "Grow a floating island.\nFree to play.", 64f, Paper);
        _countdown = Label(screen.Transform, "AdCountdown", new Vector2(0.5f, 0.5f), new Vector2(0f, -180f), new Vector2(900f, 120f), "", 76f,
            new Color(1f, 0.9f, 0.4f));
        var track = Panel(screen.Transform, "ProgressTrack", new Vector2(0.5f, 0.5f), new Vector2(0f, -330f), new Vector2(800f, 50f),
            new Color(0f, 0f, 0f, 0.35f));
        _progress = Panel(track.Transform, "Progress", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 50f), new Color(1f, 0.9f, 0.4f))
            .GetComponent<Image>();
        _progress!.FillMethod = FillMethod.Horizontal;
        _progress.FillAmount = 0f;
        _rewardNote = Label(screen.Transform, "RewardNote", new Vector2(0.5f, 0.5f), new Vector2(0f, -460f), new Vector2(900f, 100f),
            "Watch to the end for your reward", 48f, Paper);
        SoundNote(screen.Transform);
        var close = Guarded(Button(screen.Transform, "AdClose", new Vector2(1f, 1f), new Vector2(-170f, -90f), new Vector2(280f, 110f), "Close",
            new Color(0.2f, 0.2f, 0.25f)));
        close.OnClick.AddListener(() => Close(unit));
        // Esc closes it at any time, forgoing the reward as the button does; Enter only once the reward is paid.
        screen.GetComponent<FocusScope>()!.Cancel = close;
        _closeButton = close.SceneObject;
        _closeButton.AddComponent<AdvertMainButton>().Enabled = false;
        return screen;
    }

    /// <summary>The product's card, the advert's one click; the keys never press it, so no key press is a click by accident.</summary>
    private void Card(SceneObject card, SimulatedAdUnit unit)
    {
        var button = Guarded(card.AddComponent<Button>());
        button.Focusable = false;
        button.OnClick.AddListener(() => _network.OnAdvertTapped(unit));
    }

    /// <summary>A button of the advert that answers no press for <see cref="SimulatedAdNetwork.InputGuardSeconds"/> after it opens.</summary>
    private Button Guarded(Button button)
    {
        button.Interactable = false;
        _guarded.Add(button);
        return button;
    }

    private void StepInterstitial()
    {
        var left = SimulatedAdNetwork.InterstitialCloseDelay - _elapsed;
        if (left > 0)
        {
            ShowSecondsLeft(left, "Close in ");
            return;
        }
        if (_closeButton is { ActiveSelf: false })
        {
            _closeButton.SetActive(true);
            _countdown!.Content = "";
        }
    }

    private void StepRewarded()
    {
        if (_rewardPaid)
            return;
        var left = SimulatedAdNetwork.RewardedSeconds - _elapsed;
        _progress!.FillAmount = (float)(_elapsed / SimulatedAdNetwork.RewardedSeconds);
        if (left > 0)
        {
            ShowSecondsLeft(left, "Reward in ");
            return;
        }
        _rewardPaid = true;
        _closeButton!.GetComponent<AdvertMainButton>()!.Enabled = true;
        _countdown!.Content = "Reward granted!";
        _rewardNote!.Content = "Close the advert to go back";
        _network.OnRewardEarned(_advertUnit!);
    }

    private void ShowSecondsLeft(double left, string prefix)
    {
        var second = Math.Ceiling(left);
        if (second == _shownSecond)
            return;
        _shownSecond = second;
        _countdown!.Content = prefix + SimulatedAdNetwork.Seconds(left) + " s";
    }

    private void Close(SimulatedAdUnit unit)
    {
        if (_advert is null || _advertUnit != unit)
            return;
        Remove(_advert);
        _advert = null;
        _advertUnit = null;
        _closeButton = null;
        _guarded.Clear();
        _countdown = null;
        _rewardNote = null;
        _progress = null;
        _network.OnAdvertClosed(unit);
    }

    private string DebuggerText()
    {
        var text = new StringBuilder();
        text.Append("SDK key: ").Append(_network.MaskedSdkKey).Append('\n');
        text.Append("Initialised: ").Append(_network.IsInitialized ? "yes" : "no").Append('\n');
        text.Append("User consent: ").Append(_network.HasUserConsent ? "yes" : "no").Append('\n');
        text.Append("Muted: ").Append(_network.IsMuted ? "yes" : "no").Append("\n\n");
        if (_network.Units.Count == 0)
            text.Append("No ad unit asked for yet");
        foreach (var unit in _network.Units)
        {
            text.Append(unit.Format).Append("  ").Append(SimulatedAdNetwork.Mask(unit.Id)).Append("  ").Append(unit.State);
            if (unit.State == AdUnitState.Failed)
                text.Append(" (error ").Append(unit.LastError).Append(')');
            text.Append('\n');
        }
        return text.ToString();
    }

    // ---- widgets ---------------------------------------------------------------------------------------

    /// <summary>The banner at the bottom; a show moves it to its unit's edge.</summary>
    private SceneObject BuildBanner()
    {
        var anchor = new Vector2(0.5f, 0f);
        var banner = Panel(_root, "Banner", anchor, Vector2.Zero, new Vector2(1080f, 170f), new Color(0.99f, 0.75f, 0.2f));
        banner.GetComponent<UIRect>()!.Pivot = anchor;
        // The game's joystick works under it: it takes no press.
        banner.GetComponent<Image>()!.RaycastTarget = false;
        Label(banner.Transform, "Name", new Vector2(0.5f, 0.5f), new Vector2(-60f, 0f), new Vector2(900f, 150f),
            "MOON FIZZ  -  the sparkling drink from orbit", 50f, Ink);
        Label(banner.Transform, "Badge", new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(100f, 80f), "Ad", 40f, Ink);
        return banner;
    }

    /// <summary>
    /// A screen over the game whose backdrop holds every press from what lies beneath and is no button itself; it takes
    /// the keys while it pauses the game.
    /// </summary>
    private SceneObject FullScreen(string name, Color color)
    {
        var screen = new SceneObject(_root.SceneObject.Runtime, name);
        screen.Transform.SetParent(_root, worldPositionStays: false);
        screen.AddComponent<UIRect>().Stretch();
        screen.AddComponent<Image>().Color = color;
        screen.AddComponent<FocusScope>().TakesKeysWhilePaused = true;
        return screen;
    }

    private static void Badge(Transform parent) =>
        Label(parent, "AdBadge", new Vector2(0f, 1f), new Vector2(110f, -90f), new Vector2(140f, 80f), "Ad", 46f, new Color(1f, 0.9f, 0.4f));

    private void SoundNote(Transform parent)
    {
        if (_network.IsMuted)
            Label(parent, "Sound", new Vector2(0f, 0f), new Vector2(200f, 80f), new Vector2(320f, 80f), "Sound off", 40f, Paper);
    }

    private static SceneObject Node(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = new SceneObject(parent.SceneObject.Runtime, name);
        node.Transform.SetParent(parent, worldPositionStays: false);
        var rect = node.AddComponent<UIRect>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return node;
    }

    private static SceneObject Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var panel = Node(parent, name, anchor, position, size);
        panel.AddComponent<Image>().Color = color;
        return panel;
    }

    private static Text Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string content, float fontSize,
        Color color)
    {
        var text = Node(parent, name, anchor, position, size).AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        return text;
    }

    private static Button Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color color)
    {
        var node = Panel(parent, name, anchor, position, size, color);
        var button = node.AddComponent<Button>();
        Label(node.Transform, "Caption", new Vector2(0.5f), Vector2.Zero, size, caption, 52f, Paper);
        return button;
    }

    private static void Remove(SceneObject screen)
    {
        // Gone from this frame's presses at once, destroyed at the end of it.
        screen.SetActive(false);
        screen.Runtime.Destroy(screen);
    }
}

/// <summary>Where the focus of an advert's keys starts: its close button, once it is shown (or once the reward is paid).</summary>
internal sealed class AdvertMainButton : Behaviour, ISubmitTarget
{
}

/// <summary>Steps the simulated ad network once a frame, on real time: adverts play on while the game clock stands still.</summary>
internal sealed class SimulatedAdNetworkDriver : Behaviour
{
    internal SimulatedAdScreens? Screens;

    protected internal override void OnFrameTick() => Screens?.Step(Runtime.Clock.UnscaledDeltaTime);
}
