using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace FuseArena.Engine;

/// <summary>
/// Gives a new solver body room up front in the per-body collections the physics library fills
/// as contacts come and go. The library starts them empty and grows them at a body's first
/// touches, which in a busy arena means allocations in the middle of play for every new bomb.
/// The collections are the library's own private fields: should an update rename one, that
/// reservation is skipped from then on and reported, so a rename costs speed, never the game, and
/// <c>Jitter2UpgradeGateTests</c> fails naming the field.
/// </summary>
internal static class SolverRoom
{
    /// <summary>Contacts and connections one body holds at once before its collections grow (a bone under a pile of bombs).</summary>
    public const int PerBody = 16;

    /// <summary>Connections a body's joints take beside its contacts: a ragdoll's chest holds four joints of three constraints each.</summary>
    public const int JointsPerBody = 16;

    /// <summary>
    /// Joint constraints one body holds before its set grows: a hand bone's own joints and its
    /// spring, or a bomb on two hands' springs (a ragdoll's chest holds more, made before play).
    /// </summary>
    public const int ConstraintsPerBody = 8;

    /// <summary>
    /// Joint constraints the world solves in one step before its step lists grow: the busy arena's
    /// limp ragdolls and hands reach about 250, and a carrier's new bomb adds two on a quiet frame.
    /// </summary>
    public const int ConstraintsPerWorld = 512;

    /// <summary>Bodies one island holds before its set grows: a limp character with a few bombs on it.</summary>
    public const int PerIsland = 32;

    /// <summary>Contacts the arena keeps at once at its busiest before the world's own pools grow.</summary>
    public const int PerWorld = 512;

    /// <summary>Islands (groups of touching bodies) kept at once before the world's pool grows.</summary>
    public const int IslandsPerWorld = 64;

    /// <summary>Contacts a piece of the arena (a floor slab under everyone) holds at once.</summary>
    public const int PerStaticBody = 256;

    private const BindingFlags Hidden = BindingFlags.NonPublic | BindingFlags.Instance;

    // The island splitter's search lists, kept by the library to itself as static properties.
    private static readonly string[] SplitterLists = ["LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight"];

    // The step's sorted lists of contacts and of joint constraints, large and small, and its islands by
    // body handle (one for every moving body) and those sent to sleep, with the room each gets.
    private static readonly (string Name, int Room)[] StepLists =
    [
        ("sortedContacts", PerWorld), ("sortedConstraints", ConstraintsPerWorld), ("sortedSmallConstraints", ConstraintsPerWorld),
        ("handleToIsland", PerWorld), ("inactivateIslands", IslandsPerWorld),
    ];

    // Fields found missing, skipped from then on: one failed look-up is paid once, not per body.
    private static readonly HashSet<string> Missing = [];

    /// <summary>
    /// Fills the world's pools of contact records and islands up front, so a fight that sets a new
    /// record of touching bodies does not allocate them in the middle of play. Returns the first
    /// library field that could not be reached, or null.
    /// </summary>
    public static string? Reserve(World world)
    {
        string? missing = null;
        Keep(ref missing, Try("arbiterPool", world, static w =>
        {
            Stack<Arbiter> arbiters = ArbiterPool(w);
            arbiters.EnsureCapacity(PerWorld);
            while (arbiters.Count < PerWorld)
            {
                arbiters.Push(new Arbiter());
            }
        }));
        Keep(ref missing, Try("islandPool", world, static w =>
        {
            Stack<Island> islands = IslandPool(w);
            islands.EnsureCapacity(IslandsPerWorld);
            while (islands.Count < IslandsPerWorld)
            {
                var island = new Island();
                islands.Push(island);
                Members(island).EnsureCapacity(PerIsland);
            }
        }));
        // One range per group of touching bodies with something to solve, refilled every step; its
        // element type is the library's own, so the list is reached by name.
        Keep(ref missing, Try("islandRanges", world, static w =>
            GiveRoom(typeof(World).GetField("islandRanges", Hidden)?.GetValue(w) ?? throw new MissingFieldException("islandRanges"), IslandsPerWorld)));
        // The step's lists of what it solves, refilled every step and grown to the most ever solved at
        // once: the first step that solves a new record of joints (a fresh bomb hung on two springs)
        // would grow them in the middle of play. Their element types are the library's own.
        foreach ((string name, int room) in StepLists)
        {
            Keep(ref missing, Try(name, (world, name, room), static s =>
                GiveRoom(typeof(World).GetField(s.name, Hidden)?.GetValue(s.world) ?? throw new MissingFieldException(s.name), s.room)));
        }
        Keep(ref missing, Try("dispatchArbiters", world, static w => Grow(DispatchArbiters(w), PerWorld)));
        Keep(ref missing, Try("retiredArbiters", world, static w => Grow(RetiredArbiters(w), PerWorld)));
        // The bags of contacts made and broken during a step, and of the tree's moved proxies, are
        // of a type the library keeps to itself and cannot grow in place: a new world's empty ones
        // get roomier arrays by reflection.
        Keep(ref missing, Try("deferredArbiters", world, static w => GiveBagRoom(typeof(World).GetField("deferredArbiters", Hidden)?.GetValue(w), PerWorld)));
        Keep(ref missing, Try("brokenArbiters", world, static w => GiveBagRoom(typeof(World).GetField("brokenArbiters", Hidden)?.GetValue(w), PerWorld)));
        Keep(ref missing, Try("movedProxies", world, static w => GiveBagRoom(typeof(DynamicTree).GetField("movedProxies", Hidden)?.GetValue(w.DynamicTree), PerWorld)));
        foreach (string name in SplitterLists)
        {
            Keep(ref missing, Try(name, name, static n =>
            {
                Type splitter = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper") ?? throw new MissingMemberException("IslandHelper");
                object list = splitter.GetProperty(n, BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null) ?? throw new MissingMemberException(n);
                GiveRoom(list, PerWorld);
            }));
        }
        Keep(ref missing, Try("arbiters.dictionaries", world, static w =>
        {
            // The contact table's shards are of a type the library keeps to itself: reached by reflection.
            object table = typeof(World).GetField("arbiters", Hidden)?.GetValue(w) ?? throw new MissingFieldException("arbiters");
            var shards = (Dictionary<ArbiterKey, Arbiter>[])(table.GetType().GetField("dictionaries", Hidden)?.GetValue(table) ?? throw new MissingFieldException("dictionaries"));
            foreach (Dictionary<ArbiterKey, Arbiter> shard in shards)
            {
                shard.EnsureCapacity(PerWorld / shards.Length + 16);
            }
        }));
        return missing;
    }

