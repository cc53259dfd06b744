/*
 * Checks how a level measures the player's way from start to finish, and what the game shows of
 * it. Each test builds its own GameWorld with a plain level, drives it to the menu or into play,
 * and reads the current level from the controller. Progress is read straight after the player is
 * moved, while the bar on the game panel is read after a frame has run.
 */
using System.Numerics;

namespace Kicklane.Tests.Game;

public sealed class LevelProgressTests
{
    /// <summary>
    /// With the start at 20 and the finish at 120 the way is 100 long, so 18.3 gives (18.3 - 20) /
    /// 100 = -0.017 and -1 percent, where rounding down would give -2. Neither value is clamped:
    /// 140 gives 1.2.
    /// </summary>
    [Theory]
    [InlineData(20f, 0, 0f)]
    [InlineData(120f, 100, 1f)]
    [InlineData(70f, 50, 0.5f)]
    [InlineData(0f, -20, -0.2f)]
    [InlineData(140f, 120, 1.2f)]
    [InlineData(69.9f, 49, 0.499f)]
    [InlineData(19.5f, 0, -0.005f)]
    [InlineData(18.3f, -1, -0.017f)]
    public void ProgressIsTheShareOfTheWayAlongZTruncatedTowardsZero(float playerZ, int percent, float fraction)
    {
        using var world = new GameWorld([TestLevels.Plain("Level_Run", startZ: 20f, finishZ: 120f)]);
        world.StartPlaying();
        var level = world.Controller.CurrentLevel!;

        // Sideways and height do not count.
        world.PutPlayer(new Vector3(3f, 7f, playerZ));

        Assert.Equal(percent, level.GetProgress());
        Assert.Equal(fraction, level.GetProgressPercent(), 1e-5f);
        Assert.Equal(fraction, world.Controller.GetProgressPercent, 1e-5f);
    }

    /// <summary>
    /// Z 10 lies at -0.1 and 150 at 1.3 of the way, so these two rows need the clamp to 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(45f, 0.25f)]
    [InlineData(10f, 0f)]
    [InlineData(150f, 1f)]
    public void TheHudBarFollowsTheProgressWithinItsEnds(float playerZ, float fill)
    {
        using var world = new GameWorld([TestLevels.Plain("Level_Run", startZ: 20f, finishZ: 120f)]);
        world.StartPlaying();
        var bar = world.Ui.PanelGame!.ProgressBarLevel!;

        world.PutPlayer(new Vector3(0f, TestLevels.PlayerHeight, playerZ));
        world.Frame();

        Assert.Equal(fill, bar.FillAmount, 1e-3f);
        // The restart must empty the bar by itself, since no frame runs before the check.
        world.Controller.RestartLevel();
        Assert.Equal(0f, bar.FillAmount);
    }

    [Fact]
    public void TheLevelStartPutsThePlayerOnItsStartPoint()
    {
        using var world = new GameWorld([TestLevels.Plain("Level_Run", startZ: 20f, finishZ: 120f)]);
        world.RunUntilReady();

        var position = world.Player.PlayerTransform.Position;
        Assert.Equal(20f, position.Z, 1e-4f);
        Assert.Equal(0f, position.X, 1e-4f);
        Assert.Equal(0, world.Controller.CurrentLevel!.GetProgress());
        Assert.Same(world.Controller.CurrentLevel.Transform, world.Controller.CurrentLevel.TransformLevel);
        Assert.Equal(world.Player.Health, world.Player.CurrentHealth);
        Assert.Equal(Constants.ANIMATORTAG_WAIT, world.Player.AnimatorPlayer!.CurrentClip?.Name);
    }

    [Theory]
    [InlineData("Level_12", false, "level_12", "normal")]
    [InlineData("Boss_Arena", true, "boss_arena", "boss")]
    public void TheLevelNamesItselfAfterItsTemplateAndReportsItsType(string template, bool boss, string name, string type)
    {
        using var world = new GameWorld([TestLevels.Plain(template, boss: boss)]);
        world.RunUntilReady();
        var level = world.Controller.CurrentLevel!;

        Assert.Equal(template + "(Clone)", level.SceneObject.Name);
        Assert.Equal(name, level.GetName());
        Assert.Equal(type, level.GetTypeLevel());
        Assert.Equal("normal", level.GetDiff());
    }
}
