using Kicklane.Platform.Hosting;
using Kicklane.Tests.Game;
using Kicklane.Tests.Physics;
using Kicklane.Tests.UI;
using Xunit.Sdk;

namespace Kicklane.Tests.Engine;

public sealed class LoggedExceptionsTests
{
    private sealed record Fixture(IDisposable Owner, HeadlessHost Host, LoggedExceptions Exceptions);

    private static Fixture Make(string kind)
    {
        switch (kind)
        {
            case nameof(GameWorld):
                var world = new GameWorld(TestLevels.Numbered(1));
                return new Fixture(world, world.Host, world.Exceptions);
            case nameof(PhysicsScene):
                var physics = new PhysicsScene();
                return new Fixture(physics, physics.Host, physics.Exceptions);
            case nameof(UiTestScene):
                var ui = new UiTestScene();
                return new Fixture(ui, ui.Host, ui.Exceptions);
            default:
                var engine = new EngineFixture();
                return new Fixture(engine, engine.Host, engine.Exceptions);
        }
    }

    [Theory]
    [InlineData(nameof(GameWorld))]
    [InlineData(nameof(PhysicsScene))]
    [InlineData(nameof(UiTestScene))]
    [InlineData(nameof(EngineFixture))]
    public void AnExceptionTheEngineCaughtAndLoggedFailsTheTestWithItsMessageAndStack(string kind)
    {
        var fixture = Make(kind);
        var thrower = new SceneObject(fixture.Host.Runtime, "Thrower").AddComponent<Probe>();
        thrower.OnFrame = _ => throw new InvalidOperationException("swallowed fault");
        fixture.Host.RunFrames(2);

        var failure = Assert.Throws<FailException>(fixture.Owner.Dispose);

        Assert.Contains("2 exception(s)", failure.Message, StringComparison.Ordinal);
        Assert.Contains("InvalidOperationException: swallowed fault", failure.Message, StringComparison.Ordinal);
        Assert.Contains(nameof(Probe), failure.Message, StringComparison.Ordinal);
    }
}
