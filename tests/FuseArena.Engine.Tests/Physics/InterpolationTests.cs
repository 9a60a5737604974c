/*
 * Checks that a ball at constant speed shows the same x to OnUpdate, to OnAfterAnimation and to
 * code reading after the frame, though frames and physics steps do not line up. The nested Probe
 * notes the two callback reads and, depending on Touch, also writes the ball's pose, which must
 * not disturb its travel. The test pairs those reads with the position seen after each host step.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests.Physics;

public class InterpolationTests
{
    public enum Touch
    {
        None,
        TurnedByTransformInUpdate,
        TurnedByBodyAfterAnimation,
        NudgedInUpdate,
    }

    /// <summary>Reads its x in every per-frame callback; optionally writes its own pose as game code does.</summary>
    private sealed class Probe : Component
    {
        public Touch touch;
        public readonly List<(float Update, float AfterAnimation)> reads = [];
        private float _update;

        protected internal override void OnUpdate()
        {
            // Read before this frame's write, and held until OnAfterAnimation stores both reads as
            // one entry.
            _update = Transform.Position.X;
            if (touch == Touch.TurnedByTransformInUpdate)
            {
                Transform.Rotation = QuatMath.Yaw(Time.FrameCount);
            }
            else if (touch == Touch.NudgedInUpdate)
            {
                // Moves y only, so the compared x should stay as it was.
                GetComponent<Rigidbody>()!.Shift(new Vec3(0f, 0.0001f, 0f));
            }
        }

        protected internal override void OnAfterAnimation()
        {
            reads.Add((_update, Transform.Position.X));
            if (touch == Touch.TurnedByBodyAfterAnimation)
            {
                GetComponent<Rigidbody>()!.Rotation = QuatMath.Yaw(-Time.FrameCount);
            }
        }
    }

    [Theory]
    [InlineData(Touch.None)]
    [InlineData(Touch.TurnedByTransformInUpdate)]
    [InlineData(Touch.TurnedByBodyAfterAnimation)]
    [InlineData(Touch.NudgedInUpdate)]
    public void A_body_at_constant_speed_reads_one_smooth_pose_in_update_after_animation_and_drawing(Touch touch)
    {
        const float Speed = 10f;
        Probe? probe = null;
        Rigidbody? rb = null;
        // 60 frames a second over 50 physics steps a second: some frames have no step, none has two.
        var h = PhysicsScene.Host(s =>
        {
            rb = PhysicsScene.Ball(s, "probe", new Vec3(0f, 5f, 0f));
            rb.UseGravity = false;
            rb.Drag = 0f;
            probe = rb.Owner.AddComponent<Probe>();
            probe.touch = touch;
        }, frameTime: 1f / 60f);
        h.Step();
        rb!.Velocity = new Vec3(Speed, 0f, 0f);
        h.Step(3);
        // Drops the reads of the four warm-up frames, so that reads[i] and drawn[i] belong to the
        // same frame.
        probe!.reads.Clear();
        var drawn = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            h.Step();
            drawn.Add(rb.Owner.Transform.Position.X);
        }

        for (int i = 0; i < drawn.Count; i++)
        {
            Assert.Equal(drawn[i], probe.reads[i].Update, 5);
            Assert.Equal(drawn[i], probe.reads[i].AfterAnimation, 5);
            if (i > 0)
            {
                // Every frame moves on by one frame's travel: never back, never a step's jump.
                Assert.Equal(Speed / 60f, drawn[i] - drawn[i - 1], 3);
            }
        }
    }
}
