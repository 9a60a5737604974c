using FuseArena.Engine;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FuseArena.Engine.Tests.Physics;

/// <summary>
/// The trigger scan answers most pairs without the general shape test; wherever it does, the general
/// test must agree, for every kind of trigger and shape, offset and turned within their bodies.
/// </summary>
public class TriggerShortcutTests
{
    /// <summary>A collider of the kind; a solid one gets a body, a trigger may ride one as a turned child.</summary>
    private static Collider Add(Scene s, string kind, bool trigger, Vec3 centre, Quat turn, bool ridesBody = false)
    {
        SceneObject o = s.CreateObject(kind);
        if (ridesBody)
        {
            SceneObject carrier = s.CreateObject("Carrier");
            carrier.AddComponent<Rigidbody>().IsKinematic = true;
            o.Transform.SetParent(carrier.Transform);
            o.Transform.LocalPosition = new Vec3(0.2f, 0.1f, -0.3f);
        }
        o.Transform.Rotation = turn;
        Collider c = kind switch
        {
            "sphere" => o.AddComponent<SphereCollider>(),
            "box" => o.AddComponent<BoxCollider>(),
            "capsule" => o.AddComponent<CapsuleCollider>(),
            _ => throw new ArgumentException(kind),
        };
        switch (c)
        {
            case SphereCollider sc:
                sc.Radius = 0.4f;
                break;
            case BoxCollider bc:
                bc.Size = new Vec3(2f, 0.6f, 1.2f);
                break;
            case CapsuleCollider cc:
                cc.Radius = 0.2f;
                cc.Height = 1.4f;
                cc.Direction = CapsuleAxis.X;
                break;
        }
        c.Center = centre;
        c.IsTrigger = trigger;
        if (!trigger)
        {
            o.AddComponent<Rigidbody>().UseGravity = false;
        }
        return c;
    }

    private static Quat RandomTurn(Random rng) =>
        Quat.Normalize(new Quat(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));

    [Theory]
    [InlineData("box", "sphere")]
    [InlineData("box", "capsule")]
    [InlineData("box", "box")]
    [InlineData("sphere", "sphere")]
    [InlineData("sphere", "capsule")]
    [InlineData("sphere", "box")]
    [InlineData("capsule", "sphere")]
    public void Wherever_the_shortcut_says_overlapping_the_general_test_agrees(string triggerKind, string otherKind)
    {
        Collider still = null!;
        Collider riding = null!;
        Collider other = null!;
        var host = PhysicsScene.Host(s =>
        {
            still = Add(s, triggerKind, trigger: true, new Vec3(0.3f, -0.2f, 0.1f), QuatMath.Yaw(30f));
            riding = Add(s, triggerKind, trigger: true, new Vec3(0.1f, 0.3f, -0.2f), QuatMath.Euler(new Vec3(20f, 40f, 70f)), ridesBody: true);
            other = Add(s, otherKind, trigger: false, new Vec3(-0.1f, 0.25f, 0f), QuatMath.Yaw(-50f));
        });
        host.Step(1);
        Check(still.Shape!, other.Shape!, triggerKind);
        Check(riding.Shape!, other.Shape!, triggerKind);
    }

    private static void Check(ColliderShape ts, ColliderShape os, string triggerKind)
    {
        RigidBody tb = ts.RigidBody;
        RigidBody ob = os.RigidBody;
        var rng = new Random(11);
        int sure = 0;
        int unsure = 0;
        for (int i = 0; i < 4000; i++)
        {
            tb.Position = new JVector(rng.NextSingle() * 40f - 20f, rng.NextSingle() * 4f, rng.NextSingle() * 40f - 20f);
            tb.Orientation = RandomTurn(rng);
            // Spread about the trigger so that deep, shallow, grazing and apart poses all come up.
            float reach = 2.5f * rng.NextSingle();
            ob.Position = tb.Position + (JVector)(Vec3.Normalize(new Vec3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f)) * reach);
            ob.Orientation = RandomTurn(rng);
            bool general = NarrowPhase.Overlap(ts, os, tb.Orientation, ob.Orientation, tb.Position, ob.Position);
            if (TriggerTracker.SurelyOverlap(ts, tb, os, ob))
            {
                Assert.True(general, $"pose {i}: the shortcut saw an overlap the general test does not");
                sure++;
            }
            else if (general)
            {
                unsure++;
            }
        }
        // A capsule trigger has no shortcut; every other kind must take it for a good share of the poses.
        if (triggerKind == "capsule")
        {
            Assert.Equal(0, sure);
        }
        else
        {
            Assert.True(sure > 200, $"the shortcut answered only {sure} poses");
        }
        Assert.True(unsure > 0, "no pose was left to the general test: the poses never graze");
    }
}
