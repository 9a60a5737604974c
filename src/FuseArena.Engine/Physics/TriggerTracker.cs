using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FuseArena.Engine;

/// <summary>
/// Finds what overlaps each trigger after a step, by a bounds query and an exact shape test, and
/// compares with the step before for enter and leave. A collider that went away simply is not
/// found again, so its leave comes the same way.
/// </summary>
internal sealed class TriggerTracker
{
    // Sized for a busy arena up front (a raised gate under a crowd of bones and bombs passes 64 pairs),
    // so the first overlaps of a run do not grow them in the middle of play.
    private const int Room = 256;

    /// <summary>
    /// Depth in metres past which the general shape test always answers "overlapping": far beyond its
    /// own tolerance (0.1 mm) and the rounding of a pose in the arena.
    /// </summary>
    internal const float SureDepth = 1e-3f;

    private PairSet _now = new(Room);
    private PairSet _before = new(Room);

    public int Count => _now.Keys.Length;

    public void Update(List<Collider> triggers, DynamicTree tree, CollisionFilter filter)
    {
        (_now, _before) = (_before, _now);
        _now.Clear();
        for (int i = 0; i < triggers.Count; i++)
        {
            Collider t = triggers[i];
            if (t.IsTrigger && t.Shape is not null)
            {
                var sink = new CandidateSink(this, t, t.Shape, filter);
                tree.Query(ref sink, t.Shape.WorldBoundingBox);
                // The tree's order is Jitter2's own and changes from one launch to the next, so a trigger's
                // pairs are told by the order their other colliders were made: one seed plays the same way
                // in every process. Triggers come in id order, so the keys end up sorted throughout.
                _now.SortNewest();
            }
        }
        _now.EnsureSorted();
    }

    public void Deliver(EventDispatcher events)
    {
        // Both steps' pairs are in key order, so one walk along each finds what is new and what has gone.
        ReadOnlySpan<long> now = _now.Keys;
        ReadOnlySpan<long> before = _before.Keys;
        int j = 0;
        for (int i = 0; i < now.Length; i++)
        {
            while (j < before.Length && before[j] < now[i])
            {
                j++;
            }
            if (j == before.Length || before[j] != now[i])
            {
                TriggerPair p = _now.At(i);
                events.TriggerEnter(p.Trigger, p.TriggerBody, p.Other);
                events.TriggerEnter(p.Other, p.OtherBody, p.Trigger);
            }
        }
        j = 0;
        for (int i = 0; i < before.Length; i++)
        {
            while (j < now.Length && now[j] < before[i])
            {
                j++;
            }
            if (j == now.Length || now[j] != before[i])
            {
                TriggerPair p = _before.At(i);
                events.TriggerLeave(p.Trigger, p.TriggerBody, p.Other);
                events.TriggerLeave(p.Other, p.OtherBody, p.Trigger);
            }
        }
    }

    private void Consider(Collider trigger, ColliderShape ts, CollisionFilter filter, IDynamicTreeProxy candidate)
    {
        if (candidate is not ColliderShape os)
        {
            return;
        }
        RigidBody tb = ts.RigidBody;
        Collider other = os.Collider;
        // Two triggers meet once: the pair is kept from the one with the smaller id.
        if (other == trigger || os.RigidBody == tb || (other.IsTrigger && other.Id < trigger.Id))
        {
            return;
        }
        // Two still colliders never enter one another.
        if (trigger.AttachedRigidbody is null && other.AttachedRigidbody is null)
        {
            return;
        }
        if (!filter.Allows(trigger, other))
        {
            return;
        }
        RigidBody ob = os.RigidBody;
        if (!SurelyOverlap(ts, tb, os, ob) && !NarrowPhase.Overlap(ts, os, tb.Orientation, ob.Orientation, tb.Position, ob.Position))
        {
            return;
        }
        long key = ((long)trigger.Id << 32) | (uint)other.Id;
        _now.Add(new TriggerPair(trigger, trigger.AttachedRigidbody, other, other.AttachedRigidbody, key));
    }

