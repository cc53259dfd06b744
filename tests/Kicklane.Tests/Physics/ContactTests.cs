using System.Numerics;
using Kicklane.Platform.Physics;

namespace Kicklane.Tests.Physics;

public sealed class ContactTests
{
    [Fact]
    public void ContactReachesTheCollidersObjectItsBodysObjectAndTheOtherSide()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground(tag: "Ground");
        var groundEars = ground.AddComponent<Recorder>();
        var ball = new SceneObject(scene.Runtime, "Ball") { Tag = "Ball" };
        ball.Transform.Position = new Vector3(0f, 2f, 0f);
        var body = ball.AddComponent<Body>();
        var bodyEars = ball.AddComponent<Recorder>();
        var shell = new SceneObject(scene.Runtime, "Shell") { Tag = "Item" };
        shell.Transform.SetParent(ball.Transform, worldPositionStays: false);
        var shellCollider = shell.AddComponent<SphereCollider>();
        var shellEars = shell.AddComponent<Recorder>();

        scene.Steps(100);

        var groundCollider = ground.GetComponent<Collider>()!;
        Assert.Same(body, shellCollider.AttachedBody);
        var heardByShell = Assert.Single(shellEars.Contacts);
        var heardByBody = Assert.Single(bodyEars.Contacts);
        var heardByGround = Assert.Single(groundEars.Contacts);

        foreach (var c in new[] { heardByShell, heardByBody })
        {
            Assert.Same(shellCollider, c.Collider);
            Assert.Same(groundCollider, c.Other);
            Assert.Equal("Ground", c.OtherTag);
            Assert.Same(ground, c.OtherObject);
            Assert.Null(c.OtherBody);
            Assert.True(c.Normal.Y > 0.99f, $"normal {c.Normal} should point up, from the ground to the ball");
            // The ground seen from the falling ball comes up at it at the speed of the fall (about 5.4 u/s).
            Assert.InRange(c.RelativeVelocity.Y, 4f, 6.5f);
        }
        Assert.Same(groundCollider, heardByGround.Collider);
        Assert.Same(shellCollider, heardByGround.Other);
        Assert.Equal("Item", heardByGround.OtherTag);
        Assert.Same(body, heardByGround.OtherBody);
        Assert.True(heardByGround.Normal.Y < -0.99f);
        Assert.InRange(heardByGround.RelativeVelocity.Y, -6.5f, -4f);
        Assert.InRange(heardByGround.Point.Y, -0.05f, 0.05f);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Empty(scene.Problems);
    }

    [Fact]
    public void TwoBodiesBothHearTheirContactWithTheOthersTag()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var lower = scene.Ball("Lower", new Vector3(0f, 0.5f, 0f));
        lower.Tag = "Enemy";
        var upper = scene.Ball("Upper", new Vector3(0f, 3f, 0f));
        upper.Tag = "Ragdoll";
        var lowerEars = lower.SceneObject.AddComponent<Recorder>();
        var upperEars = upper.SceneObject.AddComponent<Recorder>();
        scene.Steps(20);
        lowerEars.Contacts.Clear();

        scene.Steps(40);

        var lowerHeard = Assert.Single(lowerEars.Contacts);
        var upperHeard = Assert.Single(upperEars.Contacts);
        Assert.Equal("Ragdoll", lowerHeard.OtherTag);
        Assert.Same(upper, lowerHeard.OtherBody);
        Assert.Equal("Enemy", upperHeard.OtherTag);
        Assert.Same(lower, upperHeard.OtherBody);
    }

    [Fact]
    public void FastBallStoppedAheadOfAWallByContinuousDetectionHearsTheHit()
    {
        using var scene = new PhysicsScene();
        var wall = scene.StaticBox("Wall", new Vector3(0f, 0f, 5f), new Vector3(4f, 10f, 0.2f));
        var wallEars = wall.AddComponent<Recorder>();
        var ball = scene.Ball("Ball", Vector3.Zero, radius: 0.25f);
        ball.UseGravity = false;
        ball.CollisionDetection = CollisionDetectionMode.Continuous;
        ball.Velocity = new Vector3(0f, 0f, 40f);
        var ballEars = ball.SceneObject.AddComponent<Recorder>();

        scene.Steps(30);

        Assert.InRange(ball.Transform.Position.Z, 4.4f, 4.66f);
        var heard = Assert.Single(wallEars.Contacts);
        Assert.Same(ball, heard.OtherBody);
        Assert.InRange(heard.RelativeVelocity.Z, 20f, 41f);
        Assert.True(heard.Normal.Z > 0.99f, $"normal {heard.Normal} should point from the ball to the wall");
        Assert.Single(ballEars.Contacts);
    }
}
