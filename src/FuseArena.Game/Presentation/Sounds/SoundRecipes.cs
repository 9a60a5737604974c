using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The first four of the game's synthesised sounds, with their own small kit: the blast, the
/// burning fuse, the button click and the pickup chime. Each shared clip is made once, so a
/// backend loads it once.
/// </summary>
public static class SoundRecipes
{
    public const int SampleRate = 22050;

    private static readonly Lazy<AudioClip> SharedExplosion = new(() => Explosion());
    private static readonly Lazy<AudioClip> SharedFuseHiss = new(() => FuseHiss());
    private static readonly Lazy<AudioClip> SharedClick = new(() => Click());
    private static readonly Lazy<AudioClip> SharedPickupChime = new(() => PickupChime());

    public static AudioClip ExplosionClip => SharedExplosion.Value;

    public static AudioClip FuseHissClip => SharedFuseHiss.Value;

    public static AudioClip ClickClip => SharedClick.Value;

    public static AudioClip PickupChimeClip => SharedPickupChime.Value;

    /// <summary>A blast: a noise burst whose low-pass filter closes as it decays, over a falling thump.</summary>
    public static AudioClip Explosion(int seed = 7, float seconds = 1.6f)
    {
        var random = new GameRandom(seed);
        float[] s = new float[Samples(seconds)];
        float low = 0f;
        float low2 = 0f;
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float noise = random.Range(-1f, 1f);
            // The filter opens wide at the bang and closes to a rumble.
            float cutoff = 180f + 3200f * MathF.Exp(-t * 6f);
            float a = OnePole(cutoff);
            low += a * (noise - low);
            low2 += a * (low - low2);
            float thumpHz = 38f + 40f * MathF.Exp(-t * 9f);
            phase += 2f * MathF.PI * thumpHz / SampleRate;
            float thump = MathF.Sin(phase) * MathF.Exp(-t * 5f);
            float body = low2 * 2.2f * Attack(t, 0.004f) * MathF.Exp(-t * 2.6f);
            s[i] = body + 0.7f * thump * Attack(t, 0.002f);
        }
        return Finish("explosion", s, 0.9f);
    }

    /// <summary>A burning fuse: bright, steady hiss with a few crackles.</summary>
    public static AudioClip FuseHiss(int seed = 11, float seconds = 1f)
    {
        var random = new GameRandom(seed);
        float[] s = new float[Samples(seconds)];
        float low = 0f;
        float a = OnePole(1500f);
        float crackle = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float noise = random.Range(-1f, 1f);
            low += a * (noise - low);
            // What the low-pass takes out is the hiss: the high part of the noise.
            float hiss = noise - low;
            if (random.Value < 0.0008f)
            {
                crackle = random.Range(0.5f, 1f);
            }
            crackle *= 0.985f;
            float edge = Attack(t, 0.03f) * Attack(seconds - t, 0.03f);
            s[i] = (0.35f * hiss + crackle * random.Range(-1f, 1f)) * edge;
        }
        return Finish("fuse hiss", s, 0.5f);
    }

    /// <summary>A short, dry click for buttons.</summary>
    public static AudioClip Click(float seconds = 0.04f)
    {
        var random = new GameRandom(3);
        float[] s = new float[Samples(seconds)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Exp(-t * 160f);
            s[i] = env * (0.8f * MathF.Sin(2f * MathF.PI * 1900f * t) + 0.3f * random.Range(-1f, 1f));
        }
        return Finish("click", s, 0.7f);
    }

    /// <summary>A bright two-note chime rising a fifth, for pickups.</summary>
    public static AudioClip PickupChime(float seconds = 0.5f)
    {
        float[] s = new float[Samples(seconds)];
        const float first = 987.77f;
        const float second = 1479.98f;
        const float gap = 0.09f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float v = Bell(first, t) * 0.8f;
            if (t >= gap)
            {
                v += Bell(second, t - gap);
            }
            s[i] = v;
        }
        return Finish("pickup chime", s, 0.8f);
    }

    private static float Bell(float hz, float t) =>
        Attack(t, 0.003f) * MathF.Exp(-t * 7f) * (MathF.Sin(2f * MathF.PI * hz * t) + 0.3f * MathF.Sin(2f * MathF.PI * 2f * hz * t) * MathF.Exp(-t * 10f));

    /// <summary>How many samples a clip of this length holds; at least one.</summary>
    private static int Samples(float seconds) => Math.Max(1, (int)(MathF.Max(0f, seconds) * SampleRate));

    /// <summary>The coefficient of a one-pole low-pass filter at this cutoff.</summary>
    private static float OnePole(float cutoffHz) => 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / SampleRate);

    /// <summary>A linear rise from 0 at t = 0 to 1 at t = time, then 1.</summary>
    private static float Attack(float t, float time) => t <= 0f ? 0f : t >= time ? 1f : t / time;

    /// <summary>Scales the clip so its loudest sample sits at the given peak.</summary>
    private static AudioClip Finish(string name, float[] samples, float peak)
    {
        float max = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            max = MathF.Max(max, MathF.Abs(samples[i]));
        }
        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] *= k;
            }
        }
        return new AudioClip(name, samples, SampleRate);
    }
}
