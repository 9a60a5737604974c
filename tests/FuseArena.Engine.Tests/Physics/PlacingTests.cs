using FuseArena.Engine;
using Jitter2.Dynamics;

namespace FuseArena.Engine.Tests.Physics;

/// <summary>
/// Poses written by code to an awake body each frame are put in the solver's data rather than through
/// its setters: after the next steps the body must stand, collide and be found as it does when each
/// write goes through the setters (which clear its contacts and put it back in the broadphase tree).
/// </summary>
public class PlacingTests
{
    public enum Write
    {
        Turn,
        Nudge,
        Follow,
    }

    private const float Radius = 0.4f;
    private const float Height = 1.8f;
    private const float WallFace = 1.5f;

    /// <summary>Its collider sits off the body's pivot, so a turn moves it as a swung arm moves.</summary>
    private static readonly Vec3 ColliderOffset = new(0f, 0f, 0.3f);

    /// <summary>A floor, a wall facing -X at x = 1.5 and an upright capsule that may not rotate, pushed into the wall.</summary>
    private static (HeadlessHost Host, Rigidbody Body) Fixture()
    {
        Rigidbody body = null!;
        HeadlessHost host = PhysicsScene.Host(s =>
        {
            PhysicsScene.Floor(s);
            SceneObject wall = s.CreateObject("Wall");
            wall.Transform.Position = new Vec3(WallFace + 0.5f, 1f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vec3(1f, 2f, 20f);
            SceneObject o = s.CreateObject("Capsule");
            o.Transform.Position = new Vec3(0f, Height / 2f, 0f);
            body = o.AddComponent<Rigidbody>();
            body.Mass = 70f;
            body.LockedAxes = AxisLock.RotationX | AxisLock.RotationY | AxisLock.RotationZ;
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = Radius;
            c.Height = Height;
            c.Center = ColliderOffset;
        });
        host.Step(5);
        return (host, body);
    }

    private static void Apply(Rigidbody body, Write write, int frame)
    {
        switch (write)
        {
            case Write.Turn:
                body.Rotation = QuatMath.Yaw(frame * 3f);
                break;
            case Write.Nudge:
                body.Shift(new Vec3(0f, frame % 2 == 0 ? 0.02f : -0.02f, 0f));
                break;
            default:
                body.Position += new Vec3(0f, 0f, 0.05f);
                break;
        }
    }

    private static Vec3 ColliderCentre(Rigidbody body) => body.Position + Vec3.Transform(ColliderOffset, body.Rotation);

    /// <summary>Runs into the wall for a second with the write each frame; the full path also goes through the solver's setter.</summary>
    private static Rigidbody Run(Write write, bool throughSetters)
    {
        var (host, body) = Fixture();
        for (int frame = 0; frame < 50; frame++)
        {
            body.Velocity = new Vec3(3f, body.Velocity.Y, 0f);
            Apply(body, write, frame);
            if (throughSetters)
            {
                RigidBody b = body.Body!;
                b.Position = b.Position;
            }
            host.Step();
        }
        return body;
    }

    [Theory]
    [InlineData(Write.Turn)]
    [InlineData(Write.Nudge)]
    [InlineData(Write.Follow)]
    public void A_body_written_every_frame_stops_at_the_wall_and_stands_on_the_floor_as_through_the_setters(Write write)
    {
        Rigidbody data = Run(write, throughSetters: false);
        Rigidbody setters = Run(write, throughSetters: true);

        foreach (Rigidbody body in new[] { data, setters })
        {
            Vec3 c = ColliderCentre(body);
            Assert.InRange(c.X, WallFace - Radius - 0.03f, WallFace - Radius + 0.05f);
            Assert.InRange(body.Position.Y, Height / 2f - 0.03f, Height / 2f + 0.03f);
        }
        Assert.True(Vec3.Distance(data.Position, setters.Position) < 0.02f, $"{data.Position} against {setters.Position}");
    }

    [Theory]
    [InlineData(Write.Turn)]
    [InlineData(Write.Follow)]
    public void A_body_moved_out_of_its_box_in_the_tree_is_found_where_it_now_is_before_the_next_step(Write write)
    {
        var (host, body) = Fixture();
        PhysicsWorld physics = host.Physics();
        Collider own = body.GetComponent<Collider>()!;
        Assert.False(body.IsSleeping);
        // Farther than the tree's margins round the body, still a step-sized move; the ray and the ball
        // look at the far side of where it went, outside the box it had in the tree.
        Vec3 away;
        if (write == Write.Turn)
        {
            body.Rotation = QuatMath.Yaw(90f);
            away = Vec3.UnitX;
        }
        else
        {
            body.Position += new Vec3(0f, 0f, 0.4f);
            away = Vec3.UnitZ;
        }
        Vec3 c = ColliderCentre(body);
        Vec3 across = Vec3.Cross(VecMath.Up, away);
        Vec3 side = c + away * (Radius - 0.05f);

        Assert.True(physics.Raycast(side - across * 5f, across, out RaycastHit hit, 10f));
        Assert.Same(own, hit.Collider);
        Vec3 fromAxis = hit.Point - c;
        Assert.Equal(Radius, new Vec2(fromAxis.X, fromAxis.Z).Length(), 0.02f);
        var found = new Collider[4];
        int n = physics.OverlapSphere(side, 0.04f, found);
        Assert.Contains(own, found.AsSpan(0, n).ToArray());
    }

    [Fact]
    public void A_long_body_free_to_spin_turned_by_code_answers_a_twist_as_through_the_setters()
    {
        Vec3 Spin(bool throughSetters)
        {
            Rigidbody rod = null!;
            HeadlessHost host = PhysicsScene.Host(s =>
            {
                rod = PhysicsScene.Box(s, "Rod", new Vec3(0f, 5f, 0f));
                rod.Transform.LocalScale = new Vec3(4f, 0.2f, 0.2f);
                rod.UseGravity = false;
            });
            host.Step(2);
            rod.Rotation = QuatMath.Euler(0f, 0f, 40f);
            if (throughSetters)
            {
                RigidBody b = rod.Body!;
                b.Orientation = b.Orientation;
            }
            rod.AddTorque(new Vec3(1f, 0f, 0f), ForceMode.Impulse);
            return rod.AngularVelocity;
        }

        Vec3 data = Spin(false);
        Vec3 setters = Spin(true);
        Assert.True(Vec3.Distance(data, setters) < 1e-3f * setters.Length(), $"{data} against {setters}");
    }

    [Fact]
    public void A_small_move_of_a_sleeping_body_wakes_it_and_it_falls_back_on_the_floor()
    {
        Rigidbody box = null!;
        HeadlessHost host = PhysicsScene.Host(s =>
        {
            PhysicsScene.Floor(s);
            box = PhysicsScene.Box(s, "Box", new Vec3(0f, 0.5f, 0f));
        });
        host.Step(400);
        Assert.True(box.IsSleeping);

        box.Position += new Vec3(0.1f, 0.3f, 0f);
        host.Step();
        Assert.False(box.IsSleeping);
        host.Step(60);
        Assert.Equal(0.5f, box.Position.Y, 0.02f);
        Assert.Equal(0.1f, box.Position.X, 0.02f);
    }
}
