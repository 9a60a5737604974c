using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// A fingerprint of the game as it stands: every body's position and rotation to the last bit,
/// the clocks' frame count, and every tally of the run. Two runs with the same fingerprint at the
/// same frame are, for all a player can see, the same game.
/// </summary>
public static class SimChecksum
{
    private const ulong Offset = 0xcbf29ce484222325UL;
    private const ulong Prime = 0x100000001b3UL;

    public static uint Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        ulong h = Offset;
        Mix(ref h, (ulong)host.Time.FrameCount);
        if (host.Scene?.FindSystem<PhysicsWorld>() is { } world)
        {
            IReadOnlyList<Rigidbody> bodies = world.Bodies;
            Mix(ref h, (ulong)bodies.Count);
            for (int i = 0; i < bodies.Count; i++)
            {
                Rigidbody b = bodies[i];
                Vec3 p = b.WorldCenterOfMass;
                Quat q = b.Rotation;
                Mix(ref h, Bits(p.X) | ((ulong)Bits(p.Y) << 32));
                Mix(ref h, Bits(p.Z) | ((ulong)Bits(q.X) << 32));
                Mix(ref h, Bits(q.Y) | ((ulong)Bits(q.Z) << 32));
                Mix(ref h, Bits(q.W));
            }
        }
        IReadOnlyList<string> tallies = GameCounters.All;
        for (int i = 0; i < tallies.Count; i++)
        {
            Mix(ref h, (ulong)host.Counters[tallies[i]]);
        }
        return (uint)(h ^ (h >> 32));
    }

    private static uint Bits(float f) => BitConverter.SingleToUInt32Bits(f);

    private static void Mix(ref ulong h, ulong v)
    {
        for (int i = 0; i < 8; i++)
        {
            h = (h ^ (byte)(v >> (8 * i))) * Prime;
        }
    }
}
