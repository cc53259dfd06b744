namespace Kicklane.Tests.Game;

public sealed class SceneWarmUpTests
{
    [Fact]
    public void TheWarmUpLoadsTheMainSceneBesideAGameAndLeavesItAlone()
    {
        using var game = new GameWorld(ShippedContent.Assets);
        var logged = game.Logged.ToList();

        var warmUp = SceneWarmUp.StartInBackground(ShippedContent.Assets);
        game.Host.RunFrames(30);
        var played = game.Runtime.Objects.ToList();

        Assert.True(warmUp.Wait(TimeSpan.FromSeconds(60)));
        Assert.Null(warmUp.Failure);
        Assert.Equal(5, warmUp.FramesPlayed);
        // The game's thread keeps its runtime, and no object or log line of the throwaway scene reaches it.
        Assert.Same(game.Runtime, Runtime.Current);
        Assert.Equal(played, game.Runtime.Objects);
        Assert.Equal(logged, game.Logged.Take(logged.Count));
    }
}