    /// <summary>
    /// Gives every island the world holds, pooled or in use, room for a pile of this many bodies, for
    /// scenes whose limp bodies heap up together. Which island object ends up holding the biggest pile
    /// follows the order touches are found in, so all of them need the room; returns the field that
    /// could not be reached, or null.
    /// </summary>
    public static string? ReserveIslands(World world, int members) =>
        Try("islandPool", (world, members), static s =>
        {
            foreach (Island island in IslandPool(s.world))
            {
                Members(island).EnsureCapacity(s.members);
            }
            foreach (Island island in s.world.Islands)
            {
                Members(island).EnsureCapacity(s.members);
            }
        });

    /// <summary>
    /// Gives one body room for its contacts and connections (contacts and joints), and its island room for this many members
    /// (at least <see cref="PerIsland"/>); returns the first field that could not be reached, or null.
    /// </summary>
    public static string? Reserve(RigidBody body, int contacts = PerBody, int islandMembers = PerIsland)
    {
        string? missing = null;
        Keep(ref missing, Try("InternalContacts", (body, contacts), static s => Contacts(s.body).EnsureCapacity(s.contacts)));
        // The library lists a joined body once per contact and once per joint constraint.
        Keep(ref missing, Try("InternalConnections", (body, contacts), static s => Grow(Connections(s.body), s.contacts + JointsPerBody)));
        Keep(ref missing, Try("InternalConstraints", body, static b => Constraints(b).EnsureCapacity(ConstraintsPerBody)));
        if (body.Island is { } island)
        {
            Keep(ref missing, Try("InternalBodies", (island, members: Math.Max(PerIsland, islandMembers)), static s => Members(s.island).EnsureCapacity(s.members)));
        }
        return missing;
    }

    /// <summary>
    /// Makes one reservation through a library field, once that field is known missing not at all;
    /// the one place a failed reach is caught. Returns the field's name if it could not be reached.
    /// </summary>
    internal static string? Try<T>(string field, T state, Action<T> reserve)
    {
        lock (Missing)
        {
            if (Missing.Contains(field))
            {
                return field;
            }
        }
        try
        {
            reserve(state);
            return null;
        }
#pragma warning disable CA1031 // Whatever a renamed or retyped field throws, the reservation is only an optimisation.
        catch (Exception)
#pragma warning restore CA1031
        {
            lock (Missing)
            {
                Missing.Add(field);
            }
            return field;
        }
    }

    private static void Keep(ref string? first, string? next) => first ??= next;

    /// <summary>Grows a list, queue, set or dictionary of any element type to at least this many places.</summary>
    private static void GiveRoom(object collection, int capacity)
    {
        Type t = collection.GetType();
        if (t.GetMethod("EnsureCapacity", [typeof(int)]) is { } ensure)
        {
            ensure.Invoke(collection, [capacity]);
        }
        else if (t.GetProperty("Capacity") is { CanWrite: true } cap && cap.GetValue(collection) is int now && now < capacity)
        {
            cap.SetValue(collection, capacity);
        }
        else
        {
            throw new MissingMethodException(t.Name, "EnsureCapacity");
        }
    }

    /// <summary>Gives an empty bag of the library's own kind an array of at least this many places.</summary>
    private static void GiveBagRoom(object? bag, int capacity)
    {
        if (bag is null)
        {
            throw new MissingFieldException("bag");
        }
        FieldInfo array = bag.GetType().GetField("array", Hidden) ?? throw new MissingFieldException("array");
        FieldInfo count = bag.GetType().GetField("counter", Hidden) ?? throw new MissingFieldException("counter");
        if ((int)count.GetValue(bag)! == 0 && ((Array)array.GetValue(bag)!).Length < capacity)
        {
            array.SetValue(bag, Array.CreateInstance(array.FieldType.GetElementType()!, capacity));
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

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> Contacts(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> Connections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConstraints")]
    private static extern ref HashSet<Constraint> Constraints(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> Members(Island island);
}
