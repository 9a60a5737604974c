namespace FuseArena.Engine;

/// <summary>
/// Holds the routines waiting on the frame loop and resumes them at their phase. Entries are
/// structs in reused arrays, so a frame of waiting allocates nothing.
/// </summary>
public sealed class FrameScheduler
{
    private readonly GameTime _time;
    private readonly EntryList _beforeUpdate = new();
    private readonly EntryList _update = new();
    private int _deaths;
    private int _deathsSwept = -1;

    internal FrameScheduler(GameTime time, Action<Exception, string> reportError)
    {
        _time = time;
        ReportError = reportError;
    }

    internal Action<Exception, string> ReportError { get; }

    /// <summary>Routines waiting at either phase.</summary>
    public int WaitingCount => _beforeUpdate.Count + _update.Count;

    /// <summary>
    /// An object of this host's scenes is gone: counted, so the end-of-frame sweep for dead owners is
    /// skipped in the many frames in which nothing was destroyed.
    /// </summary>
    internal void NoteDeath() => _deaths++;

    internal void Add(Action continuation, SceneObject? owner, WaitKind kind, float seconds, Func<bool>? condition, Resume at)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        if (continuation.Target is FrameTaskBox box)
        {
            box.Scheduler = this;
        }
        double due = kind switch
        {
            WaitKind.ScaledSeconds => _time.Now + seconds,
            WaitKind.RealSeconds => _time.UnscaledNow + seconds,
            _ => 0,
        };
        var e = new Entry
        {
            Continuation = continuation,
            Owner = owner,
            Kind = kind,
            Due = due,
            Condition = condition,
            Frame = _time.FrameCount,
        };
        (at == Resume.BeforeUpdate ? _beforeUpdate : _update).Add(e);
    }

    internal void Run(Resume at) => Run(at == Resume.BeforeUpdate ? _beforeUpdate : _update);

    /// <summary>Forgets the routines of objects destroyed this frame, so they can never resume.</summary>
    internal void DropDead()
    {
        // Owners only die by being destroyed, so with no object gone since the last sweep there is nothing to drop.
        if (_deaths == _deathsSwept)
        {
            return;
        }
        _deathsSwept = _deaths;
        _beforeUpdate.RemoveDead();
        _update.RemoveDead();
    }

    internal void Clear()
    {
        _beforeUpdate.Clear();
        _update.Clear();
    }

    private void Run(EntryList list)
    {
        // Routines that wait again while we run land past `count` and wait for a later frame.
        int count = list.Count;
        int write = 0;
        long frame = _time.FrameCount;
        for (int i = 0; i < count; i++)
        {
            Entry e = list.Items[i];
            if (e.Owner is not null && !e.Owner.IsAlive)
            {
                Abandon(in e);
                continue;
            }
            if (e.Frame >= frame)
            {
                list.Items[write++] = e;
                continue;
            }
            try
            {
                if (!IsDue(in e))
                {
                    list.Items[write++] = e;
                    continue;
                }
                e.Continuation!();
            }
#pragma warning disable CA1031 // A routine that throws is reported; the other routines go on.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                ReportError(ex, "routine");
            }
        }
        int extra = list.Count - count;
        if (extra > 0)
        {
            // Routines started while the list ran move down into the freed slots (spans allow the overlap).
            list.Items.AsSpan(count, extra).CopyTo(list.Items.AsSpan(write));
        }
        int newCount = write + extra;
        Array.Clear(list.Items, newCount, list.Count - newCount);
        list.Count = newCount;
    }

    // A routine dropped with its object hands its box back, so the next routine of its kind reuses it.
    private static void Abandon(in Entry e)
    {
        if (e.Continuation?.Target is FrameTaskBox box)
        {
            box.Abandon();
        }
    }

    private bool IsDue(in Entry e)
    {
        switch (e.Kind)
        {
            case WaitKind.Frame:
                return true;
            case WaitKind.ScaledSeconds:
                return _time.Now >= e.Due - 1e-9;
            case WaitKind.RealSeconds:
                return _time.UnscaledNow >= e.Due - 1e-9;
            default:
                return e.Condition!();
        }
    }

    private struct Entry
    {
        public Action? Continuation;
        public SceneObject? Owner;
        public WaitKind Kind;
        public double Due;
        public Func<bool>? Condition;
        public long Frame;
    }

    private sealed class EntryList
    {
        public Entry[] Items = new Entry[64];
        public int Count;

        public void Add(in Entry e)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Items.Length * 2);
            }
            Items[Count++] = e;
        }

        public void RemoveDead()
        {
            int write = 0;
            for (int i = 0; i < Count; i++)
            {
                Entry e = Items[i];
                if (e.Owner is not null && !e.Owner.IsAlive)
                {
                    Abandon(in e);
                    continue;
                }
                Items[write++] = e;
            }
            Array.Clear(Items, write, Count - write);
            Count = write;
        }

        public void Clear()
        {
            Array.Clear(Items, 0, Count);
            Count = 0;
        }
    }
}
