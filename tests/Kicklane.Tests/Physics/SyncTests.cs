using System.Numerics;
using Kicklane.Platform.Physics;
using Kicklane.Platform.Rendering;

namespace Kicklane.Tests.Physics;

public sealed class SyncTests
{
    [Fact]
    public void MovingADynamicBodysTransformTeleportsItAndKeepsItsSpeed()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var ball = scene.Ball("Ball", new Vector3(0f, 0.5f, 0f));
        scene.Steps(100);
        Assert.True(ball.IsSleeping);

        ball.Transform.Position = new Vector3(5f, 3f, 0f);
        ball.Velocity = new Vector3(1f, 0f, 0f);
        scene.Steps(1);

        Assert.False(ball.IsSleeping);
        Assert.Equal(5.02f, ball.Transform.Position.X, 2);
        Assert.True(ball.Transform.Position.Y > 2.9f);
        scene.Steps(100);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void ChildCollidersMakeOneCompoundBodyThatTurnsAsAWhole()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var dumbbell = new SceneObject(scene.Runtime, "Dumbbell");
        dumbbell.Transform.Position = new Vector3(0f, 3f, 0f);
        var body = dumbbell.AddComponent<Body>();
        foreach (var x in new[] { -1f, 1f })
        {
            var end = new SceneObject(scene.Runtime, "End");
            end.Transform.SetParent(dumbbell.Transform, worldPositionStays: false);
            end.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            end.AddComponent<SphereCollider>().Radius = 0.5f;
        }

        scene.Steps(150);

        // It lands on both balls: level, half a unit up, its ends still a unit either side.
        Assert.InRange(dumbbell.Transform.Position.Y, 0.45f, 0.55f);
        var ends = dumbbell.Transform.Children;
        Assert.Equal(2f, Vector3.Distance(ends[0].Position, ends[1].Position), 3);
        Assert.InRange(MathF.Abs(ends[0].Position.Y - ends[1].Position.Y), 0f, 0.02f);
        Assert.Equal(2, body.Colliders.Count);
    }

    [Fact]
    public void ColliderAddedBeforeItsBodyJoinsTheBody()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var crate = new SceneObject(scene.Runtime, "Crate");
        crate.Transform.Position = new Vector3(0f, 3f, 0f);
        var box = crate.AddComponent<BoxCollider>();
        Assert.Null(box.AttachedBody);

        var body = crate.AddComponent<Body>();
        scene.Steps(100);

        Assert.Same(body, box.AttachedBody);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
    }

    /// <summary>Floors of different kinds, scaled by their object; a ball comes to rest on their top.</summary>
    [Theory]
    [InlineData("box", 1f)]
    [InlineData("mesh box", 1f)]
    [InlineData("mesh plane", 0.005f)]
    [InlineData("renderer's mesh", 1f)]
    [InlineData("capsule", 1f)]
    public void ShapesTakeTheirObjectsScale(string kind, float top)
    {
        using var scene = new PhysicsScene();
        var floor = new SceneObject(scene.Runtime, "Floor");
        switch (kind)
        {
            case "box":
                floor.Transform.LocalScale = new Vector3(8f, 2f, 8f);
                floor.AddComponent<BoxCollider>();
                break;
            case "mesh box":
                floor.Transform.LocalScale = new Vector3(8f, 2f, 8f);
                floor.AddComponent<MeshCollider>().Mesh = Mesh.Box;
                break;
            case "mesh plane":
                floor.AddComponent<MeshCollider>().Mesh = Mesh.Plane;
                break;
            case "renderer's mesh":
                floor.Transform.LocalScale = new Vector3(8f, 2f, 8f);
                floor.AddComponent<MeshRenderer>().Mesh = Mesh.Box;
                floor.AddComponent<MeshCollider>();
                break;
            default:
                // A capsule 1 wide and 2 high scaled by 2: 2 wide and 4 high, its round top 2 above its middle.
                floor.Transform.Position = new Vector3(0f, -1f, 0f);
                floor.Transform.LocalScale = new Vector3(2f, 2f, 2f);
                var capsule = floor.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.5f;
                capsule.Height = 2f;
                break;
        }
        var ball = scene.Ball("Ball", new Vector3(0f, 3f, 0f), radius: 0.25f);
        ball.Constraints = BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ;

        scene.Steps(120);

        Assert.Equal([], scene.Problems);
        Assert.InRange(ball.Transform.Position.Y, top + 0.22f, top + 0.28f);
    }

    public enum ScaleChange
    {
        OwnObject,
        Parent,
        NewScaledParent,
    }

    /// <summary>A kinematic limb moved every step, as an animation moves it, takes the scale it gets from its object or above.</summary>
    [Theory]
    [InlineData(ScaleChange.OwnObject)]
    [InlineData(ScaleChange.Parent)]
    [InlineData(ScaleChange.NewScaledParent)]
    public void AMovingKinematicBodysShapeTakesANewScale(ScaleChange change)
    {
        using var scene = new PhysicsScene();
        var rig = new SceneObject(scene.Runtime, "Rig");
        var scaled = new SceneObject(scene.Runtime, "Scaled");
        scaled.Transform.LocalScale = new Vector3(3f);
        var limb = new SceneObject(scene.Runtime, "Limb");
        limb.Transform.SetParent(rig.Transform, worldPositionStays: false);
        limb.AddComponent<Body>().IsKinematic = true;
        limb.AddComponent<BoxCollider>();
        Sway(limb, scene);
        switch (change)
        {
            case ScaleChange.OwnObject:
                limb.Transform.LocalScale = new Vector3(3f);
                break;
            case ScaleChange.Parent:
                rig.Transform.LocalScale = new Vector3(3f);
                break;
            default:
                limb.Transform.SetParent(scaled.Transform, worldPositionStays: false);
                break;
        }
        Sway(limb, scene);

        Assert.True(scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(1.5f, hit.Point.Y, 2);

        static void Sway(SceneObject limb, PhysicsScene scene)
        {
            for (var i = 0; i < 3; i++)
            {
                limb.Transform.LocalPosition = new Vector3(0.01f * i, 0f, 0f);
                scene.Steps(1);
            }
        }
    }

    [Fact]
    public void RaycastFindsTheNearestSolidCollider()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var zone = scene.StaticBox("Zone", new Vector3(0f, 2f, 0f), Vector3.One).GetComponent<Collider>()!;
        zone.IsTrigger = true;
        var crate = scene.StaticBox("Crate", new Vector3(0f, 1f, 0f), new Vector3(1f, 0.5f, 1f)).GetComponent<Collider>()!;

        Assert.True(scene.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(crate, hit.Collider);
        Assert.Equal(3.75f, hit.Distance, 3);
        Assert.Equal(1.25f, hit.Point.Y, 3);
        Assert.True(hit.Normal.Y > 0.99f);
        Assert.False(scene.Physics.Raycast(new Vector3(0f, 5f, 0f), Vector3.UnitY, out _));
        Assert.False(scene.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, maxDistance: 3f));
    }
}
