using System.Numerics;

namespace Kicklane.Platform;

public enum LimbShape
{
    /// <summary>Size is the box's full extents.</summary>
    Box,

    /// <summary>Size.X is the radius.</summary>
    Sphere,

    /// <summary>Size.X is the radius, Size.Y the height from end to end, along Y.</summary>
    Capsule,
}

/// <summary>
/// One limb of a ragdoll in its rest pose, for a figure <see cref="RagdollBuilder.HumanoidHeight"/> tall standing
/// with its feet at the origin and facing +Z. The root limb has parent -1 and no joint.
/// </summary>
public sealed record RagdollLimb(
    string Name,
    int Parent,
    LimbShape Shape,
    Vector3 Size,
    Vector3 Position,
    float MassShare,
    Vector3 JointAnchor,
    Vector3 TwistAxis,
    float SwingLimit,
    float TwistLimit);

/// <summary>A built ragdoll: its root object and its limbs, the root first, each joined to its parent limb.</summary>
public sealed class Ragdoll
{
    internal Ragdoll(SceneObject root, Body[] limbs, Joint[] joints)
    {
        Root = root;
        Limbs = limbs;
        Joints = joints;
    }

    public SceneObject Root { get; }

    /// <summary>One body per limb, in the order of <see cref="RagdollBuilder.Humanoid"/>.</summary>
    public IReadOnlyList<Body> Limbs { get; }

    /// <summary>The joint of each limb but the root, in limb order.</summary>
    public IReadOnlyList<Joint> Joints { get; }

    public Body Pelvis => Limbs[0];
}

/// <summary>Builds jointed humanoid ragdolls: a pelvis, spine and head, two arms and two legs in two parts each.</summary>
public static class RagdollBuilder
{
    public const float HumanoidHeight = 1.8f;

    private static readonly Vector3 Up = Vector3.UnitY;
    private static readonly Vector3 Down = -Vector3.UnitY;

    /// <summary>The eleven limbs, the pelvis first; limbs are nested under their parents.</summary>
    public static IReadOnlyList<RagdollLimb> Humanoid { get; } =
    [
        new("Pelvis", -1, LimbShape.Box, new(0.32f, 0.2f, 0.2f), new(0f, 1f, 0f), 0.2f, default, default, 0f, 0f),
        new("Spine", 0, LimbShape.Box, new(0.34f, 0.4f, 0.2f), new(0f, 1.3f, 0f), 0.2f, new(0f, 1.1f, 0f), Up, 30f, 30f),
        new("Head", 1, LimbShape.Sphere, new(0.12f, 0f, 0f), new(0f, 1.66f, 0f), 0.08f, new(0f, 1.5f, 0f), Up, 40f, 45f),
        new("Upper Arm L", 1, LimbShape.Capsule, new(0.06f, 0.3f, 0f), new(-0.25f, 1.3f, 0f), 0.04f, new(-0.25f, 1.45f, 0f), Down, 80f, 45f),
        new("Forearm L", 3, LimbShape.Capsule, new(0.05f, 0.3f, 0f), new(-0.25f, 1f, 0f), 0.03f, new(-0.25f, 1.15f, 0f), Down, 70f, 10f),
        new("Upper Arm R", 1, LimbShape.Capsule, new(0.06f, 0.3f, 0f), new(0.25f, 1.3f, 0f), 0.04f, new(0.25f, 1.45f, 0f), Down, 80f, 45f),
        new("Forearm R", 5, LimbShape.Capsule, new(0.05f, 0.3f, 0f), new(0.25f, 1f, 0f), 0.03f, new(0.25f, 1.15f, 0f), Down, 70f, 10f),
        new("Thigh L", 0, LimbShape.Capsule, new(0.08f, 0.43f, 0f), new(-0.1f, 0.685f, 0f), 0.12f, new(-0.1f, 0.9f, 0f), Down, 60f, 20f),
        new("Shin L", 7, LimbShape.Capsule, new(0.06f, 0.45f, 0f), new(-0.1f, 0.245f, 0f), 0.07f, new(-0.1f, 0.47f, 0f), Down, 70f, 5f),
        new("Thigh R", 0, LimbShape.Capsule, new(0.08f, 0.43f, 0f), new(0.1f, 0.685f, 0f), 0.12f, new(0.1f, 0.9f, 0f), Down, 60f, 20f),
        new("Shin R", 9, LimbShape.Capsule, new(0.06f, 0.45f, 0f), new(0.1f, 0.245f, 0f), 0.07f, new(0.1f, 0.47f, 0f), Down, 70f, 5f),
    ];

