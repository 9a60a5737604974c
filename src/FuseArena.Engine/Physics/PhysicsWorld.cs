using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FuseArena.Engine;

/// <summary>
/// The scene's physics: one solver world stepped once per fixed step after every fixed-step
/// callback, then transforms synced from bodies, then trigger, collision and joint-break calls.
/// Also the collision matrix and the queries. Get it with <c>scene.GetSystem&lt;PhysicsWorld&gt;()</c>.
/// </summary>
public sealed class PhysicsWorld : SceneSystem, IDisposable
{
    private readonly World _world = new();
    private readonly CollisionFilter _filter = new();
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Collider> _colliders = [];
    private readonly List<Collider> _triggerColliders = [];
    private readonly List<Joint> _joints = [];
    private readonly List<(Joint Joint, float Force)> _broken = [];
    private readonly List<Rigidbody> _pushed = new(256);
    private readonly List<Collider> _scratchColliders = [];
    private readonly HashSet<Arbiter> _scratchArbiters = [];
    private readonly List<Arbiter> _removeOrder = [];
    private readonly ContactRecorder _contacts = new();
    private readonly TriggerTracker _triggers = new();
    private readonly EventDispatcher _events = new();
    private readonly PhysicsQueries _queries;
    private int _nextId;
    private bool _recheckContacts;
    private bool _stepping;

    public PhysicsWorld()
        : base(FramePhase.FixedSteps, FramePhase.Interpolation)
    {
        // Deterministic solving, so one seed and one input replay to one outcome.
        _world.SolveMode = SolveMode.Deterministic;
        // Four substeps keep welds between light bodies from sagging.
        _world.SubstepCount = 4;
        _world.SolverIterations = (8, 4);
        _world.Gravity = new JVector(0f, -9.81f, 0f);
        _world.BroadPhaseFilter = _filter;
        _world.PreSubStep += ApplyForces;
        SolverRoom.Reserve(_world);
        _queries = new PhysicsQueries(_world);
    }

