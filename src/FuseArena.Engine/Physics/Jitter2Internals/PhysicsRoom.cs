using Jitter2.Dynamics;

namespace FuseArena.Engine;

/// <summary>Room a scene can ask the physics for up front, when it knows it will be busier than the defaults allow.</summary>
public static class PhysicsRoom
{
    /// <summary>
    /// Lets one group of touching bodies hold this many before its set grows: a heap of many
    /// limp ragdolls is one such group, and growing it in play allocates. Holds for the bodies
    /// the world has now and for every body enabled after.
    /// </summary>
    public static void ReserveIslandMembers(this PhysicsWorld world, int members)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.IslandRoom = Math.Max(world.IslandRoom, members);
        world.NoteSolverRoom(SolverRoom.ReserveIslands(world.Solver, world.IslandRoom));
    }

    /// <summary>
    /// Lets every moving body touch this many shapes at once before its lists grow: a character
    /// in the middle of a crowd of ragdolls touches a limb of everyone around it. Holds for the
    /// bodies the world has now and for every body enabled after.
    /// </summary>
    public static void ReserveContactsPerBody(this PhysicsWorld world, int contacts)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.ContactRoom = Math.Max(world.ContactRoom, contacts);
        foreach (RigidBody body in world.Solver.RigidBodies)
        {
            // A static piece has its own, larger room and never lists connections.
            if (body.MotionType != MotionType.Static)
            {
                world.NoteSolverRoom(SolverRoom.Reserve(body, world.ContactRoom, world.IslandRoom));
            }
        }
    }
}
