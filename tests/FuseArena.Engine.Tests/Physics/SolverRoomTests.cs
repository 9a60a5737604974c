using System.Reflection;
using FuseArena.Engine;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace FuseArena.Engine.Tests;

public class SolverRoomTests
{
    /// <summary>
    /// The room is given through the physics library's private fields; if an update renames them the
    /// reservation would silently do nothing and play would allocate again, so their effect is checked.
    /// </summary>
    [Fact]
    public void A_new_world_has_its_contact_pool_and_island_search_lists_filled_up_front()
    {
        using var world = new World();
        SolverRoom.Reserve(world);
        var pool = (Stack<Arbiter>)typeof(World).GetField("arbiterPool", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(world)!;
        Assert.True(pool.Count >= SolverRoom.PerWorld);
        Type splitter = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper")!;
        var visited = (List<RigidBody>)splitter.GetProperty("VisitedBodiesLeft", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;
        Assert.True(visited.Capacity >= SolverRoom.PerWorld);
        object table = typeof(World).GetField("arbiters", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(world)!;
        Assert.IsType<Dictionary<ArbiterKey, Arbiter>[]>(table.GetType().GetField("dictionaries", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(table));
    }
}
