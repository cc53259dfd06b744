using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Kicklane.Platform;

/// <summary>
/// Room made in a new Jitter2 body's contact set, its connection list and its island's body set when it joins the
/// world: the world grows them from empty the first times the body touches something, which for a thrown item, a
/// fragment or a ragdoll's limb is in the middle of play. Capacity only; no order or result changes.
/// </summary>
internal static class JitterReserve
{
    // Enough for a limb among its neighbours and the ground, or an item in a heap.
    private const int Contacts = 16;
    private const int IslandBodies = 16;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactSet(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> Connections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalIsland")]
    private static extern ref Island IslandOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> Bodies(Island island);

    public static void ForContacts(RigidBody body)
    {
        ContactSet(body).EnsureCapacity(Contacts);
        var connections = Connections(body);
        connections.Capacity = Math.Max(connections.Capacity, Contacts);
        if (IslandOf(body) is { } island)
            Bodies(island).EnsureCapacity(IslandBodies);
    }
}
