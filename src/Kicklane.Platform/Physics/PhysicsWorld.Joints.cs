using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Kicklane.Platform.Physics;

// Joints: made once both bodies are in the world, made again when a setting changes.
public sealed partial class PhysicsWorld
{
    private readonly List<Joint> _joints = new();
    private readonly List<Joint> _pendingJoints = new();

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
}
