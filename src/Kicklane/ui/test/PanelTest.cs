using System.Globalization;
using Kicklane.Platform;

/// <summary>
/// The testers' panel: switches adverts, the interface and the level-switch buttons on and off (none of it stored),
/// adds coins, resets the player's progress values and opens the mediation debugger.
/// </summary>
public sealed partial class PanelTest : Behaviour
{
    public SceneObject? PanelSetting;
    public SceneObject? Overlay;
    public SceneObject? ContainerUi;
    public SceneObject? ContainerWin;
    public SceneObject? ContainerDefeat;
    public SceneObject? ButtonPreviewLevel;
    public SceneObject? ButtonNextLevel;
    public SceneObject? ConteinerTextTest;
    public Text? TextBalance;
    public Toggle? ToggleReward;
    public Toggle? ToggleInter;
    public Toggle? ToggleUI;
    public Toggle? ToggleLevelSwitch;

    private static GameController? Game => GameController.Controller;

    public void ShowPanelSetting()
    {
        UpdateTextBalanse();
        var game = Game;
        SetToggle(ToggleReward, IntegrationManager.IsEnableAdsReward);
        SetToggle(ToggleInter, IntegrationManager.IsEnableAdsInter);
        SetToggle(ToggleUI, game?.IsShowUI ?? true);
        SetToggle(ToggleLevelSwitch, game?.IsShowButtonLevelSwitch ?? false);
        ShowLevelSwitch(game?.IsShowButtonLevelSwitch ?? false);
        PanelSetting?.SetActive(true);
    }

    public void OnToggleReward() => IntegrationManager.IsEnableAdsReward = ToggleReward?.IsOn ?? true;

    public void OnToggleInter() => IntegrationManager.IsEnableAdsInter = ToggleInter?.IsOn ?? true;

    public void OnToggleUI()
    {
        var isShown = ToggleUI?.IsOn ?? true;
        if (Game is { } game)
            game.IsShowUI = isShown;
        Overlay?.SetActive(isShown);
        ContainerUi?.SetActive(isShown);
        ContainerWin?.SetActive(isShown);
        ContainerDefeat?.SetActive(isShown);
    }

    public void OnToggleLevelSwitch()
    {
        var isShown = ToggleLevelSwitch?.IsOn ?? false;
        if (Game is { } game)
            game.IsShowButtonLevelSwitch = isShown;
        ShowLevelSwitch(isShown);
    }

    /// <summary>Lets the rate-us dialog come again, locks every leg but the default one and empties the balance.</summary>
    public void OnClickClear()
    {
        var settings = Runtime.Settings;
        settings.SetInt(Constants.RATE_US, 0);
        settings.SetInt(Constants.COUNT_CLOSE_RATE_US, 0);
        settings.SetString(Constants.TIME_SHOW_RATE_US, "2021,1,1,1");
        var game = Game;
        if (game is null)
            return;
        game.ControllerUI.RateUsPanel?.Init();
        game.Player.ClearUnlockAllLeg();
        game.ClearBalance();
    }

    public void AddBalans()
    {
        Game?.AddCoins(600);
        UpdateTextBalanse();
    }

    public void ShowMediationDebugger() => IntegrationManager.ShowMediationDebugger();

    public void UpdateTextBalanse()
    {
        if (TextBalance is not null)
            TextBalance.Content = "Баланс: " + (Game?.Balance ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    private void ShowLevelSwitch(bool isShown)
    {
        ButtonPreviewLevel?.SetActive(isShown);
        ButtonNextLevel?.SetActive(isShown);
        ConteinerTextTest?.SetActive(isShown);
    }

    private static void SetToggle(Toggle? toggle, bool isOn)
    {
        if (toggle is not null)
            toggle.IsOn = isOn;
    }
}
