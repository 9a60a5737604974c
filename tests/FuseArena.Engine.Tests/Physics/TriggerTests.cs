using FuseArena.Engine;

namespace FuseArena.Engine.Tests.Physics;

public class TriggerTests
{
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
        switch (how)
        {
            case "destroy object": ball.Owner.Destroy(); break;
            case "destroy collider": col.DestroySelf(); break;
            case "disable collider": col.Enabled = false; break;
            default: ball.Owner.SetActive(false); break;
        }
        host.Step(20);

        Assert.Equal(["enter Ball", "leave Ball"], atTrigger.Events);
    }
}
