using FuseArena.Engine;

namespace FuseArena.Engine.Tests.Physics;

/// <summary>
/// The probe world a throw is foreseen in: its body flies, bounces and rolls as the scene's own body
/// does among the same still solids, and a new probe's first flight, through its first touches,
/// allocates nothing (its solver pools and tables are given their room when it is made).
/// </summary>
public class FlightProbeTests
{
    private static readonly Vec3 Start = new(0f, 1f, 0f);
    private static readonly Vec3 Impulse = new(0.5f, 3f, 6f);

    [Fact]
    public void A_new_probe_flies_its_body_as_the_scene_does_and_its_first_flight_allocates_nothing()
    {
        Rigidbody ball = null!;
        var h = PhysicsScene.Host(s =>
        {
            PhysicsScene.Floor(s);
            // A wall across the path, which the ball hits and bounces back from.
            SceneObject wall = s.CreateObject("Wall");
            wall.Transform.Position = new Vec3(0f, 1f, 5f);
            wall.AddComponent<BoxCollider>().Size = new Vec3(10f, 2f, 0.5f);
            ball = PhysicsScene.Ball(s, "ball", Start, 0.2f);
            ball.IsKinematic = true;
        });
        h.Step();
        PhysicsWorld physics = h.Physics();
        using (FlightProbe warm = physics.CreateProbe(ball))
        {
            // The code paths are compiled once, on another probe.
            Fly(warm, 150);
        }
        // Every new probe has its own pools, so each first flight would grow them; a one-time
        // allocation of the runtime's own (a first call's) would fall on one flight only.
        var path = new Vec3[150];
        long fewest = long.MaxValue;
        for (int k = 0; k < 3; k++)
        {
            using FlightProbe probe = physics.CreateProbe(ball);
            long before = GC.GetAllocatedBytesForCurrentThread();
            probe.Launch(Start, Quat.Identity, Impulse, Vec3.Zero);
            for (int i = 0; i < path.Length; i++)
            {
                probe.Step(PhysicsScene.Step, Vec3.Zero);
                path[i] = probe.Position;
            }
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);

        ball.IsKinematic = false;
        ball.AddForce(Impulse, ForceMode.Impulse);
        float farthest = 0f;
        for (int i = 0; i < path.Length; i++)
        {
            h.Step();
            farthest = MathF.Max(farthest, ball.Position.Z);
            float off = Vec3.Distance(path[i], ball.Position);
            Assert.True(off < 0.01f, $"step {i}: probe at {path[i]}, the scene's ball at {ball.Position}");
        }
        Assert.True(farthest > 4f && ball.Position.Z < farthest - 0.5f, $"the ball reached the wall and came back: {farthest}, {ball.Position}");
    }

    private static void Fly(FlightProbe probe, int steps)
    {
        probe.Launch(Start, Quat.Identity, Impulse, Vec3.Zero);
        for (int i = 0; i < steps; i++)
        {
            probe.Step(PhysicsScene.Step, Vec3.Zero);
        }
    }
}
