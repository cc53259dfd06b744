using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kicklane.Platform.Rendering;

namespace Kicklane.Platform.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Positive(value, "Box size", Vector3.One);
            OnShapeSettingChanged();
        }
    }

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = Finite(value, "Box centre");
            OnShapeSettingChanged();
        }
    }

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape? CreateShape(Vector3 scale) => new ColliderBox(this, (_size * scale).ToJitter());
}

/// <summary>A ball of <see cref="Radius"/> around <see cref="Center"/>; the largest axis of the scale sizes it.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = Positive(value, "Sphere radius", 0.5f);
            OnShapeSettingChanged();
        }
    }

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = Finite(value, "Sphere centre");
            OnShapeSettingChanged();
        }
    }

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape? CreateShape(Vector3 scale) =>
        new ColliderSphere(this, _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
}

/// <summary>
/// A capsule standing along the local Y axis: <see cref="Height"/> from end to end, caps included. Y scale stretches
/// its height, the larger of X and Z its radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private Vector3 _center;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = Positive(value, "Capsule radius", 0.5f);
            OnShapeSettingChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = Positive(value, "Capsule height", 2f);
            OnShapeSettingChanged();
        }
    }

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = Finite(value, "Capsule centre");
            OnShapeSettingChanged();
        }
    }

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        var radius = _radius * MathF.Max(scale.X, scale.Z);
        var height = _height * scale.Y;
        return new ColliderCapsule(this, radius, MathF.Max(0f, height - 2f * radius));
    }
}

/// <summary>
/// The convex hull of a mesh's vertices; a flat mesh becomes a thin box over its bounds. Without a mesh of its own
/// it takes the mesh its object's <see cref="MeshRenderer"/> draws; with neither it does not collide. The hull is
/// kept for the collider's next switch-on at the same mesh and scale.
/// </summary>
public sealed class MeshCollider : Collider
{
    private const float FlatThickness = 0.01f;

    private Mesh? _mesh;
    private RigidBodyShape? _hull;
    private Mesh? _hullMesh;
    private Vector3 _hullScale;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (value is { Positions.Length: 0 } && IsAttached)
                Runtime.Log.Warning($"{this}: mesh \"{value.Name}\" has no vertices; it does not collide");
            _mesh = value;
            OnShapeSettingChanged();
        }
    }

    /// <summary>
    /// Builds the hull now for a collider that is switched on later in play (a breakable's pieces), so that
    /// switching it on then costs no building.
    /// </summary>
    public void PrepareHull() => CreateShape(Vector3.Abs(Transform.LossyScale));

    /// <summary>
    /// Works out the hull of <paramref name="mesh"/> at <paramref name="scale"/> for the colliders that take it later,
    /// which then only copy it. Safe from any thread: for a worker that readies content ahead.
    /// </summary>
    public static void PrepareHull(Mesh mesh, Vector3 scale)
    {
        if (mesh.Positions.Length > 0)
            HullShapes.Prepare(mesh, scale);
    }

    /// <summary>Whether a hull for the collider's mesh and its object's present scale is built and kept.</summary>
    public bool HasHull => _hull is not null && _hullMesh == (_mesh ?? GetComponent<MeshRenderer>()?.Mesh) &&
                           _hullScale == Vector3.Abs(Transform.LossyScale);

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        var mesh = _mesh ?? GetComponent<MeshRenderer>()?.Mesh;
        if (mesh is not { Positions.Length: > 0 })
            return null;
        if (_hull is not null && _hullMesh == mesh && _hullScale == scale)
            return _hull;
        _hull = BuildHull(mesh, scale);
        _hullMesh = mesh;
        _hullScale = scale;
        return _hull;
    }

    private RigidBodyShape BuildHull(Mesh mesh, Vector3 scale)
    {
        if (HullShapes.Copy(mesh, scale) is { } hull)
            return new ColliderTransformed(this, hull, JVector.Zero, JMatrix.Identity);
        // No volume: a plane or a line. A thin box over the bounds keeps it solid.
        var size = Vector3.Max((mesh.BoundsMax - mesh.BoundsMin) * scale, new Vector3(FlatThickness));
        var centre = (mesh.BoundsMax + mesh.BoundsMin) * 0.5f * scale;
        return centre.LengthSquared() < 1e-12f
            ? new ColliderBox(this, size.ToJitter())
            : new ColliderTransformed(this, new BoxShape(size.ToJitter()), centre.ToJitter(), JMatrix.Identity);
    }
}
