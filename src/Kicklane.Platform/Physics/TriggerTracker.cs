using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kicklane.Platform.Physics;

/// <summary>
/// Finds which colliders overlap each trigger after a step and reports the pairs that did not overlap after the
/// step before. Triggers never enter the world's contact pairs; this scan is the only place they are tested.
/// </summary>
internal sealed class TriggerTracker
{
    // Room for a trigger among many shapes and many pairs inside triggers, so that play does not grow them.
    private const int Room = 256;
    private readonly List<IDynamicTreeProxy> _candidates = new(Room);
    private HashSet<long> _inside = new(Room);
    private HashSet<long> _next = new(Room);

    /// <summary>Tests each trigger of the list against what the tree finds in its bounds.</summary>
    public void Scan(PhysicsWorld world, DynamicTree tree, List<Collider> triggers, PhysicsCallbacks callbacks)
    {
        for (var i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            if (!trigger.IsTrigger || trigger.Shape is not { } shape || trigger.Owner is { DetectCollisions: false })
                continue;
            var box = shape.WorldBoundingBox;
            _candidates.Clear();
            tree.Query(_candidates, box);
            for (var k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not RigidBodyShape otherShape || otherShape == shape)
                    continue;
                var other = PhysicsWorld.ColliderOf(otherShape);
                if (other is null || !Reports(world, trigger, other) || !Overlap(shape, otherShape))
                    continue;
                var key = Key(trigger.Id, other.Id);
                _next.Add(key);
                if (!_inside.Contains(key))
                    callbacks.AddTrigger(trigger, other);
            }
        }
        (_inside, _next) = (_next, _inside);
        _next.Clear();
    }

    private static bool Reports(PhysicsWorld world, Collider trigger, Collider other)
    {
        // Scenery does not trigger scenery; a body does not trigger itself.
        if (other.Owner == trigger.Owner)
            return false;
        // Two triggers: the one with the smaller id scans the pair.
        if (other.IsTrigger && other.Id < trigger.Id)
            return false;
        if (other.Owner is { DetectCollisions: false })
            return false;
        return world.LayersCollide(trigger.SyncedLayer, other.SyncedLayer);
    }

    private static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        var orientationA = bodyA.Orientation;
        var orientationB = bodyB.Orientation;
        var positionA = bodyA.Position;
        var positionB = bodyB.Position;
        return NarrowPhase.Overlap(a, b, orientationA, orientationB, positionA, positionB);
    }

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
