/*
 * Measures the explosion clip by its samples: length, peak, decay and tone. Loudness is compared
 * as RMS, and tone as the share of samples at which the sign changes.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class SoundRecipesTests
{
    [Fact]
    public void The_blast_is_loud_fades_away_is_darker_than_the_fuse_and_is_made_the_same_every_time()
    {
        AudioClip clip = SoundRecipes.ExplosionClip;
        float[] boom = clip.Samples;
        Assert.Equal(1.6f, clip.Length, 2);
        Assert.All(boom, s => Assert.True(float.IsFinite(s)));
        Assert.InRange(boom.Max(MathF.Abs), 0.3f, 1f);
        int q = boom.Length / 4;
        // Compares the first quarter with the last; four times the RMS is a drop of about 12 dB.
        Assert.True(Rms(boom, 0, q) > 4f * Rms(boom, 3 * q, q), "the blast dies away");
        // A low-passed rumble crosses zero far less often than a hiss.
        Assert.True(CrossingRate(boom) * 3f < CrossingRate(GameSounds.Fuse.Clip!.Samples));
        // A fresh synthesis must equal the clip sample for sample, so unseeded randomness in the
        // recipe would fail here.
        Assert.Equal(boom, SoundRecipes.Explosion().Samples);
    }

    private static float Rms(float[] s, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++)
        {
            sum += s[i] * s[i];
        }
        return (float)Math.Sqrt(sum / count);
    }

    /// <summary>
    /// Zero counts as positive: 1, -1, 0, -2 has three changes over four samples, giving 0.75.
    /// Dividing by length lets clips of different durations be compared.
    /// </summary>
    private static float CrossingRate(float[] s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++)
        {
            if ((s[i - 1] < 0f) != (s[i] < 0f))
            {
                n++;
            }
        }
        return n / (float)s.Length;
    }
}
