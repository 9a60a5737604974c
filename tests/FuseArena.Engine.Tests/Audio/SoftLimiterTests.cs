using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public class SoftLimiterTests
{
    private const int Block = 735;

    public static TheoryData<string> Signals => ["silence", "quiet tone", "burst after quiet", "at the knee", "not a number", "loud throughout", "long quiet after a burst", "silence between sounds"];

    /// <summary>Frame-sized blocks of a signal, in stereo, left and right a little apart.</summary>
    private static float[] Make(string name, int frames)
    {
        var s = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            float tone = MathF.Sin(i * 0.07f);
            float v = name switch
            {
                "silence" => 0f,
                "quiet tone" => 0.45f * tone,
                "burst after quiet" => (i / Block) % 3 == 1 && i % Block > 300 ? 1.6f * tone : 0.3f * tone,
                "at the knee" => i % 2 == 0 ? AudioMixer.LimiterKnee : -AudioMixer.LimiterKnee,
                // The release stalls just under 1 some twenty blocks after a loud one: rest at that gain.
                "long quiet after a burst" => i / Block == 1 ? 1.6f * tone : 0.3f * tone,
                // Plain zeros after a loud block and before a quiet one: the silent blocks pass straight through.
                "silence between sounds" => i / Block < 2 || i / Block >= 8 ? 0.3f * tone : i / Block == 4 ? 1.6f * tone : 0f,
                "not a number" => i == Block * 2 + 17 ? float.NaN : 0.2f * tone,
                _ => 1.2f * tone,
            };
            s[2 * i] = v;
            s[2 * i + 1] = v * 0.9f;
        }
        return s;
    }

    [Theory]
    [MemberData(nameof(Signals))]
    public void Resting_through_quiet_stretches_and_climbing_without_the_queue_give_the_same_samples_as_the_full_path(string signal)
    {
        const int frames = Block * 40;
        float[] fast = Make(signal, frames);
        float[] full = Make(signal, frames);
        var a = new SoftLimiter(AudioMixer.LimiterKnee, AudioMixer.LimiterCeiling, 0.05f, 44100);
        var b = new SoftLimiter(AudioMixer.LimiterKnee, AudioMixer.LimiterCeiling, 0.05f, 44100) { RestPath = false, ClimbPath = false };
        for (int at = 0; at < frames * 2; at += Block * 2)
        {
            a.Process(fast.AsSpan(at, Block * 2));
            b.Process(full.AsSpan(at, Block * 2));
        }
        for (int i = 0; i < fast.Length; i++)
        {
            Assert.True(BitConverter.SingleToInt32Bits(fast[i]) == BitConverter.SingleToInt32Bits(full[i]), $"{signal}: sample {i}: {fast[i]} against {full[i]}");
        }
    }

    [Fact]
    public void After_a_peak_the_gain_climbs_back_smoothly_and_lets_go_just_under_full()
    {
        const int loud = 2000;
        const int frames = 44100;
        var s = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            s[2 * i] = s[2 * i + 1] = i < loud ? 1.6f : 0.3f;
        }
        var limiter = new SoftLimiter(AudioMixer.LimiterKnee, AudioMixer.LimiterCeiling, 0.05f, 44100);
        for (int at = 0; at < s.Length; at += Block * 2)
        {
            limiter.Process(s.AsSpan(at, Math.Min(Block * 2, s.Length - at)));
        }
        // Out of the delay line, each quiet sample shows the gain it went out under.
        float previous = 0f;
        for (int i = loud + SoftLimiter.LookAhead + 1; i < frames; i++)
        {
            float gain = s[2 * i] / 0.3f;
            Assert.True(gain >= previous, $"frame {i}: the gain fell from {previous} to {gain}");
            previous = gain;
        }
        Assert.InRange(previous, 0.999f, 1f);
        // What is left of the way back shrinks by e over every release time (0.05 s here).
        int a = loud + 2000;
        float left = (1f - s[2 * (a + 2205)] / 0.3f) / (1f - s[2 * a] / 0.3f);
        Assert.InRange(left, 0.33f, 0.41f);
        Assert.True(s[2 * (loud + SoftLimiter.LookAhead + 1)] / 0.3f < 0.9f, "the peak should have pulled the gain down");
    }
}
