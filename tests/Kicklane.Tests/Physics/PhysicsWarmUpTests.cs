namespace Kicklane.Tests.Physics;

public sealed class PhysicsWarmUpTests
{
    [Fact]
    public void TheWarmUpPlaysItsOwnSceneBesideAGameAndLeavesItAlone()
    {
        using var game = new Runtime();
        var marker = new SceneObject(game, "Marker");

        var warmUp = PhysicsWarmUp.StartInBackground();
        for (var i = 0; i < 30; i++)
            game.RunFrame(1f / 60f);

        Assert.True(warmUp.Wait(TimeSpan.FromSeconds(60)));
        Assert.Null(warmUp.Failure);
        // All sixteen came down on the ground or on each other: the contact code ran.
        Assert.Equal(16, warmUp.Landed);
        Assert.Same(game, Runtime.Current);
        Assert.Equal([marker], game.Objects);
    }
}
