namespace FuseArena.Engine;

/// <summary>
/// Calls physics callbacks on the live components of a collider's object and of its body's object,
/// through the scene's error policy, with delegates made once so a call allocates nothing.
/// </summary>
internal sealed class EventDispatcher
{
    private readonly List<Component> _targets = [];
    private readonly Action<Component> _triggerEnter;
    private readonly Action<Component> _triggerLeave;
    private readonly Action<Component> _collisionEnter;
    private readonly Action<Component> _jointBreak;
    private Collider? _other;
    private float _force;

    public EventDispatcher()
    {
        _triggerEnter = c => c.OnTriggerEnter(_other!);
        _triggerLeave = c => c.OnTriggerLeave(_other!);
        _collisionEnter = c => c.OnCollisionEnter(Collision);
        _jointBreak = c => c.OnJointBreak(_force);
    }

    public Collision Collision { get; } = new();

    public void TriggerEnter(Collider receiver, Rigidbody? body, Collider other)
    {
        _other = other;
        Deliver(receiver.Owner, body?.Owner, _triggerEnter, PhysicsCall.TriggerEnter, nameof(Component.OnTriggerEnter));
    }

    public void TriggerLeave(Collider receiver, Rigidbody? body, Collider other)
    {
        _other = other;
        Deliver(receiver.Owner, body?.Owner, _triggerLeave, PhysicsCall.TriggerLeave, nameof(Component.OnTriggerLeave));
    }

    /// <summary>Whether a component of the receiver's object or of its body's object answers collision calls at all.</summary>
    public bool HearsCollisions(Collider receiver) =>
        receiver.Owner.Answers(PhysicsCall.CollisionEnter)
        || receiver.AttachedRigidbody is { } body && body.Owner.Answers(PhysicsCall.CollisionEnter);

    /// <summary>Delivers the collision already filled in for this receiver.</summary>
    public void CollisionEnter(Collider receiver) =>
        Deliver(receiver.Owner, receiver.AttachedRigidbody?.Owner, _collisionEnter, PhysicsCall.CollisionEnter, nameof(Component.OnCollisionEnter));

    public void JointBreak(Joint joint, float force)
    {
        _force = force;
        Deliver(joint.Owner, null, _jointBreak, PhysicsCall.JointBreak, nameof(Component.OnJointBreak));
    }

    private void Deliver(SceneObject first, SceneObject? second, Action<Component> call, PhysicsCall kind, string what)
    {
        Scene? scene = first.Scene;
        if (scene is null)
        {
            return;
        }
        // A snapshot, because a callback may add or remove components while we go through them.
        int start = _targets.Count;
        Gather(first, kind);
        if (second is not null && second != first)
        {
            Gather(second, kind);
        }
        int end = _targets.Count;
        for (int i = start; i < end; i++)
        {
            Component c = _targets[i];
            if (c.IsLive)
            {
                scene.SafeCall(c, call, what);
            }
        }
        _targets.RemoveRange(start, end - start);
    }

    // Only components whose type answers the call are taken: the others' calls would do nothing, and a body's
    // bones and parts hold many of those.
    private void Gather(SceneObject o, PhysicsCall kind)
    {
        if (!o.IsAlive || !o.Answers(kind))
        {
            return;
        }
        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i].IsLive && comps[i].Answers(kind))
            {
                _targets.Add(comps[i]);
            }
        }
    }
}
