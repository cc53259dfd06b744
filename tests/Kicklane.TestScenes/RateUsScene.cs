using Kicklane.Platform.Storage;

namespace Kicklane.TestScenes;

/// <summary>
/// The rate-us dialog over the win panel, asked to come at the first win: the stars chosen, send (fewer than five
/// stars count as a close) and, at the next win, the close cross. Five stars would open the store in the browser,
/// so the scene sends fewer.
/// </summary>
public sealed class RateUsScene : ScreenScene
{
    public override string Name => "rate-us";

    private static PanelRateUs RateUs => Ui.RateUsPanel!;
    private static PanelWin Win => Ui.PanelWin!;
    private static StoredSettings Stored => Ui.Runtime.Settings;

    protected override IEnumerable<TestStep> First() =>
        [.. base.First(), new("the dialog may come at once", () => Game.Config.SecondsToShowRateUs = 0)];

    protected override IEnumerable<TestStep> StatesIn(string language)
    {
        foreach (var step in WinOpensTheDialog(language))
            yield return step;
        foreach (var stars in new[] { 2, 4 })
        {
            var chosen = stars;
            foreach (var step in State(language, $"{chosen} stars chosen", () => Tap(ButtonAt(RateUs, $"Card/Star {chosen}")), frames: 2,
                         shows: () => Lit() == chosen && RateUs.ButtonSend!.IsInteractable))
                yield return step;
        }
        foreach (var step in State(language, "send, with four stars a close: the win panel again", () => Tap(RateUs.ButtonSend!), frames: 2,
                     shows: () => !RateUs.SceneObject.ActiveSelf && Stored.GetInt(Constants.COUNT_CLOSE_RATE_US, 0) == 1 && Win.SceneObject.ActiveSelf))
            yield return step;
        foreach (var step in NextLevel(language))
            yield return step;
        foreach (var step in WinOpensTheDialog(language))
            yield return step;
        foreach (var step in State(language, "the close cross: a close, the win panel again", () => Tap(ButtonAt(RateUs, "Card/Close")), frames: 2,
                     shows: () => !RateUs.SceneObject.ActiveSelf && Stored.GetInt(Constants.COUNT_CLOSE_RATE_US, 0) == 1 && Win.SceneObject.ActiveSelf))
            yield return step;
        foreach (var step in NextLevel(language))
            yield return step;
    }

    /// <summary>The dialog as if never shown, a level played and won: the dialog opens once the win panel has faded in.</summary>
    private static IEnumerable<TestStep> WinOpensTheDialog(string language)
    {
        yield return new($"play, the dialog never shown ({language})", () =>
        {
            Stored.SetInt(Constants.RATE_US, 0);
            Stored.SetInt(Constants.COUNT_CLOSE_RATE_US, 0);
            Stored.SetString(Constants.TIME_SHOW_RATE_US, PanelRateUs.DefaultTimeShow);
            RateUs.Init();
            Tap(ButtonOf(Ui.PanelMenu!.SceneObject));
        }, Frames: 10);
        foreach (var step in State(language, "the win opens the dialog over the win panel, send waiting for a star", () => Game.Finish(), frames: 8 * 60,
                     shows: () => RateUs.SceneObject.ActiveSelf && !RateUs.ButtonSend!.IsInteractable))
            yield return step;
    }

    private static IEnumerable<TestStep> NextLevel(string language)
    {
        yield return new($"the win panel's next button ({language})", Frames: 8 * 60, Check: () => Win.ButtonNext_var_1!.ActiveInHierarchy);
        yield return new($"the next level ({language})", () => Tap(ButtonOf(Win.ButtonNext_var_1!)), Frames: 10,
            Check: () => Tapped() && Ui.PanelMenu!.SceneObject.ActiveSelf);
    }

    private static int Lit() => RateUs.ListStart.Count(star => star.Sprite == RateUs.ActiveStarImage);
}
