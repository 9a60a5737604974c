using System.Diagnostics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FuseArena.Engine;

// The fixed step: bodies teleported where code moved them, forces applied in every substep, the
// solver stepped, poses written back and checked, and the interpolation between steps.
public sealed partial class PhysicsWorld
{
    /// <summary>From this many bodies on, a frame's walks outgrow the cache and are given look-ahead hints.</summary>
    private const int CrowdedBodies = 400;

    // How many bodies ahead a walk over every body starts loading one, and its transform: the body is
    // loaded first, so that its transform can be found.
    private const int BodyLoadAhead = 8;
    private const int PoseLoadAhead = 4;

    private readonly List<Rigidbody> _pushed = new(256);
    private int _layerChangesSeen = -1;

    /// <summary>The body count from which this world counts as crowded; tests lower it to run the crowded walks on a small scene.</summary>
    internal int CrowdedFrom { get; set; } = CrowdedBodies;

    /// <summary>Set each step: the scene has so many bodies that a frame's walks no longer fit in the cache.</summary>
    internal bool Crowded { get; private set; }

    /// <summary>
    /// Stopwatch ticks spent inside Jitter2's own step, summed over the world's life: waking and
    /// joining its workers included, our work before and after the step left out.
    /// </summary>
    public long SolverTicks { get; private set; }

    /// <summary>
    /// Bodies the last step had to move, counted as it began: the dynamic ones, and the kinematic ones
    /// code placed anew or gave a speed (the bones of standing characters, bombs in their hands). What
    /// makes a step long is theirs: a kinematic body left where it was (a row of bombs) costs it little.
    /// </summary>
    public int MovingBodies { get; private set; }

    /// <summary>Whether the last step ran on Jitter2's workers.</summary>
    public bool SteppedOnWorkers { get; private set; }

    private void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt) || _world.IsDisposed)
        {
            return;
        }
        SweepGone();
        if (dt != StepDt)
        {
            StepDt = dt;
            for (int i = 0; i < _bodies.Count; i++)
            {
                _bodies[i].ApplyDamping();
            }
        }
        Crowded = _bodies.Count >= CrowdedFrom;
        PreStep(dt);
        bool workers = ChooseWorkers();
        _stepping = true;
        try
        {
            long started = Stopwatch.GetTimestamp();
            _world.Step(dt, workers);
            SolverTicks += Stopwatch.GetTimestamp() - started;
        }