    /// <summary>
    /// A humanoid ragdoll standing with its feet at the position, its limbs dynamic bodies with continuous collision
    /// detection on the given layer. A colour gives each limb a visible mesh.
    /// </summary>
    public static Ragdoll Build(Vector3 feetPosition, float height = HumanoidHeight, float mass = 50f, Transform? parent = null, Color? color = null,
        int layer = Layers.Default)
    {
        if (!float.IsFinite(height) || height <= 0f)
            height = HumanoidHeight;
        if (!float.IsFinite(mass) || mass <= 0f)
            mass = 50f;
        var k = height / HumanoidHeight;
        var limbs = Humanoid;
        var objects = new SceneObject[limbs.Count];
        var bodies = new Body[limbs.Count];
        var joints = new Joint[limbs.Count - 1];
        for (var i = 0; i < limbs.Count; i++)
        {
            var limb = limbs[i];
            var o = new SceneObject(limb.Name) { Layer = layer };
            var parentTransform = limb.Parent >= 0 ? objects[limb.Parent].Transform : parent;
            if (parentTransform is not null)
                o.Transform.SetParent(parentTransform, worldPositionStays: false);
            o.Transform.Position = feetPosition + limb.Position * k;
            o.Transform.Rotation = Quaternion.Identity;
            objects[i] = o;

            var body = o.AddComponent<Body>();
            body.Mass = limb.MassShare * mass;
            body.CollisionDetection = CollisionDetectionMode.Continuous;
            bodies[i] = body;
            AddCollider(o, limb, k);
            if (color is { } c)
                AddVisual(o, limb, k, c);
            if (limb.Parent < 0)
                continue;
            var joint = o.AddComponent<Joint>();
            joint.ConnectedBody = bodies[limb.Parent];
            joint.Anchor = (limb.JointAnchor - limb.Position) * k;
            joint.Axis = limb.TwistAxis;
            joint.SwingLimit = limb.SwingLimit;
            joint.TwistMinimum = -limb.TwistLimit;
            joint.TwistMaximum = limb.TwistLimit;
            joints[i - 1] = joint;
        }
        return new Ragdoll(objects[0], bodies, joints);
    }

    private static void AddCollider(SceneObject o, RagdollLimb limb, float k)
    {
        switch (limb.Shape)
        {
            case LimbShape.Box:
                o.AddComponent<BoxCollider>().Size = limb.Size * k;
                break;
            case LimbShape.Sphere:
                o.AddComponent<SphereCollider>().Radius = limb.Size.X * k;
                break;
            default:
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.Radius = limb.Size.X * k;
                capsule.Height = limb.Size.Y * k;
                break;
        }
    }

    private static void AddVisual(SceneObject o, RagdollLimb limb, float k, Color color)
    {
        var visual = new SceneObject(o.Runtime, limb.Name + " Mesh");
        visual.Transform.SetParent(o.Transform, worldPositionStays: false);
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.Color = color;
        Vector3 size;
        switch (limb.Shape)
        {
            case LimbShape.Box:
                renderer.Mesh = Mesh.Box;
                size = limb.Size;
                break;
            case LimbShape.Sphere:
                renderer.Mesh = Mesh.Sphere;
                size = new Vector3(2f * limb.Size.X);
                break;
            default:
                renderer.Mesh = Mesh.Capsule;
                size = new Vector3(2f * limb.Size.X, limb.Size.Y, 2f * limb.Size.X);
                break;
        }
        // Stretch the mesh's bounds over the limb's.
        visual.Transform.LocalScale = size * k / (renderer.Mesh.BoundsMax - renderer.Mesh.BoundsMin);
    }
}
