/*
 * Checks which physics callbacks a component is said to answer, and that objects go on hearing
 * events as components come and go. The small nested components have empty bodies, because only
 * the presence of an override counts. One test asks Answers directly for each type in Cases; the
 * other changes components on a running scene and reads the probes after a landing.
 */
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

    /// <summary>
    /// Overrides nothing itself, so its answer can come only from Hits.
    /// </summary>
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

    /// <summary>
    /// Its one override is a frame callback and not a physics one, so it must answer to none of
    /// them.
    /// </summary>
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
        // The component is never attached to an object, so the answer has to come from its type.
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        PhysicsCall[] all = [PhysicsCall.TriggerEnter, PhysicsCall.TriggerLeave, PhysicsCall.CollisionEnter, PhysicsCall.JointBreak];
        // Testing the flags one by one lets a failure show which call is missing or extra; None
        // gives an empty list.
        Assert.Equal(all.Where(k => ((PhysicsCall)expected).HasFlag(k)), all.Where(c.Answers));
    }

    /// <summary>An object is passed by only while none of its components answers: adding or removing others keeps it heard.</summary>
    [Fact]
    public void Components_added_or_removed_at_run_time_keep_the_object_heard_as_its_listeners_say()
    {
        Rigidbody box = null!;
        BoxCollider floor = null!;
        Plain plain = null!;
        var host = PhysicsScene.Host(s =>
        {
            floor = PhysicsScene.Floor(s);
            box = PhysicsScene.Box(s, "Box", new Vec3(0f, 1.5f, 0f));
            plain = box.Owner.AddComponent<Plain>();
        });
        PhysicsProbe atBox = box.Owner.AddComponent<PhysicsProbe>();
        plain.DestroySelf();
        // The box's underside starts 1 unit up and needs about 0.45 s to land, so after one step
        // the floor's probe is still added before the touch.
        host.Step(1);
        // Added after the scene was built, to an object that had no listener.
        PhysicsProbe atFloor = floor.Owner.AddComponent<PhysicsProbe>();
        host.Step(100);

        Assert.Equal(["hit Floor"], atBox.Events);
        Assert.Equal(["hit Box"], atFloor.Events);
    }
}
