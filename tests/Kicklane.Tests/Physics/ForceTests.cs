using System.Numerics;
using Kicklane.Platform.Physics;

namespace Kicklane.Tests.Physics;

public sealed class ForceTests
{
    /// <summary>A push of 10 along X on a body of mass 2, one fixed step of 0.02 s.</summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void OneStepOfPushChangesSpeedAsItsModeSays(ForceMode mode, float speedChange)
    {
        using var scene = new PhysicsScene();
        var ball = FloatingBall(scene);
        ball.Velocity = new Vector3(0f, 0f, 1f);

        ball.AddForce(new Vector3(10f, 0f, 0f), mode);
        scene.Steps(1);

        Assert.Equal(speedChange, ball.Velocity.X, 4);
        Assert.Equal(1f, ball.Velocity.Z, 4);
        scene.Steps(10);
        Assert.Equal(speedChange, ball.Velocity.X, 4);
    }

    /// <summary>A twist of 10 about Y on a ball of mass 2 and radius 0.5, whose inertia is 2/5 m r² = 0.2.</summary>
    [Theory]
    [InlineData(ForceMode.Force, 1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 50f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void TorqueTurnsAsItsModeSays(ForceMode mode, float spin)
    {
        using var scene = new PhysicsScene();
        var ball = FloatingBall(scene);

        ball.AddTorque(new Vector3(0f, 10f, 0f), mode);
        scene.Steps(1);

        Assert.Equal(spin, ball.AngularVelocity.Y, 3);
    }

    [Fact]
    public void DragDividesSpeedEachStep()
    {
        using var scene = new PhysicsScene();
        var ball = FloatingBall(scene);
        ball.Drag = 5f;
        ball.Velocity = new Vector3(10f, 0f, 0f);

        scene.Steps(10);

        Assert.Equal(10f * MathF.Pow(1f / (1f + 5f * 0.02f), 10), ball.Velocity.X, 3);
    }

    [Fact]
    public void KinematicBodyIgnoresForcesAndGravity()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball("Ball", new Vector3(0f, 5f, 0f), mass: 2f);
        ball.IsKinematic = true;
        ball.UseGravity = true;

        foreach (var mode in Enum.GetValues<ForceMode>())
        {
            ball.AddForce(new Vector3(100f, 100f, 100f), mode);
            ball.AddTorque(new Vector3(100f, 0f, 0f), mode);
            ball.AddForceAtPosition(new Vector3(0f, 100f, 0f), new Vector3(1f, 5f, 0f), mode);
        }
        ball.Velocity = new Vector3(3f, 0f, 0f);
        scene.Steps(50);

        Assert.Equal(new Vector3(0f, 5f, 0f), ball.Transform.Position);
        Assert.Equal(Vector3.Zero, ball.Velocity);
        Assert.Equal(Vector3.Zero, ball.AngularVelocity);
    }

    [Fact]
    public void GravityPullsDynamicBodiesUnlessSwitchedOff()
    {
        using var scene = new PhysicsScene();
        var falling = scene.Ball("Falling", new Vector3(-2f, 10f, 0f));
        var floating = scene.Ball("Floating", new Vector3(2f, 10f, 0f));
        floating.UseGravity = false;

        scene.Steps(10);
        var before = falling.Velocity.Y;
        scene.Steps(50);

        Assert.Equal(-9.81f, falling.Velocity.Y - before, 2);
        Assert.Equal(10f, floating.Transform.Position.Y, 4);
    }

    [Fact]
    public void KinematicPlatformMovedByItsTransformCarriesWhatStandsOnIt()
    {
        using var scene = new PhysicsScene();
        var platform = new SceneObject(scene.Runtime, "Platform");
        platform.Transform.Position = new Vector3(0f, 0.25f, 0f);
        platform.AddComponent<Body>().IsKinematic = true;
        platform.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.5f, 6f);
        var crate = new SceneObject(scene.Runtime, "Crate");
        crate.Transform.Position = new Vector3(0f, 0.76f, 0f);
        crate.AddComponent<Body>();
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        scene.Steps(50);
        var start = crate.Transform.Position;

        for (var i = 1; i <= 100; i++)
        {
            platform.Transform.Position = new Vector3(i * 0.02f, 0.25f, 0f);
            scene.Steps(1);
        }

        var carried = crate.Transform.Position - start;
        Assert.InRange(carried.X, 1.5f, 2.05f);
        Assert.InRange(crate.Transform.Position.Y, 0.7f, 0.8f);
        Assert.Equal(1f, platform.GetComponent<Body>()!.Velocity.X, 2);
    }

    private static Body FloatingBall(PhysicsScene scene)
    {
        var ball = scene.Ball("Ball", new Vector3(0f, 10f, 0f), radius: 0.5f, mass: 2f);
        ball.UseGravity = false;
        ball.AngularDrag = 0f;
        return ball;
    }
}
