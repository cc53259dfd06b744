using System.Collections;
using System.Globalization;
using System.Numerics;
using Kicklane.Platform.Ads;
using Kicklane.Platform;
using Kicklane.Platform.Animation;
using Kicklane.Platform.Audio;
using Kicklane.Platform.Storage;
using Kicklane.Platform.UI;

/// <summary>
/// The root of the user interface: switches the panels with the state of the run, keeps the sound and vibration
/// preferences, shows the level number and the balance, flashes the screen red on a hit, shows the boss bar and
/// brings up the terms until they are accepted. The desktop adds the language row to the settings pop-out.
/// </summary>
public sealed partial class UIController : Behaviour
{
    private const float DamageSeconds = 0.2f;
    private static readonly Color DamageRed = new(1f, 0f, 0f, 1f);

    public FloatingJoystick JoystickControl { get; private set; } = null!;
    public Slider PanelBossHP { get; private set; } = null!;
    public SceneObject Overlay { get; private set; } = null!;
    public SceneObject PanelUI { get; private set; } = null!;
    public PanelGame PanelGame { get; private set; } = null!;
    public PanelTerms PanelTerms { get; private set; } = null!;
    public PanelWin PanelWin { get; private set; } = null!;
    public PanelDefeat PanelDefeat { get; private set; } = null!;
    public PanelMenu PanelMenu { get; private set; } = null!;
    public PanelSkins SkinsPanel { get; private set; } = null!;
    public PanelRateUs RateUsPanel { get; private set; } = null!;
    public Toggle ToggleSounts { get; private set; } = null!;
    public Toggle ToggleVibro { get; private set; } = null!;

    /// <summary>The desktop's own switch: on, the view never shakes and no moment runs in slow motion.</summary>
    public Toggle ToggleReduceMotion { get; private set; } = null!;
    /// <summary>The desktop's own: the window full screen, as the host applies it.</summary>
    public Toggle ToggleFullScreen { get; private set; } = null!;

    /// <summary>The desktop's own: the music's and the effects' volumes as the settings show them ("80%").</summary>
    public Text TextMusicVolume { get; private set; } = null!;
    public Text TextEffectsVolume { get; private set; } = null!;
    public Toggle ToggleSetting { get; private set; } = null!;
    public UIRect PanelSetting { get; private set; } = null!;
    public Text TextLevel { get; private set; } = null!;
    public Text TextBalance { get; private set; } = null!;
    public Image ImageDamage { get; private set; } = null!;
    public AnimationCurve EffectDamageCurve = new(new Keyframe(0f, 0f), new Keyframe(0.25f, 0.45f), new Keyframe(1f, 0f));
    public AudioSource AudioSourceWin { get; private set; } = null!;
    public AudioSource AudioSourceHawaii { get; private set; } = null!;
    public SceneObject LoadScreen { get; private set; } = null!;
    public PausedSign PausedSign { get; private set; } = null!;
    public Text TestText_1 { get; private set; } = null!;
    public Text TestText_2 { get; private set; } = null!;

    /// <summary>The texts a player reads, in the language of this run.</summary>
    public Strings Strings = new(new Dictionary<string, IReadOnlyDictionary<string, string>>(), Strings.English);

    private InterfaceQuery? _query;

    /// <summary>What the interface shows now, for those outside it that read it (the pilot, the scripted runs).</summary>
    public InterfaceQuery Query => _query ??= new InterfaceQuery(this);

    // The time scale the open settings pop-out holds the game clock from; null while it holds nothing.
    private float? _heldTimeScale;

    // The flash run again at each hit, so a hit allocates nothing.
    private readonly DamageFlash _damageFlash = new();

    public bool IsOnSounds { get; set; }

    /// <summary>Vibration is on; the haptics front reads it before every request.</summary>
    public bool IsOnVibro
    {
        get => Switches.IsOnVibro;
        set => Switches.IsOnVibro = value;
    }

    /// <summary>No shake of the view, no slow motion; the camera and the hit feedback read it every frame.</summary>
    public bool IsReduceMotion
    {
        get => Switches.IsReduceMotion;
        set => Switches.IsReduceMotion = value;
    }

