using System.Globalization;
using Kicklane.Platform.Storage;
using Kicklane.Platform;
using Kicklane.Platform.UI;

/// <summary>
/// The testers' panel: switches adverts, the interface and the level-switch buttons on and off (none of it stored),
/// adds coins, resets the player's progress values and opens the mediation debugger.
/// </summary>
public sealed partial class PanelTest : Behaviour
{
    public SceneObject PanelSetting { get; private set; } = null!;
    public SceneObject Overlay { get; private set; } = null!;
    public SceneObject ContainerUi { get; private set; } = null!;
    public SceneObject ContainerWin { get; private set; } = null!;
    public SceneObject ContainerDefeat { get; private set; } = null!;
    public SceneObject ButtonPreviewLevel { get; private set; } = null!;
    public SceneObject ButtonNextLevel { get; private set; } = null!;
    public SceneObject ConteinerTextTest { get; private set; } = null!;
    public SceneObject ButtonEditLevel { get; private set; } = null!;
    public Text TextBalance { get; private set; } = null!;
    public Toggle ToggleReward { get; private set; } = null!;
    public Toggle ToggleInter { get; private set; } = null!;
    public Toggle ToggleUI { get; private set; } = null!;
    public Toggle ToggleLevelSwitch { get; private set; } = null!;

    private static GameController? Game => GameController.Controller;

    public void ShowPanelSetting()
    {
        UpdateTextBalanse();
        var game = Game;
        ToggleReward.IsOn = IntegrationManager.IsEnableAdsReward;
        ToggleInter.IsOn = IntegrationManager.IsEnableAdsInter;
        ToggleUI.IsOn = game?.IsShowUI ?? true;
        ToggleLevelSwitch.IsOn = game?.IsShowButtonLevelSwitch ?? false;
        ShowLevelSwitch(game?.IsShowButtonLevelSwitch ?? false);
        // Only a window run has the editor.
        ButtonEditLevel.SetActive(Runtime.Services.Get<EditorEntry>() is not null && CurrentLevelFile() is not null);
        PanelSetting.SetActive(true);
    }

    public void OnToggleReward() => IntegrationManager.IsEnableAdsReward = ToggleReward.IsOn;

    public void OnToggleInter() => IntegrationManager.IsEnableAdsInter = ToggleInter.IsOn;

    public void OnToggleUI()
    {
        var isShown = ToggleUI.IsOn;
        if (Game is { } game)
            game.IsShowUI = isShown;
        Overlay.SetActive(isShown);
        ContainerUi.SetActive(isShown);
        ContainerWin.SetActive(isShown);
        ContainerDefeat.SetActive(isShown);
    }

    public void OnToggleLevelSwitch()
    {
        var isShown = ToggleLevelSwitch.IsOn;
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
        game.ControllerUI.RateUsPanel.Init();
        game.Player.ClearUnlockAllLeg();
        game.ClearBalance();
    }

    public void AddBalans()
    {
        Game?.AddCoins(600);
        UpdateTextBalanse();
    }

    /// <summary>Opens the level in play in the level editor.</summary>
    public void EditLevel()
    {
        if (Runtime.Services.Get<EditorEntry>() is { } editor && CurrentLevelFile() is { } level)
            editor.Open(level);
    }

    /// <summary>The file name of the level in play, or of the one the menu would start.</summary>
    private static string? CurrentLevelFile()
    {
        if (Game is not { } game || game.Config.ListLevels.Count == 0)
            return null;
        var count = game.Config.ListLevels.Count;
        return game.Config.ListLevels[(game.CurrentLevelIndex % count + count) % count]?.Name;
    }

    public void ShowMediationDebugger() => IntegrationManager.ShowMediationDebugger();

    public void UpdateTextBalanse()
    {
        TextBalance.Content = "Баланс: " + (Game?.Balance ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    private void ShowLevelSwitch(bool isShown)
    {
        ButtonPreviewLevel.SetActive(isShown);
        ButtonNextLevel.SetActive(isShown);
        ConteinerTextTest.SetActive(isShown);
    }
}
