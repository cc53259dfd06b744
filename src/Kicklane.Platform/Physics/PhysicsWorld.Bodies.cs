using Jitter2.Dynamics;

namespace Kicklane.Platform.Physics;

// The body registry: bodies in the simulation, parents before children.
public sealed partial class PhysicsWorld
{
    private readonly List<Body> _bodies = new();
    private readonly List<Collider> _scratchColliders = new(64);
    private bool _depthOrderDirty;

    internal void AddBody(Body body)
    {
        if (_disposed || body.Rigid is not null)
            return;
        var rigid = TakeParked(ref body.Parked) ?? NewRigid();
        body.Attach(rigid);
        body.Depth = DepthOf(body.Transform);
        InsertByDepth(body);

        // Colliders that were waiting for this body, and those below it that belonged elsewhere until now.
        for (var i = 0; i < body.Colliders.Count; i++)
            TryAttach(body.Colliders[i]);
        _scratchColliders.Clear();
        body.SceneObject.CollectInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
        {
            if (c.World == this && c.Owner != body && FindOwner(c) == body)
                _unresolved.Add(c);
        }
        _scratchColliders.Clear();
        ResolveOwners();
    }

    internal void RemoveBody(Body body)
    {
        if (body.Rigid is not { } rigid)
            return;
        for (var i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (joint.Joins(body))
            {
                Disconnect(joint, refreshPairs: false);
                _pendingJoints.Add(joint);
            }
        }
        for (var i = 0; i < body.Colliders.Count; i++)
        {
            var c = body.Colliders[i];
            Detach(c);
            // It may belong to an outer body once this one is gone for good.
            _unresolved.Add(c);
        }
        _contacts.Forget(rigid);
        _bodies.Remove(body);
        body.Detach();
        if (!_disposed)
            _world.Remove(rigid);
    }

    private RigidBody NewRigid()
    {
        var rigid = _world.CreateRigidBody();
        JitterReserve.ForContacts(rigid);
        rigid.BeginCollide += _onContactBegin;
        rigid.EndCollide += _onContactEnd;
        return rigid;
    }

    // ---- switched-off parts made ready -----------------------------------------------------------------

    /// <summary>
    /// Readies what lies switched off under the root, so that switching it on in play makes nothing new: each body gets
    /// its Jitter2 body now, parked (static, without shapes, so nothing meets it and no step moves it), and each
    /// collider its shape. Making them when a thrown copy or a revealed barrier is switched on left about a kilobyte of
    /// garbage each time. What is never switched on lets its parked body go when it is destroyed.
    /// </summary>
    public void Prepare(SceneObject root)
    {
        if (_disposed)
            return;
        foreach (var body in root.GetComponentsInChildren<Body>(includeInactive: true))
        {
            if (body.Rigid is null && body.Parked is null && !body.IsDestroyed)
            {
                var rigid = NewRigid();
                rigid.MotionType = MotionType.Static;
                body.Parked = rigid;
            }
        }
        var shapes = new Dictionary<Body, int>();
        foreach (var c in root.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (c.World is not null || c.IsDestroyed)
                continue;
            PrepareShape(c);
            if (c.KeptOwner is { Parked: not null } owner)
                shapes[owner] = shapes.GetValueOrDefault(owner) + 1;
        }
        // Room for the shapes each body will hold, in its list and in Jitter2's.
        foreach (var (body, count) in shapes)
        {
            body.Colliders.Capacity = Math.Max(body.Colliders.Capacity, count);
            JitterReserve.ForShapes(body.Parked!, count);
        }
    }

    /// <summary>
    /// A parked Jitter2 body taken out of its slot; null when there is none of this world. A body's Attach sets its
    /// motion type, which wakes it as a new body starts awake; scenery stays static.
    /// </summary>
    private RigidBody? TakeParked(ref RigidBody? slot)
    {
        var rigid = slot;
        slot = null;
        return rigid is not null && rigid.World == _world && rigid.IsValid ? rigid : null;
    }

    /// <summary>A parked body whose body or collider was destroyed before it was ever switched on.</summary>
    internal void ReleaseParked(ref RigidBody? slot)
    {
        if (TakeParked(ref slot) is { } rigid && !_disposed)
            _world.Remove(rigid);
    }

    /// <summary>Re-filters the pairs of a body's shapes after a change the pair filter reads.</summary>
    internal void RefreshPairs(Body body)
    {
        body.UpdatePairRules();
        for (var i = 0; i < body.Colliders.Count; i++)
            Readd(body.Colliders[i]);
    }

    // ---- order ---------------------------------------------------------------------------------------

    private static int DepthOf(Transform transform)
    {
        var depth = 0;
        for (var t = transform.Parent; t is not null; t = t.Parent)
            depth++;
        return depth;
    }

    /// <summary>Parents before children, so a child's pose is written after its parent's has moved it.</summary>
    private void InsertByDepth(Body body)
    {
        var i = _bodies.Count;
        while (i > 0 && _bodies[i - 1].Depth > body.Depth)
            i--;
        _bodies.Insert(i, body);
    }

    private void SortByDepth()
    {
        _depthOrderDirty = false;
        for (var i = 1; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var k = i;
            while (k > 0 && _bodies[k - 1].Depth > body.Depth)
            {
                _bodies[k] = _bodies[k - 1];
                k--;
            }
            _bodies[k] = body;
        }
    }
}
