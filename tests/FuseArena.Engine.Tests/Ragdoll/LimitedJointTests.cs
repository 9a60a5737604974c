using FuseArena.Engine;
using FuseArena.Engine.Tests.Physics;

namespace FuseArena.Engine.Tests.Ragdoll;

public class LimitedJointTests
{
    /// <summary>A kinematic post at the origin with a bar hanging from it along -Y, joined at the post.</summary>
    private static (HeadlessHost Host, Rigidbody Bar, LimitedJoint Joint) Pendulum(Action<LimitedJoint> setup, Quat startTurn, Vec3 spin)
    {
        Rigidbody bar = null!;
        LimitedJoint joint = null!;
        var host = PhysicsScene.Host(s =>
        {
            Rigidbody post = PhysicsScene.Box(s, "Post", Vec3.Zero, size: 0.2f);
            post.IsKinematic = true;
            SceneObject o = s.CreateObject("Bar");
            o.Transform.Position = Vec3.Zero;
            o.Transform.Rotation = startTurn;
            bar = o.AddComponent<Rigidbody>();
            o.AddComponent<BoxCollider>().Size = new Vec3(0.1f, 1f, 0.1f);
            o.GetComponent<BoxCollider>()!.Center = new Vec3(0f, -0.65f, 0f);
            bar.AngularVelocity = spin;
            bar.AngularDrag = 2f;
            bar.Drag = 1f;
            joint = o.AddComponent<LimitedJoint>();
            joint.ConnectedBody = post;
            // The rest pose is hanging straight down, whatever pose the bar starts in.
            joint.AutoConfigure = false;
            joint.ConnectedAnchor = Vec3.Zero;
            joint.RestRotation = Quat.Identity;
            setup(joint);
        });
        return (host, bar, joint);
    }

    [Theory]
    [InlineData(-90f, 0f, 20f)]
    [InlineData(90f, -30f, 0f)]
    [InlineData(30f, -10f, 60f)]
    public void A_hinge_swings_only_about_its_axis_and_stops_at_its_range(float startDegrees, float low, float high)
    {
        // Started sideways about X (beyond its range for the first two), with a kick about Z that a hinge must not take.
        (HeadlessHost host, Rigidbody bar, LimitedJoint joint) = Pendulum(j =>
        {
            j.Kind = LimitedJointKind.Hinge;
            j.Axis = Vec3.UnitX;
            j.LowAngle = low;
            j.HighAngle = high;
        }, Quat.CreateFromAxisAngle(Vec3.UnitX, startDegrees * MathUtil.Deg2Rad), new Vec3(0f, 0f, 3f));
        // A slow swing must not fall asleep at its far end before it settles.
        host.Physics().AllowSleeping = false;
        float lowest = float.MaxValue;
        float highest = float.MinValue;
        host.Step(20);
        for (int i = 0; i < 250; i++)
        {
            host.Step();
            lowest = Math.Min(lowest, joint.CurrentAngle);
            highest = Math.Max(highest, joint.CurrentAngle);
            Vec3 side = Vec3.Transform(Vec3.UnitX, bar.Rotation);
            Assert.True(side.X > 0.99f, $"the hinge axis tipped to {side}");
            Assert.True(joint.AnchorGap < 0.02f, $"the anchors drifted {joint.AnchorGap}");
        }
        Assert.InRange(lowest, low - 3f, high + 3f);
        Assert.InRange(highest, low - 3f, high + 3f);
        // Gravity pulls toward hanging straight down (angle 0), or to the nearest end of a range that leaves it out.
        host.Step(300);
        float expected = Math.Clamp(0f, low, high);
        Assert.Equal(expected, joint.CurrentAngle, 3f);
        // The angle is the bar's own turn about the axis, in the sense of a rotation about it.
        Vec3 down = Vec3.Transform(VecMath.Down, bar.Rotation);
        Vec3 want = Vec3.Transform(VecMath.Down, Quat.CreateFromAxisAngle(Vec3.UnitX, joint.CurrentAngle * MathUtil.Deg2Rad));
        Assert.True(Vec3.Distance(down, want) < 0.05f, $"{down} vs {want}");
    }

    [Fact]
    public void A_ball_joint_keeps_its_axis_in_the_cone_and_its_twist_in_range()
    {
        // Started level (90 degrees off a 40 degree cone) and spun hard about its own length.
        (HeadlessHost host, Rigidbody bar, LimitedJoint joint) = Pendulum(j =>
        {
            j.Kind = LimitedJointKind.Ball;
            j.Axis = VecMath.Down;
            j.SwingLimit = 40f;
            j.LowAngle = -20f;
            j.HighAngle = 20f;
        }, Quat.CreateFromAxisAngle(Vec3.UnitZ, MathF.PI / 2f), new Vec3(-8f, 0f, 2f));
        host.Step(25);
        for (int i = 0; i < 200; i++)
        {
            host.Step();
            Assert.True(joint.CurrentSwing < 43f, $"swing {joint.CurrentSwing} at {i}");
            Assert.True(Math.Abs(joint.CurrentAngle) < 23f, $"twist {joint.CurrentAngle} at {i}");
            Vec3 down = Vec3.Transform(VecMath.Down, bar.Rotation);
            Assert.True(VecMath.Angle(down, VecMath.Down) < 43f, $"swung to {down}");
        }
        host.Step(300);
        Assert.True(bar.Velocity.Length() < 0.2f, $"the bar settles hanging, but moves at {bar.Velocity}");
    }

    [Fact]
    public void A_limited_joint_breaks_above_its_break_force_and_is_remade_when_its_body_changes()
    {
        (HeadlessHost host, Rigidbody bar, LimitedJoint joint) = Pendulum(j => j.BreakForce = 1000f, Quat.Identity, Vec3.Zero);
        host.Step(10);
        Assert.True(joint.IsHolding);
        joint.ConnectedBody = null;
        host.Step(10);
        Assert.True(joint.IsHolding, "remade, pinned to the world");
        Assert.True(bar.Position.Length() < 0.02f, $"at {bar.Position}");
        host.Step(10);
        Assert.False(joint.IsBroken);
        // Now its weight pulls harder than the joint holds.
        bar.Mass = 150f;
        host.Step(3);
        Assert.True(joint.IsBroken);
        Assert.Null(bar.GetComponent<LimitedJoint>());
    }
}
