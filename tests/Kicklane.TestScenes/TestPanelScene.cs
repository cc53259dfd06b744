using Kicklane.Platform.UI;

namespace Kicklane.TestScenes;

/// <summary>
/// The testers' panel from the menu's corner: its switches (rewarded and interstitial adverts, the interface, the level
/// switch with its arrows and clock), the coins, the reset of the progress, the mediation debugger and the close
/// button; the level switch's arrows and clock over the menu and over a level in play.
/// </summary>
public sealed class TestPanelScene : ScreenScene
{
    public override string Name => "test-panel";

    private static PanelTest Test => Ui.Runtime.FindObject("TestTools")!.GetComponent<PanelTest>()!;

    protected override IEnumerable<TestStep> StatesIn(string language)
    {
        foreach (var step in Open(language))
            yield return step;
        foreach (var step in Flip(language, "rewarded adverts", () => Test.ToggleReward!, () => IntegrationManager.IsEnableAdsReward))
            yield return step;
        foreach (var step in Flip(language, "interstitials", () => Test.ToggleInter!, () => IntegrationManager.IsEnableAdsInter))
            yield return step;
        foreach (var step in State(language, "+600 coins", () => Tap(ButtonAt(Test.PanelSetting!, "Card/AddBalans")), frames: 2,
                     shows: () => Game.Balance == 600 && Test.TextBalance!.Content.EndsWith(" 600", StringComparison.Ordinal) && Ui.TextBalance!.Content == "600"))
            yield return step;
        foreach (var step in State(language, "the reset of the progress empties the balance", () => Tap(ButtonAt(Test.PanelSetting!, "Card/Clear")), frames: 2,
                     shows: () => Game.Balance == 0 && Ui.TextBalance!.Content == "0"))
            yield return step;
        foreach (var step in State(language, "the interface switch off hides the game's panels", () => Tap(Test.ToggleUI!), frames: 2,
                     shows: () => !Game.IsShowUI && !Test.ContainerUi!.ActiveSelf))
            yield return step;
        foreach (var step in State(language, "the interface switch on shows them again", () => Tap(Test.ToggleUI!), frames: 2,
                     shows: () => Game.IsShowUI && Test.ContainerUi!.ActiveSelf))
            yield return step;
        foreach (var step in State(language, "the level switch on", () => Tap(Test.ToggleLevelSwitch!), frames: 2,
                     shows: () => Game.IsShowButtonLevelSwitch && Test.ButtonNextLevel!.ActiveSelf && Test.ConteinerTextTest!.ActiveSelf))
            yield return step;
        foreach (var step in State(language, "the mediation debugger opens over everything", () => Tap(ButtonAt(Test.PanelSetting!, "Card/MediationDebugger")), frames: 10,
                     shows: () => Ui.Runtime.FindObject("DebuggerClose") is not null))
            yield return step;
        yield return new($"the debugger's close ({language})", () => Tap(ButtonOf(Ui.Runtime.FindObject("DebuggerClose")!)), Frames: 10,
            Check: () => Tapped() && Ui.Runtime.FindObject("DebuggerClose") is null);
        foreach (var step in State(language, "the close button: the menu with the level arrows and the clock", () => Tap(ButtonAt(Test.PanelSetting!, "Card/Close")), frames: 2,
                     shows: () => !Test.PanelSetting!.ActiveSelf && Ui.PanelMenu!.SceneObject.ActiveSelf && Test.ButtonPreviewLevel!.ActiveSelf))
            yield return step;
        foreach (var step in State(language, "the right arrow: the next level", () => Tap(ButtonOf(Test.ButtonNextLevel!)), frames: 5,
                     shows: () => Game.CurrentLevelIndex == 1 && Ui.TextLevel!.Content == "2"))
            yield return step;
        foreach (var step in State(language, "the left arrow: back to the first", () => Tap(ButtonOf(Test.ButtonPreviewLevel!)), frames: 5,
                     shows: () => Game.CurrentLevelIndex == 0 && Ui.TextLevel!.Content == "1"))
            yield return step;
        foreach (var step in State(language, "in play the clock runs beside the HUD", () => Tap(ButtonOf(Ui.PanelMenu!.SceneObject)), frames: 30,
                     shows: () => Game.IsGame && Ui.TestText_1!.Content.Length > 0 && Test.ConteinerTextTest!.ActiveInHierarchy))
            yield return step;
        yield return new($"the home button ({language})", () => Tap(ButtonAt(Ui.PanelGame!, "OpenMenu")), Frames: 30, Check: () => Tapped() && Ui.PanelMenu!.SceneObject.ActiveSelf);
        foreach (var step in Open(language))
            yield return step;
        yield return new($"the level switch off ({language})", () => Tap(Test.ToggleLevelSwitch!), Frames: 2,
            Check: () => Tapped() && !Game.IsShowButtonLevelSwitch && !Test.ButtonNextLevel!.ActiveSelf && !Test.ConteinerTextTest!.ActiveSelf);
        yield return new($"closed ({language})", () => Tap(ButtonAt(Test.PanelSetting!, "Card/Close")), Frames: 2, Check: () => Tapped() && !Test.PanelSetting!.ActiveSelf);
    }

    private static IEnumerable<TestStep> Open(string language) =>
        State(language, "the corner of the menu opens the testers' panel, its switches as the game has them", () => Tap(ButtonAt(Ui.PanelMenu!, "TestCorner")), frames: 2,
            shows: () => Test.PanelSetting!.ActiveSelf && Test.ToggleReward!.IsOn == IntegrationManager.IsEnableAdsReward &&
                         Test.ToggleInter!.IsOn == IntegrationManager.IsEnableAdsInter && Test.ToggleUI!.IsOn && Test.ToggleLevelSwitch!.IsOn == Game.IsShowButtonLevelSwitch);

    /// <summary>A switch of the adverts flipped and flipped back, the game's switch following it.</summary>
    private static IEnumerable<TestStep> Flip(string language, string name, Func<Toggle> toggle, Func<bool> switched)
    {
        foreach (var back in new[] { false, true })
        {
            foreach (var step in State(language, $"the {name} switch flipped{(back ? " back" : "")}", () => Tap(toggle()), frames: 2,
                         shows: () => toggle().IsOn == switched()))
                yield return step;
        }
    }
}
