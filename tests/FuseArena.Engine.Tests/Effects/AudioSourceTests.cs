/*
 * Checks which plays of an AudioSource reach the sound backend, how often and at what volume.
 * WithSource sets up the source while the scene is being built, so its clip and flags are in place
 * before it wakes. RecordingAudio stands in for a device and keeps the plays it is given.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public class AudioSourceTests
{
    private sealed class RecordingAudio : IAudioBackend
    {
        public List<(AudioClip Clip, float Volume)> Plays { get; } = [];

        public bool IsAvailable => true;

        public void Play(AudioClip clip, float volume) => Plays.Add((clip, volume));
    }

    private static (HeadlessHost Host, AudioSource Source) WithSource(IAudioBackend? audio, Action<AudioSource> setup)
    {
        AudioSource? src = null;
        var h = HeadlessHost.For(s =>
        {
            // With null the host keeps the backend it came with, which is the case without a sound
            // device.
            if (audio is not null)
            {
                s.Host.Audio = audio;
            }
            src = s.CreateObject("sound").AddComponent<AudioSource>();
            setup(src);
        });
        return (h, src!);
    }

    [Fact]
    public void Without_a_sound_device_plays_are_silent_and_the_log_says_so_once()
    {
        (HeadlessHost h, AudioSource src) = WithSource(null, s => s.Clip = ClipSynth.ClickClip);
        src.Play();
        src.Play();
        h.Step();
        // Silent plays are counted too, while the notice in the log comes only once.
        Assert.Equal(2, src.PlayCount);
        Assert.Single(h.Lines, l => l.Contains("silently", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_play_goes_to_the_backend_from_the_start_and_play_on_awake_plays_on_each_enabling()
    {
        var audio = new RecordingAudio();
        (HeadlessHost h, AudioSource src) = WithSource(audio, s =>
        {
            s.Clip = ClipSynth.ExplosionClip;
            s.Volume = 3f;
            s.PlayOnAwake = true;
        });
        // No frame has run yet: play on awake fires as the scene wakes, before WithSource returns.
        Assert.Single(audio.Plays);
        // Two blasts in one frame: the shared source starts twice.
        src.Play();
        src.Play();
        Assert.Equal(3, audio.Plays.Count);
        Assert.All(audio.Plays, p => Assert.Same(ClipSynth.ExplosionClip, p.Clip));
        // The volume of 3 set above reaches the backend as 1.
        Assert.All(audio.Plays, p => Assert.Equal(1f, p.Volume));
        src.Owner.SetActive(false);
        src.Owner.SetActive(true);
        Assert.Equal(4, audio.Plays.Count);

        src.Clip = null;
        // Without a clip nothing is passed on, so the count stays at four.
        src.Play();
        Assert.Equal(4, audio.Plays.Count);
        Assert.DoesNotContain(h.Lines, l => l.Contains("silently", StringComparison.Ordinal));
    }
}
