using FuseArena.Engine;
using static FuseArena.Game.Synth;

namespace FuseArena.Game;

/// <summary>The blast, the game's one shared sound: made once, played through the scene's one explosion source.</summary>
public static class SoundRecipes
{
    private static readonly Lazy<AudioClip> SharedExplosion = new(() => Explosion());

    public static AudioClip ExplosionClip => SharedExplosion.Value;

    /// <summary>A blast: a noise burst whose low-pass filter closes as it decays, over a falling thump.</summary>
    public static AudioClip Explosion(int seed = 7, float seconds = 1.6f)
    {
        var random = new GameRandom(seed);
        float[] s = Buffer(seconds);
        float low = 0f;
        float low2 = 0f;
        var thump = new Oscillator();
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float noise = random.Range(-1f, 1f);
            // The filter opens wide at the bang and closes to a rumble.
            float a = OnePole(180f + 3200f * MathF.Exp(-t * 6f));
            low += a * (noise - low);
            low2 += a * (low - low2);
            float boom = Sine(thump.Next(38f + 40f * MathF.Exp(-t * 9f))) * MathF.Exp(-t * 5f);
            float body = low2 * 2.2f * Envelope(t, 0.004f, 2.6f);
            s[i] = (body + 0.7f * boom * MathF.Min(1f, t / 0.002f)) * Edges(t, seconds, 0.05f);
        }
        return Finish("explosion", s, 0.9f);
    }
}
