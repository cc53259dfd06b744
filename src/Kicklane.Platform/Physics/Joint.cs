using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Kicklane.Platform.Physics;

/// <summary>
/// A ball joint between the body on this object and <see cref="ConnectedBody"/> (or the world when none), at
/// <see cref="Anchor"/>, with the limits of a shoulder: the twist axis may swing inside a cone and twist within a
/// range. The pose the bodies have when the joint is made is its rest pose. Joined bodies do not collide.
/// </summary>
public sealed class Joint : Behaviour
{
    private Body? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitY;
    private float _swingLimit = 45f;
    private float _twistMinimum = -45f;
    private float _twistMaximum = 45f;

    public Body? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Changed();
        }
    }

    /// <summary>The joint's point in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Changed();
        }
    }

    /// <summary>The twist axis in this object's local space, usually along the limb.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            Changed();
        }
    }

    /// <summary>How far, in degrees, the axis may tilt away from its rest direction.</summary>
    public float SwingLimit
    {
        get => _swingLimit;
        set
        {
            _swingLimit = value;
            Changed();
        }
    }

    /// <summary>Least twist about the axis, in degrees, from the rest pose.</summary>
    public float TwistMinimum
    {
        get => _twistMinimum;
        set
        {
            _twistMinimum = value;
            Changed();
        }
    }

    /// <summary>Greatest twist about the axis, in degrees, from the rest pose.</summary>
    public float TwistMaximum
    {
        get => _twistMaximum;
        set
        {
            _twistMaximum = value;
            Changed();
        }
    }

    /// <summary>True while the joint holds its bodies together in the simulation.</summary>
    public bool IsConnected => Socket is not null;

    protected internal override void OnEnabled() => Runtime.Physics.AddJoint(this);

    protected internal override void OnDisabled() => Runtime.Physics.RemoveJoint(this);

    // ---- physics layer state ------------------------------------------------------------------------

    internal bool IsRegistered;
    internal Body? Own;
    internal Body? Connected;
    internal BallSocket? Socket;
    internal ConeLimit? Cone;
    internal TwistAngle? Twist;

    internal bool Joins(Body body) => Socket is not null && (Own == body || Connected == body);

    private void Changed()
    {
        if (IsRegistered)
            Runtime.Physics.RemakeJoint(this);
    }
}
