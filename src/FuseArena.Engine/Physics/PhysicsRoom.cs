namespace FuseArena.Engine;

/// <summary>Room a scene can ask the physics for up front, when it knows it will be busier than the defaults allow.</summary>
public static class PhysicsRoom
{
    /// <summary>
    /// Lets one group of touching bodies hold this many before its set grows: a heap of many
    /// limp ragdolls is one such group, and growing it in play allocates.
    /// </summary>
    public static void ReserveIslandMembers(this PhysicsWorld world, int members)
    {
        ArgumentNullException.ThrowIfNull(world);
        _ = SolverRoom.ReserveIslands(world.Solver, Math.Max(0, members));
    }
}
