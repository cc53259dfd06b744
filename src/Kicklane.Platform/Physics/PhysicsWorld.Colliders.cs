using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Kicklane.Platform.Physics;

// Colliders: which body owns each, their shapes on that body or as scenery, and following code moves.
public sealed partial class PhysicsWorld
{
    // Room for a busy level: a collider switched on in play (a fragment's, a thrown copy's) would grow it then.
    private readonly List<Collider> _colliders = new(2048);
    // Colliders waiting for their body: a thrown copy switched on makes its child colliders wait a moment.
    private readonly List<Collider> _unresolved = new(64);
    private readonly List<Collider> _reshape = new();
    private readonly List<Collider> _triggerColliders = new();
    private bool _triggerListDirty;
    private int _nextColliderId;

    internal void AddCollider(Collider c)
    {
        if (_disposed || c.World == this)
            return;
        c.World = this;
        c.OwnTransform = c.Transform;
        c.Id = ++_nextColliderId;
        c.SyncedParent = c.Transform.Parent;
        c.SeenLayer = c.SceneObject.Layer;
        c.SyncedLayer = LayerOf(c);
        SetOwner(c, FindOwner(c));
        TryAttach(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this)
            return;
        Detach(c);
        SetOwner(c, null);
        c.World = null;
    }

    internal void OnShapeSettingChanged(Collider c)
    {
        if (!_reshape.Contains(c))
            _reshape.Add(c);
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (!c.IsInWorld)
            return;
        c.Owner?.UpdatePairRules();
        Readd(c);
        c.Owner?.UpdateMass();
        _triggerListDirty = true;
    }

    private void SetOwner(Collider c, Body? owner)
    {
        if (c.Owner == owner)
            return;
        c.Owner?.Colliders.Remove(c);
        c.Owner = owner;
        owner?.Colliders.Add(c);
    }

    /// <summary>Puts the collider's shape into the world: on its body when that is in the world, else as scenery.</summary>
    private void TryAttach(Collider c)
    {
        if (c.IsInWorld || c.World != this)
            return;
        var owner = c.Owner;
        if (owner is not null && owner.Rigid is null)
            return;
        RigidBodyShape? shape;
        try
        {
            shape = BuildShape(c);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            _runtime.Log.Warning($"{c}: its shape cannot be built ({e.Message}); it does not collide");
            return;
        }
        if (shape is null)
            return;
        c.SyncedVersion = c.Transform.Version;
        if (owner is not null)
        {
            c.Shape = shape;
            owner.UpdatePairRules();
            owner.Rigid!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.UpdateMass();
        }
        else
        {
            var rigid = TakeParked(ref c.Parked) ?? _world.CreateRigidBody();
            rigid.Tag = c;
            rigid.Position = c.Transform.Position.ToJitter();
            rigid.Orientation = c.Transform.Rotation.ToJitter();
            rigid.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rigid.MotionType = MotionType.Static;
            rigid.Friction = c.Friction;
            JitterReserve.ForScenery(rigid, shape);
            c.StaticBody = rigid;
            c.Shape = shape;
        }
        _colliders.Add(c);
        _triggerListDirty |= c.IsTrigger;
    }

    private void Detach(Collider c)
    {
        if (c.Shape is not { } shape)
            return;
        _contacts.Forget(shape.ShapeId);
        c.Shape = null;
        c.KeptShape = shape;
        c.KeptOwner = c.Owner;
        _colliders.Remove(c);
        _triggerListDirty |= c.IsTrigger;
        if (_disposed)
            return;
        if (c.StaticBody is { } staticBody)
        {
            _world.Remove(staticBody);
            c.StaticBody = null;
        }
        else if (shape.RigidBody is { } rigid)
        {
            rigid.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            c.Owner?.UpdatePairRules();
            c.Owner?.UpdateMass();
        }
    }

    /// <summary>Takes the shape out and puts it back, so the pair filter judges its pairs again.</summary>
    private void Readd(Collider c)
    {
        if (c.Shape is not { } shape || shape.RigidBody is not { } rigid)
            return;
        _contacts.Forget(shape.ShapeId);
        rigid.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        rigid.AddShape(shape, MassInertiaUpdateMode.Preserve);
    }

    /// <summary>The shape in its body's frame (or its own for scenery), remembering the pose it was built for.</summary>
    private static RigidBodyShape? BuildShape(Collider c)
    {
        ShapePose(c, c.Owner, out var offset, out var rotation, out var scale);
        if (TakeKept(c, offset, rotation, scale) is { } kept)
            return kept;
        return NewShape(c, c.Owner, offset, rotation, scale);
    }

    /// <summary>
    /// A switched-off collider's shape, built for the body it will belong to and kept for the moment it is switched on;
    /// one that cannot be built is left to fail, and be reported, then.
    /// </summary>
    private void PrepareShape(Collider c)
    {
        if (c is MeshCollider)
            return;
        var owner = FindOwner(c);
        ShapePose(c, owner, out var offset, out var rotation, out var scale);
        if (!KeptFits(c, owner, offset, scale))
        {
            try
            {
                c.KeptShape = NewShape(c, owner, offset, rotation, scale);
                c.KeptOwner = owner;
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                c.KeptShape = null;
                return;
            }
        }
        // Scenery has a static body of its own.
        if (owner is null && c.KeptShape is not null && c.Parked is null)
        {
            var rigid = _world.CreateRigidBody();
            rigid.MotionType = MotionType.Static;
            JitterReserve.ForContacts(rigid);
            c.Parked = rigid;
        }
    }

