using System.Diagnostics;
using FuseArena.Engine;

namespace FuseArena.Bench;

/// <summary>
/// Adds up the time Jitter2 spends inside its own World.Step: from its pre-step event to its
/// post-step event, so our layer's work before and after each step is left out.
/// </summary>
internal sealed class SolverClock
{
    private long _started;
    private long _ticks;

    public SolverClock(PhysicsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Solver.PreStep += _ => _started = Stopwatch.GetTimestamp();
        world.Solver.PostStep += _ => _ticks += Stopwatch.GetTimestamp() - _started;
    }

    public TimeSpan Elapsed => Stopwatch.GetElapsedTime(0, _ticks);

    public void Reset() => _ticks = 0;
}
