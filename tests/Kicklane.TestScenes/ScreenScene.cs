using System.Numerics;
using Kicklane.Platform.Storage;
using Kicklane.Platform.UI;

namespace Kicklane.TestScenes;

/// <summary>
/// A test scene of one screen of the game's own main scene, as shipped: the steps wait for the first level in the
/// menu, then play the screen's states, in English and then in Russian (only in the language a run asks for, if it
/// asks for one). After each state the interface must read cleanly (see <see cref="LayoutCheck"/>): no two live
/// buttons or texts on top of each other, no text cut or leaving its box, no word broken.
/// </summary>
public abstract class ScreenScene : TestScene
{
    protected static GameController Game => GameController.Controller!;
    protected static UIController Ui => Game.ControllerUI;

    /// <summary>As a new player's first run: the test scenes' data folder keeps what an earlier scene stored.</summary>
    protected override void Build()
    {
        Runtime.Current.Settings.DeleteAll();
        MainScene.Build();
        new SceneObject("Advert switches").AddComponent<AdvertSwitchesBack>();
        // The screen stays in view: no interstitial opens over it at a level's load or finish.
        IntegrationManager.IsEnableAdsInter = false;
    }

    protected override IReadOnlyList<TestStep> Steps()
    {
        var steps = new List<TestStep>
        {
            new("the first level waits in the menu", Frames: 240, Check: () => GameController.Controller?.CurrentLevel is not null),
        };
        steps.AddRange(First());
        foreach (var language in Languages())
        {
            steps.Add(new($"speak {language}", () => Ui.Strings.SetLanguage(language)));
            steps.AddRange(StatesIn(language));
        }
        return steps;
    }

    /// <summary>English and Russian; only the one asked for on the command line, if one is.</summary>
    protected static string[] Languages() =>
        Runtime.Current.RequestedLanguage is { Length: > 0 } asked ? [Strings.Normalise(asked)] : [Strings.English, Strings.Russian];

    /// <summary>What comes before the languages: the terms accepted, unless the scene is about them.</summary>
    protected virtual IEnumerable<TestStep> First() =>
        [new("the terms accepted", () => Tap(ButtonAt(Ui.PanelTerms!, "Card/Accept")), Frames: 5, Check: () => Tapped() && !Ui.PanelTerms!.SceneObject.ActiveSelf)];

    /// <summary>The screen's states in one language, the interface already speaking it.</summary>
    protected abstract IEnumerable<TestStep> StatesIn(string language);

    /// <summary>
    /// A state: its action, then frames until what a player sees there holds (or just the frames without a check),
    /// then the check that the interface reads cleanly in it.
    /// </summary>
    protected static IEnumerable<TestStep> State(string language, string name, Action? act = null, int frames = 0, Func<bool>? shows = null)
    {
        var state = $"{name} ({language})";
        yield return new(state, act, frames, shows is null ? null : () => Tapped() && shows());
        yield return new($"reads cleanly: {state}", Check: () => ReadsCleanly(state));
    }

    /// <summary>
    /// The game's canvases read cleanly, the boss bar's under the main one as they draw; what does not is said in the log.
    /// </summary>
    protected static bool ReadsCleanly(string state)
    {
        if (LayoutCheck.Describe(state, Ui.PanelBossHP!.SceneObject.GetComponentInParent<Canvas>()!, Ui.SceneObject.GetComponent<Canvas>()!) is not { } problems)
            return true;
        Ui.Runtime.Log.Error(problems);
        return false;
    }

    /// <summary>
    /// A player's tap on the control, in the next frame: it must be the front-most thing that holds the pointer at its
    /// centre, and answer a tap. The press and the release go through the input as a player's do.
    /// </summary>
    protected static void Tap(Selectable control) => TapAt(control, CentreOf(control.FocusTarget));

    /// <summary>A tap at the window pixel, which must land on the control.</summary>
    protected static void TapAt(Selectable control, Vector2 windowPixel)
    {
        var hit = control.Runtime.UI.HitTest(windowPixel);
        if (hit?.SceneObject.GetComponentInParent<Selectable>() != control)
            throw new InvalidOperationException($"a tap on {control.Name} lands on {hit?.Name ?? "nothing"}");
        if (!control.IsInteractable)
            throw new InvalidOperationException($"{control.Name} does not answer a tap");
        control.Runtime.Input.QueueTap(windowPixel);
    }

    /// <summary>The taps asked for have come in.</summary>
    protected static bool Tapped() => Ui.Runtime.Input.QueuedTaps == 0;

    /// <summary>The widget's centre in window pixels, as laid out now.</summary>
    protected static Vector2 CentreOf(Widget widget)
    {
        var runtime = widget.Runtime;
        runtime.UI.UpdateLayout();
        var canvas = widget.Canvas ?? throw new InvalidOperationException($"{widget.Name} is on no canvas");
        return canvas.MappingFor(runtime.Input.ScreenSize).ToWindow(Vector2.Transform(widget.Rect.Center, widget.LocalToCanvas));
    }

    /// <summary>The button on the object.</summary>
    protected static Button ButtonOf(SceneObject o) => o.GetComponent<Button>()!;

    /// <summary>The button at the path below the object.</summary>
    protected static Button ButtonAt(Component under, string path) => ButtonAt(under.SceneObject, path);

    protected static Button ButtonAt(SceneObject under, string path) =>
        under.Transform.Find(path)?.SceneObject.GetComponent<Button>() ?? throw new InvalidOperationException($"no button at {under.Name}/{path}");

    /// <summary>The advert switches are the run's: they go back on with the scene, whether its steps passed or not.</summary>
    private sealed class AdvertSwitchesBack : Behaviour
    {
        protected override void OnDestroyed()
        {
            IntegrationManager.IsEnableAdsInter = true;
            IntegrationManager.IsEnableAdsReward = true;
        }
    }
}