    private static RigidBodyShape? NewShape(Collider c, Body? owner, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        c.ShapeOffset = offset;
        c.ShapeRotation = rotation;
        c.ShapeScale = scale;
        var shape = c.CreateShape(scale);
        if (shape is null)
            return null;
        var ownObject = owner is null || owner.Transform == c.Transform;
        if (ownObject && offset.LengthSquared() < 1e-12f)
            return shape;
        // A child collider can be moved later without rebuilding its shape.
        return new ColliderTransformed(c, shape, offset.ToJitter(), JitterMath.RotationMatrix(rotation));
    }

    /// <summary>
    /// The shape a collider had before it was switched off, moved to where the collider is now, when it has the same
    /// body and size: a collider switched on in play (the foot's trigger at every kick) builds no new shape.
    /// </summary>
    private static RigidBodyShape? TakeKept(Collider c, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (!KeptFits(c, c.Owner, offset, scale))
        {
            c.KeptShape = null;
            return null;
        }
        var kept = c.KeptShape!;
        c.KeptShape = null;
        if (kept is TransformedShape moved)
        {
            moved.Translation = offset.ToJitter();
            moved.Transformation = JitterMath.RotationMatrix(rotation);
        }
        c.ShapeOffset = offset;
        c.ShapeRotation = rotation;
        return kept;
    }

    /// <summary>Whether the kept shape serves the collider on this body at this pose and size.</summary>
    private static bool KeptFits(Collider c, Body? owner, Vector3 offset, Vector3 scale)
    {
        var kept = c.KeptShape;
        // A mesh collider keeps its hull itself, for the mesh it was built from.
        if (kept is null || c is MeshCollider || c.KeptOwner != owner || scale != c.ShapeScale)
            return false;
        // A shape at the body's own origin cannot be moved off it.
        return kept is TransformedShape || (offset.LengthSquared() < 1e-12f && (owner is null || owner.Transform == c.Transform));
    }

    private static void ShapePose(Collider c, Body? owner, out Vector3 offset, out Quaternion rotation, out Vector3 scale)
    {
        var transform = c.Transform;
        scale = Vector3.Abs(transform.LossyScale);
        if (owner is null || owner.Transform == transform)
        {
            rotation = Quaternion.Identity;
            offset = c.LocalCenter * scale;
            return;
        }
        var bodyRotation = owner.Transform.Rotation;
        var inverse = Quaternion.Conjugate(bodyRotation);
        rotation = Quaternion.Normalize(inverse * transform.Rotation);
        var relative = Vector3.Transform(transform.Position - owner.Transform.Position, inverse);
        offset = relative + Vector3.Transform(c.LocalCenter * scale, rotation);
    }

    /// <summary>
    /// A collider's transform moved by code: scenery moves, a child shape shifts on its body, a new scale is queued
    /// for a rebuild (the caller is walking the collider list).
    /// </summary>
    private void FollowTransform(Collider c)
    {
        ShapePose(c, c.Owner, out var offset, out var rotation, out var scale);
        if (!Near(scale, c.ShapeScale))
        {
            OnShapeSettingChanged(c);
            return;
        }
        if (c.StaticBody is { } staticBody)
        {
            staticBody.Position = c.Transform.Position.ToJitter();
            staticBody.Orientation = c.Transform.Rotation.ToJitter();
            return;
        }
        if (Near(offset, c.ShapeOffset) && MathF.Abs(Quaternion.Dot(rotation, c.ShapeRotation)) > 1f - 1e-7f)
            return;
        if (c.Shape is not TransformedShape moved)
        {
            OnShapeSettingChanged(c);
            return;
        }
        c.ShapeOffset = offset;
        c.ShapeRotation = rotation;
        moved.Translation = offset.ToJitter();
        moved.Transformation = JitterMath.RotationMatrix(rotation);
        _world.DynamicTree.Update(moved);
    }

    /// <summary>The triggers in the world, in the order of the collider list, so entries are reported in that order.</summary>
    private List<Collider> TriggerColliders()
    {
        if (_triggerListDirty)
        {
            _triggerListDirty = false;
            _triggerColliders.Clear();
            for (var i = 0; i < _colliders.Count; i++)
            {
                if (_colliders[i].IsTrigger)
                    _triggerColliders.Add(_colliders[i]);
            }
        }
        return _triggerColliders;
    }

    private static Body? FindOwner(Collider c) => c.SceneObject.GetComponentInParent<Body>();

    /// <summary>The collider a shape of the world belongs to.</summary>
    internal static Collider? ColliderOf(RigidBodyShape shape) => (shape as IColliderShape)?.Collider;

    internal static Collider? ColliderOf(RigidBody rigid, ulong shapeId)
    {
        if (rigid.Tag is Collider scenery)
            return scenery.Shape?.ShapeId == shapeId ? scenery : null;
        if (rigid.Tag is not Body body)
            return null;
        var colliders = body.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].Shape?.ShapeId == shapeId)
                return colliders[i];
        }
        return null;
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-12f;
}
