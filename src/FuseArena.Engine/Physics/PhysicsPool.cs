using JitterPool = Jitter2.Parallelization.ThreadPool;

namespace FuseArena.Engine;

/// <summary>
/// The size of Jitter2's worker pool. The pool is one per process, shared by every world, and
/// resizing it joins and restarts its threads, so it is sized once, at start, for the process's
/// physics threading; a world whose step needs it before then sizes it on its first step.
/// </summary>
public static class PhysicsPool
{
    private static readonly Lock Gate = new();

    // The process's one mutable static: Jitter2's pool belongs to the process, not to a scene or a
    // host, and this is where its size is kept, so that nothing resizes it behind another's back.
    private static int _threads;

    /// <summary>Threads the pool has been given, the stepping thread among them; 0 before it is sized.</summary>
    public static int Threads => Volatile.Read(ref _threads);

    /// <summary>Sizes the pool for this threading on this machine; no threads are made when it steps on one thread.</summary>
    public static void Prepare(PhysicsThreading threading) => Prepare(threading.PoolThreads(Environment.ProcessorCount));

    /// <summary>Gives the pool this many threads; a call with the size it has costs nothing. Never call it while a world steps.</summary>
    public static void Prepare(int threads)
    {
        if (threads < 2 || Threads == threads)
        {
            return;
        }
        lock (Gate)
        {
            if (_threads != threads)
            {
                JitterPool.Instance.ChangeThreadCount(threads);
                Volatile.Write(ref _threads, threads);
            }
        }
    }
}
