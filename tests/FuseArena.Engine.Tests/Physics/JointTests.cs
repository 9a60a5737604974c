/*
 * Exercises spring and fixed joints: settling, breaking, pinning, changing partner, joining on
 * contact and being copied with a template. Joints are set up while a scene is built, on a running
 * scene or inside a collision callback, and the tests then step the host and look at poses and at
 * IsHolding. A joint without a ConnectedBody holds its body to the world. Offsets between joined
 * bodies that may have turned are compared in the frame of one of them, because the pair can
 * tumble as a whole.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests.Physics;

public class JointTests
{
    [Theory]
    [InlineData(1f, false)]
    [InlineData(0f, false)]
    [InlineData(1.5f, true)]
    public void A_spring_pulls_its_anchors_back_to_the_rest_length(float rest, bool toBody)
    {
        Rigidbody ball = null!;
        SpringJoint spring = null!;
        var host = PhysicsScene.Host(s =>
        {
            // Left null, the spring is tied to a point in the world; the post stands at the
            // origin, so the anchor is in the same place either way.
            Rigidbody? post = null;
            if (toBody)
            {
                post = PhysicsScene.Box(s, "Post", Vec3.Zero);
                // Kinematic, so the spring's pull moves the ball and not the post.
                post.IsKinematic = true;
            }
            ball = PhysicsScene.Ball(s, "Ball", new Vec3(3f, 0f, 0f));
            ball.UseGravity = false;
            spring = ball.Owner.AddComponent<SpringJoint>();
            spring.ConnectedBody = post;
            // With the anchor put at the origin by hand, the ball's Position.Length() is the
            // spring's length.
            spring.AutoConfigureConnectedAnchor = false;
            spring.ConnectedAnchor = Vec3.Zero;
            spring.RestLength = rest;
            spring.Spring = 50f;
            spring.Damper = 5f;
        });
        host.Step(5);
        Assert.True(spring.IsHolding);
        // Six seconds let the swing die out; the ball starts 3 units away, beyond every rest
        // length tried.
        host.Step(300);

        Assert.Equal(rest, ball.Position.Length(), 0.05f);
        Assert.Equal(rest, spring.CurrentDistance, 0.05f);
        Assert.True(ball.Velocity.Length() < 0.05f);
    }

    /// <summary>
    /// The hanging ball loads the spring with its weight, about 9.81, so a limit of 5 gives way and
    /// one of 50 holds.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(50f, false)]
    public void A_spring_breaks_above_its_break_force_with_one_callback(float breakForce, bool breaks)
    {
        Rigidbody ball = null!;
        PhysicsProbe probe = null!;
        SpringJoint spring = null!;
        var host = PhysicsScene.Host(s =>
        {
            ball = PhysicsScene.Ball(s, "Ball", new Vec3(0f, 5f, 0f));
            spring = ball.Owner.AddComponent<SpringJoint>();
            spring.AutoConfigureConnectedAnchor = false;
            spring.ConnectedAnchor = new Vec3(0f, 5f, 0f);
            spring.Spring = 400f;
            // For a unit mass on a spring of 400 this is critical damping, 2 * sqrt(400) = 40, so
            // the load climbs to the weight without swinging past it.
            spring.Damper = 40f;
            spring.BreakForce = breakForce;
            probe = ball.Owner.AddComponent<PhysicsProbe>();
        });
        host.Step(150);

        if (!breaks)
        {
            Assert.Empty(probe.Events);
            Assert.Equal(9.81f, spring.CurrentForce, 0.5f);
            // The ball hangs lower by weight over stiffness: 9.81 / 400 is about 0.025, so it
            // rests near 4.975.
            Assert.Equal(5f - 9.81f / 400f, ball.Position.Y, 0.01f);
            return;
        }
        Assert.Equal(["break"], probe.Events);
        Assert.True(probe.Breaks[0] > breakForce);
        // Breaking also takes the joint off its object, so no second callback can follow.
        Assert.Null(ball.GetComponent<SpringJoint>());
        Assert.True(ball.Position.Y < 0f, "a ball let go falls");
    }

    [Fact]
    public void A_fixed_joint_pins_a_body_in_the_world_and_lets_go_when_removed()
    {
        Rigidbody box = null!;
        var host = PhysicsScene.Host(s => box = PhysicsScene.Box(s, "Box", new Vec3(1f, 5f, 0f)));
        host.Step(2);
        // Taken just before the weld is added: the box has already begun to fall, and the joint
        // has to hold it where it is now, not where it was made.
        Vec3 at = box.Position;
        var weld = box.Owner.AddComponent<FixedJoint>();
        // Unheld, a unit mass would leave at 5 units a second and be 10 units away after these 100
        // steps.
        box.AddForce(new Vec3(0f, 0f, 5f), ForceMode.Impulse);
        host.Step(100);

        Assert.True(Vec3.Distance(at, box.Position) < 0.01f, $"moved to {box.Position}");
        Assert.True(QuatMath.Angle(Quat.Identity, box.Rotation) < 0.5f);

        weld.DestroySelf();
        host.Step(30);
        // Free fall over 0.6 s covers about 1.8 units.
        Assert.True(box.Position.Y < at.Y - 1f);
    }

    [Fact]
    public void A_fixed_joint_holds_two_bodies_together_through_a_fall()
    {
        Rigidbody a = null!;
        Rigidbody b = null!;
        var host = PhysicsScene.Host(s =>
        {
            PhysicsScene.Floor(s);
            a = PhysicsScene.Box(s, "A", new Vec3(0f, 3f, 0f));
            // The half sizes add up to 0.75 and the centres are 1.2 apart in x, so the boxes do
            // not touch and only the joint can carry the spin from A to B.
            b = PhysicsScene.Box(s, "B", new Vec3(1.2f, 3.5f, 0f), size: 0.5f, mass: 0.2f);
            b.Owner.AddComponent<FixedJoint>().ConnectedBody = a;
            a.AngularVelocity = new Vec3(0f, 0f, 2f);
        });
        // Both boxes start unturned, so this world offset is also the offset in A's frame.
        Vec3 offset = b.Position - a.Position;
        host.Step(150);

        // Undoes A's turn, so tumbling and landing do not count as drift.
        Vec3 local = Vec3.Transform(b.Position - a.Position, Quat.Inverse(a.Rotation));
        Assert.True(Vec3.Distance(offset, local) < 0.03f, $"offset {local} instead of {offset}");
        Assert.True(QuatMath.Angle(a.Rotation, b.Rotation) < 1f);
        Assert.True(a.Position.Y < 1f, "the pair should have landed");
    }

    /// <summary>A joint that cannot be made yet waits for its bodies, and one torn by a new partner is made again with it, at the next step.</summary>
    [Fact]
    public void A_joint_waits_for_its_other_body_and_is_made_again_after_it_changes()
    {
        Rigidbody a = null!, b = null!, c = null!;
        FixedJoint weld = null!;
        var host = PhysicsScene.Host(s =>
        {
            a = PhysicsScene.Box(s, "A", new Vec3(0f, 3f, 0f));
            b = PhysicsScene.Box(s, "B", new Vec3(1.2f, 3f, 0f), size: 0.5f);
            c = PhysicsScene.Box(s, "C", new Vec3(-1.2f, 3f, 0f), size: 0.5f);
            // With its partner disabled the joint cannot be made, which the first check of
            // IsHolding confirms.
            b.Enabled = false;
            weld = a.Owner.AddComponent<FixedJoint>();
            weld.ConnectedBody = b;
        });
        host.Step(3);
        Assert.False(weld.IsHolding);

        b.Enabled = true;
        host.Step(1);
        Assert.True(weld.IsHolding);

        weld.ConnectedBody = c;
        // A new partner ends the old hold at once; the joint with C is made only in the following
        // step.
        Assert.False(weld.IsHolding);
        host.Step(1);
        Assert.True(weld.IsHolding);

        // Pushed sideways, the new partner comes along and the old one stays behind.
        a.Velocity += new Vec3(0f, 0f, 3f);
        host.Step(30);
        Assert.Equal(1.2f, Vec3.Distance(a.Position, c.Position), 0.05f);
        Assert.True(c.Position.Z > 0.2f, $"the new partner stayed at z {c.Position.Z}");
        // B kept its z, so nothing of the first joint still pulls on it.
        Assert.Equal(0f, b.Position.Z, 0.01f);
    }

    [Fact]
    public void A_joint_made_on_contact_sticks_bodies_that_were_touching()
    {
        Rigidbody bomb = null!;
        Rigidbody target = null!;
        var host = PhysicsScene.Host(s =>
        {
            target = PhysicsScene.Box(s, "Target", new Vec3(0f, 0f, 0f), size: 2f, mass: 5f);
            // Without gravity the target waits in place for the bomb.
            target.UseGravity = false;
            bomb = PhysicsScene.Ball(s, "Bomb", new Vec3(0f, 3f, 0f));
            bomb.Velocity = new Vec3(0f, -4f, 0f);
            bomb.Owner.AddComponent<StickOnHit>();
        });
        host.Step(40);
        Vec3 gap = bomb.Position - target.Position;
        // The target's top is at 1 and the ball's radius is 0.5, so contact comes near 1.5; the
        // range leaves room for overlap and a small gap.
        Assert.InRange(gap.Y, 1.3f, 1.55f);
        Assert.NotNull(bomb.GetComponent<FixedJoint>());

        // Only the target is pushed, so the bomb can keep its place only through the joint.
        target.Velocity = new Vec3(2f, 0f, 0f);
        host.Step(50);
        Assert.True(target.Position.X > 0.5f);
        Vec3 now = Vec3.Transform(bomb.Position - target.Position, Quat.Inverse(target.Rotation));
        Assert.True(Vec3.Distance(gap, now) < 0.05f, $"the bomb rides along, but sits at {now} instead of {gap}");
    }

    [Fact]
    public void Copies_of_a_template_get_bodies_colliders_and_joints_of_their_own()
    {
        // Built outside the scene, the template itself adds nothing to the counts checked at the
        // end.
        var template = new SceneObject("Pair");
        template.AddComponent<Rigidbody>();
        template.AddComponent<SphereCollider>();
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(template.Transform);
        arm.Transform.LocalPosition = new Vec3(1f, 0f, 0f);
        arm.AddComponent<Rigidbody>();
        arm.AddComponent<BoxCollider>().Size = new Vec3(0.5f);
        // Points at the template's own body; in a copy this reference has to lead to the copy's
        // root instead.
        arm.AddComponent<FixedJoint>().ConnectedBody = template.GetComponent<Rigidbody>();

        SceneObject first = null!;
        SceneObject second = null!;
        var host = PhysicsScene.Host(s => PhysicsScene.Floor(s));
        host.Step();
        first = host.Scene.Instantiate(template, new Vec3(0f, 2f, 0f), Quat.Identity);
        second = host.Scene.Instantiate(template, new Vec3(5f, 4f, 0f), Quat.Identity);
        host.Step(120);

        foreach (SceneObject copy in new[] { first, second })
        {
            Transform armT = copy.Transform.GetChild(0);
            Assert.Same(copy.GetComponent<Rigidbody>(), armT.Owner.GetComponent<FixedJoint>()!.ConnectedBody);
            Assert.True(armT.Owner.GetComponent<FixedJoint>()!.IsHolding);
            Vec3 local = Vec3.Transform(armT.Position - copy.Transform.Position, Quat.Inverse(copy.Transform.Rotation));
            Assert.True(Vec3.Distance(new Vec3(1f, 0f, 0f), local) < 0.03f, $"arm at {local}");
            Assert.InRange(copy.Transform.Position.Y, 0.2f, 0.8f);
        }
        // The floor's collider plus two for each copy make 5; the floor has no Rigidbody, so two
        // bodies for each copy make 4.
        Assert.Equal(5, host.Physics().ColliderCount);
        Assert.Equal(4, host.Physics().BodyCount);
    }

    /// <summary>Welds its body to whatever body it first touches, without collisions between the two.</summary>
    private sealed class StickOnHit : Component
    {
        protected internal override void OnCollisionEnter(Collision collision)
        {
            // A collider without a Rigidbody gives null here and is not stuck to; the second test
            // keeps a later touch from adding another joint.
            if (collision.Rigidbody is { } other && GetComponent<FixedJoint>() is null)
            {
                Owner.AddComponent<FixedJoint>().ConnectedBody = other;
            }
        }
    }
}
