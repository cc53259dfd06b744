using System.Numerics;

namespace Kicklane.Tests.Physics;

public sealed class SwitchedOffTests
{
    public enum Off
    {
        BallColliderDisabled,
        BallDetectCollisionsOff,
        GroundColliderDisabled,
        GroundObjectInactive,
    }

    /// <summary>A ball falls through a trigger zone onto the ground; one of them is switched off.</summary>
    [Theory]
    [InlineData(Off.BallColliderDisabled, false)]
    [InlineData(Off.BallDetectCollisionsOff, false)]
    [InlineData(Off.GroundColliderDisabled, true)]
    [InlineData(Off.GroundObjectInactive, true)]
    public void SwitchedOffPartsNeitherCollideNorReport(Off off, bool zoneStillHearsTheBall)
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var groundEars = ground.AddComponent<Recorder>();
        var zone = scene.StaticBox("Zone", new Vector3(0f, 2f, 0f), new Vector3(3f, 1f, 3f));
        zone.GetComponent<Collider>()!.IsTrigger = true;
        var zoneEars = zone.AddComponent<Recorder>();
        var ball = scene.Ball("Ball", new Vector3(0f, 4f, 0f));
        var ballEars = ball.SceneObject.AddComponent<Recorder>();
        switch (off)
        {
            case Off.BallColliderDisabled:
                ball.GetComponent<Collider>()!.Enabled = false;
                break;
            case Off.BallDetectCollisionsOff:
                ball.DetectCollisions = false;
                break;
            case Off.GroundColliderDisabled:
                ground.GetComponent<Collider>()!.Enabled = false;
                break;
            default:
                ground.SetActive(false);
                break;
        }

        scene.Steps(100);

        Assert.True(ball.Transform.Position.Y < -5f, $"the ball should have fallen through, it is at {ball.Transform.Position}");
        Assert.Empty(groundEars.Contacts);
        Assert.Empty(ballEars.Contacts);
        Assert.Equal(zoneStillHearsTheBall ? 1 : 0, zoneEars.Entries.Count);
        Assert.Equal(zoneStillHearsTheBall ? 1 : 0, ballEars.Entries.Count);
    }

    [Fact]
    public void DetectCollisionsBackOnCollidesWithWhatItOverlaps()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var ball = scene.Ball("Ball", new Vector3(0f, 0.3f, 0f));
        ball.DetectCollisions = false;
        ball.UseGravity = false;
        scene.Steps(5);

        ball.DetectCollisions = true;
        scene.Steps(50);

        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void DisabledBodyStandsStillAndFallsAgainWhenEnabled()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball("Ball", new Vector3(0f, 10f, 0f));
        ball.Enabled = false;
        scene.Steps(20);
        Assert.Equal(10f, ball.Transform.Position.Y);
        Assert.Equal(0, scene.Physics.BodyCount);

        ball.Enabled = true;
        scene.Steps(50);

        Assert.True(ball.Transform.Position.Y < 7f, $"the ball should fall once enabled; it is at {ball.Transform.Position}");
        Assert.Equal(1, scene.Physics.BodyCount);
    }

    [Fact]
    public void DestroyedObjectsLeaveTheWorld()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var ragdoll = RagdollBuilder.Build(RagdollRig.Table, new Vector3(0f, 0f, 0f));
        scene.Steps(5);
        Assert.Equal(RagdollRig.Table.Limbs.Count, scene.Physics.BodyCount);

        scene.Runtime.Destroy(ragdoll.Root);
        scene.Steps(5);

        Assert.Equal(0, scene.Physics.BodyCount);
        var results = new List<Collider>();
        scene.Physics.OverlapSphere(new Vector3(0f, 1f, 0f), 3f, results);
        Assert.Single(results);
        Assert.Empty(scene.Problems);
    }
}
