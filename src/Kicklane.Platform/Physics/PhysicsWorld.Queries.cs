using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kicklane.Platform.Physics;

// Queries: sphere overlaps and ray casts against the shapes of the world.
public sealed partial class PhysicsWorld
{
    // Room for a query over a crowd, so that a new world's first queries in play do not grow it.
    private readonly List<IDynamicTreeProxy> _candidates = new(256);
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private int _rayLayerMask;

    private static readonly Comparison<Collider> ById = (x, y) => x.Id.CompareTo(y.Id);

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
        // In the order the colliders were made, not the tree's, so that a seeded run finds them alike.
        if (results.Count > 1)
            results.Sort(ById);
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

    private bool RayAccepts(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { Collider: { IsTrigger: false } c } && (_rayLayerMask & (1 << c.SyncedLayer)) != 0;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
