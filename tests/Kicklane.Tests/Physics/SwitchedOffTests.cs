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

    public enum HullChange
    {
        None,
        Prepared,
        Mesh,
        Scale,
    }

    /// <summary>
    /// A breakable's piece is switched on in the frame it breaks: its hull must be built before, and a hull once built
    /// is kept while its mesh and scale stay. A piece still falls onto the ground with whichever hull it has.
    /// </summary>
    [Theory]
    [InlineData(HullChange.None, true)]
    [InlineData(HullChange.Prepared, true)]
    [InlineData(HullChange.Mesh, false)]
    [InlineData(HullChange.Scale, false)]
    public void AMeshColliderSwitchedOnAgainBuildsItsHullOnlyWhenMeshOrScaleChanged(HullChange change, bool sameHull)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var piece = new SceneObject(scene.Runtime, "Piece");
        piece.Transform.Position = new Vector3(0f, 2f, 0f);
        piece.AddComponent<Body>();
        var collider = piece.AddComponent<MeshCollider>();
        collider.Mesh = Mesh.Sphere;
        scene.Steps(1);
        var built = change == HullChange.Prepared ? null : collider.Shape;
        collider.Enabled = false;
        switch (change)
        {
            case HullChange.Prepared:
                collider.PrepareHull();
                built = collider.CreateShape(Vector3.One);
                break;
            case HullChange.Mesh:
                collider.Mesh = Mesh.Box;
                break;
            case HullChange.Scale:
                piece.Transform.LocalScale = new Vector3(0.5f);
                break;
        }

        collider.Enabled = true;

        Assert.NotNull(built);
        Assert.Equal(sameHull, ReferenceEquals(built, collider.Shape));
        scene.Steps(90);
        Assert.Equal([], scene.Problems);
        Assert.InRange(piece.Transform.Position.Y, 0.1f, 0.6f);
    }

    /// <summary>
    /// Colliders of one mesh at one scale share the hull's working-out, not the shape: each piece falls and rests on
    /// its own, with the mass its body is given, and the one on the scaled object gets the scaled hull.
    /// </summary>
    [Fact]
    public void MeshCollidersOfOneMeshEachGetAShapeOfTheirOwnAndRestOnTheirOwn()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var colliders = new List<MeshCollider>();
        for (var i = 0; i < 3; i++)
        {
            var piece = new SceneObject(scene.Runtime, $"Piece {i}");
            piece.Transform.Position = new Vector3(i * 3f, 2f + i, 0f);
            if (i == 2)
                piece.Transform.LocalScale = new Vector3(2f);
            piece.AddComponent<Body>();
            var collider = piece.AddComponent<MeshCollider>();
            collider.Mesh = Mesh.Box;
            colliders.Add(collider);
        }

        scene.Steps(120);

        Assert.Equal(3, colliders.Select(c => c.Shape).Distinct().Count());
        Assert.Equal([], scene.Problems);
        Assert.InRange(colliders[0].Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(colliders[1].Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(colliders[2].Transform.Position.Y, 0.95f, 1.05f);
    }
}
