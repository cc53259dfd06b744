using System.Globalization;
using Kicklane.Platform.UI;

namespace Kicklane.TestScenes;

/// <summary>
/// The menu between levels: the level card, the tap to start, the skins button and the worn leg; a far level and a
/// balance of four digits; the tap that starts the level and the home button that brings the menu back.
/// </summary>
public sealed class MenuScene : ScreenScene
{
    public override string Name => "menu";

    private static PanelMenu Menu => Ui.PanelMenu!;

    protected override IEnumerable<TestStep> StatesIn(string language)
    {
        foreach (var step in State(language, "the menu waits with the first level", frames: 30, shows: () =>
                     Menu.SceneObject.ActiveSelf && Ui.TextLevel!.Content == "1" && Caption().Content == Ui.Strings["tap_to_start"]))
            yield return step;
        foreach (var step in State(language, "a far level and a balance of four digits", () =>
                 {
                     Ui.SetTextLevel(998);
                     Game.AddCoins(9999 - Game.Balance);
                 }, frames: 2, shows: () => Ui.TextLevel!.Content == "999" && Ui.TextBalance!.Content == "9999"))
            yield return step;
        yield return new("back to the first level and no coins", () =>
        {
            Game.ClearBalance();
            Ui.SetTextLevel(Game.CurrentLevelIndex);
        });
        foreach (var step in State(language, "a tap starts the level", () => Tap(ButtonOf(Menu.SceneObject)), frames: 10,
                     shows: () => Game.IsGame && Ui.PanelGame!.SceneObject.ActiveSelf && !Menu.SceneObject.ActiveSelf))
            yield return step;
        foreach (var step in State(language, "the home button brings the menu back", () => Tap(ButtonAt(Ui.PanelGame!, "OpenMenu")), frames: 30,
                     shows: () => !Game.IsGame && Menu.SceneObject.ActiveSelf && Ui.TextLevel!.Content == "1"))
            yield return step;
    }

    private static Text Caption() => Menu.Transform.Find("TapToStart/Caption")!.SceneObject.GetComponent<Text>()!;
}