    /// <summary>Hands each proxy the tree finds for one trigger straight to the tracker.</summary>
    private readonly struct CandidateSink(TriggerTracker tracker, Collider trigger, ColliderShape shape, CollisionFilter filter) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => tracker.Consider(trigger, shape, filter, item);
    }

    /// <summary>
    /// True when the other shape's centre lies inside the trigger (a sphere or a box): the ball inside the
    /// other about that centre is then sunk into the trigger at least its own radius deep, where the general
    /// test is certain to say yes. Most pairs a trigger finds are of this kind (a body standing in a gate,
    /// one lying in a border strip), so the general test runs only for the few near an edge.
    /// False means "not known", never "apart".
    /// </summary>
    internal static bool SurelyOverlap(ColliderShape trigger, RigidBody triggerBody, ColliderShape other, RigidBody otherBody)
    {
        if (!(other.InnerRadius >= SureDepth))
        {
            return false;
        }
        JVector centre = otherBody.Position + JVector.Transform(other.Translation, otherBody.Orientation);
        return trigger.Contains(JVector.ConjugatedTransform(centre - triggerBody.Position, triggerBody.Orientation));
    }

    /// <summary>
    /// One step's pairs as found, and their keys with the pairs' places sorted alongside: sorting plain
    /// numbers moves no references, where moving the pairs themselves cost a write barrier per move.
    /// </summary>
    private sealed class PairSet(int room)
    {
        /// <summary>Pairs of one trigger up to which the insertion sort is the quicker one.</summary>
        private const int InsertionSortMost = 24;

        private long[] _keys = new long[room];
        private int[] _slots = new int[room];
        private int _sorted;
        private int _seen;

        public List<TriggerPair> Pairs { get; } = new(room);

        /// <summary>The keys in ascending order, each once.</summary>
        public ReadOnlySpan<long> Keys => _keys.AsSpan(0, _sorted);

        /// <summary>The pair of the key at this place of <see cref="Keys"/>.</summary>
        public TriggerPair At(int sorted) => Pairs[_slots[sorted]];

        public void Clear()
        {
            Pairs.Clear();
            _sorted = 0;
            _seen = 0;
        }

        public void Add(in TriggerPair pair) => Pairs.Add(pair);

        /// <summary>Sorts the keys of the pairs added since the last call, after those sorted before them.</summary>
        public void SortNewest()
        {
            int n = Pairs.Count;
            int from = _sorted;
            int count = n - _seen;
            if (_keys.Length < from + count)
            {
                Array.Resize(ref _keys, Math.Max(from + count, _keys.Length * 2));
                Array.Resize(ref _slots, _keys.Length);
            }
            for (int i = 0; i < count; i++)
            {
                _keys[from + i] = Pairs[_seen + i].Key;
                _slots[from + i] = _seen + i;
            }
            if (count > InsertionSortMost)
            {
                _keys.AsSpan(from, count).Sort(_slots.AsSpan(from, count));
            }
            else
            {
                InsertionSort(from, count);
            }
            _sorted = Dedupe(from, from + count);
            _seen = n;
        }

        // A collider is one proxy in the tree, so a key comes once; should one come twice, it counts once.
        private int Dedupe(int from, int to)
        {
            int kept = from;
            for (int i = from; i < to; i++)
            {
                if (kept == from || _keys[kept - 1] != _keys[i])
                {
                    _keys[kept] = _keys[i];
                    _slots[kept] = _slots[i];
                    kept++;
                }
            }
            return kept;
        }

        /// <summary>
        /// Sorts all the keys again should the triggers not have come in id order: the walk that tells enters
        /// and leaves needs them in order throughout.
        /// </summary>
        public void EnsureSorted()
        {
            for (int i = 1; i < _sorted; i++)
            {
                if (_keys[i - 1] >= _keys[i])
                {
                    _keys.AsSpan(0, _sorted).Sort(_slots.AsSpan(0, _sorted));
                    _sorted = Dedupe(0, _sorted);
                    return;
                }
            }
        }

        // A trigger mostly holds a handful of pairs: an insertion sort of plain numbers beats the general sort there.
        private void InsertionSort(int from, int count)
        {
            for (int i = from + 1; i < from + count; i++)
            {
                long key = _keys[i];
                int slot = _slots[i];
                int j = i - 1;
                while (j >= from && _keys[j] > key)
                {
                    _keys[j + 1] = _keys[j];
                    _slots[j + 1] = _slots[j];
                    j--;
                }
                _keys[j + 1] = key;
                _slots[j + 1] = slot;
            }
        }
    }
}
