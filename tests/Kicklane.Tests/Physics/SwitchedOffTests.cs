using System.Numerics;
using Kicklane.Platform.Physics;
using Kicklane.Platform.Rendering;
using Kicklane.Tests.Engine;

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

    /// <summary>
    /// What a level keeps switched off until play needs it: a thrown copy (a body with its own ball and a handle
    /// beside it) and a wall of scenery below it, both under an active root.
    /// </summary>
    private static (SceneObject Root, SceneObject Copy, SceneObject Wall) Waiting(PhysicsScene scene)
    {
        var root = new SceneObject(scene.Runtime, "Level");
        var wall = scene.StaticBox("Wall", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f));
        wall.GetComponent<BoxCollider>()!.Center = new Vector3(0f, -0.25f, 0f);
        wall.SetActive(false);
        wall.Transform.SetParent(root.Transform);
        var copy = scene.Ball("Copy", new Vector3(0.2f, 3f, 0.1f), radius: 0.3f);
        var handle = new SceneObject(scene.Runtime, "Handle");
        handle.Transform.SetParent(copy.Transform, worldPositionStays: false);
        handle.Transform.LocalPosition = new Vector3(0.4f, 0f, 0f);
        handle.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.2f, 0.2f);
        copy.SceneObject.SetActive(false);
        copy.Transform.SetParent(root.Transform);
        return (root, copy.SceneObject, wall);
    }

    // A thrower's stocked copy or a boss's barrier switched on in play made its Jitter2 body and shapes then.
    [Fact]
    public void SwitchingOnWhatWasPreparedAllocatesNothing()
    {
        var allocated = SteadyAllocations.LeastOfFresh(() =>
        {
            var scene = new PhysicsScene();
            scene.Ground();
            var (root, copy, wall) = Waiting(scene);
            scene.Physics.Prepare(root);
            scene.Steps(2);
            return (() =>
            {
                copy.SetActive(true);
                wall.SetActive(true);
            }, scene);
        });

        Assert.Equal(0, allocated);
    }

    /// <summary>A prepared copy falls and lands on a prepared wall exactly as one switched on unprepared.</summary>
    [Fact]
    public void WhatWasPreparedMovesAndCollidesAsIfNew()
    {
        Vector3 Landed(bool prepared, out Quaternion rotation)
        {
            using var scene = new PhysicsScene();
            scene.Ground();
            var (root, copy, wall) = Waiting(scene);
            if (prepared)
                scene.Physics.Prepare(root);
            scene.Steps(10);
            wall.SetActive(true);
            copy.SetActive(true);
            scene.Steps(150);
            rotation = copy.Transform.Rotation;
            return copy.Transform.Position;
        }

        var fresh = Landed(prepared: false, out var freshRotation);
        var prepared = Landed(prepared: true, out var preparedRotation);

        Assert.InRange(fresh.Y, 0.95f, 1.5f);
        Assert.True(Vector3.Distance(fresh, prepared) < 1e-4f, $"fresh at {fresh}, prepared at {prepared}");
        Assert.True(MathF.Abs(Quaternion.Dot(freshRotation, preparedRotation)) > 1f - 1e-6f);
    }

    [Fact]
    public void WhatWasPreparedAndNeverSwitchedOnLeavesTheWorldWithItsObject()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        scene.Steps(2);
        var before = scene.Physics.Simulation.RigidBodies.Count;
        var (root, _, _) = Waiting(scene);
        scene.Physics.Prepare(root);
        scene.Steps(2);
        Assert.Equal(before + 2, scene.Physics.Simulation.RigidBodies.Count);

        scene.Runtime.Destroy(root);
        scene.Steps(2);

        Assert.Equal(before, scene.Physics.Simulation.RigidBodies.Count);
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
