using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FuseArena.Engine;

/// <summary>
/// Copies each new contact pair out of the solver while it steps (its data is pooled and reused)
/// and hands them out as collision-enter calls once the step is over.
/// </summary>
internal sealed class ContactRecorder
{
    private readonly List<ContactRecord> _records = new(256);
    private readonly List<ContactPoint> _points = new(1024);
    private long[] _keys = new long[256];
    private int[] _slots = new int[256];

    public int Count => _records.Count;

    public void Record(Arbiter arbiter)
    {
        RigidBody b1 = arbiter.Body1;
        RigidBody b2 = arbiter.Body2;
        ref ContactData cd = ref arbiter.Handle.Data;
        ColliderShape? s1 = FindShape(b1, cd.Key);
        ColliderShape? s2 = FindShape(b2, cd.Key);
        if (s1 is null || s2 is null)
        {
            return;
        }
        int first = _points.Count;
        JVector p1 = b1.Position;
        JVector p2 = b2.Position;
        uint mask = cd.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0)
        {
            Add(in cd.Contact0, p1, p2);
        }
        if ((mask & ContactData.MaskContact1) != 0)
        {
            Add(in cd.Contact1, p1, p2);
        }
        if ((mask & ContactData.MaskContact2) != 0)
        {
            Add(in cd.Contact2, p1, p2);
        }
        if ((mask & ContactData.MaskContact3) != 0)
        {
            Add(in cd.Contact3, p1, p2);
        }
        Vec3 rel = (Vec3)b2.Velocity - (Vec3)b1.Velocity;
        _records.Add(new ContactRecord(s1.Collider, s2.Collider, rel, first, _points.Count - first));
    }

    /// <summary>Tells both sides; the solver's normal points from the first collider to the second.</summary>
    public void Deliver(EventDispatcher events, PhysicsWorld world)
    {
        // The solver finds new touches in an order that follows object hash codes, which differ from
        // run to run; told in collider order, the first of two touches in one step is always the same.
        // The ids are sorted with the records' places alongside: moving the records themselves costs a write
        // barrier per move. A pair of colliders touches once a step, so no two keys are the same.
        int n = _records.Count;
        if (_keys.Length < n)
        {
            _keys = new long[Math.Max(n, _keys.Length * 2)];
            _slots = new int[_keys.Length];
        }
        for (int i = 0; i < n; i++)
        {
            ContactRecord r = _records[i];
            _keys[i] = ((long)Math.Min(r.A.Id, r.B.Id) << 32) | (uint)Math.Max(r.A.Id, r.B.Id);
            _slots[i] = i;
        }
        _keys.AsSpan(0, n).Sort(_slots.AsSpan(0, n));
        // Callbacks cannot record contacts (only a step does), so the list keeps its length while it is told.
        for (int k = 0; k < n && n == _records.Count; k++)
        {
            ContactRecord r = _records[_slots[k]];
            ReadOnlySpan<ContactPoint> points = CollectionsMarshal.AsSpan(_points).Slice(r.First, r.Count);
            // Most touches are between bones and parts that listen to nothing: those are not filled in at all.
            if (r.A.World == world && events.HearsCollisions(r.A))
            {
                events.Collision.Set(r.A, r.B, r.VelocityOfBRelativeToA, points, flipNormals: true);
                events.CollisionEnter(r.A);
            }
            if (r.B.World == world && events.HearsCollisions(r.B))
            {
                events.Collision.Set(r.B, r.A, -r.VelocityOfBRelativeToA, points, flipNormals: false);
                events.CollisionEnter(r.B);
            }
        }
        Clear();
    }

    public void Clear()
    {
        _records.Clear();
        _points.Clear();
    }

    private void Add(in ContactData.Contact c, JVector p1, JVector p2)
    {
        Vec3 a = p1 + c.RelativePosition1;
        Vec3 b = p2 + c.RelativePosition2;
        _points.Add(new ContactPoint((a + b) * 0.5f, c.Normal));
    }

    /// <summary>The shape of a body that takes part in a contact pair.</summary>
    internal static ColliderShape? FindShape(RigidBody body, ArbiterKey key)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.ShapeId == key.Key1 || s.ShapeId == key.Key2)
            {
                return s as ColliderShape;
            }
        }
        return null;
    }
}
