/*
 * Plays a test tone through a headless host and reads the mixer's last block to check how the
 * frame loop drives sound: the listener takes the camera's rotation, and a time scale of zero
 * holds the world's voices but not the interface's. Each test changes the host between steps, and
 * the result shows in the block left by the next Step.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public class HostSoundTests
{
    /// <summary>
    /// Takes the peak of one channel of an interleaved block, 0 for left and 1 for right, with
    /// 32767 reading as 1.
    /// </summary>
    private static float Level(ReadOnlySpan<short> block, int channel)
    {
        float peak = 0f;
        for (int i = channel; i < block.Length; i += 2)
        {
            peak = MathF.Max(peak, Math.Abs(block[i]) / 32767f);
        }
        return peak;
    }

    private static SoundCue Hum(AudioGroup group = AudioGroup.Effects)
    {
        // Three seconds outlast the few frames a test steps, so the voice cannot run out before
        // the asserts.
        var s = new float[AudioMixer.SampleRate * 3];
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = 0.5f * MathF.Sin(2f * MathF.PI * 220f * i / AudioMixer.SampleRate);
        }
        return new SoundCue { Clip = new AudioClip("hum", s, AudioMixer.SampleRate), Group = group, PitchVariation = 0f };
    }

    [Fact]
    public void The_host_hears_the_world_from_its_camera_turned_as_the_camera_is()
    {
        var h = HeadlessHost.For(s =>
        {
            SceneObject cam = s.CreateObject("camera");
            cam.AddComponent<Camera>();
            // Turned to look back along -z: the world's +x is now on the camera's left.
            cam.Transform.Rotation = QuatMath.Yaw(180f);
        });
        h.Step();
        h.Host.Mixer.PlayAt(Hum(), new Vec3(6f, 0f, 0f));
        h.Step();
        ReadOnlySpan<short> block = h.Host.Mixer.LastBlock;
        Assert.Equal(735 * 2, block.Length);
        Assert.True(Level(block, 0) > 2f * Level(block, 1), $"left {Level(block, 0)}, right {Level(block, 1)}");
    }

    [Fact]
    public void When_game_time_stands_still_the_mix_holds_all_but_the_interface()
    {
        var h = HeadlessHost.For(_ => { });
        h.Host.Mixer.Play(Hum());
        h.Step(2);
        Assert.True(Level(h.Host.Mixer.LastBlock, 0) > 0.2f);
        h.Host.Time.SetTimeScaleFactor("pause", 0f);
        h.Step(3);
        Assert.Equal(0f, Level(h.Host.Mixer.LastBlock, 0));
        h.Host.Mixer.Play(Hum(AudioGroup.Interface));
        h.Step();
        Assert.True(Level(h.Host.Mixer.LastBlock, 0) > 0.2f);
        h.Host.Time.SetTimeScaleFactor("pause", 1f);
        h.Step(2);
        // The first hum was held rather than dropped, so it counts beside the interface hum.
        Assert.Equal(2, h.Host.Mixer.ActiveVoices);
    }
}
