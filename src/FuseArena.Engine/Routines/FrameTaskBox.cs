using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;

namespace FuseArena.Engine;

/// <summary>The reusable home of one suspended routine; its version tells stale handles apart.</summary>
internal abstract class FrameTaskBox
{
    private Action? _continuation;
    private ExceptionDispatchInfo? _error;

    public int Version { get; private set; }

    public bool IsCompleted { get; private set; }

    /// <summary>The scheduler that last held this routine's wait, which hears of a failure nobody awaits.</summary>
    public FrameScheduler? Scheduler { get; set; }

    public abstract Action MoveNextAction { get; }

    public void SetContinuation(Action continuation)
    {
        _continuation = continuation;
        // A routine that only ever awaits other routines has its failures heard where theirs are.
        if (continuation.Target is FrameTaskBox awaiting && Scheduler is not null)
        {
            awaiting.Scheduler = Scheduler;
        }
    }

    public void Complete(Exception? error)
    {
        IsCompleted = true;
        _error = error is null ? null : ExceptionDispatchInfo.Capture(error);
        Action? next = _continuation;
        _continuation = null;
        if (next is not null)
        {
            // The awaiting routine reads the result (and any error) and then frees this box.
            next();
            return;
        }
        ExceptionDispatchInfo? unobserved = _error;
        FrameScheduler? scheduler = Scheduler;
        Recycle();
        if (unobserved is not null)
        {
            if (scheduler is null)
            {
                unobserved.Throw();
            }
            scheduler.ReportError(unobserved.SourceException, "routine");
        }
    }

    /// <summary>
    /// Frees the box of a routine dropped with its object: it never resumes, nor does a routine
    /// awaiting it, and its handles read as completed.
    /// </summary>
    public void Abandon() => Recycle();

    public void TakeResult()
    {
        ExceptionDispatchInfo? error = _error;
        Recycle();
        error?.Throw();
    }

    private void Recycle()
    {
        _error = null;
        _continuation = null;
        // A pooled box holds on to no host.
        Scheduler = null;
        IsCompleted = false;
        Version++;
        Return();
    }

    protected abstract void Return();
}

/// <summary>A box for one state-machine type, taken from and returned to a per-thread pool.</summary>
internal sealed class FrameTaskBox<TStateMachine> : FrameTaskBox
    where TStateMachine : IAsyncStateMachine
{
    // A per-thread cache of spare boxes, so waits allocate nothing; it holds no state of any host or frame.
    [ThreadStatic]
    private static Stack<FrameTaskBox<TStateMachine>>? _pool;

    private readonly Action _moveNext;

    public TStateMachine StateMachine = default!;

    private FrameTaskBox() => _moveNext = MoveNext;

    public override Action MoveNextAction => _moveNext;

    public static FrameTaskBox<TStateMachine> Rent()
    {
        // The pool is made along with the first box of its kind, so handing a box back never allocates.
        Stack<FrameTaskBox<TStateMachine>> pool = _pool ??= NewPool();
        return pool.TryPop(out FrameTaskBox<TStateMachine>? box) ? box : new FrameTaskBox<TStateMachine>();
    }

    private void MoveNext() => StateMachine.MoveNext();

    protected override void Return()
    {
        StateMachine = default!;
        (_pool ??= NewPool()).Push(this);
    }

    /// <summary>Boxes made along with a pool: a busy arena runs this many routines of one kind at once (every bomb's fuse).</summary>
    private const int Prefilled = 32;

    // Room for many routines of one kind at once, and boxes made up front, so that a new record of
    // routines running together does not allocate in the middle of play.
    private static Stack<FrameTaskBox<TStateMachine>> NewPool()
    {
        var pool = new Stack<FrameTaskBox<TStateMachine>>(64);
        for (int i = 0; i < Prefilled; i++)
        {
            pool.Push(new FrameTaskBox<TStateMachine>());
        }
        return pool;
    }
}
