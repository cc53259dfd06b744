using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;

namespace Kicklane.Platform.Physics;

/// <summary>
/// The runtime's rigid-body world. It steps once per fixed step after the behaviours' physics ticks: transforms
/// moved by code go to their bodies, the world advances, dynamic bodies write their poses back, and the trigger
/// entries and contact begins of the step are delivered. Its parts each have a file of their own: the body
/// registry, colliders, joints, the pair filter and queries.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly Runtime _runtime;
    private readonly World _world = new();
    private readonly ContactRecorder _contacts;
    private readonly TriggerTracker _triggers = new();
    private readonly PhysicsCallbacks _callbacks;

    // Made once: subscribing a method group makes a new delegate each time.
    private readonly Action<Jitter2.Dynamics.Arbiter> _onContactBegin;
    private readonly Action<Jitter2.Dynamics.Arbiter> _onContactEnd;
    private bool _disposed;
    private bool _layersChanged;
    private bool _scalesChanged;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _callbacks = new PhysicsCallbacks(runtime.Log);
        runtime.LayerChanged += OnLayerChanged;
        runtime.ScaleChanged += OnScaleChanged;
        _contacts = new ContactRecorder(_callbacks);
        _onContactBegin = _contacts.OnBegin;
        _onContactEnd = _contacts.OnEnd;
        Array.Fill(_layerMasks, uint.MaxValue);
        _pairFilter = ShouldPair;
        _rayFilter = RayAccepts;
        _world.DynamicTree.Filter = _pairFilter;
        Configure(_world);
        JitterReserve.ForWorld(_world);
    }

    /// <summary>Substeps of each fixed step; more hold fast jointed bodies together better.</summary>
    public const int DefaultSubsteps = 4;

    public const int DefaultSolverIterations = 4;
    public const int DefaultRelaxationIterations = 2;

    // One pass of continuous detection per step: each further pass sweeps the fast bodies again and cost more than
    // half of a busy step. With one pass the predicted contact must let the whole gap close; with a margin left
    // open, a limb of a ragdoll flung into a wall now and then ends up behind it.
    public const int ContinuousDetectionPasses = 1;
    public const float ContinuousGapClosed = 1f;

    /// <summary>
    /// Awake bodies from which the world steps on Jitter2's worker threads. Measured with props added to the first level:
    /// at 800 one thread is faster (handing out the work costs more than it saves), at 1,600 the workers take a quarter
    /// off the step and at 2,400 a third. The shipped levels keep a few hundred awake and stay on one thread.
    /// </summary>
    public const int MultiThreadedFrom = 1200;

    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJitter();
    }

    /// <summary>Bodies in the simulation.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>The Jitter world underneath, for the benchmark to tell its own work from ours.</summary>
    internal World Simulation => _world;

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _world.Dispose();
    }

    // ---- stepping ------------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (_disposed)
            return;
        Flush();
        PushToSimulation(dt);
        _world.Step(dt, multiThread: _world.RigidBodies.ActiveCount >= MultiThreadedFrom);
        foreach (var body in CollectionsMarshal.AsSpan(_bodies))
            body.PullFromSimulation();
        foreach (var c in CollectionsMarshal.AsSpan(_colliders))
            c.SyncedVersion = c.OwnTransform.Version;
        _contacts.Collect();
        _triggers.Scan(this, _world.DynamicTree, TriggerColliders(), _callbacks);
        _callbacks.Deliver();
    }

    /// <summary>The same solver settings for every world we build, the benchmark's bare one included.</summary>
    internal static void Configure(World world)
    {
        world.SubstepCount = DefaultSubsteps;
        world.SolverIterations = (DefaultSolverIterations, DefaultRelaxationIterations);
        world.CcdIterations = ContinuousDetectionPasses;
        world.CcdRelaxationFactor = ContinuousGapClosed;
        // The regular solver's contact order changes from run to run even on one thread, so a seeded run would not repeat;
        // the repeatable order costs nothing measurable in the game's scenes.
        world.SolveMode = SolveMode.Deterministic;
    }

    /// <summary>Some object's layer changed; the next step looks for the colliders it moved to another layer.</summary>
    internal void OnLayerChanged() => _layersChanged = true;

    /// <summary>
    /// Some transform's own scale or parent changed, so world scales may have; until then a collider on its body's own
    /// object, which moves only with the body, has nothing to follow.
    /// </summary>
    internal void OnScaleChanged() => _scalesChanged = true;

    private void PushToSimulation(float dt)
    {
        foreach (var body in CollectionsMarshal.AsSpan(_bodies))
        {
            var parent = body.OwnTransform.Parent;
            if (parent != body.SyncedParent)
            {
                body.SyncedParent = parent;
                body.Depth = DepthOf(body.OwnTransform);
                _depthOrderDirty = true;
            }
            body.PushToSimulation(dt);
        }
        if (_depthOrderDirty)
            SortByDepth();

        var layersChanged = _layersChanged;
        _layersChanged = false;
        var scalesChanged = _scalesChanged;
        _scalesChanged = false;
        // Nothing in the loop adds or removes colliders of the list: changes wait in the lists Flush works through.
        foreach (var c in CollectionsMarshal.AsSpan(_colliders))
        {
            if (layersChanged && c.SceneObject.Layer != c.SeenLayer)
            {
                c.SeenLayer = c.SceneObject.Layer;
                c.SyncedLayer = LayerOf(c);
                c.Owner?.UpdatePairRules();
                Readd(c);
            }
            var transform = c.OwnTransform;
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
            if (!scalesChanged && c.Owner is { } owner && owner.OwnTransform == transform)
                continue;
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
            c.KeptShape = null;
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
}
