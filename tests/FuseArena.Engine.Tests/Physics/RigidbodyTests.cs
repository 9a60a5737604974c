/*
 * Runs small headless physics scenes and checks how rigid bodies behave in them, from falling and
 * bouncing to carrying, forces, drawing and bad input. A test builds its scene in the callback
 * given to PhysicsScene.Host, which hands the bodies out through captured variables, then advances
 * the host and reads the poses. Two poses matter: the body's own, which the simulation moves, and
 * its transform's, which is drawn and may lag behind. Several tests also check that the situation
 * they need really arose.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// The resting height is half the scaled edge, so size 1 at scale 2 gives 1 * 2 / 2 = 1. The
    /// second row fails if the collider ignores the transform's scale.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(0.5f, 1f, 0.25f)]
    public void A_dropped_box_comes_to_rest_on_the_floor(float size, float scale, float restY)
    {
        Rigidbody box = null!;
        var host = PhysicsScene.Host(s =>
        {
            PhysicsScene.Floor(s);
            box = PhysicsScene.Box(s, "Box", new Vec3(0f, 3f, 0f), size);
            box.Transform.LocalScale = new Vec3(scale);
        });
        host.Step(200);

        Assert.Equal(restY, box.Position.Y, 0.03f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        Assert.True(QuatMath.Angle(Quat.Identity, box.Rotation) < 1f);
        Assert.True(Vec3.Distance(box.Position, box.Transform.Position) < 1e-3f);
    }

    /// <summary>
    /// A ball falling 2.5 to its rest height of 0.5 ideally returns to 0.8 * 0.8 * 2.5 = 1.6,
    /// inside the 1.4 to 3 of the second row.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.1f)]
    [InlineData(0.8f, 1.4f, 3f)]
    public void Restitution_decides_how_high_a_ball_bounces(float restitution, float minRebound, float maxRebound)
    {
        Rigidbody ball = null!;
        var host = PhysicsScene.Host(s =>
        {
            PhysicsScene.Floor(s);
            ball = PhysicsScene.Ball(s, "Ball", new Vec3(0f, 3f, 0f));
            ball.GetComponent<SphereCollider>()!.Restitution = restitution;
        });
        bool landed = false;
        float rebound = 0f;
        for (int i = 0; i < 150; i++)
        {
            host.Step();
            landed |= ball.Position.Y < 0.6f;
            // Counting starts only after landing, or the drop height itself, 3 - 0.5 = 2.5, would
            // pass for a rebound. The first counted sample lies below 0.6 and so adds less than
            // 0.1, which keeps a dead ball within its limit.
            if (landed)
            {
                rebound = Math.Max(rebound, ball.Position.Y - 0.5f);
            }
        }
        Assert.True(landed);
        Assert.InRange(rebound, minRebound, maxRebound);
    }

    [Fact]
    public void Switching_between_kinematic_and_dynamic_keeps_the_position_and_code_moves_a_kinematic_body()
    {
        Rigidbody box = null!;
        var host = PhysicsScene.Host(s => box = PhysicsScene.Box(s, "Box", new Vec3(0f, 10f, 0f)));
        host.Step(20);
        Vec3 before = box.Position;
        Assert.True(before.Y < 9.5f);

        box.IsKinematic = true;
        Assert.Equal(before, box.Position);
        host.Step(20);
        Assert.Equal(before, box.Position);
        Assert.Equal(before, box.Transform.Position);

        // A kinematic body follows its transform, so the move shows on the body after one step.
        box.Transform.Position = new Vec3(3f, 5f, 0f);
        host.Step();
        Assert.Equal(new Vec3(3f, 5f, 0f), box.Position);

        box.IsKinematic = false;
        Assert.Equal(new Vec3(3f, 5f, 0f), box.Position);
        host.Step(10);
        Assert.True(box.Position.Y < 5f, "a dynamic body falls again");
        // The jump from X 0 to 3 must not turn into speed that the body keeps once it is dynamic,
        // so X stays put while Y falls.
        Assert.Equal(3f, box.Position.X, 0.001f);
    }

    /// <summary>
    /// Builds a dynamic carrier with a kinematic ball parented one unit above it. There is no
    /// floor, so the carrier falls freely, and drawnBetween sets interpolation on the carrier only.
    /// </summary>
    private static (HeadlessHost Host, Rigidbody Parent, Rigidbody Held) HeldUnderFallingBall(bool drawnBetween, float frameTime)
    {
        Rigidbody parent = null!;
        Rigidbody held = null!;
        var host = PhysicsScene.Host(
            s =>
            {
                parent = PhysicsScene.Ball(s, "Carrier", new Vec3(0f, 20f, 0f));
                parent.Interpolate = drawnBetween;
                held = PhysicsScene.Ball(s, "Held", new Vec3(0f, 21f, 0f), 0.2f);
                held.IsKinematic = true;
                held.Transform.SetParent(parent.Transform);
            },
            frameTime);
        return (host, parent, held);
    }

    [Fact]
    public void A_still_kinematic_body_held_under_a_falling_one_is_carried_with_it_every_step()
    {
        // Not drawn between steps, so the carrier's transform shows its true pose after every frame.
        var (host, parent, held) = HeldUnderFallingBall(drawnBetween: false, PhysicsScene.Step);
        for (int frame = 0; frame < 40; frame++)
        {
            host.Step(1);
            Vec3 expected = parent.Position + new Vec3(0f, 1f, 0f);
            Assert.True(Vec3.Distance(held.Transform.Position, expected) < 1e-3f, $"frame {frame}: the held object is at {held.Transform.Position}");
            // The body itself goes along in the same step, not one step late.
            Assert.True(Vec3.Distance(held.Position, expected) < 1e-3f, $"frame {frame}: the held body is at {held.Position}");
        }
        Assert.True(parent.Position.Y < 18f, "the carrier did not fall");
    }

    [Fact]
    public void A_body_held_under_one_drawn_between_steps_is_shown_on_its_own_pose()
    {
        // The frame time differs from the fixed step here, so some frames fall between two steps
        // and the carrier is drawn away from its body.
        var (host, parent, held) = HeldUnderFallingBall(drawnBetween: true, 1f / 60f);
        int between = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            host.Step(1);
            // Following the carrier's drawn pose alone would pull the held object off its own
            // body, which has already moved on with the step.
            Assert.True(Vec3.Distance(held.Transform.Position, held.Position) < 1e-3f, $"frame {frame}: shown at {held.Transform.Position}, its body is at {held.Position}");
            between += Vec3.Distance(parent.Transform.Position, parent.Position) > 1e-3f ? 1 : 0;
        }
        Assert.True(between > 20, $"the carrier was drawn between steps in only {between} frames");
    }

    [Fact]
    public void The_same_scene_stepped_twice_gives_identical_positions()
    {
        Vec3[] Run()
        {
            var bodies = new List<Rigidbody>();
            var host = PhysicsScene.Host(s =>
            {
                PhysicsScene.Floor(s);
                for (int i = 0; i < 12; i++)
                {
                    // Boxes and balls alternate in an uneven column, 1.1 apart in height, with
                    // spins that grow with i. For i = 5 a ball starts at (0.5, 6.5, 0.5).
                    Rigidbody b = i % 2 == 0
                        ? PhysicsScene.Box(s, $"B{i}", new Vec3(0.3f * (i % 3), 1f + 1.1f * i, 0.2f * (i % 4)))
                        : PhysicsScene.Ball(s, $"B{i}", new Vec3(0.25f * (i % 3), 1f + 1.1f * i, 0.1f * i));
                    b.AngularVelocity = new Vec3(i, -i * 0.5f, 1f);
                    bodies.Add(b);
                }
            });
            host.Step(150);
            return [.. bodies.Select(b => b.Position)];
        }

        Vec3[] first = Run();
        Vec3[] second = Run();
        // Compared without a tolerance, since a repeated run has to match exactly.
        Assert.Equal(first, second);
        Assert.True(first.Select(p => p.X).Distinct().Count() > 3, "the pile should have scattered");
    }

    [Fact]
    public void Bodies_leaving_in_numbers_and_one_coming_straight_back_are_counted_and_stepped_once()
    {
        var bodies = new List<Rigidbody>();
        var host = PhysicsScene.Host(s =>
        {
            PhysicsScene.Floor(s);
            for (int i = 0; i < 10; i++)
            {
                bodies.Add(PhysicsScene.Ball(s, $"B{i}", new Vec3(i * 1.5f, 2f, 0f)));
            }
        });
        host.Step(5);
        PhysicsWorld world = host.Physics();
        for (int i = 0; i < 8; i++)
        {
            bodies[i].Owner.SetActive(false);
        }
        // Back in the same frame, before the world has swept out the ones that left.
        bodies[3].Owner.SetActive(true);
        // Eight of ten balls left and one returned, so 10 - 8 + 1 = 3 bodies, and the floor makes
        // 4 colliders. Both counts must be right before the next step runs.
        Assert.Equal(3, world.BodyCount);
        Assert.Equal(4, world.ColliderCount);
        host.Step(40);
        Assert.Equal(3, world.BodyCount);
        // It falls on from where it was and comes to rest as its untouched neighbour does.
        Assert.Equal(bodies[8].Position.Y, bodies[3].Position.Y, 0.02f);
        bodies[3].Owner.SetActive(false);
        host.Step();
        Assert.Equal(2, world.BodyCount);
    }

    [Fact]
    public void Forces_act_over_the_next_step_and_impulses_at_once()
    {
        Rigidbody hover = null!;
        Rigidbody kicked = null!;
        var host = PhysicsScene.Host(s =>
        {
            hover = PhysicsScene.Box(s, "Hover", new Vec3(0f, 5f, 0f), mass: 2f);
            hover.Owner.AddComponent<Hoverer>();
            kicked = PhysicsScene.Box(s, "Kicked", new Vec3(5f, 5f, 0f), mass: 2f);
            kicked.UseGravity = false;
        });
        host.Step();
        kicked.AddForce(new Vec3(4f, 0f, 0f), ForceMode.Impulse);
        // An impulse is divided by the mass, 4 / 2 = 2, and shows before any further step.
        Assert.Equal(2f, kicked.Velocity.X, 0.001f);
        kicked.AddForce(new Vec3(0f, 0f, 3f), ForceMode.VelocityChange);
        // VelocityChange skips the mass, so the 3 arrives whole although the body's mass is 2.
        Assert.Equal(3f, kicked.Velocity.Z, 0.001f);
        host.Step(100);

        Assert.Equal(5f, hover.Position.Y, 0.01f);
        Assert.Equal(0f, hover.Velocity.Y, 0.01f);
    }

    [Fact]
    public void Drawing_interpolates_without_changing_the_simulation()
    {
        (Rigidbody Body, HeadlessHost Host) Make(bool interpolate)
        {
            Rigidbody b = null!;
            var h = PhysicsScene.Host(s =>
            {
                b = PhysicsScene.Ball(s, "Ball", new Vec3(0f, 20f, 0f));
                b.Interpolate = interpolate;
                b.Velocity = new Vec3(3f, 0f, 0f);
            }, frameTime: 0.013f);
            return (b, h);
        }

        var smooth = Make(true);
        var plain = Make(false);
        bool drawnBetween = false;
        for (int i = 0; i < 60; i++)
        {
            smooth.Host.Step();
            plain.Host.Step();
            Assert.Equal(plain.Body.Position, smooth.Body.Position);
            Assert.Equal(plain.Body.Position, plain.Body.Transform.Position);
            // The ball moves along +X, so a pose drawn between steps has a smaller X than the
            // body.
            drawnBetween |= smooth.Body.Transform.Position.X < smooth.Body.Position.X - 1e-4f;
        }
        Assert.True(drawnBetween, "the drawn pose should lag between steps");
    }

    [Fact]
    public void A_body_falling_out_of_the_world_is_frozen_and_reported_once()
    {
        Rigidbody ball = null!;
        var host = PhysicsScene.Host(s => ball = PhysicsScene.Ball(s, "Lost", new Vec3(0f, -999.5f, 0f)));
        host.Step(60);

        Assert.True(ball.IsFrozen);
        Vec3 frozenAt = ball.Position;
        host.Step(30);
        Assert.Equal(frozenAt, ball.Position);
        Assert.True(frozenAt.IsFinite());
        // One line over all 90 steps shows that a body already frozen is not reported again.
        Assert.Single(host.Lines, l => l.Contains("'Lost'", StringComparison.Ordinal) && l.Contains("frozen", StringComparison.Ordinal));
    }

    [Fact]
    public void Non_finite_input_is_ignored_and_reported_once()
    {
        Rigidbody ball = null!;
        var host = PhysicsScene.Host(s => ball = PhysicsScene.Ball(s, "Ball", new Vec3(0f, 5f, 0f)));
        host.Step(5);
        Vec3 v = ball.Velocity;

        // Two bad velocities with an infinite force between them must leave the old velocity in
        // place and log a single velocity line.
        ball.Velocity = new Vec3(float.NaN, 0f, 0f);
        ball.AddForce(new Vec3(float.PositiveInfinity, 0f, 0f));
        ball.Velocity = new Vec3(float.NaN, 0f, 0f);
        Assert.Equal(v, ball.Velocity);
        // A bad transform position must not reach the body, and the transform itself has to be
        // finite again after stepping.
        ball.Transform.Position = new Vec3(float.NaN, 1f, 1f);
        host.Step(5);

        Assert.True(ball.Position.IsFinite());
        Assert.True(ball.Transform.Position.IsFinite());
        Assert.False(ball.IsFrozen);
        Assert.Single(host.Lines, l => l.Contains("non-finite velocity", StringComparison.Ordinal));
        Assert.Single(host.Lines, l => l.Contains("non-finite position", StringComparison.Ordinal));
    }

    /// <summary>Holds its body up against gravity with a force every fixed step.</summary>
    private sealed class Hoverer : Component
    {
        /// <summary>
        /// A force acts for one step only, so it has to be added again in each one.
        /// </summary>
        protected internal override void OnFixedStep()
        {
            Rigidbody rb = GetComponent<Rigidbody>()!;
            // Weight is mass times 9.81, so a mass of 2 needs 19.62 upward. Reading the mass each
            // step keeps the balance if it changes.
            rb.AddForce(new Vec3(0f, 9.81f * rb.Mass, 0f));
        }
    }
}
