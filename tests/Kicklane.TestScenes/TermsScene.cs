using Kicklane.Platform.Storage;
using Kicklane.Platform.UI;

namespace Kicklane.TestScenes;

/// <summary>
/// The terms over the menu of a first run, in both languages, with no way past them but the accept button; accepted,
/// they are stored and the menu is free. Their links open the browser, so the scene leaves them untapped.
/// </summary>
public sealed class TermsScene : ScreenScene
{
    public override string Name => "terms";

    private static PanelTerms Terms => Ui.PanelTerms!;

    protected override IEnumerable<TestStep> First() => [];

    protected override IEnumerable<TestStep> StatesIn(string language)
    {
        foreach (var step in State(language, "the terms cover the menu", frames: 2, shows: () =>
                     Terms.SceneObject.ActiveSelf && Ui.Runtime.Settings.GetInt(Constants.TAG_IS_TERMS_ACCEPTED, 0) == 0))
            yield return step;
        yield return new($"a tap on the menu beneath lands on the terms ({language})",
            Check: () => Ui.Runtime.UI.HitTest(CentreOf(Ui.PanelMenu!.Transform.Find("TapToStart")!.SceneObject.GetComponent<Image>()!))?.SceneObject == Terms.SceneObject);
        if (language != Languages()[^1])
            yield break;
        foreach (var step in State(language, "accepted, they are stored and the menu is free", () => Tap(ButtonAt(Terms, "Card/Accept")), frames: 2,
                     shows: () => !Terms.SceneObject.ActiveSelf && Ui.Runtime.Settings.GetInt(Constants.TAG_IS_TERMS_ACCEPTED, 0) == 1 &&
                                  Ui.PanelMenu!.SceneObject.ActiveSelf))
            yield return step;
        foreach (var step in State(language, "the tap to start plays", () => Tap(ButtonOf(Ui.PanelMenu!.SceneObject)), frames: 10, shows: () => Game.IsGame))
            yield return step;
    }
}
