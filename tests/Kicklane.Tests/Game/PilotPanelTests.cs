namespace Kicklane.Tests.Game;

/// <summary>The built-in pilot, which scripted runs and the benchmarks play with, gets past the end panels by their buttons.</summary>
public sealed class PilotPanelTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePilotTapsThePanelsMainButton(bool won)
    {
        using var world = new GameWorld(TestLevels.Numbered(3));
        var pilot = new AutoPilot();
        world.Host.PointerDriver = input => pilot.Drive(world.Runtime, input);
        world.StartPlaying();
        var level = world.Controller.CurrentLevel;

        if (won)
            world.Controller.Finish();
        else
            world.Player.SetDamage(world.Player.Health);

        Assert.True(world.Host.RunUntil(() => world.Controller.CurrentLevel != level, 900), "the pilot never left the panel");
        Assert.Equal(won ? 1 : 0, world.Controller.CurrentLevelIndex);
        Assert.Equal(won ? 10 : 0, world.Controller.Balance);
    }
}
