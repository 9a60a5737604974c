using System.Runtime.CompilerServices;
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
    /// <summary>Contacts and connections one body holds at once before its collections grow.</summary>
    public const int PerBody = 8;

    /// <summary>Bodies one island holds before its set grows: a limp character with a few bombs on it.</summary>
    public const int PerIsland = 32;

    public static void Reserve(RigidBody body)
    {
        Contacts(body).EnsureCapacity(PerBody);
        List<RigidBody> connections = Connections(body);
        if (connections.Capacity < PerBody)
        {
            connections.Capacity = PerBody;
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
