using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kicklane.Platform.Physics;

/// <summary>How a push is measured.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting for one physics step: speed changes by force × step ÷ mass.</summary>
    Force,

    /// <summary>An acceleration acting for one physics step, whatever the mass.</summary>
    Acceleration,

    /// <summary>A momentary push: speed changes by impulse ÷ mass at once.</summary>
    Impulse,

    /// <summary>A change of speed at once, whatever the mass.</summary>
    VelocityChange,
}

public enum CollisionDetectionMode
{
    /// <summary>Shapes are tested where they are after each step; a fast body may pass through thin walls.</summary>
    Discrete,

    /// <summary>
    /// Contacts are predicted along the body's motion while it flies, so fast bodies do not tunnel; a body slower than
    /// <see cref="Body.FlightSpeed"/> is tested as a discrete one, which cannot tunnel at that speed and costs far less.
    /// </summary>
    Continuous,

    /// <summary>The same prediction as <see cref="Continuous"/>.</summary>
    ContinuousSpeculative,
}

/// <summary>World axes along or about which a body may not move.</summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePositionZ = 4,
    FreezeRotationX = 8,
    FreezeRotationY = 16,
    FreezeRotationZ = 32,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A rigid body moved by the physics world: dynamic (forces, gravity, contacts move it and it writes its pose to
/// the transform) or kinematic (its transform moves it; what it touches is pushed and carried along). The colliders
/// on its object and on descendants without a body of their own are its shape.
/// </summary>
public sealed class Body : Behaviour
{
    // A kinematic move longer than this in one step is a teleport, not a motion that flings what it touches.
    private const float KinematicTeleportDistance = 1f;
    private const float KinematicTeleportAngle = MathF.PI / 2f;

    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _detectCollisions = true;
    private CollisionDetectionMode _collisionDetection;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _friction = DefaultFriction;
    private BodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _pendingVelocity;
    private Vector3 _pendingAngularVelocity;
    private bool _hasPending;
    private bool _kinematicMoving;
    private bool _wasAwake;
    private bool _flying;

    /// <summary>
    /// Speed (of its surface, turning included: the root of the squares of its own and its turn's) from which a
    /// continuous body is swept: 0.1 m a step, a sixth of the thinnest pair the game's things make (a 0.35 m throw
    /// against a 0.25 m limb), so no slower body can cross one.
    /// </summary>
    public const float FlightSpeed = 5f;

    /// <summary>
    /// Steps a flying body stays slower than <see cref="FlightSpeed"/> before it is tested discretely again (a fifth of
    /// a second), or until it sleeps: a bounce off a wall dips below it for a step or two, so it does not flicker.
    /// </summary>
    internal const int SettleSteps = 10;

    private int _slowSteps;

    // How far the surface of a prop or a limb reaches from its centre, for the speed a turn gives it.
    internal const float SurfaceReach = 0.5f;

    /// <summary>
    /// Swept at any speed, not only in flight: a body that walks things into walls (the character) would squeeze a
    /// prop into one without the contacts the sweep predicts.
    /// </summary>
    public bool SweepsWhenSlow
    {
        get => _sweepsWhenSlow;
        set
        {
            _sweepsWhenSlow = value;
            if (Rigid is not null)
                UpdateFlight(Rigid);
        }
    }

    private bool _sweepsWhenSlow;

    /// <summary>Continuous detection is on in the simulation now: the body wants it and flies.</summary>
    public bool IsSweeping => Rigid is { EnableCcd: true };

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            if (Rigid is null)
                return;
            ApplyMotionType(Rigid);
            Wake(Rigid);
            // The pose stays where it is; only moves made from now on count.
            SyncedVersion = Transform.Version;
        }
    }

    /// <summary>Linear velocity in world units per second. Kinematic bodies report the speed of their last move and ignore sets.</summary>
    public Vector3 Velocity
    {
        get => Rigid?.Velocity.ToNumerics() ?? _velocity;
        set
        {
            if (_isKinematic || !IsFinite(value, "Velocity"))
                return;
            _velocity = value;
            if (Rigid is null)
                return;
            Rigid.Velocity = value.ToJitter();
            if (value != Vector3.Zero)
                Wake(Rigid);
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Rigid?.AngularVelocity.ToNumerics() ?? _angularVelocity;
        set
        {
            if (_isKinematic || !IsFinite(value, "Angular velocity"))
                return;
            _angularVelocity = value;
            if (Rigid is null)
                return;
            Rigid.AngularVelocity = value.ToJitter();
            if (value != Vector3.Zero)
                Wake(Rigid);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Rigid is not null)
                Rigid.AffectedByGravity = value;
        }
    }

    /// <summary>Off: the body's colliders neither collide nor report contacts or trigger entries.</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value)
                return;
            _detectCollisions = value;
            if (Rigid is not null)
                Runtime.Physics.RefreshPairs(this);
        }
    }

    public CollisionDetectionMode CollisionDetection
    {
        get => _collisionDetection;
        set
        {
            _collisionDetection = value;
            if (Rigid is not null)
                UpdateFlight(Rigid);
        }
    }

    /// <summary>Mass in kilograms; the colliders share it by volume.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Runtime.Log.Warning($"{this}: mass must be a positive number, not {value}; it stays {_mass}");
                return;
            }
            _mass = value;
            UpdateMass();
        }
    }

    /// <summary>Linear damping: each step the velocity is divided by 1 + drag × step.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = NonNegative(value, "Drag", _drag);
            ApplyDamping();
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = NonNegative(value, "Angular drag", _angularDrag);
            ApplyDamping();
        }
    }

    /// <summary>The friction of the solver's own default, for a body that says nothing else.</summary>
    public const float DefaultFriction = 0.2f;

    /// <summary>
    /// How much a contact resists sliding: 0 slides freely. A pair slides with the larger of its two values, scenery's
    /// being its collider's <see cref="Collider.Friction"/>.
    /// </summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = NonNegative(value, "Friction", _friction);
            if (Rigid is not null)
                Rigid.Friction = _friction;
        }
    }

    public BodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Rigid is not null)
                Rigid.AllowedMotion = AllowedMotion(value);
        }
    }

    /// <summary>At rest and skipped by the solver until something touches or pushes it.</summary>
    public bool IsSleeping => Rigid is { IsActive: false };

    public void WakeUp()
    {
        if (Rigid is not null)
            Wake(Rigid);
    }

    /// <summary>
    /// Awake through the next step, whatever its island decided. Jitter2 chooses at the end of a step which islands sleep
    /// at the start of the next, and waking a body that is still awake only restarts its own timer: a prop at rest for
    /// the deactivation time and kicked in that step would fall asleep with the kick's speed and never move.
    /// </summary>
    private static void Wake(RigidBody rigid)
    {
        rigid.SetActivationState(true);
        if (rigid.Island is { } island)
            KeepsAwake(island) = true;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "MarkedAsActive")]
    private static extern ref bool KeepsAwake(Island island);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Rigid is null || _isKinematic || !IsFinite(force, "Force"))
            return;
        switch (mode)
        {
            case ForceMode.Force:
                Pend(force * (GameClock.FixedDeltaTime / _mass), Vector3.Zero);
                break;
            case ForceMode.Acceleration:
                Pend(force * GameClock.FixedDeltaTime, Vector3.Zero);
                break;
            case ForceMode.Impulse:
                Rigid.Velocity += (force / _mass).ToJitter();
                Wake(Rigid);
                break;
            default:
                Rigid.Velocity += force.ToJitter();
                Wake(Rigid);
                break;
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Rigid is null || _isKinematic || !IsFinite(torque, "Torque"))
            return;
        switch (mode)
        {
            case ForceMode.Force:
                Pend(Vector3.Zero, ByInverseInertia(torque) * GameClock.FixedDeltaTime);
                break;
            case ForceMode.Acceleration:
                Pend(Vector3.Zero, torque * GameClock.FixedDeltaTime);
                break;
            case ForceMode.Impulse:
                Rigid.AngularVelocity += ByInverseInertia(torque).ToJitter();
                Wake(Rigid);
                break;
            default:
                Rigid.AngularVelocity += torque.ToJitter();
                Wake(Rigid);
                break;
        }
    }

    /// <summary>A push at a world point: it moves the body and turns it about its origin.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Rigid is null || _isKinematic || !IsFinite(force, "Force") || !IsFinite(position, "Position"))
            return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Rigid.Position.ToNumerics(), force), mode);
    }

    protected internal override void OnEnabled() => Runtime.Physics.AddBody(this);

    protected internal override void OnDisabled() => Runtime.Physics.RemoveBody(this);

    internal override void OnRemoved() => Runtime.Physics.ReleaseParked(ref Parked);

    // ---- physics layer state ------------------------------------------------------------------------

    internal RigidBody? Rigid;

    /// <summary>A Jitter2 body made ahead while this one was switched off; it becomes <see cref="Rigid"/> when switched on.</summary>
    internal RigidBody? Parked;

    /// <summary>
    /// Colliders whose nearest body this is, in the world or waiting for it. Room for a few is made with the body: a
    /// collider switched on in play (a fragment's, a thrown copy's) joins it then.
    /// </summary>
    internal readonly List<Collider> Colliders = new(4);

    /// <summary>Bodies joined to this one; joined bodies do not collide.</summary>
    internal readonly List<Body> JointPartners = new();

    /// <summary>The object's transform, kept at hand for the loops over every body each step.</summary>
    internal Transform OwnTransform = null!;

    internal int Depth;
    internal Transform? SyncedParent;
    internal int SyncedVersion;

    /// <summary>All its shapes pair by one rule: collisions detected, no triggers, one layer (<see cref="PairLayer"/>).</summary>
    internal bool PairsAlike;

    internal int PairLayer;

    internal void UpdatePairRules()
    {
        var alike = _detectCollisions;
        var layer = -1;
        foreach (var c in Colliders)
        {
            if (c.Shape is null)
                continue;
            if (c.IsTrigger || (layer >= 0 && c.SyncedLayer != layer))
                alike = false;
            else
                layer = c.SyncedLayer;
        }
        PairsAlike = alike;
        PairLayer = Math.Max(layer, 0);
    }

    internal bool IsJoinedTo(Body other)
    {
        var partners = JointPartners;
        for (var i = 0; i < partners.Count; i++)
        {
            if (ReferenceEquals(partners[i], other))
                return true;
        }
        return false;
    }

    internal void Attach(RigidBody rigid)
    {
        Rigid = rigid;
        OwnTransform = Transform;
        rigid.Tag = this;
        rigid.Position = Transform.Position.ToJitter();
        rigid.Orientation = Transform.Rotation.ToJitter();
        ApplyMotionType(rigid);
        rigid.AffectedByGravity = _useGravity;
        rigid.AllowedMotion = AllowedMotion(_constraints);
        ApplyDamping();
        rigid.Friction = _friction;
        UpdateMass();
        UpdatePairRules();
        if (!_isKinematic)
        {
            rigid.Velocity = _velocity.ToJitter();
            rigid.AngularVelocity = _angularVelocity.ToJitter();
        }
        SyncedVersion = Transform.Version;
        SyncedParent = Transform.Parent;
        _hasPending = false;
        _kinematicMoving = false;
        _wasAwake = true;
        _flying = false;
        rigid.EnableCcd = false;
        UpdateFlight(rigid);
    }

    internal void Detach()
    {
        if (Rigid is null)
            return;
        if (!_isKinematic)
        {
            _velocity = Rigid.Velocity.ToNumerics();
            _angularVelocity = Rigid.AngularVelocity.ToNumerics();
        }
        Rigid = null;
    }

    /// <summary>Mass and inertia from the solid colliders; triggers weigh nothing.</summary>
    internal void UpdateMass()
    {
        if (Rigid is null)
            return;
        var inertia = JSymmetricMatrix.Zero;
        var volume = 0f;
        foreach (var c in Colliders)
        {
            if (c.Shape is null || c.IsTrigger)
                continue;
            c.Shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeVolume);
            inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
            volume += shapeVolume;
        }
        // Without solid colliders, a body of this mass that turns like a unit cube.
        inertia = volume > 0f && float.IsFinite(volume)
            ? JSymmetricMatrix.Multiply(inertia, _mass / volume)
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, _mass / 6f);
        try
        {
            Rigid.SetMassInertia(inertia, _mass, false);
        }
        catch (ArgumentException)
        {
            Rigid.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, _mass / 6f), _mass, false);
        }
    }

    /// <summary>Before a step: moves made by code, the velocity of a kinematic move, forces of this step.</summary>
    internal void PushToSimulation(float dt)
    {
        var rigid = Rigid!;
        var transform = OwnTransform;
        if (transform.Version != SyncedVersion)
        {
            SyncedVersion = transform.Version;
            transform.GetWorldPose(out var position, out var rotation);
            if (_isKinematic)
                MoveKinematic(rigid, position, rotation, dt);
            else
            {
                rigid.Position = position.ToJitter();
                rigid.Orientation = rotation.ToJitter();
            }
        }
        else if (_kinematicMoving)
        {
            _kinematicMoving = false;
            rigid.Velocity = JVector.Zero;
            rigid.AngularVelocity = JVector.Zero;
        }

        if (_hasPending)
        {
            _hasPending = false;
            rigid.Velocity += _pendingVelocity.ToJitter();
            rigid.AngularVelocity += _pendingAngularVelocity.ToJitter();
            Wake(rigid);
            _pendingVelocity = Vector3.Zero;
            _pendingAngularVelocity = Vector3.Zero;
        }
        if (_collisionDetection != CollisionDetectionMode.Discrete || _flying)
            UpdateFlight(rigid);
    }

    /// <summary>
    /// Sweeps a continuous body from the step it is launched (kicked, thrown, scattered, flung) until it settles; at rest
    /// or slow, sweeping its pairs was nearly all of a crowded step's cost.
    /// </summary>
    private void UpdateFlight(RigidBody rigid)
    {
        bool flying;
        if (_collisionDetection == CollisionDetectionMode.Discrete)
            flying = false;
        else if (_sweepsWhenSlow)
        {
            flying = true;
            SweepWhatItTouches(rigid);
        }
        else
        {
            ref var data = ref rigid.Data;
            // Squares, without a root, for every such body every step.
            var squared = data.Velocity.LengthSquared() + data.AngularVelocity.LengthSquared() * (SurfaceReach * SurfaceReach);
            _slowSteps = squared >= FlightSpeed * FlightSpeed ? 0 : _slowSteps + 1;
            flying = _flying ? data.IsActive && _slowSteps < SettleSteps : _slowSteps == 0;
        }
        if (flying == _flying)
            return;
        _flying = flying;
        rigid.EnableCcd = flying;
    }

    /// <summary>What the character presses against a wall is swept as long as it is pressed, and settles after.</summary>
    private static void SweepWhatItTouches(RigidBody rigid)
    {
        foreach (var arbiter in rigid.Contacts)
        {
            var other = arbiter.Body1 == rigid ? arbiter.Body2 : arbiter.Body1;
            if (other.Tag is Body { Rigid: not null, _collisionDetection: not CollisionDetectionMode.Discrete } body)
            {
                body._slowSteps = 0;
                if (!body._flying)
                {
                    body._flying = true;
                    other.EnableCcd = true;
                }
            }
        }
    }

    /// <summary>After a step: a dynamic body that moved, or whose parent moved it, takes its simulated pose.</summary>
    internal void PullFromSimulation()
    {
        if (_isKinematic)
            return;
        ref var data = ref Rigid!.Data;
        var awake = data.IsActive;
        var transform = OwnTransform;
        if (awake || _wasAwake || transform.Version != SyncedVersion)
        {
            transform.SetPositionAndRotation(data.Position.ToNumerics(), data.Orientation.ToNumerics());
            SyncedVersion = transform.Version;
        }
        _wasAwake = awake;
    }

    private void MoveKinematic(RigidBody rigid, Vector3 position, Quaternion rotation, float dt)
    {
        ref var data = ref rigid.Data;
        var delta = position - data.Position.ToNumerics();
        var turn = Quaternion.Normalize(rotation * Quaternion.Conjugate(data.Orientation.ToNumerics()));
        if (turn.W < 0f)
            turn = Quaternion.Negate(turn);
        var angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        if (delta.Length() > KinematicTeleportDistance || angle > KinematicTeleportAngle)
        {
            rigid.Position = position.ToJitter();
            rigid.Orientation = rotation.ToJitter();
            rigid.Velocity = JVector.Zero;
            rigid.AngularVelocity = JVector.Zero;
            _kinematicMoving = false;
            return;
        }
        // The world carries the body to the transform's pose during the step, pushing what is in the way.
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        var sinHalf = axis.Length();
        var angular = sinHalf > 1e-7f ? axis / sinHalf * (angle / dt) : Vector3.Zero;
        if (data.IsActive && !_flying && _constraints == BodyConstraints.None)
        {
            // The setters' own work (waking the body, widening swept bounds, clearing locked axes) has nothing to do
            // for an awake body without sweeps or locks, and every animated limb moves this way each step.
            data.Velocity = (delta / dt).ToJitter();
            data.AngularVelocity = angular.ToJitter();
        }
        else
        {
            rigid.Velocity = (delta / dt).ToJitter();
            rigid.AngularVelocity = angular.ToJitter();
        }
        _kinematicMoving = true;
    }

    private void ApplyMotionType(RigidBody rigid)
    {
        rigid.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // A move made while kinematic must not stop the body once it is dynamic (a ragdoll flung as it goes limp).
        _kinematicMoving = false;
        if (_isKinematic)
        {
            rigid.Velocity = JVector.Zero;
            rigid.AngularVelocity = JVector.Zero;
            _kinematicMoving = false;
            _hasPending = false;
            _pendingVelocity = Vector3.Zero;
            _pendingAngularVelocity = Vector3.Zero;
        }
    }

    private void ApplyDamping()
    {
        if (Rigid is not null)
            Rigid.Damping = (StepDamping(_drag), StepDamping(_angularDrag));
    }

    /// <summary>The share of velocity one step of drag takes away: v × 1 / (1 + drag × dt) keeps the rest.</summary>
    internal static float StepDamping(float drag) => drag * GameClock.FixedDeltaTime / (1f + drag * GameClock.FixedDeltaTime);

    internal static MotionAxes AllowedMotion(BodyConstraints constraints)
    {
        var axes = MotionAxes.All;
        if ((constraints & BodyConstraints.FreezePositionX) != 0)
            axes &= ~MotionAxes.LinearX;
        if ((constraints & BodyConstraints.FreezePositionY) != 0)
            axes &= ~MotionAxes.LinearY;
        if ((constraints & BodyConstraints.FreezePositionZ) != 0)
            axes &= ~MotionAxes.LinearZ;
        if ((constraints & BodyConstraints.FreezeRotationX) != 0)
            axes &= ~MotionAxes.AngularX;
        if ((constraints & BodyConstraints.FreezeRotationY) != 0)
            axes &= ~MotionAxes.AngularY;
        if ((constraints & BodyConstraints.FreezeRotationZ) != 0)
            axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private void Pend(Vector3 velocity, Vector3 angularVelocity)
    {
        _pendingVelocity += velocity;
        _pendingAngularVelocity += angularVelocity;
        _hasPending = true;
    }

    private Vector3 ByInverseInertia(Vector3 torque)
    {
        ref var data = ref Rigid!.Data;
        var t = torque.ToJitter();
        return JVector.Transform(t, data.InverseInertiaWorld).ToNumerics();
    }

    private bool IsFinite(Vector3 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z))
            return true;
        Runtime.Log.Warning($"{this}: {what} {v} is not finite; ignored");
        return false;
    }

    private float NonNegative(float value, string what, float current)
    {
        if (float.IsFinite(value) && value >= 0f)
            return value;
        Runtime.Log.Warning($"{this}: {what} must be 0 or more, not {value}; it stays {current}");
        return current;
    }
}
