/*
 * Measures the synthesised clips' samples directly: length, peak level, loudness over time and how
 * often the wave changes sign, which serves as a rough gauge of pitch.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class SoundRecipesTests
{
    public static TheoryData<string, float> Clips => new()
    {
        { "explosion", 1.6f },
        { "fuse hiss", 1f },
        { "click", 0.04f },
        { "pickup chime", 0.5f },
    };

    private static AudioClip Get(string name) => name switch
    {
        "explosion" => SoundRecipes.ExplosionClip,
        "fuse hiss" => SoundRecipes.FuseHissClip,
        "click" => SoundRecipes.ClickClip,
        _ => SoundRecipes.PickupChimeClip,
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_has_its_length_is_audible_and_never_clips(string name, float seconds)
    {
        AudioClip clip = Get(name);
        Assert.Equal(name, clip.Name);
        Assert.Equal(seconds, clip.Length, 2);
        float peak = clip.Samples.Max(MathF.Abs);
        // The lower bound makes the clip audible, the upper keeps it within full scale.
        Assert.InRange(peak, 0.3f, 1f);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
    }

    [Fact]
    public void The_explosion_fades_and_is_darker_than_the_hiss()
    {
        float[] boom = SoundRecipes.ExplosionClip.Samples;
        int q = boom.Length / 4;
        // The first quarter must be more than four times as loud as the last, about 12 dB.
        Assert.True(Rms(boom, 0, q) > 4f * Rms(boom, 3 * q, q), "the blast dies away");
        // A low-passed rumble crosses zero far less often than a hiss.
        Assert.True(CrossingRate(boom) * 3f < CrossingRate(SoundRecipes.FuseHissClip.Samples));
        // Building the explosion through the method must give the same samples as the shared clip,
        // so any noise in it has to be repeatable.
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
    /// Sign changes per sample, so clips of 1.6 s and 1 s can be compared. Zero counts as positive:
    /// -0.1, 0, 0.1 is one crossing, not two.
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