    public Vec3 Gravity
    {
        get => _world.Gravity;
        set
        {
            if (value.IsFinite())
            {
                _world.Gravity = value;
            }
        }
    }

    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Clamp(value, 1, 16);
    }

    public (int Solver, int Relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set => _world.SolverIterations = (Math.Clamp(value.Solver, 1, 64), Math.Clamp(value.Relaxation, 0, 64));
    }

    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>A dynamic body below this height is frozen and reported, instead of falling forever.</summary>
    public float KillHeight { get; set; } = -1000f;

    public int BodyCount => _bodies.Count;

    public int ColliderCount => _colliders.Count;

    internal World Solver => _world;

    internal float StepDt { get; private set; } = 0.02f;

    /// <summary>The substep length of the last step, which turns a constraint's impulse into a force.</summary>
    internal float SubstepDt { get; private set; } = 0.005f;

    /// <summary>Stops (or restarts) all contacts between two layers; triggers follow the same matrix.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= Layers.Count || (uint)layerB >= Layers.Count || _filter.LayersCollide(layerA, layerB) == !ignore)
        {
            return;
        }
        _filter.SetLayers(layerA, layerB, !ignore);
        _recheckContacts |= ignore;
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !_filter.LayersCollide(layerA, layerB);

    /// <summary>Stops (or restarts) contacts between two colliders, whatever their layers.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a is null || b is null || a == b)
        {
            return;
        }
        EnsureId(a);
        EnsureId(b);
        if (_filter.SetIgnored(a, b, ignore) && ignore && b.Shape is not null)
        {
            DropContacts(a, b.Shape);
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => a is not null && b is not null && a.Id != 0 && b.Id != 0 && _filter.IsIgnored(a, b);

    /// <summary>Colliders overlapping a sphere, in the order found, into the caller's buffer; returns how many.</summary>
    public int OverlapSphere(Vec3 center, float radius, Collider[] results, int layerMask = Layers.DefaultRaycastMask, QueryTriggers triggers = QueryTriggers.Collide) =>
        results is null || _stepping ? 0 : _queries.OverlapSphere(center, radius, results, layerMask, triggers);

    /// <summary>The nearest collider along a ray; a ray starting inside a collider hits it at distance 0.</summary>
    public bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask, QueryTriggers triggers = QueryTriggers.Collide)
    {
        hit = default;
        return !_stepping && _queries.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
    }

    /// <summary>Every collider along a ray, nearest first, into the caller's buffer; returns how many.</summary>
    public int RaycastAll(Vec3 origin, Vec3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask, QueryTriggers triggers = QueryTriggers.Collide) =>
        results is null || _stepping ? 0 : _queries.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>The first collider a sphere meets when swept along a direction; one overlapping at the start is hit at distance 0.</summary>
    public bool SphereCast(Vec3 origin, float radius, Vec3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask, QueryTriggers triggers = QueryTriggers.Collide)
    {
        hit = default;
        return !_stepping && _queries.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);
    }

    public void Dispose()
    {
        if (!_world.IsDisposed)
        {
            _world.Dispose();
        }
    }

    protected internal override void Initialize() => StepDt = Scene.Host.Time.FixedDeltaTime;

    protected internal override void Shutdown()
    {
        _bodies.Clear();
        _colliders.Clear();
        _triggerColliders.Clear();
        _joints.Clear();
        _contacts.Clear();
        Dispose();
    }

    protected internal override void Run(FramePhase phase)
    {
        if (phase == FramePhase.FixedSteps)
        {
            Step(Scene.Host.Time.FixedDeltaTime);
        }
        else if (phase == FramePhase.Interpolation)
        {
            Interpolate(Scene.Host.Time.FixedStepAlpha);
        }
    }

    private void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt) || _world.IsDisposed)
        {
            return;
        }
        if (dt != StepDt)
        {
            StepDt = dt;
            for (int i = 0; i < _bodies.Count; i++)
            {
                _bodies[i].ApplyDamping();
            }
        }
        PreStep(dt);
        _stepping = true;
        try
        {
            _world.Step(dt, false);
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
    /// Puts moving bodies between their last two steps, right after the fixed steps, so that update,
    /// animation, cameras and drawing all read one smooth pose; the next step starts from the true pose again.
    /// </summary>
    private void Interpolate(float alpha)
    {
        // Code may have moved bodies since the last step: those keep the pose code gave them.
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            rb.PendingTeleport = rb.Owner.Transform.Version != rb.SyncedVersion;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            if (rb.Body is null || rb.IsFrozen)
            {
                continue;
            }
            Transform t = rb.Owner.Transform;
            bool smooth = rb.IsSmoothed;
            if (rb.PendingTeleport)
            {
                // Code that only turned a moving body still sees it move on; the turn reaches the body at the next step.
                if (smooth && t.Position == rb.WrittenPosition)
                {
                    rb.DrawnPose(alpha, out Vec3 between, out _);
                    t.Position = between;
                    rb.NoteWrittenPosition(t);
                }
                continue;
            }
            // A parent drawn elsewhere just now carried this body along: put it back on its own pose.
            bool displaced = t.Version != rb.SyncedVersion;
            if (!smooth && !displaced && !rb.DrawnBetween)
            {
                continue;
            }
            rb.DrawnPose(alpha, out Vec3 p, out Quat r);
            t.SetPositionAndRotation(p, r);
            rb.MarkSynced(t);
            rb.DrawnBetween = smooth;
        }
    }

    internal static bool RejectBad(Component c, bool ok, string what)
    {
        if (ok)
        {
            return false;
        }
        c.Owner?.Scene?.Host.Log.Once($"physics.bad.{what}", LogLevel.Warning,
            $"Physics: ignored a non-finite {what} given to '{c.Owner.Name}'");
        return true;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Body is not null || _world.IsDisposed)
        {
            return;
        }
        rb.World = this;
        if (rb.Id == 0)
        {
            rb.Id = ++_nextId;
        }
        Transform t = rb.Owner.Transform;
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
        rb.ComOffset = Vec3.Zero;
        rb.ApplySettings();
        Subscribe(b);
        rb.PreviousPosition = rb.CurrentPosition = p;
        rb.PreviousRotation = rb.CurrentRotation = r;
        rb.MarkSynced(t);
        rb.Moved = false;
        rb.Depth = DepthOf(t);
        int at = _bodies.Count;
        while (at > 0 && _bodies[at - 1].Depth > rb.Depth)
        {
            at--;
        }
        _bodies.Insert(at, rb);

        // Colliders below that were still, or rode on a farther parent, now ride on this body.
        _scratchColliders.Clear();
        rb.Owner.GetComponentsInChildren(_scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            Collider c = _scratchColliders[i];
            if (c.World == this && c.Shape is not null && c.AttachedRigidbody != rb && FindBody(c) == rb)
            {
                Detach(c);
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
        rb.Body = null;
        _bodies.Remove(rb);
        _scratchColliders.Clear();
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
        c.World = this;
        EnsureId(c);
        Transform t = c.Owner.Transform;
        var inner = c.CreateShape(t.LossyScale, out Quat shapeRotation);
        c.Shape = new ColliderShape(c, inner, shapeRotation);
        c.SyncedLayer = c.Owner.Layer;
        _colliders.Add(c);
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
            Detach(c);
        }
        Drop(c);
    }

    internal void AddJoint(Joint j)
    {
        j.World = this;
        // Made at the next step, so settings given right after adding the joint are used.
        if (!_joints.Contains(j))
        {
            _joints.Add(j);
        }
    }

    /// <summary>Remakes a joint from its present settings at the next step.</summary>
    internal void Rebuild(Joint j) => TearJoint(j);

    internal void RemoveJoint(Joint j)
    {
        TearJoint(j);
        _joints.Remove(j);
        j.World = null;
    }

    /// <summary>Moves the body to its transform at once: code placed the object.</summary>
    internal void Teleport(Rigidbody rb)
    {
        RigidBody? b = rb.Body;
        if (b is null || rb.IsFrozen)
        {
            return;
        }
        Transform t = rb.Owner.Transform;
        Vec3 p = t.Position;
        if (!p.IsFinite())
        {
            RejectBad(rb, false, "position");
            WritePose(rb, b);
            return;
        }
        Quat r = t.Rotation;
        // The part of the pose code left as the engine drew it keeps the body's own: a moving body
        // turned by code does not fall back to the interpolated position, nor the other way round.
        bool keepPosition = p == rb.WrittenPosition;
        bool keepRotation = r == rb.WrittenRotation;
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
        // Each of the solver's setters refits the body in the broadphase: skip the one that would not change.
        JQuaternion jr = r;
        if (b.Orientation != jr)
        {
            b.Orientation = jr;
        }
        JVector jp = p + Vec3.Transform(rb.ComOffset, r);
        if (b.Position != jp)
        {
            b.Position = jp;
        }
        rb.MarkSynced(t);
    }

    internal void Shift(Rigidbody rb, Vec3 offset)
    {
        RigidBody b = rb.Body!;
        if (rb.IsFrozen)
        {
            return;
        }
        Transform t = rb.Owner.Transform;
        if (t.Version != rb.SyncedVersion)
        {
            Teleport(rb);
        }
        b.Position += offset;
        rb.PreviousPosition += offset;
        rb.CurrentPosition += offset;
        t.Position += offset;
        rb.MarkSynced(t);
    }

    internal void OnKinematicChanged(Rigidbody rb)
    {
        RigidBody? b = rb.Body;
        if (b is null || rb.IsFrozen)
        {
            return;
        }
        if (rb.Owner.Transform.Version != rb.SyncedVersion)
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

    internal void OnColliderChanged(Collider c)
    {
        if (c.Shape is null)
        {
            return;
        }
        TrackTrigger(c);
        if (c.AttachedRigidbody is { } rb)
        {
            RefreshShapes(rb);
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
            Vec3 objectPosition = (Vec3)b.Position - Vec3.Transform(rb.ComOffset, r);
            rb.ComOffset = com;
            b.Position = objectPosition + Vec3.Transform(com, r);
        }
        b.SetMassInertia(rb.Mass);
        ApplyMaterial(rb);
    }

    private void PreStep(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            RigidBody? b = rb.Body;
            if (b is null || rb.IsFrozen)
            {
                continue;
            }
            if (rb.Owner.Transform.Version != rb.SyncedVersion)
            {
                Teleport(rb);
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
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (c.StaticBody is { } sb && c.Owner.Transform.Version != c.SyncedVersion)
            {
                Transform t = c.Owner.Transform;
                Vec3 p = t.Position;
                if (p.IsFinite())
                {
                    sb.Position = p;
                    sb.Orientation = t.Rotation;
                }
                c.SyncedVersion = t.Version;
            }
            if (c.Owner.Layer != c.SyncedLayer)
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

    private static void ClearPending(Rigidbody rb) =>
        rb.PendingForce = rb.PendingTorque = rb.PendingAcceleration = rb.PendingAngularAcceleration = Vec3.Zero;

    private void PostStep()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            RigidBody? b = rb.Body;
            if (b is null || rb.IsFrozen)
            {
                continue;
            }
            bool active = b.IsActive;
            if (!active && rb.Owner.Transform.Version == rb.SyncedVersion)
            {
                // Asleep and not carried by a parent: nothing moved, so nothing to check or write.
                rb.PreviousPosition = rb.CurrentPosition;
                rb.PreviousRotation = rb.CurrentRotation;
                rb.Moved = false;
                continue;
            }
            bool dynamic = b.MotionType == MotionType.Dynamic;
            if (dynamic && !IsSane(rb, b))
            {
                continue;
            }
            if (active && dynamic)
            {
                CapSpeed(rb, b);
            }
            bool moved = active && (dynamic || b.Velocity != JVector.Zero || b.AngularVelocity != JVector.Zero);
            // A parent written just before this body carried it along, so it is written too.
            if (moved || rb.Owner.Transform.Version != rb.SyncedVersion)
            {
                WritePose(rb, b);
            }
            else
            {
                rb.PreviousPosition = rb.CurrentPosition;
                rb.PreviousRotation = rb.CurrentRotation;
            }
            rb.Moved = moved;
        }
    }

    private static void WritePose(Rigidbody rb, RigidBody b)
    {
        Quat r = b.Orientation;
        Vec3 p = (Vec3)b.Position - Vec3.Transform(rb.ComOffset, r);
        rb.PreviousPosition = rb.CurrentPosition;
        rb.PreviousRotation = rb.CurrentRotation;
        rb.CurrentPosition = p;
        rb.CurrentRotation = r;
        Transform t = rb.Owner.Transform;
        t.SetPositionAndRotation(p, r);
        rb.MarkSynced(t);
        rb.DrawnBetween = false;
    }

    private bool IsSane(Rigidbody rb, RigidBody b)
    {
        Vec3 p = b.Position;
        Quat q = b.Orientation;
        bool finite = p.IsFinite() && ((Vec3)b.Velocity).IsFinite() && ((Vec3)b.AngularVelocity).IsFinite() &&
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

    internal static void CapSpeed(Rigidbody rb, RigidBody b)
    {
        Vec3 v = b.Velocity;
        float max = Math.Max(0f, rb.MaxLinearSpeed);
        if (v.LengthSquared() > max * max)
        {
            b.Velocity = v * (max / v.Length());
        }
        Vec3 w = b.AngularVelocity;
        float maxW = Math.Max(0f, rb.MaxAngularSpeed);
        if (w.LengthSquared() > maxW * maxW)
        {
            b.AngularVelocity = w * (maxW / w.Length());
        }
    }

    private void Attach(Collider c, Rigidbody? rb, bool refresh)
    {
        ColliderShape s = c.Shape!;
        Transform ct = c.Owner.Transform;
        if (rb is not null)
        {
            Transform bt = rb.Owner.Transform;
            Quat inverse = Quat.Inverse(bt.Rotation);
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
        s.BodyOffset = c.Center * ct.LossyScale;
        s.Translation = s.BodyOffset;
        s.Transformation = JMatrix.CreateFromQuaternion(s.OwnRotation);
        sb.AddShape(s, MassInertiaUpdateMode.Preserve);
        Vec3 p = ct.Position;
        sb.Position = p.IsFinite() ? p : Vec3.Zero;
        sb.Orientation = ct.Rotation;
        sb.MotionType = MotionType.Static;
        SolverRoom.Reserve(sb, SolverRoom.PerStaticBody);
        sb.Friction = c.Friction;
        sb.Restitution = c.Restitution;
        Subscribe(sb);
        c.StaticBody = sb;
        c.SyncedVersion = ct.Version;
    }

    private void Detach(Collider c)
    {
        if (c.AttachedRigidbody is { } rb)
        {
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
        }
    }

    private void Drop(Collider c)
    {
        _colliders.Remove(c);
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

    private void EnsureId(Collider c)
    {
        if (c.Id == 0)
        {
            c.Id = ++_nextId;
        }
    }

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (Transform? p = t.Parent; p is not null; p = p.Parent)
        {
            d++;
        }
        return d;
    }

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

    private void TryCreateJoints()
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            TryCreate(_joints[i]);
        }
    }

    private void TryCreate(Joint j)
    {
        if (j.IsBroken || j.OwnBody is not null || !j.IsLive)
        {
            return;
        }
        Rigidbody? own = j.Owner.GetComponent<Rigidbody>();
        if (own?.Body is null || own.World != this)
        {
            return;
        }
        Rigidbody? other = j.ConnectedBody;
        RigidBody otherBody;
        if (other is null)
        {
            otherBody = _world.NullBody;
        }
        else
        {
            if (other.Body is null || other.World != this || other == own)
            {
                return;
            }
            otherBody = other.Body;
        }
        j.OwnBody = own;
        j.JoinedBody = other;
        j.Build(_world, own.Body, otherBody, StepDt);
        j.IgnoresPair = other is not null && !j.EnableCollision;
        if (j.IgnoresPair)
        {
            _filter.IgnoreBodies(own, other!, true);
            DropContactsBetween(own.Body, otherBody);
        }
        own.Body.SetActivationState(true);
    }

    private void TearJoint(Joint j)
    {
        if (j.OwnBody is null)
        {
            return;
        }
        j.Tear(_world);
        if (j.IgnoresPair && j.JoinedBody is not null)
        {
            _filter.IgnoreBodies(j.OwnBody, j.JoinedBody, false);
        }
        j.OwnBody.Body?.SetActivationState(true);
        j.JoinedBody?.Body?.SetActivationState(true);
        j.IgnoresPair = false;
        j.OwnBody = null;
        j.JoinedBody = null;
    }

    private void MeasureJoints(float substepDt)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            Joint j = _joints[i];
            if (j.OwnBody is null || !(j.BreakForce < float.PositiveInfinity))
            {
                continue;
            }
            float f = j.MeasureForce(substepDt);
            if (f > j.BreakForce)
            {
                TearJoint(j);
                j.IsBroken = true;
                _broken.Add((j, f));
            }
        }
    }

    private void DeliverBreaks()
    {
        for (int i = 0; i < _broken.Count; i++)
        {
            (Joint j, float f) = _broken[i];
            _events.JointBreak(j, f);
            j.DestroySelf();
        }
        _broken.Clear();
    }
}
