using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Kicklane.Platform.Physics;

// The pair filter: the layer collision matrix and which pairs of shapes may touch.
public sealed partial class PhysicsWorld
{
    private readonly uint[] _layerMasks = new uint[Layers.Count];
    private readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> _pairFilter;
    private bool _allPairsDirty;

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

    private int LayerOf(Collider c)
    {
        var layer = c.SceneObject.Layer;
        if (Layers.IsValid(layer))
            return layer;
        _runtime.Log.Warning($"{c}: layer {layer} is not one of 0 to {Layers.Count - 1}; it collides as {_runtime.Layers.LayerToName(Layers.Default)}");
        return Layers.Default;
    }
}
