/*
 * Runs small physics scenes step by step and checks which enter and leave messages a trigger box
 * gives to the PhysicsProbe on its own object and to the one on a ball. Fixture builds the scene
 * of one zone and one ball; the two ordering tests build their own scenes with many balls. Every
 * test steps the host first and then compares recorded messages as an exact sequence, so a
 * repeated or misplaced message fails as surely as a missing one.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The zone reaches from y 0 to 2 and 1 to each side, so a ballY of 1 starts inside it and 5
    /// starts above it. The locals are filled in by the scene callback, which has to have run
    /// before the tuple is built, or the tests would get nulls.
    /// </summary>
    private static (HeadlessHost Host, Rigidbody Ball, PhysicsProbe AtTrigger, PhysicsProbe AtBall) Fixture(bool floor, float ballY)
    {
        Rigidbody ball = null!;
        PhysicsProbe atTrigger = null!;
        PhysicsProbe atBall = null!;
        var host = PhysicsScene.Host(s =>
        {
            if (floor)
            {
                PhysicsScene.Floor(s);
            }
            SceneObject zone = s.CreateObject("Zone");
            zone.Transform.Position = new Vec3(0f, 1f, 0f);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vec3(2f);
            box.IsTrigger = true;
            atTrigger = zone.AddComponent<PhysicsProbe>();
            ball = PhysicsScene.Ball(s, "Ball", new Vec3(0f, ballY, 0f));
            atBall = ball.Owner.AddComponent<PhysicsProbe>();
        });
        return (host, ball, atTrigger, atBall);
    }

    [Fact]
    public void A_ball_falling_through_a_trigger_enters_once_leaves_once_and_is_not_slowed()
    {
        var (host, ball, atTrigger, atBall) = Fixture(floor: false, ballY: 5f);
        host.Step(60);

        Assert.Equal(["enter Ball", "leave Ball"], atTrigger.Events);
        Assert.Equal(["enter Zone", "leave Zone"], atBall.Events);
        // 60 steps of free fall from rest: a trigger never pushes.
        float t = 59 * PhysicsScene.Step;
        Assert.Equal(-9.81f * t, ball.Velocity.Y, 0.3f);
    }

    [Fact]
    public void A_ball_resting_inside_a_trigger_stays_inside_even_asleep()
    {
        var (host, ball, atTrigger, _) = Fixture(floor: true, ballY: 1f);
        host.Step(400);

        // Checked first, because the single "enter" below proves nothing about sleeping bodies if
        // the ball is still awake.
        Assert.True(ball.IsSleeping);
        Assert.Equal(["enter Ball"], atTrigger.Events);
    }

    [Theory]
    [InlineData("destroy object")]
    [InlineData("destroy collider")]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    public void A_collider_that_goes_away_inside_a_trigger_leaves_once(string how)
    {
        var (host, ball, atTrigger, _) = Fixture(floor: true, ballY: 1f);
        host.Step(10);
        Assert.Equal(["enter Ball"], atTrigger.Events);

        var col = ball.GetComponent<SphereCollider>()!;
        // The default arm serves "deactivate object", so a new InlineData name needs an arm of its
        // own or it would run that case again.
        switch (how)
        {
            case "destroy object": ball.Owner.Destroy(); break;
            case "destroy collider": col.DestroySelf(); break;
            case "disable collider": col.Enabled = false; break;
            default: ball.Owner.SetActive(false); break;
        }
        // Many steps rather than one, so that a "leave" repeated on later steps would show up in
        // the list.
        host.Step(20);

        Assert.Equal(["enter Ball", "leave Ball"], atTrigger.Events);
    }

    [Fact]
    public void Colliders_entering_a_trigger_in_one_step_are_told_in_the_order_they_were_made()
    {
        PhysicsProbe atTrigger = null!;
        string[] made = new string[8];
        var host = PhysicsScene.Host(s =>
        {
            SceneObject zone = s.CreateObject("Zone");
            zone.Transform.Position = new Vec3(0f, 1f, 0f);
            var box = zone.AddComponent<BoxCollider>();
            // Reaches 4 each way in x and z. The ball centres lie at most 3.5 out, so all eight
            // are inside on the first step.
            box.Size = new Vec3(8f, 2f, 8f);
            box.IsTrigger = true;
            atTrigger = zone.AddComponent<PhysicsProbe>();
            // Scattered so that the broadphase tree does not keep them in the order they were made.
            float[] xs = [3f, -3f, 1f, -1f, 2.5f, -2f, 0f, -3.5f];
            float[] zs = [-3f, 2f, 3f, -1f, 0.5f, -3.5f, 1.5f, 3.5f];
            for (int i = 0; i < made.Length; i++)
            {
                made[i] = $"Ball{i}";
                PhysicsScene.Ball(s, made[i], new Vec3(xs[i], 1f, zs[i]), 0.3f).UseGravity = false;
            }
        });
        // A single step puts all eight messages in one batch, so their order cannot come from
        // balls arriving at different times.
        host.Step(1);

        Assert.Equal(made.Select(n => $"enter {n}"), atTrigger.Events);
    }

    /// <summary>
    /// More colliders than a small sort holds, half of them crossing from one trigger to another in one
    /// step: the crossers leave the first and enter the second in the order they were made, the rest say nothing.
    /// </summary>
    [Fact]
    public void Colliders_crossing_between_triggers_in_one_step_leave_and_enter_in_the_order_they_were_made()
    {
        const int count = 30;
        PhysicsProbe atA = null!, atB = null!;
        var balls = new Rigidbody[count];
        var host = PhysicsScene.Host(s =>
        {
            PhysicsProbe Zone(string name, float x)
            {
                SceneObject zone = s.CreateObject(name);
                zone.Transform.Position = new Vec3(x, 1f, 0f);
                var box = zone.AddComponent<BoxCollider>();
                box.Size = new Vec3(4f, 2f, 8f);
                box.IsTrigger = true;
                return zone.AddComponent<PhysicsProbe>();
            }
            atA = Zone("A", -4f);
            atB = Zone("B", 4f);
            for (int i = 0; i < count; i++)
            {
                // Spread over the zone in an order unlike the order they are made.
                int k = (i * 7) % count;
                // 7 and 30 share no factor, so k takes each value from 0 to 29 once and no two
                // balls share a place. For i = 1, k is 7: column 2 and row 1 (integer division),
                // which gives x = -4 and z = -2.1.
                balls[i] = PhysicsScene.Ball(s, $"Ball{i}", new Vec3(-5.6f + (k % 5) * 0.8f, 1f, -3.5f + (k / 5) * 1.4f), 0.2f);
                balls[i].UseGravity = false;
            }
        });
        host.Step(1);
        Assert.Equal(Enumerable.Range(0, count).Select(i => $"enter Ball{i}"), atA.Events);

        for (int i = 1; i < count; i += 2)
        {
            // 8 is the distance between the two zone centres, so each odd ball lands at the same
            // place in B that it had in A, and its leave and enter fall in the same step.
            balls[i].Transform.Position += new Vec3(8f, 0f, 0f);
        }
        host.Step(1);

        IEnumerable<int> crossers = Enumerable.Range(0, count).Where(i => i % 2 == 1);
        // Skips the 30 enters of the first step, which leaves the 15 leaves of the odd balls.
        Assert.Equal(crossers.Select(i => $"leave Ball{i}"), atA.Events.Skip(count));
        Assert.Equal(crossers.Select(i => $"enter Ball{i}"), atB.Events);
    }
}
