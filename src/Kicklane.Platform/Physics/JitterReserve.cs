using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kicklane.Platform.Physics;

/// <summary>
/// Room made ahead in Jitter2's growing collections and pools: the world's own, when it is made, and a new body's
/// contact set, connection list and island set, when it joins. Jitter2 grows them from empty the first times they fill, which for
/// a thrown item, a fragment or a ragdoll's limb is in the middle of play. Capacity only; no order or result changes.
/// </summary>
internal static class JitterReserve
{
    // Enough for a limb among its neighbours and the ground, or an item in a heap.
    private const int Contacts = 16;

    // A pooled island can take in a heap: ragdolls of ten limbs piled up with the items kicked into them.
    private const int IslandBodies = 128;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactSet(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    private static extern ref List<RigidBodyShape> Shapes(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> Connections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalIsland")]
    private static extern ref Island IslandOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> Bodies(Island island);

    // The world's own working collections grow to the most bodies and contacts it has held, and a level can hold more
    // than the last one: a ragdoll switches continuous detection on for its limbs when its enemy dies, a heap of
    // items makes many contacts at once.
    private const int WorldCapacity = 2048;
    private static readonly string[] WorldCollections =
    [
        "ccdBodies", "ccdBodySet", "ccdShapes", "ccdQueries", "ccdContacts", "ccdPairs", "handleToIsland", "islandRanges",
        "sortedContacts", "sortedSmallConstraints", "sortedConstraints", "dispatchArbiters", "retiredArbiters", "inactivateIslands",
    ];

    /// <summary>Room in the world's own collections; found by name once, when the world is made.</summary>
    public static void ForWorld(Jitter2.World world)
    {
        foreach (var name in WorldCollections)
            EnsureCapacity(FieldOf(world, name), WorldCapacity);
        // The contact pairs are kept in shards.
        if (FieldOf(world, "arbiters") is { } arbiters && FieldOf(arbiters, "dictionaries") is object[] shards)
        {
            foreach (var shard in shards)
                EnsureCapacity(shard, WorldCapacity / shards.Length);
        }
        // New pairs and pairs that broke in a step, and the tree's shapes that moved out of their boxes.
        foreach (var bag in new[] { FieldOf(world, "deferredArbiters"), FieldOf(world, "brokenArbiters"), FieldOf(world.DynamicTree, "movedProxies") })
            bag?.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)])?.Invoke(bag, [WorldCapacity]);
        FillPools(world);
        ReserveIslandSearch();
        ReadyDeepContactSolver();
    }

    /// <summary>
    /// Jitter2 makes the solver of deep contacts (some 35 KB) the first time a contact needs it: in the middle of a
    /// level's first play, when a fragment or a limb first sinks into another shape. Two overlapping balls make it now,
    /// on the thread that makes the world and steps it.
    /// </summary>
    private static void ReadyDeepContactSolver()
    {
        var ball = new SphereShape(1f);
        var orientation = JQuaternion.Identity;
        var offset = new JVector(0.5f, 0f, 0f);
        NarrowPhase.Collision(ball, ball, orientation, offset, out _, out _, out _, out _);
    }

    // The lists Jitter2 walks an island with when a contact between two of its bodies ends, kept per thread: the
    // stepping thread's grow to the largest island split.
    private static readonly string[] IslandSearchLists = ["LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight"];

    private static void ReserveIslandSearch()
    {
        var helper = typeof(Jitter2.World).Assembly.GetType("Jitter2.Collision.IslandHelper");
        foreach (var name in IslandSearchLists)
            EnsureCapacity(helper?.GetProperty(name, BindingFlags.Static | BindingFlags.NonPublic)?.GetValue(null), WorldCapacity);
    }

    // Pooled objects Jitter2 makes the first times it needs more of them at once: a contact pair's arbiter, an island
    // for a body or a split, and a sweep query with its hit list for each fast shape. A fast body that finds a new
    // contact would otherwise make them in play. Objects only; which one serves which pair changes no result.
    private const int PooledArbiters = 1024;
    private const int PooledIslands = 256;
    private const int SweepQueries = 512;
    private const int SweepHits = 8;

    private static void FillPools(Jitter2.World world)
    {
        if (FieldOf(world, "arbiterPool") is Stack<Arbiter> arbiterPool)
        {
            for (var i = 0; i < PooledArbiters; i++)
                arbiterPool.Push(new Arbiter());
        }
        if (FieldOf(world, "islandPool") is Stack<Island> islandPool)
        {
            for (var i = 0; i < PooledIslands; i++)
            {
                var island = new Island();
                Bodies(island).EnsureCapacity(IslandBodies);
                islandPool.Push(island);
            }
        }
        if (FieldOf(world, "ccdQueries") is System.Collections.IList queries &&
            queries.GetType().GetGenericArguments() is [var queryType])
        {
            var hits = queryType.GetField("Hits", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            for (var i = queries.Count; i < SweepQueries; i++)
            {
                var query = Activator.CreateInstance(queryType, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                    null, [world], null)!;
                EnsureCapacity(hits?.GetValue(query), SweepHits);
                queries.Add(query);
            }
        }
    }

    private static object? FieldOf(object owner, string name) =>
        owner.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)?.GetValue(owner);

    private static void EnsureCapacity(object? collection, int capacity)
    {
        var type = collection?.GetType();
        if (type?.GetMethod("EnsureCapacity", [typeof(int)]) is { } ensure)
            ensure.Invoke(collection, [capacity]);
        else if (type?.GetProperty("Capacity") is { CanWrite: true } property && (int)property.GetValue(collection)! < capacity)
            property.SetValue(collection, capacity);
    }

    // A piece of scenery touches as many bodies at once as stand on it, the ground most of all: room for one on every
    // square metre of its footprint, within bounds.
    private const int MostSceneryContacts = 1024;

    public static void ForScenery(RigidBody body, RigidBodyShape shape)
    {
        var box = shape.WorldBoundingBox;
        var footprint = (box.Max.X - box.Min.X) * (box.Max.Z - box.Min.Z);
        ForContacts(body, (int)Math.Clamp(footprint, Contacts, MostSceneryContacts));
    }

    public static void ForContacts(RigidBody body) => ForContacts(body, Contacts);

    public static void ForShapes(RigidBody body, int shapes)
    {
        var list = Shapes(body);
        list.Capacity = Math.Max(list.Capacity, shapes);
    }

    private static void ForContacts(RigidBody body, int contacts)
    {
        ContactSet(body).EnsureCapacity(contacts);
        var connections = Connections(body);
        connections.Capacity = Math.Max(connections.Capacity, Contacts);
        if (IslandOf(body) is { } island)
            Bodies(island).EnsureCapacity(IslandBodies);
    }
}
