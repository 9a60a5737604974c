using System.Collections.Concurrent;
using System.Reflection;

namespace FuseArena.Engine;

/// <summary>
/// Behaviour attached to a scene object. Override the callbacks you need; the frame loop calls
/// only the ones a type overrides.
/// </summary>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, Callbacks> CallbackCache = new();

    [Stored]
    private bool _enabled = true;
    private PhysicsCall _physicsCalls = PhysicsCall.Unknown;

    public SceneObject Owner { get; internal set; } = null!;

    public Transform Transform => Owner.Transform;

    public string Tag => Owner.Tag;

    /// <summary>A disabled component gets no per-frame callbacks; toggling it calls enable/disable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            Owner?.Scene?.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => IsLive;

    /// <summary>The scene the component lives in; throws for components of templates.</summary>
    public Scene Scene => Owner.Scene ?? throw new InvalidOperationException($"{GetType().Name} on template '{Owner.Name}' has no scene");

    public GameHost Host => Scene.Host;

    public GameTime Time => Scene.Host.Time;

    public GameRandom Random => Scene.Host.Random;

    public InputState Input => Scene.Host.Input;

    public PlatformLog Log => Scene.Host.Log;

    internal bool IsWoken { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsLive { get; set; }

    internal bool IsPendingStart { get; set; }

    internal bool IsDestroyed { get; set; }

    internal bool IsWiringChecked { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    internal int FixedSlot { get; set; } = -1;

    internal int LateSlot { get; set; } = -1;

    internal Callbacks Overrides => CallbackCache.GetOrAdd(GetType(), Callbacks.For);

    /// <summary>The physics calls this component's type answers; looked up once, so events pass the rest by.</summary>
    internal PhysicsCall PhysicsCalls
    {
        get
        {
            if (_physicsCalls == PhysicsCall.Unknown)
            {
                _physicsCalls = Overrides.Physics;
            }
            return _physicsCalls;
        }
    }

    internal bool Answers(PhysicsCall call) => (PhysicsCalls & call) != 0;

    /// <summary>Called once, when the object is first active in a scene.</summary>
    protected internal virtual void OnWake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Called once, before the component's first frame.</summary>
    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnFixedStep()
    {
    }

    protected internal virtual void OnAfterAnimation()
    {
    }

    /// <summary>Another collider started overlapping a trigger on this object or its body, or this object's collider entered a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>The overlap reported by the trigger enter call ended, or one of its colliders went away.</summary>
    protected internal virtual void OnTriggerLeave(Collider other)
    {
    }

    /// <summary>A collider of this object or its body started touching another; the collision is only valid during the call.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>A joint on this object was pulled harder than its break force and has been removed.</summary>
    protected internal virtual void OnJointBreak(float force)
    {
    }

    /// <summary>Called when the component or its object is destroyed, if it had woken.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>Waits for the next frame.</summary>
    public FrameWait NextFrame(Resume at = Resume.Update) => new(Host.Routines, Owner, WaitKind.Frame, 0, null, at);

    /// <summary>Waits this many seconds of scaled game time.</summary>
    public FrameWait WaitSeconds(float seconds, Resume at = Resume.Update) => new(Host.Routines, Owner, WaitKind.ScaledSeconds, seconds, null, at);

    /// <summary>Waits this many seconds of real time, unaffected by the time scale.</summary>
    public FrameWait WaitRealSeconds(float seconds, Resume at = Resume.Update) => new(Host.Routines, Owner, WaitKind.RealSeconds, seconds, null, at);

    /// <summary>Waits until the condition holds; checked once per frame at the resume point.</summary>
    public FrameWait WaitUntil(Func<bool> condition, Resume at = Resume.Update) => new(Host.Routines, Owner, WaitKind.Until, 0, condition, at);

    public SceneObject Instantiate(SceneObject template, Vec3 position, Quat rotation, Transform? parent = null) =>
        Scene.Instantiate(template, position, rotation, parent);

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();

    /// <summary>Removes this component from its object at the end of the frame.</summary>
    public void DestroySelf()
    {
        if (Owner.Scene is null)
        {
            Owner.RemoveComponentInstance(this);
            return;
        }
        Owner.Scene.RequestDestroy(this);
    }

    internal sealed class Callbacks
    {
        public bool Update;
        public bool Fixed;
        public bool Late;
        public PhysicsCall Physics;

        public static Callbacks For(Type t) => new()
        {
            Update = Overrides(t, nameof(OnUpdate)),
            Fixed = Overrides(t, nameof(OnFixedStep)),
            Late = Overrides(t, nameof(OnAfterAnimation)),
            Physics = (Overrides(t, nameof(OnTriggerEnter), typeof(Collider)) ? PhysicsCall.TriggerEnter : 0)
                | (Overrides(t, nameof(OnTriggerLeave), typeof(Collider)) ? PhysicsCall.TriggerLeave : 0)
                | (Overrides(t, nameof(OnCollisionEnter), typeof(Collision)) ? PhysicsCall.CollisionEnter : 0)
                | (Overrides(t, nameof(OnJointBreak), typeof(float)) ? PhysicsCall.JointBreak : 0),
        };

        private static bool Overrides(Type t, string name, params Type[] parameters)
        {
            MethodInfo? m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
            return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
        }
    }
}
