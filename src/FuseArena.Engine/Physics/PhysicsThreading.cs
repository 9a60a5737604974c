namespace FuseArena.Engine;

/// <summary>
/// How the physics step may use threads: automatically (on Jitter2's workers once the scene holds
/// enough moving bodies for them to pay), on one thread, or always on a fixed count of threads. The
/// result is the same bit for bit whichever is chosen; only the time it takes differs.
/// </summary>
public readonly record struct PhysicsThreading
{
    /// <summary>Most threads the automatic choice uses: past eight, a step of our crowds gains nothing measurable.</summary>
    public const int MaxThreads = 8;

    /// <summary>Cores the automatic choice leaves to the rest of the game and the machine (the window, sound, the system).</summary>
    public const int CoresKeptFree = 2;

    /// <summary>Moving bodies (dynamic, or kinematic and placed or given a speed) from which an automatic world steps on the workers (measured in a paced 60 Hz loop, bench/MEASURING.md).</summary>
    public const int WorkersFromMovingBodies = 250;

    /// <summary>Moving bodies below which an automatic world on the workers goes back to one thread: a band, so a crowd near the line does not flap.</summary>
    public const int OneThreadBelowMovingBodies = 225;

    /// <summary>Most threads a fixed count may ask for.</summary>
    public const int MaxRequested = 64;

    private PhysicsThreading(int requested) => Requested = requested;

    /// <summary>Workers when the crowd pays for them, one thread otherwise.</summary>
    public static PhysicsThreading Auto => default;

    /// <summary>Every step on the calling thread.</summary>
    public static PhysicsThreading Single => new(1);

    /// <summary>0 for automatic, 1 for one thread, more for that many threads on every step.</summary>
    public int Requested { get; }

    public bool IsAuto => Requested == 0;

    /// <summary>A fixed count of threads for every step (1 is one thread, 0 automatic); null when out of range.</summary>
    public static PhysicsThreading? Fixed(int threads) => threads is >= 0 and <= MaxRequested ? new PhysicsThreading(threads) : null;

    /// <summary>Threads Jitter2's pool is given on a machine with this many cores, the stepping thread among them.</summary>
    public int PoolThreads(int cores) => Requested >= 1 ? Requested : Math.Clamp(cores - CoresKeptFree, 1, MaxThreads);

    /// <summary>
    /// Whether the next step runs on the workers, given the world's moving bodies, the machine's cores and
    /// whether the last step did: automatic worlds cross over upwards at <see cref="WorkersFromMovingBodies"/>
    /// and back at <see cref="OneThreadBelowMovingBodies"/>.
    /// </summary>
    public bool OnWorkers(int movingBodies, int cores, bool onWorkersNow)
    {
        if (PoolThreads(cores) < 2)
        {
            return false;
        }
        if (!IsAuto)
        {
            return true;
        }
        return movingBodies >= (onWorkersNow ? OneThreadBelowMovingBodies : WorkersFromMovingBodies);
    }

    /// <summary>"auto", "1", "4"…, as the command line takes it.</summary>
    public override string ToString() => IsAuto ? "auto" : Requested.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
