/*
 * Runs small physics scenes and checks which collision events the probes hear, in what order, and
 * where the bodies end up. Each test builds its scene in a callback that fills captured locals,
 * steps the host long enough for bodies to land, then reads the probes' event lists and the body
 * positions. The later tests change layers, ignored pairs or a kinematic body's position between
 * two runs of steps, to see that contacts already made are dropped or told again.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests.Physics;

public class CollisionTests
{
    [Fact]
    public void Collision_enter_tells_each_side_about_the_other_once()
    {
        Rigidbody box = null!;
        BoxCollider floor = null!;
        PhysicsProbe atBox = null!;
        PhysicsProbe atFloor = null!;
        var host = PhysicsScene.Host(s =>
        {
            floor = PhysicsScene.Floor(s);
            atFloor = floor.Owner.AddComponent<PhysicsProbe>();
            box = PhysicsScene.Box(s, "Box", new Vec3(0f, 2f, 0f));
            atBox = box.Owner.AddComponent<PhysicsProbe>();
        });
        host.Step(100);

        // The box goes on resting on the floor for the remaining steps, so a single entry shows
        // that staying in contact is not told again.
        Assert.Equal(["hit Floor"], atBox.Events);
        Assert.Equal(["hit Box"], atFloor.Events);
        var hitBox = atBox.Collisions[0];
        Assert.Same(floor, hitBox.Other);
        // The floor has a collider but no rigidbody, so the box's side has no body to report.
        Assert.Null(hitBox.Body);
        Assert.Same(box.GetComponent<BoxCollider>(), hitBox.Self);
        // The normal points toward the object being told: up for the box, down for the floor
        // further below.
        Assert.True(hitBox.Normal.Y > 0.99f, $"normal toward the box, got {hitBox.Normal}");
        Assert.Equal(0f, hitBox.Point.Y, 0.05f);
        // The floor rushes up at the falling box.
        Assert.True(hitBox.RelativeVelocity.Y > 4f, $"got {hitBox.RelativeVelocity}");

        var hitFloor = atFloor.Collisions[0];
        Assert.Same(box.GetComponent<BoxCollider>(), hitFloor.Other);
        Assert.Same(box, hitFloor.Body);
        Assert.True(hitFloor.Normal.Y < -0.99f);
        // Relative velocity is the other's velocity minus one's own, so the same fall reads as
        // upward at the box and downward at the floor.
        Assert.True(hitFloor.RelativeVelocity.Y < -4f);
    }

    [Fact]
    public void A_collider_on_a_child_object_reports_to_its_object_and_its_body()
    {
        PhysicsProbe atBody = null!;
        PhysicsProbe atChild = null!;
        Rigidbody body = null!;
        var host = PhysicsScene.Host(s =>
        {
            PhysicsScene.Floor(s);
            SceneObject root = s.CreateObject("Root");
            root.Transform.Position = new Vec3(0f, 3f, 0f);
            body = root.AddComponent<Rigidbody>();
            atBody = root.AddComponent<PhysicsProbe>();
            SceneObject foot = s.CreateObject("Foot", root.Transform);
            foot.Transform.LocalPosition = new Vec3(0f, -1f, 0f);
            // The only collider sits on the child, which has no body of its own and so moves as
            // part of the root's.
            foot.AddComponent<SphereCollider>().Radius = 0.5f;
            atChild = foot.AddComponent<PhysicsProbe>();
        });
        host.Step(100);

        Assert.Equal(["hit Floor"], atBody.Events);
        Assert.Equal(["hit Floor"], atChild.Events);
        // The body's only collider is a unit below it, so the body rests 1.5 above the floor.
        Assert.Equal(1.5f, body.Position.Y, 0.03f);
    }

    /// <summary>A kinematic body (an animated bone) is heard when it is touched: once per touch, not again while the two stay together.</summary>
    [Fact]
    public void A_touch_of_a_kinematic_body_is_told_when_it_begins_and_again_only_after_the_two_have_parted()
    {
        Rigidbody ball = null!;
        Rigidbody shelf = null!;
        PhysicsProbe atBall = null!;
        var host = PhysicsScene.Host(s =>
        {
            shelf = PhysicsScene.Box(s, "Shelf", new Vec3(0f, 0f, 0f));
            shelf.Owner.GetComponent<BoxCollider>()!.Size = new Vec3(4f, 1f, 4f);
            // Set before the first step, so the shelf stays at height 0 instead of falling with
            // the ball.
            shelf.IsKinematic = true;
            ball = PhysicsScene.Ball(s, "Ball", new Vec3(0f, 1.5f, 0f));
            atBall = ball.Owner.AddComponent<PhysicsProbe>();
        });
        host.Step(100);
        Assert.Equal(["hit Shelf"], atBall.Events);
        // The shelf is 1 thick around height 0, so its top is at 0.5, and the ball's radius of 0.5
        // puts its centre at 1.
        Assert.Equal(1f, ball.Position.Y, 0.05f);

        // The shelf drops from under the ball, which falls after it and lands again.
        shelf.Position = new Vec3(0f, -1f, 0f);
        // The shelf's top is now at −0.5, a unit below the ball's underside, so the touch ends and
        // a second one begins when the ball lands.
        host.Step(100);
        Assert.Equal(["hit Shelf", "hit Shelf"], atBall.Events);
    }

    [Theory]
    [InlineData("layers")]
    [InlineData("pair")]
    [InlineData("layers while resting")]
    [InlineData("pair while resting")]
    public void Filtered_layers_and_ignored_pairs_never_touch(string how)
    {
        Rigidbody box = null!;
        BoxCollider floor = null!;
        PhysicsProbe probe = null!;
        // The resting cases apply the filter to a contact that already exists; the others apply it
        // while the box is still in the air.
        bool resting = how.EndsWith("while resting", StringComparison.Ordinal);
        var host = PhysicsScene.Host(s =>
        {
            floor = PhysicsScene.Floor(s);
            floor.Owner.Layer = 8;
            box = PhysicsScene.Box(s, "Box", new Vec3(0f, resting ? 0.5f : 2f, 0f));
            box.Owner.Layer = 9;
            probe = box.Owner.AddComponent<PhysicsProbe>();
        });
        if (resting)
        {
            host.Step(30);
            Assert.Equal(0.5f, box.Position.Y, 0.03f);
            // Landing has already been told once here. Clearing it leaves the final check to cover
            // only what happens after the filter is set.
            probe.Events.Clear();
        }
        PhysicsWorld world = host.Physics();
        if (how.StartsWith("layers", StringComparison.Ordinal))
        {
            world.IgnoreLayerCollision(8, 9);
            // Asked in the opposite order from the call above, since the filter must hold
            // whichever side comes first.
            Assert.True(world.GetIgnoreLayerCollision(9, 8));
        }
        else
        {
            world.IgnoreCollision(floor, box.GetComponent<BoxCollider>()!);
            Assert.True(world.GetIgnoreCollision(box.GetComponent<BoxCollider>()!, floor));
        }
        host.Step(60);

        // The floor's top is at 0, so a box below −3 can only have passed through it.
        Assert.True(box.Position.Y < -3f, $"box should fall through, at {box.Position.Y}");
        Assert.Empty(probe.Events);
    }

    [Fact]
    public void A_layer_changed_at_run_time_takes_effect_on_touching_bodies()
    {
        Rigidbody box = null!;
        var host = PhysicsScene.Host(s =>
        {
            PhysicsScene.Floor(s).Owner.Layer = 8;
            box = PhysicsScene.Box(s, "Box", new Vec3(0f, 0.5f, 0f));
        });
        // The filter is in place before the box joins layer 15, so the later change of layer is
        // the only thing that can release it.
        host.Physics().IgnoreLayerCollision(8, 15);
        host.Step(30);
        Assert.Equal(0.5f, box.Position.Y, 0.03f);

        // The box is at rest on the floor now, so the new layer has to undo a live contact without
        // any further call to the world.
        box.Owner.Layer = 15;
        host.Step(60);
        Assert.True(box.Position.Y < -3f);
    }

    /// <summary>Touches that begin in one step are told in the order the colliders were made, however the solver found them.</summary>
    [Fact]
    public void Collisions_that_begin_in_one_step_are_told_in_the_order_the_colliders_were_made()
    {
        const int count = 24;
        PhysicsProbe atFloor = null!;
        var host = PhysicsScene.Host(s =>
        {
            atFloor = PhysicsScene.Floor(s).Owner.AddComponent<PhysicsProbe>();
            for (int i = 0; i < count; i++)
            {
                // Spread in an order unlike the order they are made, all at one height so they land together.
                int k = (i * 7) % count;
                // Since 7 and 24 share no factor, each ball gets a cell of its own in a grid of 6
                // by 4. Ball1 has k = 7, so column 1 and row 1, at x −6 and z −3. Cells are 3
                // apart and the balls 1 across, so they touch the floor but not each other.
                PhysicsScene.Ball(s, $"Ball{i}", new Vec3(-9f + (k % 6) * 3f, 1f, -6f + (k / 6) * 3f), 0.5f);
            }
        });
        host.Step(60);

        // Compared as a sequence, so a missing, repeated or swapped event fails.
        Assert.Equal(Enumerable.Range(0, count).Select(i => $"hit Ball{i}"), atFloor.Events);
    }
}