    private PlayerSwitches Switches => Runtime.Services.GetOrAdd<PlayerSwitches>();

    private static GameController? Game => GameController.Controller;
    private StoredSettings Settings => Runtime.Settings;

    public void Init()
    {
        LoadScreen.SetActive(false);
        IsOnSounds = Settings.GetInt(Constants.TAG_IS_ON_SOUNDS, 1) == 1;
        IsOnVibro = Settings.GetInt(Constants.TAG_IS_ON_VIBRO, 1) == 1;
        ToggleVibro.SetIsOnWithoutNotify(IsOnVibro);
        IsReduceMotion = Settings.GetInt(Constants.REDUCE_MOTION, 0) == 1;
        ToggleReduceMotion.SetIsOnWithoutNotify(IsReduceMotion);
        ToggleSounts.SetIsOnWithoutNotify(IsOnSounds);
        SetMusicVolume(StoredVolume(Constants.MUSIC_VOLUME));
        SetEffectsVolume(StoredVolume(Constants.EFFECTS_VOLUME));
        ToggleFullScreen.SetIsOnWithoutNotify(Screen.FullScreen);
        ToggleSetting.SetIsOnWithoutNotify(false);
        OnToggleSetting();
        Runtime.Audio.ListenerVolume = IsOnSounds ? 1f : 0f;
        Clear();
        ImageDamage.Color = Color.Clear;
        RateUsPanel.Init();
        PanelMenu.Show();
        Overlay.SetActive(true);
        SkinsPanel.Init();
        ShowPanelTerms();
    }

    public void Clear()
    {
        PanelWin.SetActive(false);
        PanelDefeat.SetActive(false);
        PanelMenu.Hide();
        PanelGame.SetActive(false);
        Overlay.SetActive(false);
        RateUsPanel.SetActive(false);
        AudioSourceHawaii.Stop();
    }

    public void LoadLevel(int indexLevel)
    {
        Clear();
        PanelMenu.Show();
        PanelGame.ProgressBarLevel.FillAmount = 0f;
        Overlay.SetActive(true);
        SetTextLevel(indexLevel);
    }

    public void SetTextLevel(int indexLevel)
    {
        TextLevel.Content = string.Format(CultureInfo.InvariantCulture, "{0}", indexLevel + 1);
    }

    public void UpdateTextCoins(int coins)
    {
        TextBalance.Content = coins.ToString(CultureInfo.InvariantCulture);
    }

    public void OnTapToStart()
    {
        Clear();
        PanelGame.Show();
        Game?.StartLevel();
    }

    public void ShowPanelWin(int coins)
    {
        Clear();
        PanelWin.Show(coins);
        AudioSourceWin.Play();
        AudioSourceHawaii.Play();
    }

    public void ShowPanelDefeat()
    {
        Clear();
        PanelDefeat.SetActive(true);
        PanelDefeat.Show();
    }

    public void OnClickNextLevel()
    {
        Clear();
        if (Game is not { } game)
            return;
        game.NextLevel();
        game.IsGame = false;
        PanelMenu.Show();
        Overlay.SetActive(true);
    }

    public void OnClickPreviousLevel()
    {
        Clear();
        if (Game is not { } game)
            return;
        game.PreviousLevel();
        game.IsGame = false;
        PanelMenu.Show();
        Overlay.SetActive(true);
    }

    public void OnClickRestart()
    {
        Clear();
        Game?.SendLevelFinishAnalytics("lose", -100);
        Game?.RestartLevel();
    }

    public void OnClickOpenMenu()
    {
        Clear();
        if (Game is not { } game)
            return;
        game.SendLevelFinishAnalytics("open_menu", -100);
        game.RestartLevel();
        game.IsGame = false;
        PanelMenu.Show();
        Overlay.SetActive(true);
    }

    public void OnClickResurrect()
    {
        Clear();
        Game?.Resurrect();
        PanelGame.Show();
    }

