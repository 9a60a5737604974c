using System.Runtime.CompilerServices;

namespace FuseArena.Engine;

/// <summary>
/// An asynchronous routine on the frame loop. Start one by calling an async method returning
/// FrameTask; await it only when the caller must wait for it to finish.
/// </summary>
[AsyncMethodBuilder(typeof(FrameTaskBuilder))]
public readonly struct FrameTask
{
    private readonly FrameTaskBox? _box;
    private readonly int _version;

    internal FrameTask(FrameTaskBox box)
    {
        _box = box;
        _version = box.Version;
    }

    /// <summary>A routine that finished, failed or was dropped with its object.</summary>
    public bool IsCompleted => _box is null || _box.Version != _version || _box.IsCompleted;

    public static FrameTask CompletedTask => default;

    public Awaiter GetAwaiter() => new(_box, _version);

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly FrameTaskBox? _box;
        private readonly int _version;

        internal Awaiter(FrameTaskBox? box, int version)
        {
            _box = box;
            _version = version;
        }

        public bool IsCompleted => _box is null || _box.Version != _version || _box.IsCompleted;

        public void GetResult()
        {
            if (_box is not null && _box.Version == _version)
            {
                _box.TakeResult();
            }
        }

        public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

        public void UnsafeOnCompleted(Action continuation)
        {
            ArgumentNullException.ThrowIfNull(continuation);
            if (IsCompleted)
            {
                continuation();
                return;
            }
            _box!.SetContinuation(continuation);
        }
    }
}
