using Jitter2;
using Jitter2.Dynamics;

namespace FuseArena.Engine;

/// <summary>
/// Joins the rigid body on this object to another body, or to the world when none is given. It is
/// made at the first fixed step where both bodies exist, from the settings it has then. Pulled
/// harder than its break force in a step, it is removed and the object's components are told once.
/// </summary>
public abstract class Joint : Component
{
    [Stored]
    private Rigidbody? _connectedBody;

    /// <summary>The pull, in newtons, above which the joint breaks.</summary>
    public float BreakForce = float.PositiveInfinity;

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool EnableCollision;

    /// <summary>The other body; null joins this body to the world. A change remakes the joint at the next step.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (_connectedBody == value)
            {
                return;
            }
            _connectedBody = value;
            World?.Rebuild(this);
        }
    }

    public bool IsBroken { get; internal set; }

    /// <summary>The pull the joint carried in the last fixed step, in newtons.</summary>
    public float CurrentForce => OwnBody is null || World is null ? 0f : MeasureForce(World.SubstepDt);

    /// <summary>True while the joint holds two bodies in the world.</summary>
    public bool IsHolding => OwnBody is not null;

    internal PhysicsWorld? World { get; set; }

    /// <summary>When the world took the joint in, counted by the world: its joints stand in this order.</summary>
    internal long Taken { get; set; }

    /// <summary>Waiting in the world's list of joints to make.</summary>
    internal bool IsPending { get; set; }

    internal Rigidbody? OwnBody { get; set; }

    internal Rigidbody? JoinedBody { get; set; }

    /// <summary>Whether this joint asked the filter to keep its two bodies apart.</summary>
    internal bool IgnoresPair { get; set; }

    /// <summary>Makes the solver's constraints between the two bodies, anchored at their present poses.</summary>
    internal abstract void Build(World world, RigidBody own, RigidBody other, float stepDt);

    /// <summary>The largest pull of the constraints in the last step, from their last substep's impulse.</summary>
    internal abstract float MeasureForce(float substepDt);

    internal abstract void Tear(World world);

    protected internal override void OnEnable() => Scene.GetSystem<PhysicsWorld>().AddJoint(this);

    protected internal override void OnDisable() => World?.RemoveJoint(this);

    internal static void RemoveConstraint(World world, Jitter2.Dynamics.Constraints.Constraint? c)
    {
        if (c is not null && c.IsValid)
        {
            world.Remove(c);
        }
    }
}