#pragma warning disable CA1031 // A solver failure is reported and the game goes on with the last good poses.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            _contacts.Clear();
            Scene.Host.Log.Once("physics.step", LogLevel.Error, $"Physics step failed: {ex.GetType().Name}: {ex.Message}");
            return;
        }
        finally
        {
            _stepping = false;
            for (int i = 0; i < _pushed.Count; i++)
            {
                ClearPending(_pushed[i]);
            }
            _pushed.Clear();
        }
        PostStep();
        SubstepDt = dt / _world.SubstepCount;
        MeasureJoints(SubstepDt);
        _triggers.Update(_triggerColliders, _world.DynamicTree, _filter);
        _triggers.Deliver(_events);
        _contacts.Deliver(_events, this);
        DeliverBreaks();
    }

    /// <summary>
    /// Picks the step's threads from the host's threading and the crowd; the pool is sized the first time
    /// it is wanted, if start-up did not size it already. Only the broadphase filter runs on the workers.
    /// </summary>
    private bool ChooseWorkers()
    {
        PhysicsThreading threading = Scene.Host.PhysicsThreading;
        int cores = Environment.ProcessorCount;
        bool workers = threading.OnWorkers(MovingBodies, cores, SteppedOnWorkers);
        if (workers)
        {
            PhysicsPool.Prepare(threading.PoolThreads(cores));
        }
        SteppedOnWorkers = workers;
        return workers;
    }

    /// <summary>
    /// Puts moving bodies between their last two steps, right after the fixed steps, so that update,
    /// animation, cameras and drawing all read one smooth pose; the next step starts from the true pose again.
    /// </summary>
    private void Interpolate(float alpha)
    {
        SweepGone();
        // Code may have moved bodies since the last step: those keep the pose code gave them. Versions are
        // peeked here and below: a moved transform's version has moved too, and most are about to be written.
        bool ahead = Crowded;
        for (int i = 0; i < _bodies.Count; i++)
        {
            if (ahead)
            {
                LoadAhead(i);
            }
            Rigidbody rb = _bodies[i];
            rb.PendingTeleport = rb.Pose.PeekVersion != rb.SyncedVersion;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            if (rb.Body is null || rb.IsFrozen)
            {
                continue;
            }
            Transform t = rb.Pose;
            bool smooth = rb.IsSmoothed;
            if (rb.PendingTeleport)
            {
                // Code that only turned a moving body still sees it move on; the turn reaches the body at the next step.
                if (smooth && rb.ShowsWrittenPosition(t.Position))
                {
                    rb.DrawnPose(alpha, out Vec3 between, out _);
                    t.Position = between;
                    rb.NoteWrittenPosition(between);
                }
                continue;
            }
            // A parent drawn elsewhere just now carried this body along: put it back on its own pose.
            bool displaced = t.PeekVersion != rb.SyncedVersion;
            if (!smooth && !displaced && !rb.DrawnBetween)
            {
                continue;
            }
            rb.DrawnPose(alpha, out Vec3 p, out Quat r);
            t.SetPositionAndRotation(p, r, rotationsBelowToo: true);
            rb.MarkSynced(t, p, r);
            rb.DrawnBetween = smooth;
        }
    }

    /// <summary>Moves the body to its transform at once: code placed the object.</summary>
    internal void Teleport(Rigidbody rb)
    {
        RigidBody? b = rb.Body;
        if (b is null || rb.IsFrozen)
        {
            return;
        }
        Transform t = rb.Pose;
        Vec3 p = t.Position;
        if (!p.IsFinite())
        {
            RejectBad(rb, false, "position");
            WritePose(rb, b);
            return;
        }
        Quat r = t.Rotation;
        Vec3 shownPosition = p;
        Quat shownRotation = r;
        // The part of the pose code left as the engine drew it keeps the body's own: a moving body
        // turned by code does not fall back to the interpolated position, nor the other way round.
        bool keepPosition = rb.ShowsWrittenPosition(p);
        bool keepRotation = rb.ShowsWrittenRotation(r);
        if (keepRotation)
        {
            r = rb.CurrentRotation;
        }
        else
        {
            rb.PreviousRotation = rb.CurrentRotation = r;
        }
        if (keepPosition)
        {
            p = rb.CurrentPosition;
        }
        else
        {
            rb.PreviousPosition = rb.CurrentPosition = p;
        }
        JQuaternion jr = r;
        JVector jp = p + Vec3.Transform(rb.ComOffset, r);
        MoveBody(b, ref rb.SolverData.Data, jp, jr);
        rb.MarkSynced(t, shownPosition, shownRotation);
    }

    internal void Shift(Rigidbody rb, Vec3 offset)
    {
        RigidBody b = rb.Body!;
        if (rb.IsFrozen)
        {
            return;
        }
        Transform t = rb.Pose;
        if (t.Version != rb.SyncedVersion)
        {
            Teleport(rb);
        }
        ref RigidBodyData d = ref rb.SolverData.Data;
        MoveBody(b, ref d, d.Position + offset, d.Orientation);
        rb.PreviousPosition += offset;
        rb.CurrentPosition += offset;
        t.Position += offset;
        rb.MarkSynced(t, rb.WrittenPosition + offset, rb.WrittenRotation);
    }

    internal void OnKinematicChanged(Rigidbody rb)
    {
        RigidBody? b = rb.Body;
        if (b is null || rb.IsFrozen)
        {
            return;
        }
        if (rb.Pose.Version != rb.SyncedVersion)
        {
            Teleport(rb);
        }
        b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        // The transform may hold a pose drawn between steps: put it on the true one.
        WritePose(rb, b);
        rb.PreviousPosition = rb.CurrentPosition;
        rb.PreviousRotation = rb.CurrentRotation;
        rb.Moved = false;
        rb.DrawnBetween = false;
        rb.HasPending = false;
        ClearPending(rb);
        b.SetActivationState(true);
    }

    private void PreStep(float dt)
    {
        bool ahead = Crowded;
        int moving = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            if (ahead)
            {
                LoadAhead(i);
            }
            Rigidbody rb = _bodies[i];
            RigidBody? b = rb.Body;
            if (b is null || rb.IsFrozen)
            {
                continue;
            }
            bool placed = rb.Pose.Version != rb.SyncedVersion;
            if (placed)
            {
                Teleport(rb);
            }
            if (placed || rb.IsDynamic || Driven(rb))
            {
                moving++;
            }
            if (rb.HasPending)
            {
                rb.HasPending = false;
                if (rb.IsDynamic && b.MotionType == MotionType.Dynamic)
                {
                    _pushed.Add(rb);
                    b.SetActivationState(true);
                }
                else
                {
                    ClearPending(rb);
                }
            }
        }
        MovingBodies = moving;
        // Layers seldom change: while none has, no collider needs its layer looked at.
        int layerChanges = Scene.LayerChanges;
        bool layersMoved = layerChanges != _layerChangesSeen;
        _layerChangesSeen = layerChanges;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (c.StaticBody is { } sb && c.Owner.Transform.Version != c.SyncedVersion)
            {
                Transform t = c.Owner.Transform;
                Vec3 p = t.Position;
                if (p.IsFinite())
                {
                    MoveBody(sb, ref sb.Data, p, t.Rotation);
                    _queries.NoteStillChanged();
                }
                c.SyncedVersion = t.Version;
            }
            if (layersMoved && c.Owner.Layer != c.SyncedLayer)
            {
                c.SyncedLayer = c.Owner.Layer;
                DropContacts(c, null);
            }
        }
        if (_recheckContacts)
        {
            _recheckContacts = false;
            DropFilteredContacts();
        }
        TryCreateJoints();
    }

    /// <summary>Continuous forces act in every substep, as gravity does, so a force equal to the weight holds a body still.</summary>
    private void ApplyForces(TimeStep step)
    {
        float dt = step.SubstepDt;
        for (int i = 0; i < _pushed.Count; i++)
        {
            Rigidbody rb = _pushed[i];
            RigidBody? b = rb.Body;
            if (b is null)
            {
                continue;
            }
            JVector j = (rb.PendingForce + rb.PendingAcceleration * b.Mass) * dt;
            b.ApplyImpulse(j, true);
            Vec3 dw = (rb.InverseInertiaTimes(rb.PendingTorque) + rb.PendingAngularAcceleration) * dt;
            if (dw != Vec3.Zero)
            {
                b.AngularVelocity += dw;
            }
        }
    }

    /// <summary>A kinematic body given a speed (a standing character's bone following its pose): the step moves it.</summary>
    private static bool Driven(Rigidbody rb)
    {
        ref RigidBodyData d = ref rb.SolverData.Data;
        return d.Velocity != JVector.Zero || d.AngularVelocity != JVector.Zero;
    }

    private static void ClearPending(Rigidbody rb) =>
        rb.PendingForce = rb.PendingTorque = rb.PendingAcceleration = rb.PendingAngularAcceleration = Vec3.Zero;

    private void PostStep()
    {
        bool ahead = Crowded;
        for (int i = 0; i < _bodies.Count; i++)
        {
            if (ahead)
            {
                LoadAhead(i);
            }
            Rigidbody rb = _bodies[i];
            RigidBody? b = rb.Body;
            if (b is null || rb.IsFrozen)
            {
                continue;
            }
            // The solver's data for this body is read once, through the handle: right after a crowded step
            // neither it nor the body object is still in the cache.
            ref RigidBodyData d = ref rb.SolverData.Data;
            bool active = d.IsActive;
            Transform t = rb.Pose;
            // A parent written just before this body carried it along. The version is peeked, not read: this
            // body's pose is about to be written, so working out its world pose first would be thrown away.
            bool carried = t.PeekVersion != rb.SyncedVersion;
            if (!active && !carried)
            {
                // Asleep and not carried by a parent: nothing moved, so nothing to check or write.
                rb.PreviousPosition = rb.CurrentPosition;
                rb.PreviousRotation = rb.CurrentRotation;
                rb.Moved = false;
                continue;
            }
            bool dynamic = d.MotionType == MotionType.Dynamic;
            JVector position = d.Position;
            JQuaternion orientation = d.Orientation;
            JVector velocity = d.Velocity;
            JVector spin = d.AngularVelocity;
            if (dynamic && !IsSane(rb, b, position, orientation, velocity, spin))
            {
                continue;
            }
            if (active && dynamic)
            {
                CapSpeed(rb, b, velocity, spin);
            }
            bool moved = active && (dynamic || velocity != JVector.Zero || spin != JVector.Zero);
            if (carried && !moved && !dynamic)
            {
                // A still kinematic body (a bomb held in a hand) goes where its moving parent carried it.
                Teleport(rb);
            }
            else if (moved || carried)
            {
                WritePose(rb, t, position, orientation);
            }
            else
            {
                rb.PreviousPosition = rb.CurrentPosition;
                rb.PreviousRotation = rb.CurrentRotation;
            }
            rb.Moved = moved;
        }
    }

    /// <summary>Starts loading what a walk over every body reaches a few bodies after the <paramref name="i"/>th.</summary>
    private void LoadAhead(int i)
    {
        int count = _bodies.Count;
        if (i + BodyLoadAhead < count)
        {
            CacheAhead.Object(_bodies[i + BodyLoadAhead], Rigidbody.CacheLines);
        }
        if (i + PoseLoadAhead < count)
        {
            CacheAhead.Object(_bodies[i + PoseLoadAhead].PoseIfKnown, Transform.CacheLines);
        }
    }

    private static void WritePose(Rigidbody rb, RigidBody b) => WritePose(rb, rb.Pose, b.Position, b.Orientation);

    private static void WritePose(Rigidbody rb, Transform t, in JVector position, in JQuaternion orientation)
    {
        Quat r = orientation;
        Vec3 p = (Vec3)position - Vec3.Transform(rb.ComOffset, r);
        rb.PreviousPosition = rb.CurrentPosition;
        rb.PreviousRotation = rb.CurrentRotation;
        rb.CurrentPosition = p;
        rb.CurrentRotation = r;
        t.SetPositionAndRotation(p, r, rotationsBelowToo: true);
        rb.MarkSynced(t, p, r);
        rb.DrawnBetween = false;
    }

    private bool IsSane(Rigidbody rb, RigidBody b, in JVector position, in JQuaternion orientation, in JVector velocity, in JVector spin)
    {
        Vec3 p = position;
        Quat q = orientation;
        bool finite = p.IsFinite() && ((Vec3)velocity).IsFinite() && ((Vec3)spin).IsFinite() &&
                      float.IsFinite(q.X + q.Y + q.Z + q.W);
        if (finite && p.Y >= KillHeight)
        {
            return true;
        }
        if (!finite)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            b.Position = rb.CurrentPosition + Vec3.Transform(rb.ComOffset, rb.CurrentRotation);
            b.Orientation = rb.CurrentRotation;
        }
        b.MotionType = MotionType.Static;
        rb.IsFrozen = true;
        rb.Moved = false;
        WritePose(rb, b);
        rb.PreviousPosition = rb.CurrentPosition;
        rb.PreviousRotation = rb.CurrentRotation;
        string why = finite ? $"fell below {KillHeight}" : "got a non-finite position or velocity";
        Scene.Host.Log.Once($"physics.frozen.{rb.Id}", LogLevel.Warning, $"Physics: the body of '{rb.Owner.Name}' {why} and was frozen");
        return false;
    }

    internal static void CapSpeed(Rigidbody rb, RigidBody b) => CapSpeed(rb, b, b.Velocity, b.AngularVelocity);

    private static void CapSpeed(Rigidbody rb, RigidBody b, in JVector velocity, in JVector spin)
    {
        Vec3 v = velocity;
        float max = Math.Max(0f, rb.MaxLinearSpeed);
        if (v.LengthSquared() > max * max)
        {
            b.Velocity = v * (max / v.Length());
        }
        Vec3 w = spin;
        float maxW = Math.Max(0f, rb.MaxAngularSpeed);
        if (w.LengthSquared() > maxW * maxW)
        {
            b.AngularVelocity = w * (maxW / w.Length());
        }
    }
}
