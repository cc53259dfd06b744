using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Kicklane.Platform;

/// <summary>
/// The runtime's rigid-body world. It steps once per fixed step after the behaviours' physics ticks: transforms
/// moved by code go to their bodies, the world advances, dynamic bodies write their poses back, and the trigger
/// entries and contact begins of the step are delivered.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Runtime _runtime;
    private readonly World _world = new();
    private readonly uint[] _layerMasks = new uint[Layers.Count];
    private readonly List<Body> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _unresolved = new();
    private readonly List<Collider> _reshape = new();
    private readonly List<Joint> _joints = new();
    private readonly List<Joint> _pendingJoints = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly ContactRecorder _contacts;
    private readonly TriggerTracker _triggers = new();
    private readonly PhysicsCallbacks _callbacks;
    private readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> _pairFilter;
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private int _rayLayerMask;
    private int _nextColliderId;
    private bool _allPairsDirty;
    private bool _depthOrderDirty;
    private bool _disposed;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _callbacks = new PhysicsCallbacks(runtime.Log);
        _contacts = new ContactRecorder(_callbacks);
        Array.Fill(_layerMasks, uint.MaxValue);
        _pairFilter = ShouldPair;
        _rayFilter = RayAccepts;
        _world.DynamicTree.Filter = _pairFilter;
        Configure(_world);
        runtime.PhysicsStep += Step;
    }

    /// <summary>Substeps of each fixed step; more hold fast jointed bodies together better.</summary>
    public const int DefaultSubsteps = 4;

    public const int DefaultSolverIterations = 4;
    public const int DefaultRelaxationIterations = 2;

    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJitter();
    }

    /// <summary>Bodies in the simulation.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>The Jitter world underneath, for the benchmark to tell its own work from ours.</summary>
    internal World Simulation => _world;

    /// <summary>Whether colliders on the two layers collide and trigger each other; all pairs do at first.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        if (!Layers.IsValid(a) || !Layers.IsValid(b))
        {
            _runtime.Log.Error($"SetLayerCollision: layers are 0 to {Layers.Count - 1}, not {a} and {b}");
            return;
        }
        if (LayersCollide(a, b) == collide)
            return;
        if (collide)
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
        else
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
        _allPairsDirty = true;
    }

    public bool GetLayerCollision(int a, int b) => Layers.IsValid(a) && Layers.IsValid(b) && LayersCollide(a, b);

    /// <summary>
    /// Fills <paramref name="results"/> with every enabled collider on any layer, triggers included, whose shape
    /// reaches into the sphere (its surface at most <paramref name="radius"/> from the centre). Returns the count.
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results)
    {
        results.Clear();
        if (_disposed || !float.IsFinite(radius) || radius < 0f || !IsFinite(centre))
            return 0;
        Flush();
        var c = centre.ToJitter();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        var point = SupportPrimitives.CreatePoint();
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape shape || ColliderOf(shape) is not { } collider)
                continue;
            var body = shape.RigidBody;
            var orientation = body.Orientation;
            var offset = body.Position - c;
            // Distance is false when the centre lies inside the shape.
            if (!NarrowPhase.Distance(point, shape, orientation, offset, out _, out _, out _, out var distance) ||
                distance <= radius + 1e-5f)
                results.Add(collider);
        }
        return results.Count;
    }

    /// <summary>The nearest solid collider the ray meets within the distance, on the layers of the mask.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
    {
        hit = default;
        if (_disposed || !IsFinite(origin) || !IsFinite(direction) || direction.LengthSquared() < 1e-12f || float.IsNaN(maxDistance))
            return false;
        Flush();
        var unit = Vector3.Normalize(direction);
        _rayLayerMask = layerMask;
        if (!_world.DynamicTree.RayCast(origin.ToJitter(), unit.ToJitter(), maxDistance, _rayFilter, null,
                out var proxy, out var normal, out var lambda) || proxy is not RigidBodyShape shape || ColliderOf(shape) is not { } collider)
            return false;
        hit = new RaycastHit(collider, origin + unit * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _runtime.PhysicsStep -= Step;
        _world.Dispose();
    }

    // ---- stepping ------------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (_disposed)
            return;
        Flush();
        PushToSimulation(dt);
        _world.Step(dt, multiThread: false);
        for (var i = 0; i < _bodies.Count; i++)
            _bodies[i].PullFromSimulation();
        for (var i = 0; i < _colliders.Count; i++)
            _colliders[i].SyncedVersion = _colliders[i].Transform.Version;
        _contacts.Collect();
        _triggers.Scan(this, _world.DynamicTree, _colliders, _callbacks);
        _callbacks.Deliver();
    }

    /// <summary>The same solver settings for every world we build, the benchmark's bare one included.</summary>
    internal static void Configure(World world)
    {
        world.SubstepCount = DefaultSubsteps;
        world.SolverIterations = (DefaultSolverIterations, DefaultRelaxationIterations);
    }

    private void PushToSimulation(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.Transform.Parent != body.SyncedParent)
            {
                body.SyncedParent = body.Transform.Parent;
                body.Depth = DepthOf(body.Transform);
                _depthOrderDirty = true;
            }
            body.PushToSimulation(dt);
        }
        if (_depthOrderDirty)
            SortByDepth();

        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.SceneObject.Layer != c.SeenLayer)
            {
                c.SeenLayer = c.SceneObject.Layer;
                c.SyncedLayer = LayerOf(c);
                c.Owner?.UpdatePairRules();
                Readd(c);
            }
            var transform = c.Transform;
            if (transform.Version == c.SyncedVersion)
                continue;
            c.SyncedVersion = transform.Version;
            if (transform.Parent != c.SyncedParent)
            {
                c.SyncedParent = transform.Parent;
                if (FindOwner(c) != c.Owner)
                {
                    _unresolved.Add(c);
                    continue;
                }
            }
            FollowTransform(c);
        }
        // Colliders that changed owner or scale above join this very step.
        if (_unresolved.Count > 0 || _reshape.Count > 0)
            Flush();
    }

    /// <summary>Brings structural changes up to date: owners found, shapes rebuilt, joints made, pairs re-filtered.</summary>
    private void Flush()
    {
        if (_allPairsDirty)
        {
            _allPairsDirty = false;
            for (var i = 0; i < _colliders.Count; i++)
                Readd(_colliders[i]);
        }
        ResolveOwners();
        for (var i = 0; i < _reshape.Count; i++)
        {
            var c = _reshape[i];
            if (c.World != this)
                continue;
            Detach(c);
            TryAttach(c);
        }
        _reshape.Clear();
        // In the order they were enabled, so the solver meets them in a repeatable order.
        var waiting = 0;
        for (var i = 0; i < _pendingJoints.Count; i++)
        {
            var joint = _pendingJoints[i];
            if (!TryConnect(joint))
                _pendingJoints[waiting++] = joint;
        }
        _pendingJoints.RemoveRange(waiting, _pendingJoints.Count - waiting);
    }

    /// <summary>Colliders whose nearest body may have changed join that body, or the scenery.</summary>
    private void ResolveOwners()
    {
        for (var i = 0; i < _unresolved.Count; i++)
        {
            var c = _unresolved[i];
            if (c.World != this)
                continue;
            var owner = FindOwner(c);
            if (owner == c.Owner && c.IsInWorld)
                continue;
            Detach(c);
            SetOwner(c, owner);
            TryAttach(c);
        }
        _unresolved.Clear();
    }

    // ---- bodies --------------------------------------------------------------------------------------

    internal void AddBody(Body body)
    {
        if (_disposed || body.Rigid is not null)
            return;
        var rigid = _world.CreateRigidBody();
        rigid.BeginCollide += _contacts.OnBegin;
        rigid.EndCollide += _contacts.OnEnd;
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

    /// <summary>Re-filters the pairs of a body's shapes after a change the pair filter reads.</summary>
    internal void RefreshPairs(Body body)
    {
        body.UpdatePairRules();
        for (var i = 0; i < body.Colliders.Count; i++)
            Readd(body.Colliders[i]);
    }

    // ---- colliders -----------------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (_disposed || c.World == this)
            return;
        c.World = this;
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
            var rigid = _world.CreateRigidBody();
            rigid.Tag = c;
            rigid.Position = c.Transform.Position.ToJitter();
            rigid.Orientation = c.Transform.Rotation.ToJitter();
            rigid.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rigid.MotionType = MotionType.Static;
            c.StaticBody = rigid;
            c.Shape = shape;
        }
        _colliders.Add(c);
    }

    private void Detach(Collider c)
    {
        if (c.Shape is not { } shape)
            return;
        _contacts.Forget(shape.ShapeId);
        c.Shape = null;
        _colliders.Remove(c);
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
        ShapePose(c, out var offset, out var rotation, out var scale);
        c.ShapeOffset = offset;
        c.ShapeRotation = rotation;
        c.ShapeScale = scale;
        var shape = c.CreateShape(scale);
        if (shape is null)
            return null;
        var ownObject = c.Owner is null || c.Owner.Transform == c.Transform;
        if (ownObject && offset.LengthSquared() < 1e-12f)
            return shape;
        // A child collider can be moved later without rebuilding its shape.
        return new ColliderTransformed(c, shape, offset.ToJitter(), JitterMath.RotationMatrix(rotation));
    }

    private static void ShapePose(Collider c, out Vector3 offset, out Quaternion rotation, out Vector3 scale)
    {
        var transform = c.Transform;
        scale = Vector3.Abs(transform.LossyScale);
        var owner = c.Owner;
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
        ShapePose(c, out var offset, out var rotation, out var scale);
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

    // ---- joints --------------------------------------------------------------------------------------

    internal void AddJoint(Joint joint)
    {
        if (_disposed || joint.IsRegistered)
            return;
        joint.IsRegistered = true;
        _joints.Add(joint);
        // Made at the next step or query, once the settings of this frame are in.
        _pendingJoints.Add(joint);
    }

    internal void RemoveJoint(Joint joint)
    {
        if (!joint.IsRegistered)
            return;
        joint.IsRegistered = false;
        Disconnect(joint, refreshPairs: true);
        _joints.Remove(joint);
        _pendingJoints.Remove(joint);
    }

    /// <summary>A setting changed: the joint is made again from the bodies' present pose.</summary>
    internal void RemakeJoint(Joint joint)
    {
        Disconnect(joint, refreshPairs: true);
        if (!_pendingJoints.Contains(joint))
            _pendingJoints.Add(joint);
    }

    private bool TryConnect(Joint joint)
    {
        if (!joint.IsRegistered || joint.Socket is not null)
            return true;
        var own = joint.SceneObject.GetComponent<Body>();
        var connected = joint.ConnectedBody;
        if (own?.Rigid is null || (connected is not null && connected.Rigid is null))
            return false;
        if (connected == own)
        {
            _runtime.Log.Error($"{joint}: a joint cannot connect its body to itself");
            return true;
        }
        var body1 = connected?.Rigid ?? _world.NullBody;
        var body2 = own.Rigid;
        // From the simulated pose, which a code move of this frame may not have reached yet.
        var orientation = body2.Orientation.ToNumerics();
        var anchor = (body2.Position.ToNumerics() + Vector3.Transform(joint.Anchor * joint.Transform.LossyScale, orientation)).ToJitter();
        var axisWorld = Vector3.Transform(joint.Axis, orientation);
        var axis = (axisWorld.LengthSquared() > 1e-12f ? Vector3.Normalize(axisWorld) : Vector3.UnitY).ToJitter();
        var swing = Math.Clamp(float.IsFinite(joint.SwingLimit) ? joint.SwingLimit : 45f, 0.1f, 179.9f);
        var twistLow = float.IsFinite(joint.TwistMinimum) ? joint.TwistMinimum : 0f;
        var twistHigh = float.IsFinite(joint.TwistMaximum) ? joint.TwistMaximum : 0f;

        joint.Socket = _world.CreateConstraint<BallSocket>(body1, body2);
        joint.Socket.Initialize(anchor);
        joint.Cone = _world.CreateConstraint<ConeLimit>(body1, body2);
        joint.Cone.Initialize(axis, AngularLimit.FromDegree(0f, swing));
        joint.Twist = _world.CreateConstraint<TwistAngle>(body1, body2);
        joint.Twist.Initialize(axis, axis, AngularLimit.FromDegree(MathF.Min(twistLow, twistHigh), MathF.Max(twistLow, twistHigh)));
        joint.Own = own;
        joint.Connected = connected;
        if (connected is not null)
        {
            own.JointPartners.Add(connected);
            connected.JointPartners.Add(own);
            RefreshPairs(own);
        }
        return true;
    }

    private void Disconnect(Joint joint, bool refreshPairs)
    {
        if (joint.Socket is null)
            return;
        if (!_disposed)
        {
            RemoveConstraint(joint.Socket);
            RemoveConstraint(joint.Cone);
            RemoveConstraint(joint.Twist);
        }
        joint.Socket = null;
        joint.Cone = null;
        joint.Twist = null;
        if (joint.Own is { } own && joint.Connected is { } connected)
        {
            own.JointPartners.Remove(connected);
            connected.JointPartners.Remove(own);
            if (refreshPairs && own.Rigid is not null && connected.Rigid is not null)
                RefreshPairs(own);
        }
        joint.Own = null;
        joint.Connected = null;
    }

    private void RemoveConstraint(Constraint? constraint)
    {
        if (constraint is { IsValid: true })
            _world.Remove(constraint);
    }

    // ---- filters -------------------------------------------------------------------------------------

    internal bool LayersCollide(int a, int b) => (_layerMasks[a] & (1u << b)) != 0;

    /// <summary>
    /// Judges a pair of shapes each time the tree finds their bounds overlapping, many thousands of times a step,
    /// so the common case of two bodies whose shapes all pair alike is decided from the bodies alone. A change it
    /// reads re-adds the shapes.
    /// </summary>
    private bool ShouldPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
            return true;
        var ra = a.RigidBody;
        var rb = b.RigidBody;
        if (ra == rb)
            return false;
        if (!PairsAlike(ra.Tag, out var ba, out var layerA) || !PairsAlike(rb.Tag, out var bb, out var layerB))
            return ShouldPairShapes(a, b);
        if (ba is null && bb is null)
            return false;
        return LayersCollide(layerA, layerB) && (ba is null || bb is null || !ba.IsJoinedTo(bb));
    }

    private static bool PairsAlike(object? tag, out Body? body, out int layer)
    {
        if (tag is Body b)
        {
            body = b;
            layer = b.PairLayer;
            return b.PairsAlike;
        }
        body = null;
        if (tag is Collider scenery)
        {
            layer = scenery.SyncedLayer;
            return !scenery.IsTrigger;
        }
        layer = 0;
        return false;
    }

    private bool ShouldPairShapes(RigidBodyShape a, RigidBodyShape b)
    {
        if (ColliderOf(a) is not { } ca || ColliderOf(b) is not { } cb)
            return true;
        var ba = ca.Owner;
        var bb = cb.Owner;
        // One body's own shapes, or two pieces of scenery.
        if (ba == bb)
            return false;
        // Triggers are found by their own scan, not by contacts.
        if (ca.IsTrigger || cb.IsTrigger)
            return false;
        if (ba is { DetectCollisions: false } || bb is { DetectCollisions: false })
            return false;
        return LayersCollide(ca.SyncedLayer, cb.SyncedLayer) && (ba is null || bb is null || !ba.IsJoinedTo(bb));
    }

    private bool RayAccepts(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { Collider: { IsTrigger: false } c } && (_rayLayerMask & (1 << c.SyncedLayer)) != 0;

    private int LayerOf(Collider c)
    {
        var layer = c.SceneObject.Layer;
        if (Layers.IsValid(layer))
            return layer;
        _runtime.Log.Warning($"{c}: layer {layer} is not one of 0 to {Layers.Count - 1}; it collides as {_runtime.Layers.LayerToName(Layers.Default)}");
        return Layers.Default;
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

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-12f;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
