using System.Numerics;
using Kicklane.Platform.Physics;

namespace Kicklane.Tests.Physics;

public sealed class RagdollTests
{
    private const float WallFront = 6f;

    [Fact]
    public void RagdollFlungAt80IntoTheGroundAndAWallStaysInOnePieceOnThisSide()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        scene.StaticBox("Wall", new Vector3(0f, 5f, WallFront + 0.5f), new Vector3(20f, 10f, 1f));
        var ragdoll = RagdollBuilder.Build(RagdollRig.Table, new Vector3(0f, 1f, 0f));
        var anchors = ParentAnchors(ragdoll);
        scene.Steps(1);
        Assert.All(ragdoll.Joints, j => Assert.True(j.IsConnected));

        var fling = 80f * Vector3.Normalize(new Vector3(0f, -0.3f, 1f));
        foreach (var limb in ragdoll.Limbs)
            limb.AddForce(fling, ForceMode.VelocityChange);

        var worstStretch = 0f;
        for (var step = 0; step < 150; step++)
        {
            scene.Steps(1);
            worstStretch = MathF.Max(worstStretch, Stretch(ragdoll, anchors));
            foreach (var limb in ragdoll.Limbs)
            {
                var p = limb.Transform.Position;
                Assert.True(p.Y > 0f, $"{limb.Name} sank below the ground to {p} at step {step}");
                Assert.True(p.Z < WallFront, $"{limb.Name} went through the wall to {p} at step {step}");
            }
        }

        Assert.True(worstStretch < 0.2f, $"a joint stretched by {worstStretch} during the crash");
        Assert.True(Stretch(ragdoll, anchors) < 0.02f, $"a joint is still stretched by {Stretch(ragdoll, anchors)} at rest");
        Assert.True(ragdoll.Pelvis.Transform.Position.Z > 3f, "the ragdoll should have flown to the wall");
        Assert.Empty(scene.Problems);
    }

    [Fact]
    public void KinematicLimbsFollowTheirTransformsAndFallLooseWhenSwitchedToDynamic()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var ragdoll = RagdollBuilder.Build(RagdollRig.Table, new Vector3(0f, 0f, 0f));
        foreach (var limb in ragdoll.Limbs)
        {
            limb.IsKinematic = true;
            limb.DetectCollisions = false;
        }
        for (var i = 1; i <= 50; i++)
        {
            ragdoll.Root.Transform.Position = new Vector3(0f, 1f, i * 0.02f);
            scene.Steps(1);
        }
        Assert.Equal(new Vector3(0f, 1f, 1f), ragdoll.Root.Transform.Position);
        // The head pivots at the neck, the spine's length above the spine's pivot 0.1 above the pelvis.
        var head = ragdoll.Limbs[2];
        Assert.Equal(1.6f, head.Transform.Position.Y, 3);

        foreach (var limb in ragdoll.Limbs)
        {
            limb.IsKinematic = false;
            limb.DetectCollisions = true;
        }
        scene.Steps(150);

        Assert.All(ragdoll.Limbs, limb => Assert.InRange(limb.Transform.Position.Y, 0f, 0.5f));
        Assert.All(ragdoll.Limbs, limb => Assert.False(limb.IsKinematic));
    }

    [Fact]
    public void TheRagdollOfThePhysicsTestsIsAnEnemysFigure()
    {
        using var scene = new PhysicsScene();
        var enemy = scene.Runtime.Instantiate(EnemyTemplates.Of(EnemyTemplates.Brawler, stats: null), Vector3.Zero, Quaternion.Identity);
        var ragdoll = RagdollBuilder.Build(RagdollRig.Table, Vector3.Zero, layer: GameLayers.Ragdoll);

        Assert.Equal(Describe(enemy.GetComponent<RagdollController>()!.rigidbodies), Describe(ragdoll.Limbs));
    }

    [Fact]
    public void SwingLimitHoldsAPendulum()
    {
        using var scene = new PhysicsScene();
        var bob = scene.Ball("Bob", new Vector3(0f, 2f, 0f), radius: 0.2f);
        var joint = bob.SceneObject.AddComponent<Joint>();
        joint.Anchor = new Vector3(0f, 1f, 0f);
        joint.Axis = Vector3.UnitY;
        joint.SwingLimit = 30f;
        joint.TwistMinimum = -180f;
        joint.TwistMaximum = 180f;
        scene.Steps(1);

        // Free, this push would swing it out to 37 degrees.
        bob.Velocity = new Vector3(2f, 0f, 0f);
        var widest = 0f;
        for (var i = 0; i < 100; i++)
        {
            scene.Steps(1);
            var arm = new Vector3(0f, 3f, 0f) - bob.Transform.Position;
            Assert.Equal(1f, arm.Length(), 1);
            widest = MathF.Max(widest, MathF.Acos(Math.Clamp(arm.Y / arm.Length(), -1f, 1f)) * 180f / MathF.PI);
        }

        // Hanging straight down from its anchor: the arm points up; the cone lets it tilt 30 degrees.
        Assert.InRange(widest, 27f, 33f);
    }

    /// <summary>What the physics makes of each limb in the rest pose: body, collider and joint, in world space.</summary>
    private static string[] Describe(IReadOnlyList<Body> limbs) =>
        limbs.Select(body =>
        {
            var o = body.SceneObject;
            var collider = o.GetComponent<Collider>() switch
            {
                BoxCollider box => $"box {box.Size} at {Rounded(o.Transform.TransformPoint(box.Center))}",
                SphereCollider sphere => $"sphere {sphere.Radius} at {Rounded(o.Transform.TransformPoint(sphere.Center))}",
                CapsuleCollider capsule => $"capsule {capsule.Radius} by {capsule.Height} at {Rounded(o.Transform.TransformPoint(capsule.Center))}",
                var other => $"{other}",
            };
            var joint = o.GetComponent<Joint>() is { } j
                ? $"joined to {j.ConnectedBody!.SceneObject.Name} at {Rounded(o.Transform.TransformPoint(j.Anchor))} along {j.Axis}, " +
                  $"swing {j.SwingLimit}, twist {j.TwistMinimum}..{j.TwistMaximum}"
                : "no joint";
            return $"{o.Name}: layer {o.Layer}, mass {body.Mass}, drag {body.Drag}/{body.AngularDrag}, {collider}, {joint}";
        }).ToArray();

    private static string Rounded(Vector3 v) => v.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Each joint's anchor in its parent limb's space, taken in the rest pose.</summary>
    private static Vector3[] ParentAnchors(Ragdoll ragdoll)
    {
        var anchors = new Vector3[ragdoll.Joints.Count];
        for (var i = 0; i < anchors.Length; i++)
        {
            var joint = ragdoll.Joints[i];
            anchors[i] = joint.ConnectedBody!.Transform.InverseTransformPoint(joint.Transform.TransformPoint(joint.Anchor));
        }
        return anchors;
    }

    private static float Stretch(Ragdoll ragdoll, Vector3[] anchors)
    {
        var worst = 0f;
        for (var i = 0; i < anchors.Length; i++)
        {
            var joint = ragdoll.Joints[i];
            var onChild = joint.Transform.TransformPoint(joint.Anchor);
            var onParent = joint.ConnectedBody!.Transform.TransformPoint(anchors[i]);
            worst = MathF.Max(worst, Vector3.Distance(onChild, onParent));
        }
        return worst;
    }
}
