using System.Numerics;
using Kicklane.Platform.Rendering;

namespace Kicklane.Platform.Physics;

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
/// One limb of a ragdoll's table. A limb pivots at its joint: its object stands at <see cref="Pivot"/> in its parent
/// limb's space (the root limb's above the feet), its collider lies around <see cref="Centre"/> in its own space and
/// its joint to the parent is at its own origin. The root limb has no parent and no joint.
/// </summary>
public sealed record RagdollLimb(
    string Name,
    string? Parent,
    Vector3 Pivot,
    LimbShape Shape,
    Vector3 Size,
    Vector3 Centre,
    float Mass,
    Vector3 TwistAxis,
    float SwingLimit,
    float TwistLimit);

/// <summary>The limbs of a ragdoll, the root first and every parent before its children, and the drag of each limb's body.</summary>
public sealed record RagdollTable(IReadOnlyList<RagdollLimb> Limbs, float Drag, float AngularDrag)
{
    /// <summary>The place of the named limb in the table; -1 when there is none.</summary>
    public int IndexOf(string? name)
    {
        for (var i = 0; i < Limbs.Count; i++)
        {
            if (Limbs[i].Name == name)
                return i;
        }
        return -1;
    }
}

/// <summary>A built ragdoll: its root limb's object and its limbs, the root first, each joined to its parent limb.</summary>
public sealed class Ragdoll
{
    internal Ragdoll(SceneObject root, Body[] limbs, Joint[] joints)
    {
        Root = root;
        Limbs = limbs;
        Joints = joints;
    }

    public SceneObject Root { get; }

    /// <summary>One body per limb, in the order of its table.</summary>
    public IReadOnlyList<Body> Limbs { get; }

    /// <summary>The joint of each limb but the root, in limb order.</summary>
    public IReadOnlyList<Joint> Joints { get; }

    public Body Pelvis => Limbs[0];
}

/// <summary>Builds jointed ragdolls from a limb table: a body, a collider and a joint for each limb, on the layer it is given.</summary>
public static class RagdollBuilder
{
    /// <summary>
    /// A loose ragdoll of new limb objects in the rest pose of the table, its feet at the position: dynamic bodies with
    /// continuous collision detection on the given layer. A colour gives each limb a visible mesh.
    /// </summary>
    public static Ragdoll Build(RagdollTable table, Vector3 feetPosition, Color? color = null, int layer = Layers.Default)
    {
        var limbs = table.Limbs;
        var objects = new SceneObject[limbs.Count];
        for (var i = 0; i < limbs.Count; i++)
        {
            var limb = limbs[i];
            var o = new SceneObject(limb.Name);
            var parent = ParentIndex(table, i);
            if (parent >= 0)
            {
                o.Transform.SetParent(objects[parent].Transform, worldPositionStays: false);
                o.Transform.LocalPosition = limb.Pivot;
            }
            else
            {
                o.Transform.Position = feetPosition + limb.Pivot;
            }
            objects[i] = o;
            if (color is { } c)
                AddVisual(o, limb, c);
        }
        return Add(table, objects, kinematic: false, layer);
    }

    /// <summary>
    /// Makes posed objects, one per limb in table order, a ragdoll that follows its transforms: kinematic bodies, as the
    /// figure of a fighter while it lives.
    /// </summary>
    public static Ragdoll Rig(RagdollTable table, IReadOnlyList<SceneObject> limbObjects, int layer = Layers.Default)
    {
        if (limbObjects.Count != table.Limbs.Count)
            throw new ArgumentException($"the table has {table.Limbs.Count} limbs, {limbObjects.Count} objects were given", nameof(limbObjects));
        return Add(table, limbObjects, kinematic: true, layer);
    }

    private static Ragdoll Add(RagdollTable table, IReadOnlyList<SceneObject> objects, bool kinematic, int layer)
    {
        var limbs = table.Limbs;
        var bodies = new Body[limbs.Count];
        var joints = new Joint[Math.Max(0, limbs.Count - 1)];
        for (var i = 0; i < limbs.Count; i++)
        {
            var limb = limbs[i];
            var o = objects[i];
            o.Layer = layer;
            var body = o.AddComponent<Body>();
            if (kinematic)
                body.IsKinematic = true;
            else
                body.CollisionDetection = CollisionDetectionMode.Continuous;
            body.Mass = limb.Mass;
            body.Drag = table.Drag;
            body.AngularDrag = table.AngularDrag;
            AddCollider(o, limb);
            bodies[i] = body;

            var parent = ParentIndex(table, i);
            if (parent < 0)
                continue;
            var joint = o.AddComponent<Joint>();
            joint.ConnectedBody = bodies[parent];
            joint.Axis = limb.TwistAxis;
            joint.SwingLimit = limb.SwingLimit;
            joint.TwistMinimum = -limb.TwistLimit;
            joint.TwistMaximum = limb.TwistLimit;
            joints[i - 1] = joint;
        }
        return new Ragdoll(objects[0], bodies, joints);
    }

    /// <summary>The parent's place in the table, -1 for the root; a parent after its child or none of the table's is refused.</summary>
    private static int ParentIndex(RagdollTable table, int i)
    {
        var limb = table.Limbs[i];
        if (i == 0 && limb.Parent is null)
            return -1;
        var parent = table.IndexOf(limb.Parent);
        if (parent < 0 || parent >= i)
            throw new ArgumentException($"limb {limb.Name}: its parent must be an earlier limb of the table, and only the first limb has none");
        return parent;
    }

    private static void AddCollider(SceneObject o, RagdollLimb limb)
    {
        switch (limb.Shape)
        {
            case LimbShape.Box:
                var box = o.AddComponent<BoxCollider>();
                box.Size = limb.Size;
                box.Center = limb.Centre;
                break;
            case LimbShape.Sphere:
                var sphere = o.AddComponent<SphereCollider>();
                sphere.Radius = limb.Size.X;
                sphere.Center = limb.Centre;
                break;
            default:
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.Radius = limb.Size.X;
                capsule.Height = limb.Size.Y;
                capsule.Center = limb.Centre;
                break;
        }
    }

    private static void AddVisual(SceneObject o, RagdollLimb limb, Color color)
    {
        var visual = new SceneObject(o.Runtime, limb.Name + " Mesh");
        visual.Transform.SetParent(o.Transform, worldPositionStays: false);
        visual.Transform.LocalPosition = limb.Centre;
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
        visual.Transform.LocalScale = size / (renderer.Mesh.BoundsMax - renderer.Mesh.BoundsMin);
    }
}
