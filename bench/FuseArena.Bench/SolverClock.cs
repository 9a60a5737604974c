using System.Diagnostics;
using FuseArena.Engine;

namespace FuseArena.Bench;

/// <summary>
/// Adds up the time Jitter2 spends inside its own World.Step call, as the physics world counts it:
/// the waking of its workers included, our layer's work before and after each step left out.
/// </summary>
internal sealed class SolverClock
{
    private readonly PhysicsWorld _world;
    private long _from;

    public SolverClock(PhysicsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _from = world.SolverTicks;
    }

    public TimeSpan Elapsed => Stopwatch.GetElapsedTime(0, _world.SolverTicks - _from);

    public void Reset() => _from = _world.SolverTicks;
}
