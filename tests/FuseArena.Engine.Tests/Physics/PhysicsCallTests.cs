using FuseArena.Engine;

namespace FuseArena.Engine.Tests.Physics;

/// <summary>Physics events skip components whose type does not answer them; an answer inherited from a base class still counts.</summary>
public class PhysicsCallTests
{
    private class Hits : Component
    {
        protected internal override void OnCollisionEnter(Collision collision)
        {
        }
    }

    private sealed class HitsToo : Hits;

    private sealed class Zones : Component
    {
        protected internal override void OnTriggerEnter(Collider other)
        {
        }

        protected internal override void OnTriggerLeave(Collider other)
        {
        }
    }

    private sealed class Breaks : Component
    {
        protected internal override void OnJointBreak(float force)
        {
        }
    }

    private sealed class Plain : Component
    {
        protected internal override void OnUpdate()
        {
        }
    }

    public static TheoryData<Type, int> Cases => new()
    {
        { typeof(Hits), (int)PhysicsCall.CollisionEnter },
        { typeof(HitsToo), (int)PhysicsCall.CollisionEnter },
        { typeof(Zones), (int)(PhysicsCall.TriggerEnter | PhysicsCall.TriggerLeave) },
        { typeof(Breaks), (int)PhysicsCall.JointBreak },
        { typeof(Plain), (int)PhysicsCall.None },
        { typeof(PhysicsProbe), (int)(PhysicsCall.TriggerEnter | PhysicsCall.TriggerLeave | PhysicsCall.CollisionEnter | PhysicsCall.JointBreak) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_component_answers_the_physics_calls_its_type_or_a_base_overrides(Type type, int expected)
    {
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        PhysicsCall[] all = [PhysicsCall.TriggerEnter, PhysicsCall.TriggerLeave, PhysicsCall.CollisionEnter, PhysicsCall.JointBreak];
        Assert.Equal(all.Where(k => ((PhysicsCall)expected).HasFlag(k)), all.Where(c.Answers));
    }
}
