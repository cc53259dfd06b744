using System.Numerics;
using Jitter2.Dynamics;

namespace Kicklane.Platform.Physics;

/// <summary>
/// Turns the world's new contact pairs into contact begins. A pair predicted by continuous detection begins before
/// the shapes meet; it counts once the solver pushes the shapes apart, and not at all if they pass each other.
/// </summary>
internal sealed class ContactRecorder
{
    private struct Pending
    {
        public Arbiter Arbiter;
        public Vector3 VelocityOf2From1;
    }

    // Room for a busy step, so that play does not grow it.
    private readonly List<Pending> _pending = new(256);
    private readonly PhysicsCallbacks _callbacks;

    public ContactRecorder(PhysicsCallbacks callbacks)
    {
        _callbacks = callbacks;
        OnBegin = Begin;
        OnEnd = End;
    }

    /// <summary>Handlers every body of ours subscribes; both bodies of a pair raise them.</summary>
    public Action<Arbiter> OnBegin { get; }

    public Action<Arbiter> OnEnd { get; }

    /// <summary>After a step: pairs that touched become contact begins.</summary>
    public void Collect()
    {
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            if (TryReport(_pending[i]))
                _pending.RemoveAt(i);
        }
    }

    /// <summary>Drops pairs of a body leaving the world; the world removes them without an end event.</summary>
    public void Forget(RigidBody body)
    {
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            var a = _pending[i].Arbiter;
            if (a.Body1 == body || a.Body2 == body)
                _pending.RemoveAt(i);
        }
    }

    public void Forget(ulong shapeId)
    {
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            var key = _pending[i].Arbiter.Handle.Data.Key;
            if (key.Key1 == shapeId || key.Key2 == shapeId)
                _pending.RemoveAt(i);
        }
    }

    private void Begin(Arbiter arbiter)
    {
        if (arbiter.Body1.MotionType != MotionType.Dynamic && arbiter.Body2.MotionType != MotionType.Dynamic)
            return;
        for (var i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Arbiter == arbiter)
                return;
        }
        _pending.Add(new Pending
        {
            Arbiter = arbiter,
            VelocityOf2From1 = (arbiter.Body2.Velocity - arbiter.Body1.Velocity).ToNumerics(),
        });
    }

    private void End(Arbiter arbiter)
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Arbiter == arbiter)
            {
                // A pair can touch and part within one step; it still met.
                TryReport(_pending[i]);
                _pending.RemoveAt(i);
                return;
            }
        }
    }

    private bool TryReport(Pending pending)
    {
        if (!Touching(pending.Arbiter, out var point, out var normal))
            return false;
        // The normal points from body 1 towards body 2.
        if (Resolve(pending.Arbiter, out var c1, out var c2))
            _callbacks.AddContact(c2, c1, point, normal, -pending.VelocityOf2From1);
        return true;
    }

    private static bool Touching(Arbiter arbiter, out Vector3 point, out Vector3 normal)
    {
        ref var data = ref arbiter.Handle.Data;
        var position1 = arbiter.Body1.Position.ToNumerics();
        // Bits 0 to 3 mark contacts that are valid now, bits 4 to 7 those the last solve used: a predicted contact
        // that stopped a fast body short of the other shape has gone by the end of the step, but it did push.
        var mask = data.UsageMask | (data.UsageMask >> 4);
        if ((mask & ContactData.MaskContact0) != 0 && data.Contact0.Impulse > 0f)
            return Found(ref data.Contact0, position1, out point, out normal);
        if ((mask & ContactData.MaskContact1) != 0 && data.Contact1.Impulse > 0f)
            return Found(ref data.Contact1, position1, out point, out normal);
        if ((mask & ContactData.MaskContact2) != 0 && data.Contact2.Impulse > 0f)
            return Found(ref data.Contact2, position1, out point, out normal);
        if ((mask & ContactData.MaskContact3) != 0 && data.Contact3.Impulse > 0f)
            return Found(ref data.Contact3, position1, out point, out normal);
        point = default;
        normal = default;
        return false;

        static bool Found(ref ContactData.Contact contact, Vector3 position1, out Vector3 point, out Vector3 normal)
        {
            point = position1 + contact.RelativePosition1.ToNumerics();
            normal = contact.Normal.ToNumerics();
            return true;
        }
    }

    private static bool Resolve(Arbiter arbiter, out Collider c1, out Collider c2)
    {
        var key = arbiter.Handle.Data.Key;
        var first = PhysicsWorld.ColliderOf(arbiter.Body1, key.Key1);
        var second = PhysicsWorld.ColliderOf(arbiter.Body2, key.Key2);
        if (first is null || second is null)
        {
            first = PhysicsWorld.ColliderOf(arbiter.Body1, key.Key2);
            second = PhysicsWorld.ColliderOf(arbiter.Body2, key.Key1);
        }
        c1 = first!;
        c2 = second!;
        return first is not null && second is not null;
    }
}
