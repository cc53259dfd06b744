using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Kicklane.Platform.Physics;

/// <summary>
/// A collision shape on a scene object; a trigger reports entries instead of pushing back. It belongs to the nearest
/// <see cref="Body"/> on its object or an ancestor (several colliders make one compound body), or stands still as
/// scenery when there is none. The object's scale sizes the shape.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            World?.OnTriggerFlagChanged(this);
        }
    }

    private float _friction = Body.DefaultFriction;

    /// <summary>
    /// How much scenery resists sliding along it: 0 lets what touches it slide freely, when that has no friction of its
    /// own either (<see cref="Body.Friction"/>). A collider on a body slides as its body says.
    /// </summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Runtime.Log.Warning($"{this}: friction must be 0 or more, not {value}; it stays {_friction}");
                return;
            }
            _friction = value;
            if (StaticBody is not null)
                StaticBody.Friction = value;
        }
    }

    /// <summary>The body this collider moves with; null for scenery.</summary>
    public Body? AttachedBody => Owner;

    /// <summary>True while the shape takes part in the simulation.</summary>
    public bool IsInWorld => Shape is not null;

    // ---- physics layer state ------------------------------------------------------------------------

    internal PhysicsWorld? World;

    /// <summary>New on every registration, so a re-enabled collider enters triggers afresh.</summary>
    internal int Id;

    internal Body? Owner;
    internal RigidBodyShape? Shape;

    /// <summary>The shape it had before it was switched off, and the body that had it; taken up again when nothing changed.</summary>
    internal RigidBodyShape? KeptShape;
    internal Body? KeptOwner;

    /// <summary>The collider's own static body when it has no <see cref="Body"/>.</summary>
    internal RigidBody? StaticBody;

    /// <summary>That static body made ahead while the collider was switched off.</summary>
    internal RigidBody? Parked;

    /// <summary>The object's transform, kept at hand for the loops over every collider each step.</summary>
    internal Transform OwnTransform = null!;

    internal int SyncedVersion;
    internal Transform? SyncedParent;
    internal int SeenLayer;

    /// <summary>The layer the pair filter uses: the object's layer, or the default one when that is out of range.</summary>
    internal int SyncedLayer;

    /// <summary>Pose of the shape in its body's frame and the scale it was built with.</summary>
    internal Vector3 ShapeOffset;
    internal Quaternion ShapeRotation = Quaternion.Identity;
    internal Vector3 ShapeScale;

    /// <summary>The shape's centre in the object's local space, before scaling.</summary>
    internal virtual Vector3 LocalCenter => Vector3.Zero;

    /// <summary>The shape at the object's origin, sized by the object's (positive) world scale; null when there is none.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale);

    protected internal override void OnEnabled() => Runtime.Physics.AddCollider(this);

    protected internal override void OnDisabled() => Runtime.Physics.RemoveCollider(this);

    internal override void OnRemoved() => Runtime.Physics.ReleaseParked(ref Parked);

    /// <summary>Size or centre changed: the shape is rebuilt before the next step or query.</summary>
    private protected void OnShapeSettingChanged()
    {
        KeptShape = null;
        World?.OnShapeSettingChanged(this);
    }

    private protected float Positive(float value, string what, float fallback)
    {
        if (float.IsFinite(value) && value > 0f)
            return value;
        if (IsAttached)
            Runtime.Log.Warning($"{this}: {what} must be a positive number, not {value}; using {fallback}");
        return fallback;
    }

    private protected Vector3 Positive(Vector3 value, string what, Vector3 fallback) =>
        new(Positive(value.X, what, fallback.X), Positive(value.Y, what, fallback.Y), Positive(value.Z, what, fallback.Z));

    private protected Vector3 Finite(Vector3 value, string what)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z))
            return value;
        if (IsAttached)
            Runtime.Log.Warning($"{this}: {what} must be finite, not {value}; using zero");
        return Vector3.Zero;
    }
}

/// <summary>The first touch of two colliders, as the behaviours of both sides hear it.</summary>
public readonly struct Contact
{
    public Contact(Collider collider, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Other = other;
        OtherBody = other.AttachedBody;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider of the side that hears the contact.</summary>
    public Collider Collider { get; }

    public Collider Other { get; }

    /// <summary>The body of the other collider; null when it is scenery.</summary>
    public Body? OtherBody { get; }

    public SceneObject OtherObject => Other.SceneObject;

    public string OtherTag => Other.SceneObject.Tag;

    /// <summary>The object of the other side's body, or of its collider when it has no body.</summary>
    public SceneObject OtherBodyObject => OtherBody?.SceneObject ?? Other.SceneObject;

    public string OtherBodyTag => OtherBodyObject.Tag;

    /// <summary>A point of the touch in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>Points from the other collider towards this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>The other side's velocity minus this side's, as they met.</summary>
    public Vector3 RelativeVelocity { get; }
}

/// <summary>Where a ray first met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);
