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
    public SceneObject? PanelWin;
    public SceneObject? PanelDefeat;
    public SceneObject? PanelMenu;
    public Text? TextLevel;
    public Text? TextBalance;
    public Text? TextWinCoins;
    public Text? TextLegProgress;
    public Image? ImageLegEmpty;
    public Image? ImageLegFill;
    public AudioSource? AudioSourceWin;
    public AudioSource? AudioSourceHawaii;
    public SceneObject? LoadScreen;

    private static GameController? Game => GameController.Controller;

    public void Init()
    {
        LoadScreen?.SetActive(false);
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
        if (TextWinCoins is not null)
            TextWinCoins.Content = "+" + coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        PanelWin?.SetActive(true);
        Game?.AddCoins(coins);
        AdvanceLegProgress();
        AudioSourceWin?.Play();
        AudioSourceHawaii?.Play();
    }

    /// <summary>Each win earns the progress target its share; the whole percent shows, truncated.</summary>
    private void AdvanceLegProgress()
    {
        var player = Game?.Player;
        if (player is null)
            return;
        var settings = Runtime.Settings;
        var progress = settings.GetFloat(Constants.UNLOCK_PROGRESS_LEG, 0f);
        if (progress >= 1f)
        {
            // A completed leg that was not claimed: a new target, from nothing.
            player.SetNewUnlockedLeg();
            progress = 0f;
        }
        var target = player.GetUnlockLeg();
        if (TextLegProgress is not null)
            TextLegProgress.Content = "";
        ImageLegEmpty?.SceneObject.SetActive(target is not null);
        if (target is null)
            return;
        progress += target.PercentagePerLevel;
        settings.SetFloat(Constants.UNLOCK_PROGRESS_LEG, progress);
        if (ImageLegEmpty is not null && ImageLegFill is not null)
        {
            ImageLegEmpty.Sprite = target.IconEmptyLeg;
            ImageLegFill.Sprite = target.IconFilledLeg;
            ImageLegFill.FillAmount = Math.Min(progress, 1f);
        }
        if (TextLegProgress is not null)
            TextLegProgress.Content = "Новая нога: " + ((int)(progress * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
    }

    public void ShowPanelDefeat()
    {
        Clear();
        PanelDefeat?.SetActive(true);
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
