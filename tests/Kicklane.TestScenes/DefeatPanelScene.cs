namespace Kicklane.TestScenes;

/// <summary>
/// The defeat panel after a fatal hit: the continue offer inside its countdown ring, the restart showing at 2.25 s,
/// the offer gone at 3 s, the restart that brings the level back; and with the rewarded adverts off, the restart alone
/// from the start.
/// </summary>
public sealed class DefeatPanelScene : ScreenScene
{
    public override string Name => "defeat-panel";

    private static PanelDefeat Defeat => Ui.PanelDefeat!;

    protected override IEnumerable<TestStep> StatesIn(string language)
    {
        yield return Play(language, rewards: true);
        foreach (var step in State(language, "a fatal hit: the continue offer and its countdown, no restart yet", FatalHit, frames: 2,
                     shows: () => Defeat.SceneObject.ActiveSelf && Defeat.ContainerTimer!.ActiveSelf && !Defeat.ButtonRestart!.ActiveSelf && Hearts() == 0))
            yield return step;
        foreach (var step in State(language, "the restart shows at 2.25 s, the offer still running", frames: 150,
                     shows: () => Defeat.ButtonRestart!.ActiveSelf && Defeat.ContainerTimer!.ActiveSelf && Defeat.ImageTimer!.FillAmount < 0.3f))
            yield return step;
        foreach (var step in State(language, "the offer ends at 3 s: the restart alone", frames: 60,
                     shows: () => !Defeat.ContainerTimer!.ActiveSelf && Defeat.ButtonRestart!.ActiveSelf))
            yield return step;
        foreach (var step in Restart(language))
            yield return step;
        yield return Play(language, rewards: false);
        foreach (var step in State(language, "a fatal hit with the rewarded adverts off: the restart alone at once", FatalHit, frames: 2,
                     shows: () => Defeat.SceneObject.ActiveSelf && !Defeat.ContainerTimer!.ActiveSelf && Defeat.ButtonRestart!.ActiveSelf))
            yield return step;
        foreach (var step in Restart(language))
            yield return step;
    }

    private static TestStep Play(string language, bool rewards) => new($"play, rewarded adverts {(rewards ? "on" : "off")} ({language})", () =>
    {
        IntegrationManager.IsEnableAdsReward = rewards;
        Tap(ButtonOf(Ui.PanelMenu!.SceneObject));
    }, Frames: 10);

    private static IEnumerable<TestStep> Restart(string language) =>
        State(language, "the restart brings the level back to the menu", () => Tap(ButtonOf(Defeat.ButtonRestart!)), frames: 5,
            shows: () => !Defeat.SceneObject.ActiveSelf && !Game.IsGame && Ui.PanelMenu!.SceneObject.ActiveSelf);

    private static void FatalHit() => Game.Player.SetDamage(Game.Player.Health);

    private static int Hearts() => Ui.PanelGame!.ImageHeart.Count(h => h.Color.A > 0f);
}
