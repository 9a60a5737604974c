using System.ComponentModel;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;

namespace FuseArena.Engine;

/// <summary>Builds FrameTask routines; the compiler uses it, game code never does.</summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public struct FrameTaskBuilder
{
    private FrameTaskBox? _box;

    public static FrameTaskBuilder Create() => default;

    public readonly FrameTask Task => _box is null ? default : new FrameTask(_box);

    public readonly void Start<TStateMachine>(ref TStateMachine stateMachine)
        where TStateMachine : IAsyncStateMachine
    {
        stateMachine.MoveNext();
    }

    public readonly void SetStateMachine(IAsyncStateMachine stateMachine)
    {
    }

    public readonly void SetResult() => _box?.Complete(null);

    public readonly void SetException(Exception exception)
    {
        if (_box is null)
        {
            // Failed before its first wait: the caller sees the error as from any method call.
            ExceptionDispatchInfo.Capture(exception).Throw();
        }
        _box.Complete(exception);
    }

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion
        where TStateMachine : IAsyncStateMachine =>
        awaiter.OnCompleted(GetBox(ref stateMachine).MoveNextAction);

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion
        where TStateMachine : IAsyncStateMachine =>
        awaiter.UnsafeOnCompleted(GetBox(ref stateMachine).MoveNextAction);

    private FrameTaskBox GetBox<TStateMachine>(ref TStateMachine stateMachine)
        where TStateMachine : IAsyncStateMachine
    {
        if (_box is not null)
        {
            return _box;
        }
        FrameTaskBox<TStateMachine> box = FrameTaskBox<TStateMachine>.Rent();
        _box = box;
        // The copy in the box carries this builder, box included, so later awaits find it.
        box.StateMachine = stateMachine;
        return box;
    }
}
