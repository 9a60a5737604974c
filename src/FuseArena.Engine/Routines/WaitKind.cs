/*
 * Selects which clock or condition, if any, FrameScheduler checks before resuming a routine.
 */
namespace FuseArena.Engine;

public enum WaitKind
{
    Frame,
    ScaledSeconds,
    RealSeconds,
    Until,
}
