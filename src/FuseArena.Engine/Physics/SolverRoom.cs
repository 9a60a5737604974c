using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace FuseArena.Engine;

/// <summary>
/// Gives a new solver body room up front in the per-body collections the physics library fills
/// as contacts come and go. The library starts them empty and grows them at a body's first
/// touches, which in a busy arena means allocations in the middle of play for every new bomb.
/// </summary>
internal static class SolverRoom
{
    /// <summary>Contacts and connections one body holds at once before its collections grow (a bone under a pile of bombs).</summary>
    public const int PerBody = 16;

    /// <summary>Bodies one island holds before its set grows: a limp character with a few bombs on it.</summary>
    public const int PerIsland = 32;

    /// <summary>Contacts the arena keeps at once at its busiest before the world's own pools grow.</summary>
    public const int PerWorld = 512;

    /// <summary>Islands (groups of touching bodies) kept at once before the world's pool grows.</summary>
    public const int IslandsPerWorld = 64;

    /// <summary>
    /// Fills the world's pools of contact records and islands up front, so a fight that sets a new
    /// record of touching bodies does not allocate them in the middle of play.
    /// </summary>
    public static void Reserve(World world)
    {
        Stack<Arbiter> arbiters = ArbiterPool(world);
        arbiters.EnsureCapacity(PerWorld);
        while (arbiters.Count < PerWorld)
        {
            arbiters.Push(new Arbiter());
        }
        Stack<Island> islands = IslandPool(world);
        islands.EnsureCapacity(IslandsPerWorld);
        while (islands.Count < IslandsPerWorld)
        {
            var island = new Island();
            Members(island).EnsureCapacity(PerIsland);
            islands.Push(island);
        }
        Grow(DispatchArbiters(world), PerWorld);
        Grow(RetiredArbiters(world), PerWorld);
        // The island splitter's search lists are kept by the library to itself: they are reached
        // once, by reflection, and only given room.
        Type? splitter = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
        foreach (string name in (string[])["LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight"])
        {
            GiveRoom(splitter?.GetProperty(name, BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null), PerWorld);
        }
        // The contact table's shards are of a type the library keeps to itself: reached once, by reflection.
        const BindingFlags Hidden = BindingFlags.NonPublic | BindingFlags.Instance;
        object? table = typeof(World).GetField("arbiters", Hidden)?.GetValue(world);
        if (table?.GetType().GetField("dictionaries", Hidden)?.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[] shards)
        {
            foreach (Dictionary<ArbiterKey, Arbiter> shard in shards)
            {
                shard.EnsureCapacity(PerWorld / shards.Length + 16);
            }
        }
    }

    /// <summary>Grows a list, queue, set or dictionary of any element type to at least this many places.</summary>
    private static void GiveRoom(object? collection, int capacity)
    {
        Type? t = collection?.GetType();
        if (t?.GetMethod("EnsureCapacity", [typeof(int)]) is { } ensure)
        {
            ensure.Invoke(collection, [capacity]);
        }
        else if (t?.GetProperty("Capacity") is { CanWrite: true } cap && cap.GetValue(collection) is int now && now < capacity)
        {
            cap.SetValue(collection, capacity);
        }
    }

    private static void Grow<T>(List<T> list, int capacity)
    {
        if (list.Capacity < capacity)
        {
            list.Capacity = capacity;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
    private static extern ref List<Arbiter> DispatchArbiters(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "retiredArbiters")]
    private static extern ref List<Arbiter> RetiredArbiters(World world);

    /// <summary>Contacts a piece of the arena (a floor slab under everyone) holds at once.</summary>
    public const int PerStaticBody = 256;

    /// <summary>Gives every pooled island room for a pile of this many bodies, for scenes whose limp bodies heap up together.</summary>
    public static void ReserveIslands(World world, int members)
    {
        foreach (Island island in IslandPool(world))
        {
            Members(island).EnsureCapacity(members);
        }
    }

    public static void Reserve(RigidBody body, int contacts = PerBody)
    {
        Contacts(body).EnsureCapacity(contacts);
        List<RigidBody> connections = Connections(body);
        if (connections.Capacity < contacts)
        {
            connections.Capacity = contacts;
        }
        if (body.Island is { } island)
        {
            Members(island).EnsureCapacity(PerIsland);
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> Contacts(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> Connections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> Members(Island island);
}
