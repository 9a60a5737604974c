using System.Runtime.CompilerServices;
using JitterPool = Jitter2.Parallelization.ThreadPool;

namespace FuseArena.Engine;

/// <summary>
/// How many threads Jitter2's pool deals a step's work out to, changed for a while without stopping
/// or starting any thread. The pool splits a phase into batches by this count and the calling thread
/// runs every batch itself when it is one, one after another, as a step on one thread does. The count
/// is the pool's own private field; should an update rename it, <c>Jitter2UpgradeGateTests</c> fails naming it.
/// </summary>
internal static class PoolWidth
{
    /// <summary>Sets the count the pool deals work out to; returns the one it had. Never call it while the pool runs a phase.</summary>
    public static int Set(int threads)
    {
        ref int width = ref ThreadCount(JitterPool.Instance);
        int was = width;
        width = threads;
        return was;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "threadCount")]
    private static extern ref int ThreadCount(JitterPool pool);
}
