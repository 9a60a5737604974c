/*
 * Checks the software mixer by rendering blocks and measuring the samples, with no audio device
 * involved. Tone and Cue make sounds of known pitch and level, and Peaks reads the loudest left
 * and right samples of the last block. Time passes only through Render, so the number of blocks
 * rendered decides how far fades, merging and playback have come. Centred sounds are expected at
 * their peak times √½.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public class AudioMixerTests
{
    /// <summary>
    /// One block is a sixtieth of a second, as the pause test counts 300 of them as five seconds.
    /// </summary>
    private const int Block = 735;

    private static AudioClip Tone(float hz, float seconds = 1f, float peak = 1f, string name = "tone")
    {
        var s = new float[(int)(seconds * AudioMixer.SampleRate)];
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = peak * MathF.Sin(2f * MathF.PI * hz * i / AudioMixer.SampleRate);
        }
        return new AudioClip(name, s, AudioMixer.SampleRate);
    }

    /// <summary>
    /// With no pitch variation a tone keeps its exact frequency, so levels and sample steps can be
    /// predicted. The high default cap keeps the instance limit out of tests that do not set it.
    /// </summary>
    private static SoundCue Cue(AudioClip clip, AudioGroup group = AudioGroup.Effects, int priority = 0, int maxInstances = 64) =>
        new() { Clip = clip, Group = group, Priority = priority, PitchVariation = 0f, MaxInstances = maxInstances };

    /// <summary>
    /// Samples are interleaved, left at even indexes and right at odd ones. Dividing by 32767
    /// brings them to the 0..1 scale of the clips. Only the last rendered block is seen, so a test
    /// must render again after a change.
    /// </summary>
    private static (float Left, float Right) Peaks(AudioMixer m)
    {
        ReadOnlySpan<short> b = m.LastBlock;
        float l = 0f;
        float r = 0f;
        for (int i = 0; i < b.Length; i += 2)
        {
            l = MathF.Max(l, Math.Abs(b[i]) / 32767f);
            r = MathF.Max(r, Math.Abs(b[i + 1]) / 32767f);
        }
        return (l, r);
    }

    [Fact]
    public void A_quiet_sound_passes_untouched_and_a_sum_that_would_clip_is_bent_under_the_ceiling()
    {
        var quiet = new AudioMixer();
        quiet.Play(Cue(Tone(440f, peak: 0.5f)));
        quiet.Render(Block);
        // Equal-power centre: 0.5 × √½ stays under the knee, so the limiter leaves it alone.
        Assert.Equal(0.5f * MathF.Sqrt(0.5f), Peaks(quiet).Left, 0.002f);

        var loud = new AudioMixer();
        for (int i = 0; i < 20; i++)
        {
            // Different pitches and clips keep the plays from being merged, so twenty separate
            // voices really add up.
            loud.Play(Cue(Tone(220f + 37f * i, name: $"tone {i}")));
        }
        int flat = 0;
        for (int f = 0; f < 30; f++)
        {
            loud.Render(Block);
            ReadOnlySpan<short> b = loud.LastBlock;
            // Starting at 4 keeps i - 4 inside the block, and steps of 2 stay on the left channel.
            for (int i = 4; i < b.Length; i += 2)
            {
                // A hard clip shows as the same loud sample held for several samples in a row.
                flat += b[i] == b[i - 2] && b[i] == b[i - 4] && Math.Abs(b[i]) > 16000 ? 1 : 0;
            }
        }
        // Twenty full-scale tones would sum to about 14; the output stays loud but below the ceiling, unflattened.
        Assert.InRange(loud.Peak, AudioMixer.LimiterKnee, AudioMixer.LimiterCeiling);
        Assert.Equal(0, flat);
    }

    [Fact]
    public void A_burst_of_one_sound_is_capped_and_merged_and_priority_decides_who_gets_a_voice()
    {
        var m = new AudioMixer();
        SoundCue blast = Cue(Tone(100f), maxInstances: 4);
        // A chain going off in one frame: fifty plays, one voice.
        for (int i = 0; i < 50; i++)
        {
            // A merged play still returns true, as the sound is heard even though no voice is
            // added.
            Assert.True(m.Play(blast));
        }
        Assert.Equal(1, m.ActiveVoices);
        // One blast a frame for fifty frames: never more than the cap.
        for (int i = 0; i < 50; i++)
        {
            m.Play(blast);
            // Four blocks outlast the merge window, so each play asks for its own voice. A
            // one-second tone lasts 60 blocks, so without the cap about 15 would overlap.
            m.Render(Block * 4);
            Assert.InRange(m.ActiveVoices, 1, 4);
        }

        var full = new AudioMixer();
        for (int i = 0; i < AudioMixer.MaxVoices; i++)
        {
            // Each three-second clip lasts 180 blocks and four pass per play, so the first voice
            // still sounds when the pool is full only while MaxVoices stays below 45.
            Assert.True(full.Play(Cue(Tone(300f, 3f, name: $"high {i}"), priority: 5)));
            full.Render(Block * 4);
        }
        // With all voices at priority 5, a play at 1 is refused. One at 9 takes over a voice, so
        // the total does not grow.
        Assert.False(full.Play(Cue(Tone(300f, name: "low"), priority: 1)));
        Assert.True(full.Play(Cue(Tone(300f, name: "higher"), priority: 9)));
        Assert.Equal(AudioMixer.MaxVoices, full.ActiveVoices);
    }

    [Fact]
    public void A_voice_taken_by_a_newer_play_fades_out_instead_of_clicking()
    {
        var m = new AudioMixer();
        SoundCue hum = Cue(Tone(100f, 3f, 0.5f), maxInstances: 1);
        m.Play(hum);
        // Past the merge window, so the second play takes the voice rather than joining it.
        m.Render(Block * 4);
        // The last left sample, compared below with the first one of the next block, so a click
        // exactly at the seam is caught too.
        int previous = m.LastBlock[^2];
        m.Play(hum);
        m.Render(Block);
        ReadOnlySpan<short> b = m.LastBlock;
        int jump = Math.Abs(b[0] - previous);
        for (int i = 2; i < b.Length; i += 2)
        {
            jump = Math.Max(jump, Math.Abs(b[i] - b[i - 2]));
        }
        // A 100 Hz tone moves at most a few hundred steps a sample; a cut voice would jump thousands.
        Assert.InRange(jump, 0, 800);
        // The voice that is fading out no longer counts as active.
        Assert.Equal(1, m.ActiveVoices);
    }

    [Fact]
    public void Volume_groups_scale_their_own_sounds_and_a_pause_holds_effects_and_music_but_not_the_interface()
    {
        var m = new AudioMixer { EffectsVolume = 0f };
        m.PlayMusic(Tone(200f, 2f, 0.4f, "music"));
        m.Play(Cue(Tone(500f, 2f, 0.4f, "effect")));
        // Sixty blocks, one second, let the music finish fading in before its level is measured.
        for (int f = 0; f < 60; f++)
        {
            m.Render(Block);
        }
        // Muted effects leave only the faded-in music.
        Assert.Equal(0.4f * MathF.Sqrt(0.5f), Peaks(m).Left, 0.01f);
        m.MasterVolume = 0.5f;
        // Peaks reads only the second of these blocks, so a volume glide during the first does not
        // disturb the measurement.
        m.Render(Block);
        m.Render(Block);
        Assert.Equal(0.2f * MathF.Sqrt(0.5f), Peaks(m).Left, 0.01f);

        m.MasterVolume = 1f;
        m.EffectsVolume = 1f;
        m.Paused = true;
        for (int f = 0; f < 3; f++)
        {
            m.Render(Block);
        }
        Assert.Equal(0f, Peaks(m).Left);
        m.Play(Cue(Tone(800f, 0.2f, 0.3f, "click"), AudioGroup.Interface));
        m.Render(Block);
        Assert.Equal(0.3f * MathF.Sqrt(0.5f), Peaks(m).Left, 0.01f);

        // Paused sounds were held, not run out: five seconds later the two-second effect still sounds.
        for (int f = 0; f < 300; f++)
        {
            m.Render(Block);
        }
        m.Paused = false;
        m.Render(Block);
        m.Render(Block);
        // One effect voice plus the music. The 0.2 s click ended during the 300 blocks, while the
        // effect had used only about half of its 120 blocks before the pause.
        Assert.Equal(2, m.ActiveVoices + (m.Music is null ? 0 : 1));
        // Either tone alone peaks at 0.4 × √½, about 0.28, so passing 0.3 takes both of them
        // sounding together.
        Assert.True(Peaks(m).Left > 0.3f);
    }

    [Theory]
    [InlineData(6f, 0f, true)]
    [InlineData(-6f, 0f, false)]
    [InlineData(-3f, 20f, false)]
    public void A_world_sound_leans_to_its_side_of_the_camera(float x, float z, bool right)
    {
        var m = new AudioMixer();
        // The camera looks along +z from the origin, so +x is on its right.
        m.SetListener(Vec3.Zero, Vec3.UnitX);
        Assert.True(m.PlayAt(Cue(Tone(300f, peak: 0.5f)), new Vec3(x, 0f, z)));
        m.Render(Block);
        (float l, float r) = Peaks(m);
        // The point (-3, 20) is only about 9 degrees left of straight ahead, so the left rows ask
        // for a ratio of 1.2 where the right row asks for 2.
        Assert.True(right ? r > 2f * l : l > 1.2f * r, $"left {l}, right {r}");
    }

    [Fact]
    public void Distance_makes_a_world_sound_quieter_until_it_is_not_played_at_all()
    {
        // A new mixer for each distance keeps earlier voices out of the measurement. The sound
        // lies straight ahead, so the left channel is enough, and a refused play counts as
        // silence.
        float Heard(float distance)
        {
            var m = new AudioMixer();
            m.SetListener(Vec3.Zero, Vec3.UnitX);
            if (!m.PlayAt(Cue(Tone(300f, peak: 0.5f)), new Vec3(0f, 0f, distance)))
            {
                return 0f;
            }
            m.Render(Block);
            return Peaks(m).Left;
        }

        Assert.Equal(Heard(1f), Heard(AudioMixer.FullVolumeDistance), 0.002f);
        Assert.True(Heard(30f) < 0.6f * Heard(1f));
        Assert.True(Heard(60f) < Heard(30f));
        Assert.Equal(0f, Heard(AudioMixer.SilentDistance + 1f));
    }

    [Fact]
    public void Music_ducks_under_a_loud_sound_and_climbs_back()
    {
        var m = new AudioMixer();
        // The clip lasts one second but is measured up to about three seconds in, so this also
        // relies on music looping.
        m.PlayMusic(Tone(200f, 1f, 0.5f, "music"));
        for (int f = 0; f < 60; f++)
        {
            m.Render(Block);
        }
        float full = Peaks(m).Left;
        // The blast's samples are all zero, so a change in the peak can come only from the music
        // being ducked.
        var blast = new SoundCue { Clip = new AudioClip("silent blast", new float[4410], AudioMixer.SampleRate), DucksMusic = true };
        m.Play(blast);
        m.Render(Block);
        m.Render(Block);
        Assert.Equal(full * AudioMixer.DuckLevel, Peaks(m).Left, 0.02f);
        // The blast is only 4410 samples, six blocks, so nearly all of these two seconds are left
        // for the music to recover.
        for (int f = 0; f < 120; f++)
        {
            m.Render(Block);
        }
        Assert.Equal(full, Peaks(m).Left, 0.01f);
    }
}
