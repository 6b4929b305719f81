using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace DigRace.Platform.Physics;

/// <summary>
/// Gives the engine's growing collections their room up front, when a world is made and as bodies and shapes
/// come into it, so that racing (touching blocks, breaking them, losing parts) allocates nothing while the
/// engine steps.
/// </summary>
/// <remarks>
/// The engine makes its collections small and grows them on the step that first needs more: the contact
/// table and the lists of a step's new, ended and sorted contacts, the pool of contact records, a body's set
/// of contacts (made on its first contact), the pool of islands of removed bodies, and the free list and
/// moved shapes of its bounding-box tree. None of them can be sized through the engine's own API, so they are reached by name:
/// an engine version that renames one fails here, loudly, when the first world is made.
/// </remarks>
internal static class EngineReserve
{
    /// <summary>Contacts a static collider's body holds without growing: the shapes of the parts touching one block.</summary>
    public const int StaticContacts = 8;

    /// <summary>Contacts a piece holds without growing, per shape of the piece.</summary>
    public const int ContactsPerShape = 4;

    /// <summary>Contacts in the whole world at once without growing; a race has a few dozen at most.</summary>
    public const int WorldContacts = 256;

    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    // The world's per-step lists, each sized for every contact of the world at once.
    private static readonly string[] StepLists =
        { "sortedContacts", "dispatchArbiters", "retiredArbiters", "deferredArbiters", "brokenArbiters", "handleToIsland", "islandRanges", "inactivateIslands" };

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    private static extern ref Stack<int> FreeNodesOf(DynamicTree tree);

    /// <summary>Room for <see cref="WorldContacts"/> contacts, and as many moving shapes, in a new, empty world.</summary>
    public static void World(World engine)
    {
        // The contact table is split into shards, each a dictionary of its own.
        var table = Field(typeof(World), "arbiters").GetValue(engine)!;
        var shards = (Dictionary<ArbiterKey, Arbiter>[])Field(table.GetType(), "dictionaries").GetValue(table)!;
        foreach (var shard in shards) shard.EnsureCapacity(2 * WorldContacts / shards.Length);

        foreach (var name in StepLists) EnsureCapacity(Field(typeof(World), name).GetValue(engine)!, WorldContacts);
        // The shapes the bounding-box tree refits in a step: every moving shape, at most.
        EnsureCapacity(Field(typeof(DynamicTree), "movedProxies").GetValue(engine.DynamicTree)!, WorldContacts);

        var pool = ArbiterPoolOf(engine);
        pool.EnsureCapacity(WorldContacts);
        while (pool.Count < WorldContacts) pool.Push(new Arbiter());
    }

    /// <summary>Room for <paramref name="contacts"/> contacts on <paramref name="body"/>.</summary>
    public static void Contacts(RigidBody body, int contacts) => ContactsOf(body).EnsureCapacity(contacts);

    /// <summary>
    /// Room to remove every body and shape now in <paramref name="engine"/>: the island pool never holds more
    /// islands than there have been bodies, nor the free list more nodes than the tree has had (two per shape).
    /// Cheap once the room is there; it grows by doubling, so calling it at each body or shape added is fine.
    /// </summary>
    public static void Removals(World engine)
    {
        IslandPoolOf(engine).EnsureCapacity(engine.RigidBodies.Count);
        FreeNodesOf(engine.DynamicTree).EnsureCapacity(2 * engine.DynamicTree.Proxies.Count);
    }

    private static FieldInfo Field(Type type, string name) =>
        type.GetField(name, Private)
        ?? throw new InvalidOperationException($"physics: the engine's {type.Name}.{name} is gone; its room can no longer be reserved");

    private static void EnsureCapacity(object collection, int capacity)
    {
        var method = collection.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)])
            ?? throw new InvalidOperationException($"physics: the engine's {collection.GetType().Name} can no longer be sized");
        method.Invoke(collection, [capacity]);
    }
}
