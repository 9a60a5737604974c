using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FuseArena.Engine;

// Contact pruning: when a filter changes, the contacts it now forbids are removed, so they do not
// go on pushing.
public sealed partial class PhysicsWorld
{
    private readonly HashSet<Arbiter> _scratchArbiters = [];
    private readonly List<Arbiter> _removeOrder = [];

    /// <summary>Removes existing contacts of a collider, or only those with one other shape: a filter change must not leave them pushing.</summary>
    private void DropContacts(Collider c, ColliderShape? only)
    {
        ColliderShape? s = c.Shape;
        if (s?.RigidBody is not { } body)
        {
            return;
        }
        _scratchArbiters.Clear();
        foreach (Arbiter a in body.Contacts)
        {
            ref ContactData cd = ref a.Handle.Data;
            bool mine = cd.Key.Key1 == s.ShapeId || cd.Key.Key2 == s.ShapeId;
            bool theirs = only is null || cd.Key.Key1 == only.ShapeId || cd.Key.Key2 == only.ShapeId;
            if (mine && theirs)
            {
                _scratchArbiters.Add(a);
            }
        }
        RemoveScratchArbiters();
    }

    private void DropContactsBetween(RigidBody a, RigidBody b)
    {
        _scratchArbiters.Clear();
        foreach (Arbiter arb in a.Contacts)
        {
            if (arb.Body1 == b || arb.Body2 == b)
            {
                _scratchArbiters.Add(arb);
            }
        }
        RemoveScratchArbiters();
    }

    private void DropFilteredContacts()
    {
        _scratchArbiters.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i].Shape?.RigidBody is not { } body)
            {
                continue;
            }
            foreach (Arbiter a in body.Contacts)
            {
                ColliderShape? s1 = ContactRecorder.FindShape(a.Body1, a.Handle.Data.Key);
                ColliderShape? s2 = ContactRecorder.FindShape(a.Body2, a.Handle.Data.Key);
                if (s1 is not null && s2 is not null && !_filter.Allows(s1.Collider, s2.Collider))
                {
                    _scratchArbiters.Add(a);
                }
            }
        }
        RemoveScratchArbiters();
    }

    private void RemoveScratchArbiters()
    {
        // A hash set's order follows object hash codes, which differ from run to run, and the order
        // contacts leave the solver in changes how it solves: removed by shape ids, a seed replays alike.
        _removeOrder.Clear();
        _removeOrder.AddRange(_scratchArbiters);
        _removeOrder.Sort(ByShapes);
        for (int i = 0; i < _removeOrder.Count; i++)
        {
            _world.Remove(_removeOrder[i]);
        }
        _removeOrder.Clear();
        _scratchArbiters.Clear();
    }

    private static readonly Comparison<Arbiter> ByShapes = static (a, b) =>
    {
        int k = a.Handle.Data.Key.Key1.CompareTo(b.Handle.Data.Key.Key1);
        return k != 0 ? k : a.Handle.Data.Key.Key2.CompareTo(b.Handle.Data.Key.Key2);
    };
}