    // The panels show what the run tells; the boss bar, what the run's boss tells; the hearts and the flash, the
    // character's hits.
    protected override void OnCreated()
    {
        Runtime.Services.Set(this);
        var run = Runtime.Services.GetOrAdd<RunEvents>();
        run.Loading += ShowLoadScreen;
        run.Started += OnRunStarted;
        run.LevelLoaded += OnLevelLoaded;
        run.Won += ShowPanelWin;
        run.Defeated += ShowPanelDefeat;
        run.BalanceChanged += UpdateTextCoins;
        var boss = Runtime.Services.GetOrAdd<BossHealth>();
        boss.Revealed += OnBossRevealed;
        boss.Changed += SetValuePanelBossHP;
        boss.Died += HidePanelBossHP;
        Runtime.Services.GetOrAdd<PlayerHealth>().Hit += SetDamage;
    }

    protected override void OnDestroyed()
    {
        Runtime.Services.Remove(this);
        if (Runtime.Services.Get<RunEvents>() is { } run)
        {
            run.Loading -= ShowLoadScreen;
            run.Started -= OnRunStarted;
            run.LevelLoaded -= OnLevelLoaded;
            run.Won -= ShowPanelWin;
            run.Defeated -= ShowPanelDefeat;
            run.BalanceChanged -= UpdateTextCoins;
        }
        if (Runtime.Services.Get<PlayerHealth>() is { } player)
            player.Hit -= SetDamage;
        if (Runtime.Services.Get<BossHealth>() is not { } boss)
            return;
        boss.Revealed -= OnBossRevealed;
        boss.Changed -= SetValuePanelBossHP;
        boss.Died -= HidePanelBossHP;
    }

    private void ShowLoadScreen() => LoadScreen.SetActive(true);

    private void OnRunStarted(int balance)
    {
        UpdateTextCoins(balance);
        Init();
    }

    private void OnLevelLoaded(int indexLevel)
    {
        LoadLevel(indexLevel);
        HidePanelBossHP();
    }

    private void OnBossRevealed(float share)
    {
        ShowPanelBossHP();
        SetValuePanelBossHP(share);
    }

    public void ShowPanelBossHP() => PanelBossHP.SceneObject.SetActive(true);

    public void HidePanelBossHP() => PanelBossHP.SceneObject.SetActive(false);

    public void SetValuePanelBossHP(float val)
    {
        PanelBossHP.Value = val;
    }

    public void OnToggleSounts()
    {
        IsOnSounds = ToggleSounts.IsOn;
        Settings.SetInt(Constants.TAG_IS_ON_SOUNDS, IsOnSounds ? 1 : 0);
        Runtime.Audio.ListenerVolume = IsOnSounds ? 1f : 0f;
    }

    public void OnToggleVibro()
    {
        IsOnVibro = ToggleVibro.IsOn;
        Settings.SetInt(Constants.TAG_IS_ON_VIBRO, IsOnVibro ? 1 : 0);
    }

    public void OnToggleReduceMotion()
    {
        IsReduceMotion = ToggleReduceMotion.IsOn;
        Settings.SetInt(Constants.REDUCE_MOTION, IsReduceMotion ? 1 : 0);
    }

    /// <summary>A step of the music's volume row: a tenth up (+1) or down (−1), stored and heard at once.</summary>
    public void OnClickMusicVolume(int step)
    {
        SetMusicVolume(Stepped(Runtime.Audio.MusicVolume, step));
        Settings.SetFloat(Constants.MUSIC_VOLUME, Runtime.Audio.MusicVolume);
    }

    /// <summary>A step of the effects' volume row, as the music's.</summary>
    public void OnClickEffectsVolume(int step)
    {
        SetEffectsVolume(Stepped(Runtime.Audio.EffectsVolume, step));
        Settings.SetFloat(Constants.EFFECTS_VOLUME, Runtime.Audio.EffectsVolume);
    }

    /// <summary>The full-screen switch: the host with a window applies it at once and keeps it for the next start.</summary>
    public void OnToggleFullScreen() => Screen.FullScreen = ToggleFullScreen.IsOn;

    private ScreenMode Screen => Runtime.Services.GetOrAdd<ScreenMode>();

    private void SetMusicVolume(float volume)
    {
        Runtime.Audio.MusicVolume = volume;
        TextMusicVolume.Content = Percent(Runtime.Audio.MusicVolume);
    }

