/*
 * Guards the code that reaches Jitter2's private fields by reflection to give its collections room
 * in advance. One theory takes each field by name, reserves a fresh world and body, and measures
 * the room the collection then has. The other tests check that an unreachable field is skipped and
 * logged once, that room asked for by a scene reaches its islands and moving bodies, and that a
 * rebuilt pair table leaves the simulation unchanged. Get and Room do the reflection for all of
 * them, so a renamed field surfaces there as an exception carrying its name.
 */
using System.Reflection;
using FuseArena.Engine;
using FuseArena.Engine.Tests.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FuseArena.Engine.Tests;

/// <summary>
/// The gate for a Jitter2 upgrade: everything in <c>Physics/Jitter2Internals</c> reaches the library's
/// private fields, and each field reached has its case here, read by name, so a library update that
/// renames or retypes one fails a test naming it, while the game itself goes on without that reservation
/// (or, for the table of overlapping pairs a small world is given, with the library's own larger one).
/// </summary>
public class Jitter2UpgradeGateTests
{
    /// <summary>
    /// Matches non-public instance fields only. A field that the library makes public or static is
    /// not found and fails the gate as well.
    /// </summary>
    private const BindingFlags Hidden = BindingFlags.NonPublic | BindingFlags.Instance;

    /// <summary>
    /// A name added here also needs an arm in the switch below. Without one it falls to the last
    /// arm, which looks for a static property on the island helper.
    /// </summary>
    public static TheoryData<string> Fields => new()
    {
        "arbiterPool", "islandPool", "islandRanges", "dispatchArbiters", "retiredArbiters", "deferredArbiters",
        "LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight",
        "arbiters.dictionaries", "InternalContacts", "InternalConnections", "InternalBodies",
        "sortedContacts", "sortedConstraints", "sortedSmallConstraints", "InternalConstraints",
        "handleToIsland", "inactivateIslands", "brokenArbiters", "movedProxies",
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void Every_field_the_reservations_reach_exists_and_gets_its_room(string field)
    {
        using var world = new World();
        RigidBody body = world.CreateRigidBody();
        // Null means that no field was out of reach; otherwise the name of one comes back. The
        // reservation has to run before the collections are measured.
        Assert.Null(SolverRoom.Reserve(world));
        Assert.Null(SolverRoom.Reserve(body));
        // Looked up by its full name in the library's assembly, so a rename gives null here and
        // fails the four search cases that use it.
        Type splitter = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper")!;
        (object collection, int wanted) = field switch
        {
            "arbiterPool" or "islandPool" or "islandRanges" or "dispatchArbiters" or "retiredArbiters" or "deferredArbiters" or "brokenArbiters"
                or "handleToIsland" or "inactivateIslands" =>
                (Get(typeof(World), field, world), field is "islandPool" or "islandRanges" or "inactivateIslands"
                    ? SolverRoom.IslandsPerWorld : SolverRoom.PerWorld),
            "movedProxies" => (Get(typeof(DynamicTree), field, world.DynamicTree), SolverRoom.PerWorld),
            "arbiters.dictionaries" => Shard(Get(typeof(World), "arbiters", world)),
            "sortedContacts" => (Get(typeof(World), field, world), SolverRoom.PerWorld),
            "sortedConstraints" or "sortedSmallConstraints" => (Get(typeof(World), field, world), SolverRoom.ConstraintsPerWorld),
            "InternalContacts" or "InternalConnections" => (Get(typeof(RigidBody), field, body), SolverRoom.PerBody),
            "InternalConstraints" => (Get(typeof(RigidBody), field, body), SolverRoom.ConstraintsPerBody),
            "InternalBodies" => (Get(typeof(Island), field, body.Island), SolverRoom.PerIsland),
            _ => (splitter.GetProperty(field, BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null)!, SolverRoom.PerWorld),
        };
        // A pool's room is the items it holds ready; any other collection's is its capacity.
        bool pool = field is "arbiterPool" or "islandPool";
        // At least, not exactly, the wanted room, because collections may round a requested
        // capacity up.
        Assert.True(Room(collection, pool) >= wanted, $"{field} has room for {Room(collection, pool)}, wanted {wanted}");
    }

    [Fact]
    public void A_field_out_of_reach_is_skipped_from_then_on_and_said_once_while_play_goes_on()
    {
        int calls = 0;
        // The exception does not escape: Try turns it into the field's name.
        Assert.Equal("renamedField", SolverRoom.Try("renamedField", 0, _ =>
        {
            calls++;
            throw new MissingFieldException("renamedField");
        }));
        // This callback would raise the count too, so a count still at 1 proves it was not run.
        // The skip is remembered by name between calls, which is why the test uses a name that is
        // no real field.
        Assert.Equal("renamedField", SolverRoom.Try("renamedField", 0, _ => calls++));
        Assert.Equal(1, calls);

        var h = PhysicsScene.Host(s => PhysicsScene.Ball(s, "ball", new Vec3(0f, 2f, 0f)));
        PhysicsWorld physics = h.Physics();
        // Two fields are noted, but one line is expected in the log and it must name the first.
        physics.NoteSolverRoom("renamedField");
        physics.NoteSolverRoom("otherField");
        h.Step(5);
        string line = Assert.Single(h.Lines, l => l.Contains("solver", StringComparison.Ordinal));
        Assert.Contains("'renamedField'", line);
        Assert.True(h.Scene.FindObject("ball")!.Transform.Position.Y < 2f, "the world still steps");
    }

    [Fact]
    public void Room_a_scene_asks_for_reaches_every_island_and_the_moving_bodies_built_before_and_after_it()
    {
        const int Members = 100;
        const int Contacts = 40;
        var h = PhysicsScene.Host(s =>
        {
            PhysicsScene.Floor(s);
            // Made before the room is asked for, so the request has to reach back to a body that
            // already exists.
            PhysicsScene.Box(s, "before", new Vec3(0f, 2f, 0f));
            PhysicsWorld physics = s.GetSystem<PhysicsWorld>();
            physics.ReserveIslandMembers(Members);
            physics.ReserveContactsPerBody(Contacts);
            // More bodies than the world keeps islands pooled, so some islands are made after the ask.
            for (int i = 0; i <= SolverRoom.IslandsPerWorld; i++)
            {
                // The boxes stand 2 apart and do not touch, so each needs an island of its own and
                // the pool runs out.
                PhysicsScene.Box(s, "after" + i, new Vec3(i * 2f, 2f, 3f));
            }
        });
        h.Step();
        World world = h.Physics().Solver;
        // Both the islands waiting in the pool and those in use are checked, since a pooled one
        // may be handed out later. The cast also fails if the library changes the pool's type.
        var islands = ((Stack<Island>)Get(typeof(World), "islandPool", world)).Concat(world.Islands).ToList();
        Assert.All(islands, i => Assert.True(Room(Get(typeof(Island), "InternalBodies", i)) >= Members, "an island without the room"));
        // The floor is left out: the room is asked for on behalf of bodies that move.
        RigidBody[] moving = [.. world.RigidBodies.Where(b => b.MotionType != MotionType.Static)];
        // The loop runs to IslandsPerWorld inclusive, which makes one box more than that number,
        // and the box made before adds another.
        Assert.Equal(SolverRoom.IslandsPerWorld + 2, moving.Length);
        Assert.All(moving, b =>
        {
            Assert.True(Room(Get(typeof(RigidBody), "InternalContacts", b)) >= Contacts, "a body without room for its contacts");
            // Connections cover a body's contacts and its joints, so they need the room of both.
            Assert.True(Room(Get(typeof(RigidBody), "InternalConnections", b)) >= Contacts + SolverRoom.JointsPerBody, "a body without room for its connections");
        });
    }

    [Fact]
    public void A_fitted_pair_table_is_small_keeps_the_pairs_it_held_and_steps_to_the_same_bits()
    {
        (World plain, RigidBody plainBall) = BallOverFloor();
        (World fitted, RigidBody fittedBall) = BallOverFloor();
        using (plain)
        using (fitted)
        {
            // Rolling along the floor: the ball's pairs with the floor slabs are in the table when it is rebuilt.
            StepBoth(plain, fitted, 40);
            // Read before the table is rebuilt, to compare with the count afterwards.
            int pairs = fitted.DynamicTree.HashSetInfo.Count;
            Assert.True(pairs > 0);
            Assert.Null(PairTable.Fit(fitted, newPairs: 4));
            (int slots, int count) = fitted.DynamicTree.HashSetInfo;
            // The upper bound is what makes the table small; the lower one is the smallest size
            // the fitting allows.
            Assert.InRange(slots, PairTable.MinSlots, 256);
            Assert.Equal(pairs, count);
            object table = Get(typeof(DynamicTree), "potentialPairs", fitted.DynamicTree);
            var held = (Array)table.GetType().GetField("Slots")!.GetValue(table)!;
            // A slot with ID 0 is empty. Counting the others checks the real contents of the
            // table, not just the counter it keeps.
            Assert.Equal(pairs, held.Cast<object>().Count(p => (long)p.GetType().GetField("ID")!.GetValue(p)! != 0));
            StepBoth(plain, fitted, 150);
            // Exact equality with no tolerance: a table of another size must not alter the result
            // of any step.
            Assert.Equal(plainBall.Position, fittedBall.Position);
            // The second slab starts at x 3, so the ball has crossed the seam, and a positive
            // height shows it did not drop through.
            Assert.True(fittedBall.Position.X > 3f && fittedBall.Position.Y > 0f, $"the ball rolls on onto the second slab: {fittedBall.Position}");
        }
    }

    /// <summary>A ball thrown along two floor slabs laid end to end.</summary>
    private static (World, RigidBody) BallOverFloor()
    {
        // Two separate worlds are compared bit for bit, which needs the solver's deterministic
        // mode.
        var world = new World { SolveMode = SolveMode.Deterministic };
        for (int i = 0; i < 2; i++)
        {
            RigidBody floor = world.CreateRigidBody();
            floor.AddShape(new BoxShape(6f, 1f, 6f));
            // Each slab is 6 long and 1 thick, so its top lies at 0 and the two cover x from −3 to
            // 3 and from 3 to 9.
            floor.Position = new JVector(i * 6f, -0.5f, 0f);
            floor.MotionType = MotionType.Static;
        }
        RigidBody ball = world.CreateRigidBody();
        ball.AddShape(new SphereShape(0.2f));
        // The underside starts at 0.3, so the ball drops briefly before it rolls.
        ball.Position = new JVector(-1f, 0.5f, 0f);
        ball.Velocity = new JVector(3f, 0f, 0f);
        return (world, ball);
    }

    private static void StepBoth(World a, World b, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            // Both worlds get the same time step and stay on the calling thread, which leaves the
            // pair table as the only difference between them.
            a.Step(0.02f, false);
            b.Step(0.02f, false);
        }
    }

