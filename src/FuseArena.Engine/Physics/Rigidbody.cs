using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;

namespace FuseArena.Engine;

/// <summary>
/// A body the physics moves: the colliders on its object and its children give it a shape. During
/// fixed steps the body is the truth and writes its object's pose; a pose written by code moves the
/// body there before the next step.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>How many cache lines this object spans, for walks that load bodies ahead of use.</summary>
    internal const int CacheLines = 5;

    // How much of the solver's own body object a look ahead loads, in cache lines.
    private const int SolverBodyLines = 2;

    /// <summary>Drawn between its last two steps, so motion looks smooth at any frame rate.</summary>
    public bool Interpolate = true;

    /// <summary>Speed cap in units per second, so a huge blast cannot tunnel bodies through the floor.</summary>
    public float MaxLinearSpeed = 100f;

    /// <summary>Spin cap in radians per second.</summary>
    public float MaxAngularSpeed = 50f;

    [Stored]
    private float _mass = 1f;

    [Stored]
    private float _drag;

    [Stored]
    private float _angularDrag = 0.05f;

    [Stored]
    private bool _useGravity = true;

    [Stored]
    private bool _isKinematic;

    [Stored]
    private AxisLock _locks;

    private Vec3 _velocity;
    private Vec3 _angularVelocity;
    private Transform? _pose;
    private RigidBody? _body;

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) ? Math.Clamp(value, 1e-4f, 1e7f) : _mass;
            if (Body is not null)
            {
                World!.RefreshShapes(this);
            }
        }
    }

    /// <summary>Share of the velocity lost per second.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = float.IsFinite(value) ? Math.Max(0f, value) : _drag;
            ApplyDamping();
        }
    }

    /// <summary>Share of the spin lost per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = float.IsFinite(value) ? Math.Max(0f, value) : _angularDrag;
            ApplyDamping();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null)
            {
                Body.AffectedByGravity = value;
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>A kinematic body follows its transform, ignores pushes and still pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            World?.OnKinematicChanged(this);
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public AxisLock LockedAxes
    {
        get => _locks;
        set
        {
            _locks = value & AxisLock.All;
            if (Body is not null)
            {
                Body.AllowedMotion = ToMotion(_locks);
            }
        }
    }

    /// <summary>Set when the body went out of bounds or became invalid; it then stands still for good.</summary>
    public bool IsFrozen { get; internal set; }

    public bool IsSleeping => Body is not null && !Body.IsActive;

    public Vec3 Position
    {
        get => Body is null ? Owner.Transform.Position : (Vec3)Body.Position - Vec3.Transform(ComOffset, (Quat)Body.Orientation);
        set
        {
            if (PhysicsWorld.RejectBad(this, value.IsFinite(), "position"))
            {
                return;
            }
            Owner.Transform.Position = value;
            World?.Teleport(this);
        }
    }

    public Quat Rotation
    {
        get => Body is null ? Owner.Transform.Rotation : (Quat)Body.Orientation;
        set
        {
            if (PhysicsWorld.RejectBad(this, float.IsFinite(value.X + value.Y + value.Z + value.W), "rotation"))
            {
                return;
            }
            Owner.Transform.Rotation = value;
            World?.Teleport(this);
        }
    }

    /// <summary>
    /// Moves the body by an offset at once, as a small correction rather than a teleport: its last
    /// two poses move with it, so it goes on being drawn smoothly between steps.
    /// </summary>
    public void Shift(Vec3 offset)
    {
        if (PhysicsWorld.RejectBad(this, offset.IsFinite(), "shift") || offset == Vec3.Zero)
        {
            return;
        }
        if (World is null || Body is null)
        {
            Owner.Transform.Position += offset;
            return;
        }
        World.Shift(this, offset);
    }

    /// <summary>Where the body's mass is centred, in world space.</summary>
    public Vec3 WorldCenterOfMass => Body is null ? Owner.Transform.TransformPoint(Vec3.Zero) : Body.Position;

    public Vec3 Velocity
    {
        get => Body is null ? _velocity : Body.Velocity;
        set
        {
            if (PhysicsWorld.RejectBad(this, value.IsFinite(), "velocity"))
            {
                return;
            }
            _velocity = value;
            if (Body is not null && !IsFrozen)
            {
                Body.Velocity = value;
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Spin in radians per second about world axes.</summary>
    public Vec3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity;
        set
        {
            if (PhysicsWorld.RejectBad(this, value.IsFinite(), "angular velocity"))
            {
                return;
            }
            _angularVelocity = value;
            if (Body is not null && !IsFrozen)
            {
                Body.AngularVelocity = value;
                Body.SetActivationState(true);
            }
        }
    }

    internal RigidBody? Body
    {
        get => _body;
        set
        {
            _body = value;
            SolverData = value?.Handle ?? default;
        }
    }

    /// <summary>The solver's handle to the body's data, so the per-step pose sync reads it without visiting the body object.</summary>
    internal JHandle<RigidBodyData> SolverData { get; private set; }

    /// <summary>The object's transform, held here so the per-step pose sync does not go through the object for it.</summary>
    internal Transform Pose => _pose ??= Owner.Transform;

    /// <summary>The transform, if it was looked up already: a look ahead must not look it up.</summary>
    internal Transform? PoseIfKnown => _pose;

    /// <summary>Starts loading what a walk over bone bodies reads next of this one: its transform, the solver's body and its data.</summary>
    internal void LoadAhead()
    {
        CacheAhead.Object(_pose, Transform.CacheLines);
        if (_body is { } b)
        {
            CacheAhead.Object(b, SolverBodyLines);
            CacheAhead.Data(ref SolverData.Data);
        }
    }

    internal PhysicsWorld? World { get; set; }

    internal int Id { get; set; }

    internal int Depth { get; set; }

    /// <summary>In its world's list of bodies, perhaps still waiting for the sweep after leaving it.</summary>
    internal bool Listed { get; set; }

    internal int IgnoreCount { get; set; }

    /// <summary>Centre of mass in the object's rotated frame, in world units: the solver's pivot.</summary>
    internal Vec3 ComOffset { get; set; }

    internal List<Collider> Colliders { get; } = [];

    internal int SyncedVersion { get; set; }

    internal bool PendingTeleport { get; set; }

    internal bool Moved { get; set; }

    /// <summary>The transform holds a pose between the last two steps rather than the body's own.</summary>
    internal bool DrawnBetween { get; set; }

    internal Vec3 PreviousPosition { get; set; }

    internal Quat PreviousRotation { get; set; } = Quat.Identity;

    internal Vec3 CurrentPosition { get; set; }

    internal Quat CurrentRotation { get; set; } = Quat.Identity;

    /// <summary>The pose the engine last put on the transform, to tell which part of it code changed since.</summary>
    internal Vec3 WrittenPosition { get; private set; }

    internal Quat WrittenRotation { get; private set; } = Quat.Identity;

    /// <summary>Notes that the transform now holds the pose the engine gave it.</summary>
    internal void MarkSynced(Transform t, Vec3 position, Quat rotation)
    {
        SyncedVersion = t.Version;
        WrittenPosition = position;
        WrittenRotation = rotation;
    }

    internal void NoteWrittenPosition(Vec3 position) => WrittenPosition = position;

    internal void NoteWritten(Vec3 position, Quat rotation)
    {
        WrittenPosition = position;
        WrittenRotation = rotation;
    }

    /// <summary>
    /// True when the transform still holds the position the engine gave it. What was given is
    /// compared, not read back, so a child's world pose is not worked out just to check it; the
    /// margin (10 µm) covers the rounding of going through its parent.
    /// </summary>
    internal bool ShowsWrittenPosition(Vec3 position) => Vec3.DistanceSquared(position, WrittenPosition) < 1e-10f;

    /// <summary>The same for the rotation; the margin is about a thousandth of a degree.</summary>
    internal bool ShowsWrittenRotation(Quat rotation) =>
        Vector4.DistanceSquared(new Vector4(rotation.X, rotation.Y, rotation.Z, rotation.W), new Vector4(WrittenRotation.X, WrittenRotation.Y, WrittenRotation.Z, WrittenRotation.W)) < 1e-10f;

    /// <summary>True when the body is drawn between its last two steps rather than on its last one.</summary>
    internal bool IsSmoothed => Moved && Interpolate && IsDynamic;

    /// <summary>The pose the body is drawn at, a fraction <paramref name="alpha"/> of the way from its previous step to its last.</summary>
    internal void DrawnPose(float alpha, out Vec3 position, out Quat rotation)
    {
        bool smooth = IsSmoothed;
        position = smooth ? Vec3.Lerp(PreviousPosition, CurrentPosition, alpha) : CurrentPosition;
        rotation = smooth ? Quat.Slerp(PreviousRotation, CurrentRotation, alpha) : CurrentRotation;
    }

    internal Vec3 PendingForce { get; set; }

    internal Vec3 PendingTorque { get; set; }

    internal Vec3 PendingAcceleration { get; set; }

    internal Vec3 PendingAngularAcceleration { get; set; }

    internal bool HasPending { get; set; }

    internal bool IsDynamic => !_isKinematic && !IsFrozen;

    /// <summary>Pushes the body. Force and acceleration act over the next fixed step; impulse and velocity change act at once.</summary>
    public void AddForce(Vec3 force, ForceMode mode = ForceMode.Force)
    {
        if (PhysicsWorld.RejectBad(this, force.IsFinite(), "force") || Body is null || !IsDynamic)
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                HasPending = true;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                HasPending = true;
                break;
            case ForceMode.Impulse:
                ApplyImpulse(force);
                break;
            case ForceMode.VelocityChange:
                ApplyImpulse(force * Body.Mass);
                break;
        }
    }

    /// <summary>Pushes the body at a world point, which also sets it spinning.</summary>
    public void AddForceAtPosition(Vec3 force, Vec3 position, ForceMode mode = ForceMode.Force)
    {
        if (PhysicsWorld.RejectBad(this, force.IsFinite() && position.IsFinite(), "force") || Body is null || !IsDynamic)
        {
            return;
        }
        Vec3 arm = position - (Vec3)Body.Position;
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                PendingTorque += Vec3.Cross(arm, force);
                HasPending = true;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                PendingTorque += Vec3.Cross(arm, force * Body.Mass);
                HasPending = true;
                break;
            default:
                Vec3 j = mode == ForceMode.Impulse ? force : force * Body.Mass;
                JVector jj = j;
                JVector p = position;
                Body.ApplyImpulse(jj, p, true);
                break;
        }
    }

    /// <summary>Turns the body. Force and acceleration act over the next fixed step; impulse and velocity change act at once.</summary>
    public void AddTorque(Vec3 torque, ForceMode mode = ForceMode.Force)
    {
        if (PhysicsWorld.RejectBad(this, torque.IsFinite(), "torque") || Body is null || !IsDynamic)
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                HasPending = true;
                break;
            case ForceMode.Acceleration:
                PendingAngularAcceleration += torque;
                HasPending = true;
                break;
            case ForceMode.Impulse:
                Body.AngularVelocity += InverseInertiaTimes(torque);
                Body.SetActivationState(true);
                break;
            case ForceMode.VelocityChange:
                Body.AngularVelocity += torque;
                Body.SetActivationState(true);
                break;
        }
    }

    public void WakeUp() => Body?.SetActivationState(true);

    public void Sleep() => Body?.SetActivationState(false);

    protected internal override void OnEnable()
    {
        Scene.GetSystem<PhysicsWorld>().AddBody(this);
        if (Body is { } b && World is { } world)
        {
            world.NoteSolverRoom(SolverRoom.Reserve(b, world.ContactRoom, world.IslandRoom));
        }
    }

    protected internal override void OnDisable() => World?.RemoveBody(this);

    internal Vec3 InverseInertiaTimes(Vec3 v)
    {
        JVector jv = v;
        JVector.Transform(jv, Body!.Data.InverseInertiaWorld, out JVector r);
        return r;
    }

    internal void ApplyDamping()
    {
        if (Body is null || World is null)
        {
            return;
        }
        float dt = World.StepDt;
        Body.Damping = (Math.Clamp(_drag * dt, 0f, 1f), Math.Clamp(_angularDrag * dt, 0f, 1f));
    }

    /// <summary>Settings the body gets when it is created, including velocities set before it existed.</summary>
    internal void ApplySettings()
    {
        RigidBody b = Body!;
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = _useGravity;
        b.AllowedMotion = ToMotion(_locks);
        ApplyDamping();
        b.Velocity = _velocity;
        b.AngularVelocity = _angularVelocity;
    }

    internal static MotionAxes ToMotion(AxisLock locks)
    {
        MotionAxes m = MotionAxes.All;
        if ((locks & AxisLock.PositionX) != 0)
        {
            m &= ~MotionAxes.LinearX;
        }
        if ((locks & AxisLock.PositionY) != 0)
        {
            m &= ~MotionAxes.LinearY;
        }
        if ((locks & AxisLock.PositionZ) != 0)
        {
            m &= ~MotionAxes.LinearZ;
        }
        if ((locks & AxisLock.RotationX) != 0)
        {
            m &= ~MotionAxes.AngularX;
        }
        if ((locks & AxisLock.RotationY) != 0)
        {
            m &= ~MotionAxes.AngularY;
        }
        if ((locks & AxisLock.RotationZ) != 0)
        {
            m &= ~MotionAxes.AngularZ;
        }
        return m;
    }

    private void ApplyImpulse(Vec3 impulse)
    {
        JVector j = impulse;
        Body!.ApplyImpulse(j, true);
    }
}
