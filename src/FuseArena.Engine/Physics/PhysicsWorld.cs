using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FuseArena.Engine;

/// <summary>
/// The scene's physics: one solver world stepped once per fixed step after every fixed-step
/// callback, then transforms synced from bodies, then trigger, collision and joint-break calls.
/// Also the collision matrix and the queries. Get it with <c>scene.GetSystem&lt;PhysicsWorld&gt;()</c>.
/// This file holds the settings, the filters and the queries; the other jobs have a file each:
/// stepping and poses (<c>PhysicsWorld.Stepping.cs</c>), bodies and colliders (<c>.Bodies.cs</c>),
/// contact pruning (<c>.Contacts.cs</c>) and joints (<c>.Joints.cs</c>).
/// </summary>
public sealed partial class PhysicsWorld : SceneSystem, IDisposable
{
    private readonly World _world = new();
    private readonly CollisionFilter _filter = new();
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Collider> _colliders = [];
    private readonly List<Collider> _triggerColliders = [];
    private readonly List<Joint> _joints = [];
    private readonly ContactRecorder _contacts = new();
    private readonly TriggerTracker _triggers = new();
    private readonly EventDispatcher _events = new();
    private readonly PhysicsQueries _queries;
    private int _nextId;
    private bool _recheckContacts;
    private bool _stepping;
    private string? _roomMissing;
    private bool _roomReported;
    private int _layerBitsSeen;

    /// <summary>Members every island gets room for when a body joins the world (bodies).</summary>
    internal int IslandRoom { get; set; } = SolverRoom.PerIsland;

    /// <summary>Contacts every moving body gets room for when it joins the world.</summary>
    internal int ContactRoom { get; set; } = SolverRoom.PerBody;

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
        _roomMissing = SolverRoom.Reserve(_world);
        _queries = new PhysicsQueries(_world);
    }

    /// <summary>Every rigid body in the world, in the order they joined it.</summary>
    public IReadOnlyList<Rigidbody> Bodies => _bodies;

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

    public int BodyCount => _bodies.Count - _bodiesGone;

    public int ColliderCount => _colliders.Count - _collidersGone;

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
    public int OverlapSphere(Vec3 center, float radius, Collider[] results, int layerMask = Layers.DefaultRaycastMask, QueryTriggers triggers = QueryTriggers.Collide)
    {
        if (results is null || _stepping)
        {
            return 0;
        }
        RefreshLayerBits();
        return _queries.OverlapSphere(center, radius, results, layerMask, triggers);
    }

    /// <summary>
    /// Changes whenever what <see cref="OverlapStill"/> and <see cref="RaycastStill"/> can find may have changed:
    /// a still collider came, went, moved or turned trigger, or any object's layer changed. While it
    /// holds, what was found among the still colliders still stands.
    /// </summary>
    public int StillChanges => _queries.StillVersion + (Scene?.LayerChanges ?? 0);

    /// <summary>Every collider overlapping a sphere, in the order they were made, into the caller's buffer, which grows to hold them all; returns how many.</summary>
    public int OverlapSphere(Vec3 center, float radius, ref Collider[] results, int layerMask = Layers.DefaultRaycastMask, QueryTriggers triggers = QueryTriggers.Collide)
    {
        if (results is null || _stepping)
        {
            return 0;
        }
        RefreshLayerBits();
        return _queries.OverlapSphereAll(center, radius, ref results, layerMask, triggers);
    }

    /// <summary>The nearest collider along a ray; a ray starting inside a collider hits it at distance 0.</summary>
    public bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask, QueryTriggers triggers = QueryTriggers.Collide)
    {
        hit = default;
        return !_stepping && _queries.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
    }

    /// <summary>The nearest collider along a ray among those with no rigid body, found without walking everything that moves: for a mask of still colliders, such as the floors.</summary>
    public bool RaycastStill(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask, QueryTriggers triggers = QueryTriggers.Collide)
    {
        hit = default;
        return !_stepping && _queries.RaycastStill(origin, direction, out hit, maxDistance, layerMask, triggers);
    }

    /// <summary>Colliders with no rigid body whose bounds meet a box, into the caller's buffer; returns how many: for a mask of still colliders, such as the floors.</summary>
    public int OverlapStill(Aabb box, Collider[] results, int layerMask = Layers.DefaultRaycastMask, QueryTriggers triggers = QueryTriggers.Collide) =>
        results is null || _stepping ? 0 : _queries.OverlapStill(box, results, layerMask, triggers);

    /// <summary>Every collider along a ray, nearest first, into the caller's buffer; returns how many.</summary>
    public int RaycastAll(Vec3 origin, Vec3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask, QueryTriggers triggers = QueryTriggers.Collide) =>
        results is null || _stepping ? 0 : _queries.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>The first collider a sphere meets when swept along a direction; one overlapping at the start is hit at distance 0.</summary>
    public bool SphereCast(Vec3 origin, float radius, Vec3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask, QueryTriggers triggers = QueryTriggers.Collide)
    {
        hit = default;
        return !_stepping && _queries.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);
    }

    /// <summary>Puts every collider's layer on its shape again once any object's layer has changed since the last query.</summary>
    private void RefreshLayerBits()
    {
        int changes = Scene?.LayerChanges ?? 0;
        if (changes == _layerBitsSeen)
        {
            return;
        }
        _layerBitsSeen = changes;
        for (int i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i].Shape is { } s)
            {
                s.LayerBit = _colliders[i].LayerBit;
            }
        }
    }

    public void Dispose()
    {
        if (!_world.IsDisposed)
        {
            _world.Dispose();
        }
    }

    protected internal override void Initialize()
    {
        StepDt = Scene.Host.Time.FixedDeltaTime;
        Scene.Physics = this;
        NoteSolverRoom(_roomMissing);
    }

    protected internal override void Shutdown()
    {
        foreach (Rigidbody rb in _bodies)
        {
            rb.Listed = false;
        }
        foreach (Collider c in _colliders)
        {
            c.Listed = false;
        }
        _bodies.Clear();
        _colliders.Clear();
        _bodiesGone = _collidersGone = 0;
        _triggerColliders.Clear();
        ClearJoints();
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

    /// <summary>Says once, in the log, that a reservation in the solver's collections could not be made.</summary>
    internal void NoteSolverRoom(string? missing)
    {
        _roomMissing ??= missing;
        if (_roomMissing is null || _roomReported || Scene is null)
        {
            return;
        }
        _roomReported = true;
        Scene.Host.Log.Once("physics.solver-room", LogLevel.Warning,
            $"Physics: the solver's field '{_roomMissing}' could not be reached (a library update?); play goes on, allocating a little more");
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
}
