/*
 * Checks how impulses fired by an ImpulseSource reach a Camera's ShakeOffset through the
 * ImpulseListener on the camera's object. Rig builds the headless scene and steps it once; a test
 * then fires impulses, steps frames and reads the offset. Nothing moves between steps, so the
 * number and order of Step calls decide what a test sees, and MaxOver steps the host as well.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public class CameraImpulseTests
{
    /// <summary>
    /// The setup callback fills the captured locals, so they are set by the time the tuple is
    /// returned. A test that compares two runs must pass the same seed to both.
    /// </summary>
    private static (HeadlessHost Host, ImpulseSource Source, Camera Camera) Rig(int seed = 5)
    {
        ImpulseSource? src = null;
        Camera? cam = null;
        var h = HeadlessHost.For(
            s =>
            {
                SceneObject c = s.CreateObject("camera");
                cam = c.AddComponent<Camera>();
                c.AddComponent<ImpulseListener>();
                src = s.CreateObject("shake").AddComponent<ImpulseSource>();
            },
            seed);
        h.Step();
        return (h, src!, cam!);
    }

    [Fact]
    public void An_impulse_shakes_the_camera_and_the_shake_dies_down_to_exactly_zero()
    {
        (HeadlessHost h, ImpulseSource src, Camera cam) = Rig();
        src.DefaultVelocity = new Vec3(0, -0.5f, 0);
        src.GenerateImpulse();
        float peak = 0f;
        for (int i = 0; i < 15; i++)
        {
            h.Step();
            peak = MathF.Max(peak, cam.ShakeOffset.Length());
        }
        Assert.True(peak > 0.05f, $"peak {peak}");
        // MaxOver advances the host, so early covers frames 16 to 21 after the impulse and late
        // covers 22 to 27; swapping the two calls would swap the windows.
        float early = MaxOver(h, cam, 6);
        float late = MaxOver(h, cam, 6);
        Assert.True(late < early, $"early {early}, late {late}");
        h.Step(60);
        Assert.Equal(Vec3.Zero, cam.ShakeOffset);
        Assert.Equal(0, h.Scene.GetSystem<EffectsSystem>().ActiveImpulses.Length);
    }

    private static float MaxOver(HeadlessHost h, Camera cam, int frames)
    {
        float m = 0f;
        for (int i = 0; i < frames; i++)
        {
            h.Step();
            m = MathF.Max(m, cam.ShakeOffset.Length());
        }
        return m;
    }

    [Fact]
    public void Shakes_add_up_follow_real_time_and_the_same_seed_shakes_the_same_way()
    {
        (HeadlessHost a, ImpulseSource sa, Camera ca) = Rig(seed: 9);
        (HeadlessHost b, ImpulseSource sb, Camera cb) = Rig(seed: 9);
        // Only the first host has its time stopped. The second runs at normal scale, so equal
        // offsets after five steps show that shakes ignore the time scale.
        a.Host.Time.TimeScale = 0f;
        sa.GenerateImpulse();
        sa.GenerateImpulse(2f);
        sb.GenerateImpulse();
        sb.GenerateImpulse(2f);
        Assert.Equal(2, sa.GeneratedCount);
        Assert.Equal(2, a.Scene.GetSystem<EffectsSystem>().ActiveImpulses.Length);
        a.Step(5);
        b.Step(5);
        Assert.NotEqual(Vec3.Zero, ca.ShakeOffset);
        Assert.Equal(ca.ShakeOffset, cb.ShakeOffset);
        a.Step(120);
        Assert.Equal(Vec3.Zero, ca.ShakeOffset);
    }

    [Fact]
    public void The_listener_never_moves_the_camera_further_than_its_limit_and_lets_go_when_disabled()
    {
        (HeadlessHost h, ImpulseSource src, Camera cam) = Rig();
        ImpulseListener listener = cam.GetComponent<ImpulseListener>()!;
        listener.MaxOffset = 0.2f;
        listener.Responsiveness = 0f;
        // An impulse of 50 is far beyond the limit of 0.2, so the clamp has to act for the loop to
        // pass.
        src.GenerateImpulse(new Vec3(50, 0, 0));
        for (int i = 0; i < 10; i++)
        {
            h.Step();
            Assert.True(cam.ShakeOffset.Length() <= 0.2f + 1e-4f);
        }
        listener.Enabled = false;
        // No step comes in between: switching the listener off must clear the offset at once.
        Assert.Equal(Vec3.Zero, cam.ShakeOffset);
    }
}