    /// <summary>The contact table's first shard, and the room each shard gets.</summary>
    private static (object, int) Shard(object table)
    {
        var shards = (Array)Get(table.GetType(), "dictionaries", table);
        // The world's total is divided among the shards, rounded down, with 16 extra for each so
        // that an uneven spread still fits. Only the first shard is measured.
        return (shards.GetValue(0)!, SolverRoom.PerWorld / shards.Length + 16);
    }

    /// <summary>
    /// A missing field and a field holding null both end in the exception. Private fields are not
    /// found through a derived type, so the owner must be the type that declares the field.
    /// </summary>
    private static object Get(Type owner, string field, object? instance) =>
        owner.GetField(field, Hidden)?.GetValue(instance) ?? throw new MissingFieldException(owner.Name, field);

    /// <summary>The places a collection has (or the items a pool holds), whatever its kind.</summary>
    private static int Room(object collection, bool pool = false) => collection switch
    {
        System.Collections.ICollection { } c when pool => c.Count,
        _ when collection.GetType().GetProperty("Capacity") is { } cap => (int)cap.GetValue(collection)!,
        _ when collection.GetType().GetProperty("InternalSize") is { } size => (int)size.GetValue(collection)!,
        _ => (int)collection.GetType().GetMethod("EnsureCapacity", [typeof(int)])!.Invoke(collection, [0])!,
    };
}
