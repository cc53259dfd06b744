using Kicklane.Platform.Storage;

namespace Kicklane.TestScenes;

/// <summary>
/// The game's own scene played through its two end panels: a fatal hit and the defeat panel's countdown, the restart,
/// a win with layout 1, and a win that completes the leg with layout 2.
/// </summary>
public sealed class PanelsScene : TestScene
{
    public override string Name => "panels";

    private static GameController Game => GameController.Controller!;
    private static UIController Ui => Game.ControllerUI;
    private static PanelDefeat Defeat => Ui.PanelDefeat!;
    private static PanelWin Win => Ui.PanelWin!;

    protected override void Build() => MainScene.Build();

    protected override IReadOnlyList<TestStep> Steps() =>
    [
        new("the first level waits in the menu", Frames: 240, Check: () => GameController.Controller?.CurrentLevel is not null),
        new("play", () => Ui.OnTapToStart(), Frames: 30),
        new("a fatal hit opens the defeat panel with the continue offer", () => Game.Player.SetDamage(Game.Player.Health), Frames: 2,
            Check: () => Defeat.SceneObject.ActiveSelf && Defeat.ContainerTimer!.ActiveSelf && !Defeat.ButtonRestart!.ActiveSelf),
        new("the restart shows at 2.25 s", Frames: 150, Check: () => Defeat.ButtonRestart!.ActiveSelf && Defeat.ContainerTimer!.ActiveSelf),
        new("the offer ends at 3 s", Frames: 60, Check: () => !Defeat.ContainerTimer!.ActiveSelf),
        new("the restart alone", Frames: 60),
        new("the restart brings the level back", () => Defeat.OnClickRestart(), Frames: 2,
            Check: () => !Defeat.SceneObject.ActiveSelf && !Game.IsGame),
        new("play again", () => Ui.OnTapToStart(), Frames: 20),
        new("a win opens the win panel", () => Game.Finish(), Frames: 2, Check: () => Win.SceneObject.ActiveSelf),
        new("layout 1 counts the coins in and shows the next button", Frames: 420,
            Check: () => Win.PanelVar_1!.ActiveSelf && Win.ButtonNext_var_1!.ActiveSelf),
        new("layout 1 complete", Frames: 90),
        new("the next level", () => Win.OnClickNextLevel(), Frames: 2, Check: () => !Win.SceneObject.ActiveSelf && Game.CurrentLevelIndex == 1),
        new("play, one win short of the leg", () =>
        {
            AlmostEarned();
            Ui.OnTapToStart();
        }, Frames: 20),
        new("the win that completes the leg offers it", () => Game.Finish(), Frames: 240, Check: () => Win.PanelVar_2!.ActiveSelf),
        new("both next buttons show", Frames: 300, Check: () => Win.ButtonNext_var_1!.ActiveSelf && Win.ButtonNext_var_2!.ActiveSelf),
        new("layout 2 complete", Frames: 90),
    ];

    /// <summary>The stored progress one win short of the target leg.</summary>
    private static void AlmostEarned()
    {
        var share = Game.Player.GetUnlockLeg()!.PercentagePerLevel;
        var progress = 1f - share;
        if (progress + share < 1f)
            progress = MathF.BitIncrement(progress);
        Runtime.Current.Settings.SetFloat(Constants.UNLOCK_PROGRESS_LEG, progress);
    }
}
