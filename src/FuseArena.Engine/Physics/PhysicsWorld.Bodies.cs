/*
 * Keeps each live collider's shape on one solver body: that of the nearest bound Rigidbody at or
 * above it in the transform tree, or else a static body of its own. AddCollider, AddBody and
 * RemoveBody ask FindBody for the owner and bind through Attach, and RefreshShapes then rebuilds a
 * moving body's shapes and mass. Removal unbinds at once but only counts what left; SweepGone
 * later closes the gaps in _bodies and _colliders, and Listed tells whether an entry still holds a
 * place there. AddBody and RemoveBody share _scratchColliders, so neither may run inside the
 * other's loop.
 */
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FuseArena.Engine;

// Binding bodies and colliders to the solver: shapes placed around the centre of mass, mass and
// material, static bodies for colliders without a body, and triggers kept in a repeatable order.
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _scratchColliders = [];
    /// <summary>
    /// Removals since the last sweep; at zero, SweepGone skips the walk through the list.
    /// </summary>
    private int _bodiesGone;
    private int _collidersGone;

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Body is not null || _world.IsDisposed)
        {
            return;
        }
        if (rb.Listed)
        {
            // Back before the sweep took its old place out: swept now, so it is listed once.
            SweepGone();
        }
        rb.World = this;
        // An id is given once and kept, so a body that leaves and returns has the same one.
        // Colliders draw from the same counter.
        if (rb.Id == 0)
        {
            rb.Id = ++_nextId;
        }
        Transform t = rb.Owner.Transform;
        t.MarkVersionPeeked();
        Vec3 p = t.Position;
        if (RejectBad(rb, p.IsFinite(), "position"))
        {
            p = Vec3.Zero;
        }
        Quat r = t.Rotation;
        RigidBody b = _world.CreateRigidBody();
        b.Tag = rb;
        b.Position = p;
        b.Orientation = r;
        rb.Body = b;
        rb.IsFrozen = false;
        // The new solver body has no shapes yet and sits at the object's own position. An offset
        // left from an earlier binding would make RefreshShapes shift it wrongly.
        rb.ComOffset = Vec3.Zero;
        rb.ApplySettings();
        Subscribe(b);
        rb.PreviousPosition = rb.CurrentPosition = p;
        rb.PreviousRotation = rb.CurrentRotation = r;
        rb.MarkSynced(t, p, r);
        rb.Moved = false;
        rb.Depth = DepthOf(t);
        // Parents stay ahead of their children, and equal depths keep the order they were added
        // in: with depths 0, 1, 2 listed, a new body of depth 1 goes in at index 2.
        int at = _bodies.Count;
        while (at > 0 && _bodies[at - 1].Depth > rb.Depth)
        {
            at--;
        }
        _bodies.Insert(at, rb);
        rb.Listed = true;

        // Colliders below that were still, or rode on a farther parent, now ride on this body.
        _scratchColliders.Clear();
        rb.Owner.GetComponentsInChildren(_scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            Collider c = _scratchColliders[i];
            // FindBody can return this body only because rb.Body was set above. A collider under a
            // nearer bound Rigidbody finds that one instead and stays where it is.
            if (c.World == this && c.Shape is not null && c.AttachedRigidbody != rb && FindBody(c) == rb)
            {
                Detach(c);
                // No refresh for each collider: the single RefreshShapes after the loop places all
                // the shapes, and sets the mass even when no collider moved over.
                Attach(c, rb, refresh: false);
            }
        }
        _scratchColliders.Clear();
        RefreshShapes(rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        RigidBody? b = rb.Body;
        if (b is null)
        {
            return;
        }
        for (int i = 0; i < _joints.Count; i++)
        {
            if (_joints[i].OwnBody == rb || _joints[i].JoinedBody == rb)
            {
                TearJoint(_joints[i]);
            }
        }
        // Cleared before the colliders are bound again, since FindBody passes over a Rigidbody
        // without a solver body; otherwise they would land back on this one.
        rb.Body = null;
        _bodiesGone++;
        _scratchColliders.Clear();
        // Copied out because rb.Colliders is emptied here, while Attach below may add the same
        // colliders to another body's list.
        _scratchColliders.AddRange(rb.Colliders);
        rb.Colliders.Clear();
        b.ClearShapes(MassInertiaUpdateMode.Preserve);
        _world.Remove(b);
        rb.ComOffset = Vec3.Zero;
        rb.Moved = false;
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            Collider c = _scratchColliders[i];
            c.AttachedRigidbody = null;
            if (c.Owner.IsDestroying || !c.IsLive)
            {
                Drop(c);
            }
            else
            {
                // A surviving collider goes to the next bound body further up, or becomes still on
                // a static body if there is none.
                Attach(c, FindBody(c), refresh: true);
            }
        }
        _scratchColliders.Clear();
    }

    internal void AddCollider(Collider c)
    {
        if (c.World == this && c.Shape is not null || _world.IsDisposed)
        {
            return;
        }
        if (c.Listed)
        {
            SweepGone();
        }
        c.World = this;
        // The id must be there before the shape copies it and before TrackTrigger sorts by it.
        EnsureId(c);
        Transform t = c.Owner.Transform;
        var inner = c.CreateShape(t.LossyScale, out Quat shapeRotation);
        c.Shape = new ColliderShape(c, inner, shapeRotation) { Id = c.Id, LayerBit = c.LayerBit };
        c.SyncedLayer = c.Owner.Layer;
        _colliders.Add(c);
        c.Listed = true;
        TrackTrigger(c);
        Attach(c, FindBody(c), refresh: true);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this)
        {
            return;
        }
        if (c.Shape is not null)
        {
            // Detach comes before Drop because it finds the solver body through AttachedRigidbody
            // or StaticBody, both of which Drop clears.
            Detach(c);
        }
        Drop(c);
    }

    internal void OnColliderChanged(Collider c)
    {
        if (c.Shape is null)
        {
            return;
        }
        TrackTrigger(c);
        if (c.AttachedRigidbody is { } rb)
        {
            // Turning into or out of a trigger changes which shapes count towards the centre of
            // mass and which collider gives the material.
            RefreshShapes(rb);
        }
        else if (c.StaticBody is not null)
        {
            _queries.NoteStillChanged();
        }
        DropContacts(c, null);
    }

    internal void OnMaterialChanged(Collider c)
    {
        if (c.AttachedRigidbody is { } rb)
        {
            ApplyMaterial(rb);
        }
        else if (c.StaticBody is { } sb)
        {
            sb.Friction = c.Friction;
            sb.Restitution = c.Restitution;
        }
    }

    /// <summary>Keeps triggers in id order, so trigger calls come in a repeatable order.</summary>
    private void TrackTrigger(Collider c)
    {
        // Taken out first, so a repeated call never lists a trigger twice. With ids 3, 7, 9
        // listed, id 5 goes in at index 1.
        _triggerColliders.Remove(c);
        if (!c.IsTrigger)
        {
            return;
        }
        int at = _triggerColliders.Count;
        while (at > 0 && _triggerColliders[at - 1].Id > c.Id)
        {
            at--;
        }
        _triggerColliders.Insert(at, c);
    }

    /// <summary>Puts the body's shapes around its centre of mass and sets its mass; runs when its colliders change.</summary>
    internal void RefreshShapes(Rigidbody rb)
    {
        RigidBody b = rb.Body!;
        Vec3 sum = Vec3.Zero;
        float total = 0f;
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            Collider c = rb.Colliders[i];
            if (!c.IsTrigger)
            {
                // Centres are weighted by volume, triggers left out: volumes 1 and 3 at x = 0 and
                // x = 4 give 12 / 4 = 3, so the shapes sit at -3 and +1 from the body. With no
                // solid volume the centre stays at the object's origin.
                sum += c.Shape!.BodyOffset * c.Shape.Volume;
                total += c.Shape.Volume;
            }
        }
        Vec3 com = total > 0f ? sum / total : Vec3.Zero;
        b.ClearShapes(MassInertiaUpdateMode.Preserve);
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            ColliderShape s = rb.Colliders[i].Shape!;
            s.Translation = s.BodyOffset - com;
            b.AddShape(s, MassInertiaUpdateMode.Preserve);
        }
        if (com != rb.ComOffset)
        {
            Quat r = b.Orientation;
            // The solver's position is the centre of mass, so the object's origin is worked out
            // with the old offset before the new one is applied. A body at x = 5 with offset 0 and
            // a new centre of 3 moves to 8, and the object stays at 5.
            Vec3 objectPosition = (Vec3)b.Position - Vec3.Transform(rb.ComOffset, r);
            rb.ComOffset = com;
            b.Position = objectPosition + Vec3.Transform(com, r);
        }
        // Set after the shapes are in place, as the inertia comes from them; the Preserve calls
        // above leave mass and inertia alone.
        b.SetMassInertia(rb.Mass);
        ApplyMaterial(rb);
    }

    private void Attach(Collider c, Rigidbody? rb, bool refresh)
    {
        ColliderShape s = c.Shape!;
        Transform ct = c.Owner.Transform;
        if (rb is not null)
        {
            Transform bt = rb.Owner.Transform;
            Quat inverse = Quat.Inverse(bt.Rotation);
            // The collider's centre in the body's unturned frame, with scale already applied by
            // TransformPoint: a body at x = 2 and a centre at x = 5 give 3. Translation is not set
            // here but in RefreshShapes, so a caller passing refresh: false must run that
            // afterwards.
            s.BodyOffset = Vec3.Transform(ct.TransformPoint(c.Center) - bt.Position, inverse);
            s.Transformation = JMatrix.CreateFromQuaternion(Quat.Normalize(inverse * ct.Rotation * s.OwnRotation));
            c.AttachedRigidbody = rb;
            rb.Colliders.Add(c);
            if (refresh)
            {
                RefreshShapes(rb);
            }
            return;
        }
        RigidBody sb = _world.CreateRigidBody();
        sb.Tag = c;
        // The static body sits at the object's origin, not at a centre of mass, so the scaled
        // centre is the whole offset: 1 up at scale 2 gives 2.
        s.BodyOffset = c.Center * ct.LossyScale;
        s.Translation = s.BodyOffset;
        s.Transformation = JMatrix.CreateFromQuaternion(s.OwnRotation);
        sb.AddShape(s, MassInertiaUpdateMode.Preserve);
        Vec3 p = ct.Position;
        sb.Position = p.IsFinite() ? p : Vec3.Zero;
        sb.Orientation = ct.Rotation;
        sb.MotionType = MotionType.Static;
        NoteSolverRoom(SolverRoom.Reserve(sb, SolverRoom.PerStaticBody));
        sb.Friction = c.Friction;
        sb.Restitution = c.Restitution;
        Subscribe(sb);
        c.StaticBody = sb;
        _queries.AddStill(c);
        c.SyncedVersion = ct.Version;
    }

    private void Detach(Collider c)
    {
        if (c.AttachedRigidbody is { } rb)
        {
            // Off the list before the refresh, so the body is rebuilt from the remaining colliders
            // alone. The shape itself is kept, ready for another Attach.
            rb.Colliders.Remove(c);
            c.AttachedRigidbody = null;
            if (rb.Body is not null)
            {
                rb.Body.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
                RefreshShapes(rb);
            }
        }
        else if (c.StaticBody is { } sb)
        {
            c.StaticBody = null;
            _world.Remove(sb);
            _queries.RemoveStill(c);
        }
    }

    private void Drop(Collider c)
    {
        // The entry in _colliders stays until SweepGone, which knows it by the World cleared
        // below.
        _collidersGone++;
        _triggerColliders.Remove(c);
        c.Shape = null;
        c.StaticBody = null;
        c.AttachedRigidbody = null;
        c.World = null;
    }

    private static void ApplyMaterial(Rigidbody rb)
    {
        RigidBody b = rb.Body!;
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            Collider c = rb.Colliders[i];
            // One material serves the whole body: the first collider that is no trigger decides
            // it. With triggers only, friction and restitution stay as they were.
            if (!c.IsTrigger)
            {
                b.Friction = c.Friction;
                b.Restitution = c.Restitution;
                return;
            }
        }
    }

    private Rigidbody? FindBody(Collider c)
    {
        // Starts at the collider's own object and climbs, so the nearest bound body wins; null
        // means the collider stands on its own.
        for (Transform? t = c.Owner.Transform; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> comps = t.Owner.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody r && r.Body is not null && r.World == this)
                {
                    return r;
                }
            }
        }
        return null;
    }

    private void Subscribe(RigidBody body)
    {
        // Both bodies of a new pair hear of it; only the first one keeps it.
        body.BeginCollide += arbiter =>
        {
            if (arbiter.Body1 == body)
            {
                _contacts.Record(arbiter);
            }
        };
    }

    /// <summary>
    /// Takes the bodies and colliders that left since the last sweep out of their lists, keeping the
    /// others' order: a blast chain removes thousands in one frame, and removing each from the middle
    /// of a list of thousands costs the crowd squared. Walks skip a body without a solver body and a
    /// collider without a shape until then.
    /// </summary>
    private void SweepGone()
    {
        if (_bodiesGone > 0)
        {
            int kept = 0;
            for (int i = 0; i < _bodies.Count; i++)
            {
                Rigidbody rb = _bodies[i];
                if (rb.Body is not null && rb.World == this)
                {
                    // Closes the gaps in place: from A, gone, C, the last moves to index 1 and the
                    // tail is cut. The write place never passes the read place, so no unread entry
                    // is lost.
                    _bodies[kept++] = rb;
                }
                else
                {
                    rb.Listed = false;
                }
            }
            _bodies.RemoveRange(kept, _bodies.Count - kept);
            _bodiesGone = 0;
        }
        if (_collidersGone > 0)
        {
            int kept = 0;
            for (int i = 0; i < _colliders.Count; i++)
            {
                Collider c = _colliders[i];
                // World alone decides here, because Drop clears it; RemoveBody leaves a body's
                // World set, which is why the walk above tests Body too.
                if (c.World == this)
                {
                    _colliders[kept++] = c;
                }
                else
                {
                    c.Listed = false;
                }
            }
            _colliders.RemoveRange(kept, _colliders.Count - kept);
            _collidersGone = 0;
        }
    }

    private void EnsureId(Collider c)
    {
        if (c.Id == 0)
        {
            c.Id = ++_nextId;
        }
    }

    /// <summary>
    /// Counts the parents above: 0 for a root, 2 for a grandchild.
    /// </summary>
    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (Transform? p = t.Parent; p is not null; p = p.Parent)
        {
            d++;
        }
        return d;
    }
}
