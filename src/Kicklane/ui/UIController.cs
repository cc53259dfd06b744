using Kicklane.Platform;

/// <summary>
/// The root of the user interface: switches panels with the state of the run, shows the level number and the
/// balance, the hearts and the boss bar, and turns taps into calls on the game controller.
/// </summary>
public sealed class UIController : Behaviour
{
    public FloatingJoystick? JoystickControl;
    public Slider? PanelBossHP;
    public SceneObject? Overlay;
    public PanelGame? PanelGame;
    public PanelWin? PanelWin;
    public PanelDefeat? PanelDefeat;
    public SceneObject? PanelMenu;
    public Text? TextLevel;
    public Text? TextBalance;
    public AudioSource? AudioSourceWin;
    public AudioSource? AudioSourceHawaii;
    public SceneObject? LoadScreen;

    /// <summary>The texts a player reads, in the language of this run.</summary>
    public Strings Strings = new(new Dictionary<string, IReadOnlyDictionary<string, string>>(), Strings.English);

    /// <summary>Vibration is on; the haptics front reads it before every request.</summary>
    public bool IsOnVibro { get; set; }

    private static GameController? Game => GameController.Controller;

    public void Init()
    {
        LoadScreen?.SetActive(false);
        IsOnVibro = Runtime.Settings.GetInt(Constants.TAG_IS_ON_VIBRO, 1) == 1;
        Clear();
        PanelMenu?.SetActive(true);
        Overlay?.SetActive(true);
    }

    public void Clear()
    {
        PanelWin?.SetActive(false);
        PanelDefeat?.SetActive(false);
        PanelMenu?.SetActive(false);
        PanelGame?.SceneObject.SetActive(false);
        Overlay?.SetActive(false);
        AudioSourceHawaii?.Stop();
    }

    public void LoadLevel(int indexLevel)
    {
        Clear();
        PanelMenu?.SetActive(true);
        if (PanelGame?.ProgressBarLevel is { } bar)
            bar.FillAmount = 0f;
        Overlay?.SetActive(true);
        SetTextLevel(indexLevel);
    }

    public void SetTextLevel(int indexLevel)
    {
        if (TextLevel is not null)
            TextLevel.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}", indexLevel + 1);
    }

    public void UpdateTextCoins(int coins)
    {
        if (TextBalance is not null)
            TextBalance.Content = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnTapToStart()
    {
        Clear();
        PanelGame?.Show();
        Game?.StartLevel();
    }

    public void ShowPanelWin(int coins)
    {
        Clear();
        PanelWin?.Show(coins);
        AudioSourceWin?.Play();
        AudioSourceHawaii?.Play();
    }

    public void ShowPanelDefeat()
    {
        Clear();
        PanelDefeat?.SetActive(true);
        PanelDefeat?.Show();
    }

    public void OnClickNextLevel()
    {
        Clear();
        var game = Game;
        if (game is null)
            return;
        game.NextLevel();
        game.IsGame = false;
        PanelMenu?.SetActive(true);
        Overlay?.SetActive(true);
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
        var game = Game;
        if (game is null)
            return;
        game.SendLevelFinishAnalytics("open_menu", -100);
        game.RestartLevel();
        game.IsGame = false;
        PanelMenu?.SetActive(true);
        Overlay?.SetActive(true);
    }

    public void OnClickResurrect()
    {
        Clear();
        Game?.Resurrect();
        PanelGame?.Show();
    }

    public void ShowPanelBossHP() => PanelBossHP?.SceneObject.SetActive(true);

    public void HidePanelBossHP() => PanelBossHP?.SceneObject.SetActive(false);

    public void SetValuePanelBossHP(float val)
    {
        if (PanelBossHP is not null)
            PanelBossHP.Value = val;
    }

    public void SetDamage(float maxHealth, float currentHealth) => PanelGame?.SetDamage(maxHealth, currentHealth);
}
