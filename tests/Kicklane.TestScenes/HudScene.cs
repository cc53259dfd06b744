using System.Numerics;
using Kicklane.Platform.UI;

namespace Kicklane.TestScenes;

/// <summary>
/// The HUD of a level in play: the level number (up to three digits), the bar of the way to the finish filling as the character goes, the
/// hearts falling one a hit, the home button; and on a boss level the boss bar, shown at the boss's first attack and
/// emptying with its health.
/// </summary>
public sealed class HudScene : ScreenScene
{
    public override string Name => "hud";

    // Level 5: every fifth level holds a boss.
    private const int BossLevel = 4;

    private static PanelGame Hud => Ui.PanelGame!;
    private static Slider BossBar => Ui.PanelBossHP!;

    protected override IEnumerable<TestStep> StatesIn(string language)
    {
        // A few frames, so that the new level has started (and put the character at its start) before play.
        yield return new($"the first level in the menu ({language})", () => Load(0), Frames: 5);
        foreach (var step in State(language, "play: the level number, an empty bar and three hearts", () => Tap(ButtonOf(Ui.PanelMenu!.SceneObject)), frames: 10,
                     shows: () => Game.IsGame && Hud.SceneObject.ActiveSelf && Hud.TextLevel!.Content == "1" && Hud.ProgressBarLevel!.FillAmount < 0.05f && Hearts() == 3))
            yield return step;
        foreach (var step in State(language, "half way down the lane the bar is half full", () => Put(0.5f), frames: 2,
                     shows: () => MathF.Abs(Hud.ProgressBarLevel!.FillAmount - 0.5f) < 0.03f))
            yield return step;
        yield return new($"back at the start ({language})", () => Put(0f), Frames: 2, Check: () => Hud.ProgressBarLevel!.FillAmount < 0.03f);
        foreach (var step in State(language, "a far level: three digits", () => Hud.SetTextLevel(998), shows: () => Hud.TextLevel!.Content == "999"))
            yield return step;
        yield return new($"the first level's number again ({language})", () => Hud.SetTextLevel(Game.CurrentLevelIndex));
        for (var left = 2; left >= 1; left--)
        {
            var hearts = left;
            foreach (var step in State(language, $"a hit: the last heart grows and fades, {hearts} left", () => Game.Player.SetDamage(1f), frames: 75,
                         shows: () => Hearts() == hearts && Hud.ImageHeart[hearts].Color.A == 0f && Hud.TransformHeart[hearts].LocalScale.X > 1.9f))
                yield return step;
        }
        foreach (var step in State(language, "the home button brings the menu back", () => Tap(ButtonAt(Hud, "OpenMenu")), frames: 30,
                     shows: () => !Game.IsGame && Ui.PanelMenu!.SceneObject.ActiveSelf && !Hud.SceneObject.ActiveSelf))
            yield return step;

        Enemy? boss = null;
        yield return new($"a boss level in the menu ({language})", () => Load(BossLevel), Frames: 5);
        foreach (var step in State(language, "play: level 5, no boss bar before the boss attacks", () =>
                 {
                     Tap(ButtonOf(Ui.PanelMenu!.SceneObject));
                     boss = Game.CurrentLevel!.GetComponentsInChildren<Enemy>().First(e => e.IsBoss);
                 }, frames: 10, shows: () => Game.IsGame && Hud.TextLevel!.Content == "5" && Hearts() == 3 && !BossBar.SceneObject.ActiveSelf))
            yield return step;
        foreach (var step in State(language, "the boss's first attack shows its bar, full", () => boss!.HitDistance = 1000f, frames: 10,
                     shows: () => BossBar.SceneObject.ActiveInHierarchy && BossBar.Value == 1f))
            yield return step;
        foreach (var step in State(language, "a blow at the boss empties its bar by as much", () => boss!.SetDamage(boss.Health * 0.4f), frames: 2,
                     shows: () => MathF.Abs(BossBar.Value - 0.6f) < 1e-3f))
            yield return step;
        yield return new($"the home button: the boss bar goes with the level ({language})", () => Tap(ButtonAt(Hud, "OpenMenu")), Frames: 30,
            Check: () => Tapped() && Ui.PanelMenu!.SceneObject.ActiveSelf && !BossBar.SceneObject.ActiveSelf);
    }

    /// <summary>The level of that index in the menu, as the game goes to a level.</summary>
    private static void Load(int index)
    {
        Game.CurrentLevelIndex = index;
        Game.LoadLevel(index);
    }

    private static int Hearts() => Hud.ImageHeart.Count(h => h.Color.A > 0.99f);

    /// <summary>The character at that fraction of the way from the start to the finish, standing.</summary>
    private static void Put(float fraction)
    {
        var level = Game.CurrentLevel!;
        var player = Game.Player;
        player.PlayerTransform.Position = Vector3.Lerp(level.StartPositionPlayer!.Position, level.FinishPosition!.Position, fraction) with
        {
            Y = level.StartPositionPlayer.Position.Y,
        };
        player.StopPlayer();
    }
}
