using System.Numerics;

namespace Kicklane.Platform.Physics;

/// <summary>
/// Trigger entries and contact begins found during a step, delivered after it to the behaviours of each collider's
/// object and of its body's object. A collider switched off by an earlier callback hears no more.
/// </summary>
internal sealed class PhysicsCallbacks
{
    private struct Entry
    {
        public Collider A;
        public Collider B;
        public bool IsTrigger;
        public Vector3 Point;
        public Vector3 NormalTowardsA;
        public Vector3 VelocityOfBFromA;
        public int Order;
    }

    // Contacts first, then triggers, each by the ids of the pair and then as found: the order in which the world finds
    // pairs follows the layout of its tree, which a seeded run does not repeat.
    private static readonly Comparison<Entry> ByPair = (x, y) =>
        x.IsTrigger != y.IsTrigger ? x.IsTrigger.CompareTo(y.IsTrigger)
        : x.A.Id != y.A.Id ? x.A.Id.CompareTo(y.A.Id)
        : x.B.Id != y.B.Id ? x.B.Id.CompareTo(y.B.Id)
        : x.Order.CompareTo(y.Order);

    // Room for a busy step, so that play does not grow it.
    private readonly List<Entry> _entries = new(256);
    private readonly EngineLog _log;

    public PhysicsCallbacks(EngineLog log)
    {
        _log = log;
    }

    public void AddTrigger(Collider a, Collider b) =>
        _entries.Add(a.Id <= b.Id
            ? new Entry { A = a, B = b, IsTrigger = true, Order = _entries.Count }
            : new Entry { A = b, B = a, IsTrigger = true, Order = _entries.Count });

    public void AddContact(Collider a, Collider b, Vector3 point, Vector3 normalTowardsA, Vector3 velocityOfBFromA) =>
        _entries.Add(a.Id <= b.Id
            ? new Entry { A = a, B = b, Point = point, NormalTowardsA = normalTowardsA, VelocityOfBFromA = velocityOfBFromA, Order = _entries.Count }
            : new Entry { A = b, B = a, Point = point, NormalTowardsA = -normalTowardsA, VelocityOfBFromA = -velocityOfBFromA, Order = _entries.Count });

    public void Deliver()
    {
        if (_entries.Count > 1)
            _entries.Sort(ByPair);
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.IsTrigger)
            {
                SendTrigger(e.A, e.B);
                SendTrigger(e.B, e.A);
            }
            else
            {
                SendContact(new Contact(e.A, e.B, e.Point, e.NormalTowardsA, e.VelocityOfBFromA));
                SendContact(new Contact(e.B, e.A, e.Point, -e.NormalTowardsA, -e.VelocityOfBFromA));
            }
        }
        _entries.Clear();
    }

    private static bool IsLive(Collider c) => c.IsInWorld && c.IsActiveAndEnabled;

    private void SendTrigger(Collider receiver, Collider other)
    {
        if (!IsLive(receiver) || !IsLive(other))
            return;
        var own = receiver.SceneObject;
        TriggerTo(own, other);
        if (receiver.Owner is { } body && body.SceneObject != own && IsLive(receiver) && IsLive(other))
            TriggerTo(body.SceneObject, other);
    }

    private void SendContact(Contact contact)
    {
        if (!IsLive(contact.Collider) || !IsLive(contact.Other))
            return;
        var own = contact.Collider.SceneObject;
        ContactTo(own, contact);
        if (contact.Collider.Owner is { } body && body.SceneObject != own && IsLive(contact.Collider) && IsLive(contact.Other))
            ContactTo(body.SceneObject, contact);
    }

    private void TriggerTo(SceneObject target, Collider other)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not (Behaviour { IsActiveAndEnabled: true, IsCreated: true } and ITriggerListener listener))
                continue;
            try
            {
                listener.OnTriggerEntry(other);
            }
            catch (Exception e)
            {
                _log.Exception(e);
            }
        }
    }

    private void ContactTo(SceneObject target, Contact contact)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not (Behaviour { IsActiveAndEnabled: true, IsCreated: true } and IContactListener listener))
                continue;
            try
            {
                listener.OnContactBegin(contact);
            }
            catch (Exception e)
            {
                _log.Exception(e);
            }
        }
    }
}