    private void SetEffectsVolume(float volume)
    {
        Runtime.Audio.EffectsVolume = volume;
        TextEffectsVolume.Content = Percent(Runtime.Audio.EffectsVolume);
    }

    /// <summary>A stored volume, 0 to 1; anything else (another build's, a hand-edited file) plays at full volume, said once.</summary>
    private float StoredVolume(string key)
    {
        var stored = Settings.GetFloat(key, 1f);
        if (float.IsFinite(stored) && stored is >= 0f and <= 1f)
            return stored;
        Runtime.Log.Warning($"The stored {key} {stored.ToString(CultureInfo.InvariantCulture)} is not a volume from 0 to 1; it plays at 1");
        return 1f;
    }

    private static float Stepped(float volume, int step) => Math.Clamp(MathF.Round(volume * 10f + step) / 10f, 0f, 1f);

    private static string Percent(float volume) => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(volume * 100f):0}%");

    /// <summary>Shows or hides the settings pop-out by its scale; while it is open the game clock stands still.</summary>
    public void OnToggleSetting()
    {
        var isOpen = ToggleSetting.IsOn;
        PanelSetting.LocalScale = isOpen ? Vector3.One : Vector3.Zero;
        var clock = Runtime.Clock;
        if (isOpen && _heldTimeScale is null)
        {
            _heldTimeScale = clock.TimeScale;
            clock.TimeScale = 0f;
        }
        else if (!isOpen && _heldTimeScale is { } timeScale)
        {
            clock.TimeScale = timeScale;
            _heldTimeScale = null;
        }
    }

    /// <summary>The language row of the settings: English and Russian in turn, every bound label at once, kept for the next run.</summary>
    public void OnClickLanguage()
    {
        var next = Strings.Language == Strings.English ? Strings.Russian : Strings.English;
        Strings.SetLanguage(next);
        Settings.SetString(Constants.LANGUAGE, next);
    }

    public void SetDamage(float maxHealth, float currentHealth)
    {
        PanelGame.SetDamage(maxHealth, currentHealth);
        StopAllRoutines();
        RestartRoutine(_damageFlash.Slot, _damageFlash.Begin(this));
    }

    /// <summary>The red flash of a hit: 0.2 s of game time, shaped by <see cref="EffectDamageCurve"/>.</summary>
    public IEnumerator EffectDamage() => new DamageFlash().Begin(this);

    /// <summary>The flash, begun again by the next hit.</summary>
    private sealed class DamageFlash() : TimedBlend(DamageSeconds)
    {
        private UIController? _ui;

        public IEnumerator Begin(UIController ui)
        {
            _ui = ui;
            return Begin(ui.Runtime);
        }

        protected override void Blend(float t)
        {
            _ui!.ImageDamage.Color = Color.Lerp(Color.Clear, DamageRed, _ui.EffectDamageCurve.Evaluate(t));
        }

        protected override void End()
        {
            _ui!.ImageDamage.Color = Color.Clear;
        }
    }

    public void ShowPanelTerms()
    {
        if (Settings.GetInt(Constants.TAG_IS_TERMS_ACCEPTED, 0) == 1)
            Runtime.AdMediation.SetHasUserConsent(true);
        else
            ShowPanelGDPR();
    }

    public void ShowPanelGDPR() => PanelTerms.SetActive(true);

    public void LinkPrivacy() => PanelTerms.LinkPrivacy();

    /// <summary>F11 in the window flips full screen too: the switch shows what the window is asked to be.</summary>
    protected override void OnFrameTick()
    {
        var fullScreen = Screen.FullScreen;
        if (ToggleFullScreen.IsOn != fullScreen)
            ToggleFullScreen.SetIsOnWithoutNotify(fullScreen);
    }

    protected override void OnPhysicsTick()
    {
        if (Game is not { IsShowButtonLevelSwitch: true })
            return;
        TestText_1.Content = Time.GameTime.ToString(CultureInfo.InvariantCulture);
        TestText_2.Content = Time.RealTimeSinceStart.ToString(CultureInfo.InvariantCulture);
    }
}
