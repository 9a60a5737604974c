using System.Runtime.InteropServices;
using Jitter2.Collision;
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

    private readonly List<IDynamicTreeProxy> _candidates = new(Room);
    private List<TriggerPair> _now = new(Room);
    private List<TriggerPair> _before = new(Room);
    private HashSet<long> _nowKeys = new(Room);
    private HashSet<long> _beforeKeys = new(Room);

    public int Count => _now.Count;

    public void Update(List<Collider> triggers, DynamicTree tree, CollisionFilter filter)
    {
        (_now, _before) = (_before, _now);
        (_nowKeys, _beforeKeys) = (_beforeKeys, _nowKeys);
        _now.Clear();
        _nowKeys.Clear();
        for (int i = 0; i < triggers.Count; i++)
        {
            Collider t = triggers[i];
            if (t.IsTrigger && t.Shape is not null)
            {
                Scan(t, tree, filter);
            }
        }
    }

    public void Deliver(EventDispatcher events)
    {
        for (int i = 0; i < _now.Count; i++)
        {
            TriggerPair p = _now[i];
            if (!_beforeKeys.Contains(p.Key))
            {
                events.TriggerEnter(p.Trigger, p.TriggerBody, p.Other);
                events.TriggerEnter(p.Other, p.OtherBody, p.Trigger);
            }
        }
        for (int i = 0; i < _before.Count; i++)
        {
            TriggerPair p = _before[i];
            if (!_nowKeys.Contains(p.Key))
            {
                events.TriggerLeave(p.Trigger, p.TriggerBody, p.Other);
                events.TriggerLeave(p.Other, p.OtherBody, p.Trigger);
            }
        }
    }

    private void Scan(Collider trigger, DynamicTree tree, CollisionFilter filter)
    {
        ColliderShape ts = trigger.Shape!;
        RigidBody tb = ts.RigidBody;
        var box = ts.WorldBoundingBox;
        _candidates.Clear();
        tree.Query(_candidates, box);
        int first = _now.Count;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape os)
            {
                continue;
            }
            Collider other = os.Collider;
            // Two triggers meet once: the pair is kept from the one with the smaller id.
            if (other == trigger || os.RigidBody == tb || (other.IsTrigger && other.Id < trigger.Id))
            {
                continue;
            }
            // Two still colliders never enter one another.
            if (trigger.AttachedRigidbody is null && other.AttachedRigidbody is null)
            {
                continue;
            }
            if (!filter.Allows(trigger, other))
            {
                continue;
            }
            RigidBody ob = os.RigidBody;
            if (!SurelyOverlap(ts, tb, os, ob) && !NarrowPhase.Overlap(ts, os, tb.Orientation, ob.Orientation, tb.Position, ob.Position))
            {
                continue;
            }
            long key = ((long)trigger.Id << 32) | (uint)other.Id;
            if (_nowKeys.Add(key))
            {
                _now.Add(new TriggerPair(trigger, trigger.AttachedRigidbody, other, other.AttachedRigidbody, key));
            }
        }
        _candidates.Clear();
        // The tree's order is Jitter2's own and changes from one launch to the next, so the colliders a
        // trigger found are told in the order they were made: one seed plays the same way in every process.
        CollectionsMarshal.AsSpan(_now)[first..].Sort(ByOther);
    }

    /// <summary>Pairs of one trigger by the order the world first saw their other collider in; ids are never shared.</summary>
    private static readonly Comparison<TriggerPair> ByOther = static (x, y) => x.Other.Id.CompareTo(y.Other.Id);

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
}
