using System.Runtime.CompilerServices;

namespace FuseArena.Engine;

/// <summary>
/// What a routine awaits: one frame, some seconds or a condition. It always suspends, so even a
/// zero-second wait lasts until a later frame.
/// </summary>
public readonly struct FrameWait : ICriticalNotifyCompletion
{
    private readonly FrameScheduler _scheduler;
    private readonly SceneObject? _owner;
    private readonly WaitKind _kind;
    private readonly float _seconds;
    private readonly Func<bool>? _condition;
    private readonly Resume _at;

    public FrameWait(FrameScheduler scheduler, SceneObject? owner, WaitKind kind, float seconds, Func<bool>? condition, Resume at)
    {
        ArgumentNullException.ThrowIfNull(scheduler);
        if (kind == WaitKind.Until)
        {
            ArgumentNullException.ThrowIfNull(condition);
        }
        _scheduler = scheduler;
        _owner = owner;
        _kind = kind;
        _seconds = float.IsFinite(seconds) ? seconds : 0f;
        _condition = condition;
        _at = at;
    }

    public bool IsCompleted => false;

    public FrameWait GetAwaiter() => this;

    public void GetResult()
    {
    }

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation) =>
        _scheduler.Add(continuation, _owner, _kind, _seconds, _condition, _at);
}
