/*
 * Mixes the same voice twice, once at a vector width and once at width 1, and demands identical
 * bits in the output and in the voice's position. Make builds a named case, and Compare carries
 * two voices through several blocks so that a difference in carried state shows up later too. The
 * last test holds the conversion to 16 bits to the same standard.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

/// <summary>The mixer's vector loops against its plain ones: the same bits for every kind of voice and block.</summary>
public class VoiceMixTests
{
    private const int Block = 735;

    public static TheoryData<string> Voices =>
    [
        "pitched, ramping up", "pitched, ending inside the block", "loop at its own rate, wrapping",
        "pitched loop, wrapping", "loop shorter than a pass", "from half a sample at its own rate",
        "turned all the way down", "starting on the last sample",
    ];

    /// <summary>
    /// The name does more than label the case: its start sets the step, the word "loop" sets
    /// looping, and the whole name picks length, position and group gain. Renaming a case can
    /// therefore change what it tests.
    /// </summary>
    private static (MixVoice Voice, float GroupGain) Make(string name)
    {
        int length = name switch
        {
            "loop shorter than a pass" => 5,
            "pitched, ending inside the block" or "starting on the last sample" => 900,
            _ => 4000,
        };
        var samples = new float[length];
        for (int i = 0; i < length; i++)
        {
            samples[i] = 0.8f * MathF.Sin(i * 0.31f) * MathF.Cos(i * 0.017f);
        }
        // The positions place each edge inside the first block of 735 frames. The wrapping loops
        // start 413 samples before their end. The pitched voice that ends has 599.75 samples left,
        // which at 1.0371 a frame last about 578 frames. The last gains differ from the new ones,
        // so the first block has a ramp to mix.
        var v = new MixVoice
        {
            Clip = new AudioClip(name, samples, AudioMixer.SampleRate),
            Step = name.StartsWith("pitched", StringComparison.Ordinal) ? 1.0371 : 1.0,
            Gain = 0.9f,
            PanLeft = 0.8f,
            PanRight = 0.45f,
            LastLeft = 0.2f,
            LastRight = 0.1f,
            Mixed = true,
            Loop = name.Contains("loop", StringComparison.Ordinal),
            Position = name switch
            {
                "pitched, ending inside the block" => 300.25,
                "loop at its own rate, wrapping" or "pitched loop, wrapping" => length - 413,
                "from half a sample at its own rate" => 0.5,
                "starting on the last sample" => length - 1,
                _ => 0,
            },
        };
        return (v, name == "turned all the way down" ? 0f : 0.7f);
    }

    [Theory]
    [MemberData(nameof(Voices))]
    public void The_vector_loops_mix_the_same_bits_as_the_plain_one(string voice)
    {
        // Every loop this processor has, the plain one being the measure.
        for (int width = 8; width <= VoiceMix.Widest; width *= 2)
        {
            Compare(voice, width);
        }
    }

    private static void Compare(string voice, int width)
    {
        (MixVoice fast, float groupGain) = Make(voice);
        // Into takes its voice by ref and moves it on, so each path needs its own, starting from
        // the same state.
        MixVoice plain = fast;
        var a = new float[Block * 2];
        var b = new float[Block * 2];
        for (int i = 0; i < a.Length; i++)
        {
            // Equal but nonzero contents, so a path that overwrote the buffer where the other adds
            // to it would be caught.
            a[i] = b[i] = 0.01f * (i % 7);
        }
        // A few blocks, the later ones at steady gains and a few odd sizes.
        foreach (int frames in new[] { Block, Block, 13, 300 })
        {
            // Make always sets a clip, so null means that Into has ended the voice and there is
            // nothing left to mix.
            if (plain.Clip is null)
            {
                break;
            }
            VoiceMix.Into(ref fast, a.AsSpan(0, frames * 2), frames, groupGain, width);
            VoiceMix.Into(ref plain, b.AsSpan(0, frames * 2), frames, groupGain, width: 1);
            // Positions are compared as bits because they carry over: a tiny drift here would
            // shift the samples of every later block.
            Assert.Equal(BitConverter.DoubleToInt64Bits(plain.Position), BitConverter.DoubleToInt64Bits(fast.Position));
            Assert.Equal(plain.Clip is null, fast.Clip is null);
        }
        for (int i = 0; i < a.Length; i++)
        {
            Assert.True(BitConverter.SingleToInt32Bits(a[i]) == BitConverter.SingleToInt32Bits(b[i]), $"{voice}, {width} at a time: sample {i}: {a[i]} against {b[i]}");
        }
    }

    /// <summary>
    /// 37 is not a multiple of 8, so a vector pass leaves a remainder. The NaN sits at index 700
    /// and needs the long buffer.
    /// </summary>
    [Theory]
    [InlineData(1470, false)]
    [InlineData(37, false)]
    [InlineData(1470, true)]
    public void The_vector_rounding_to_16_bits_gives_the_same_samples_and_peak(int length, bool withNaN)
    {
        var samples = new float[length];
        // The half-way values are -0.5, 0.5 and 1.5 steps, which round to 0, 0 and 2.
        for (int i = 0; i < length; i++)
        {
            // Half-way values check rounding to even; the rest spread over the limiter's range.
            samples[i] = i % 5 == 0 ? (i % 3 - 1 + 0.5f) / 32767f : 0.85f * MathF.Sin(i * 1.7f);
        }
        if (withNaN)
        {
            samples[700] = float.NaN;
        }
        var fast = new short[length];
        var plain = new short[length];
        float fastPeak = AudioMixer.ToShorts(samples, fast, 0.1f);
        float plainPeak = AudioMixer.ToShorts(samples, plain, 0.1f, vector: false);
        Assert.Equal(plain, fast);
        // Comparing bits also tells apart signed zeros and NaN patterns.
        Assert.Equal(BitConverter.SingleToInt32Bits(plainPeak), BitConverter.SingleToInt32Bits(fastPeak));
    }
}
