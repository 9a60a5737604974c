using FuseArena.Engine;
using static FuseArena.Game.Synth;

namespace FuseArena.Game;

/// <summary>
/// The game's action sounds, made in code in the toy look: round, short and bright, nothing
/// harsh. Each recipe builds one clip; <see cref="GameSounds"/> makes each once.
/// </summary>
internal static class EffectRecipes
{
    /// <summary>A match struck: a scratchy burst that catches into a soft whoosh.</summary>
    public static AudioClip Light()
    {
        var rnd = new GameRandom(21);
        float[] s = Buffer(0.32f);
        var band = new BandNoise();
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float n = rnd.Range(-1f, 1f);
            float scratch = band.Next(n, 1500f, 3800f) * Envelope(t, 0.004f, 40f);
            float catchUp = band.Next(n, 300f, 1200f + 2000f * t) * Envelope(t - 0.03f, 0.05f, 9f);
            s[i] = (scratch + 0.8f * catchUp) * Edges(t, 0.32f);
        }
        return Finish("light", s, 0.6f);
    }

    /// <summary>Air rushing past a thrown bomb: a band of noise that sweeps up and back down.</summary>
    public static AudioClip Throw()
    {
        var rnd = new GameRandom(22);
        const float length = 0.3f;
        float[] s = Buffer(length);
        var band = new BandNoise();
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float sweep = MathF.Sin(MathF.PI * t / length);
            float centre = 400f + 1600f * sweep;
            s[i] = band.Next(rnd.Range(-1f, 1f), centre * 0.6f, centre * 1.6f) * sweep * sweep;
        }
        return Finish("throw", s, 0.5f);
    }

    /// <summary>A rubber bounce: a round tone that drops in pitch with a quick wobble.</summary>
    public static AudioClip Bounce()
    {
        const float length = 0.28f;
        float[] s = Buffer(length);
        var osc = new Oscillator();
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float hz = 260f + 280f * MathF.Exp(-t * 14f) + 18f * MathF.Sin(2f * MathF.PI * 28f * t);
            s[i] = Triangle(osc.Next(hz)) * Envelope(t, 0.003f, 11f) * Edges(t, length);
        }
        return Finish("bounce", s, 0.55f);
    }

    /// <summary>Clay landing: a wet, low squelch.</summary>
    public static AudioClip Stick()
    {
        var rnd = new GameRandom(23);
        const float length = 0.22f;
        float[] s = Buffer(length);
        var band = new BandNoise();
        var osc = new Oscillator();
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float wet = band.Next(rnd.Range(-1f, 1f), 150f, 900f - 2500f * t) * Envelope(t, 0.006f, 16f);
            float thump = Sine(osc.Next(90f + 140f * MathF.Exp(-t * 30f))) * Envelope(t, 0.002f, 22f);
            s[i] = (wet * 1.4f + thump) * Edges(t, length);
        }
        return Finish("stick", s, 0.55f);
    }

    /// <summary>Ice closing in: a shimmer of high bell partials running upwards over a cold hiss.</summary>
    public static AudioClip Freeze()
    {
        var rnd = new GameRandom(24);
        const float length = 0.75f;
        float[] s = Buffer(length);
        var band = new BandNoise();
        int[] steps = [7, 11, 14, 19, 23];
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float v = 0f;
            for (int k = 0; k < steps.Length; k++)
            {
                float start = k * 0.05f;
                float hz = Note(steps[k] + 12);
                v += Sine(hz * (t - start)) * Envelope(t - start, 0.002f, 7f) * 0.5f;
            }
            float frost = band.Next(rnd.Range(-1f, 1f), 3000f, 8000f) * Envelope(t, 0.1f, 5f) * 0.8f;
            s[i] = (v + frost) * Edges(t, length);
        }
        return Finish("freeze", s, 0.45f);
    }

    /// <summary>Ice giving way: a small crack and drops falling in pitch.</summary>
    public static AudioClip Thaw()
    {
        var rnd = new GameRandom(25);
        const float length = 0.5f;
        float[] s = Buffer(length);
        var band = new BandNoise();
        int[] drops = [16, 12, 9, 4];
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float crack = band.Next(rnd.Range(-1f, 1f), 1500f, 7000f) * Envelope(t, 0.001f, 60f);
            float v = 0f;
            for (int k = 0; k < drops.Length; k++)
            {
                float start = 0.04f + k * 0.08f;
                v += Sine(Note(drops[k] + 12) * (t - start)) * Envelope(t - start, 0.002f, 18f) * 0.45f;
            }
            s[i] = (crack + v) * Edges(t, length);
        }
        return Finish("thaw", s, 0.45f);
    }

    /// <summary>A body knocked over: a soft, low thud with a little cloth in it.</summary>
    public static AudioClip KnockDown() => Thud("knock-down", 0.3f, 150f, 55f, 24, 0.6f);

    /// <summary>A splash into the sea, with a few bubbles rising after it.</summary>
    public static AudioClip Splash()
    {
        var rnd = new GameRandom(26);
        const float length = 1f;
        float[] s = Buffer(length);
        var band = new BandNoise();
        var bubbles = new (float Start, float Hz)[6];
        for (int k = 0; k < bubbles.Length; k++)
        {
            bubbles[k] = (0.18f + k * 0.09f + rnd.Range(0f, 0.04f), rnd.Range(500f, 900f));
        }
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float splash = band.Next(rnd.Range(-1f, 1f), 200f, 500f + 3500f * MathF.Exp(-t * 5f)) * Envelope(t, 0.01f, 4.5f);
            float b = 0f;
            foreach ((float start, float hz) in bubbles)
            {
                float u = t - start;
                if (u > 0f && u < 0.08f)
                {
                    // A bubble rises in pitch as it shrinks.
                    b += Sine(hz * u + 2500f * u * u) * Envelope(u, 0.003f, 40f) * 0.35f;
                }
            }
            s[i] = (1.3f * splash + b) * Edges(t, length);
        }
        return Finish("splash", s, 0.6f);
    }

    /// <summary>A burning fuse: a soft sizzle in a band well below the harsh top, with a few pops.</summary>
    public static AudioClip Fuse()
    {
        var rnd = new GameRandom(29);
        const float length = 1.2f;
        float[] s = Buffer(length);
        var band = new BandNoise();
        // A second pass through the band keeps the top of the hiss well down.
        var soft = new BandNoise();
        float pop = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            if (rnd.Value < 0.0004f)
            {
                pop = rnd.Range(0.4f, 1f);
            }
            pop *= 0.992f;
            float sizzle = soft.Next(band.Next(rnd.Range(-1f, 1f) * (0.6f + pop), 1500f, 4200f), 900f, 4200f);
            float flutter = 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 9f * t);
            s[i] = sizzle * flutter * MathF.Min(1f, t / 0.04f) * Edges(t, length, 0.15f);
        }
        return Finish("fuse", s, 0.5f);
    }

    /// <summary>A bomb split in three: three quick blips climbing a chord, then a pop.</summary>
    public static AudioClip ZoneSplit() => Arpeggio("zone split", [0, 4, 7, 12], 0.055f, 0.45f, 14f, 0.5f);

    /// <summary>A multiplier gate rising out of the floor: two slow notes climbing a fifth.</summary>
    public static AudioClip GateUp() => Arpeggio("gate up", [0, 7, 12], 0.12f, 0.7f, 6f, 0.45f);

    /// <summary>A new wave coming: a call of two low notes and an octave.</summary>
    public static AudioClip Wave() => Arpeggio("wave", [-12, -12, -5, 0], 0.14f, 0.9f, 5f, 0.5f);

    /// <summary>A surprise box opened: a sparkling jingle running up.</summary>
    public static AudioClip Surprise() => Arpeggio("surprise", [0, 4, 7, 11, 12, 16, 19], 0.045f, 0.8f, 9f, 0.5f);

    /// <summary>A short fanfare: up the chord, the top note held with a warm vibrato.</summary>
    public static AudioClip Win()
    {
        const float length = 1.6f;
        float[] s = Buffer(length);
        (int Note, float Start, float Hold)[] notes = [(3, 0f, 0.14f), (7, 0.14f, 0.14f), (10, 0.28f, 0.14f), (15, 0.42f, 1.1f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float v = 0f;
            foreach ((int n, float start, float hold) in notes)
            {
                float u = t - start;
                if (u > 0f)
                {
                    float hz = Note(n) * (1f + 0.006f * MathF.Sin(2f * MathF.PI * 5.5f * u) * MathF.Min(1f, u * 3f));
                    float env = Envelope(u, 0.01f, 1.5f) * (u < hold ? 1f : MathF.Exp(-(u - hold) * 14f));
                    v += (0.7f * Triangle(hz * u) + 0.3f * SoftSquare(hz * u)) * env;
                }
            }
            s[i] = v * Edges(t, length);
        }
        return Finish("win", s, 0.6f);
    }

    /// <summary>A sad slide down four notes, the last one wobbling away.</summary>
    public static AudioClip Loss()
    {
        const float length = 1.8f;
        float[] s = Buffer(length);
        int[] steps = [-2, -3, -4, -5];
        var osc = new Oscillator();
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            int k = Math.Min(steps.Length - 1, (int)(t / 0.32f));
            float u = t - k * 0.32f;
            float wobble = k == steps.Length - 1 ? 0.025f * MathF.Sin(2f * MathF.PI * 6f * u) * MathF.Min(1f, u * 2f) : 0f;
            float hz = Note(steps[k] - 12) * (1f + wobble);
            float env = k == steps.Length - 1 ? Envelope(u, 0.02f, 1.4f) : MathF.Min(1f, u / 0.02f) * (u > 0.28f ? MathF.Max(0f, 1f - (u - 0.28f) / 0.04f) * 0.6f + 0.4f : 1f);
            float p = osc.Next(hz);
            s[i] = (0.6f * SoftSquare(p) + 0.4f * Triangle(p)) * env * Edges(t, length, 0.05f);
        }
        return Finish("loss", s, 0.55f);
    }

    /// <summary>A light tick as the pointer or the keys move onto a button.</summary>
    public static AudioClip ButtonFocus()
    {
        const float length = 0.05f;
        float[] s = Buffer(length);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            s[i] = Sine(2400f * t) * Envelope(t, 0.001f, 90f) * Edges(t, length);
        }
        return Finish("button focus", s, 0.35f);
    }

    /// <summary>A button pressed: a round wooden pop, a little lower than the focus tick.</summary>
    public static AudioClip ButtonPress()
    {
        const float length = 0.09f;
        float[] s = Buffer(length);
        var osc = new Oscillator();
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float hz = 900f + 700f * MathF.Exp(-t * 60f);
            s[i] = (Sine(osc.Next(hz)) + 0.3f * Triangle(osc.Phase * 2f)) * Envelope(t, 0.001f, 45f) * Edges(t, length);
        }
        return Finish("button press", s, 0.5f);
    }

    /// <summary>A pickup taken: two bright notes rising a fifth, ringing out.</summary>
    public static AudioClip Pickup() => Arpeggio("pickup", [14, 21], 0.08f, 0.55f, 8f, 0.5f);

    /// <summary>A punch landing: a tight low knock with a snap on top.</summary>
    public static AudioClip Punch() => Thud("punch", 0.14f, 210f, 90f, 31, 0.65f, snap: 1f);

    /// <summary>A kick: a swish of air into a heavier knock.</summary>
    public static AudioClip Kick()
    {
        var rnd = new GameRandom(27);
        const float length = 0.3f;
        float[] s = Buffer(length);
        var band = new BandNoise();
        AudioClip knock = Thud("kick knock", 0.2f, 170f, 70f, 32, 1f, snap: 0.6f);
        int offset = (int)(0.07f * SampleRate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float swish = band.Next(rnd.Range(-1f, 1f), 600f, 2800f) * MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.08f)) * 0.6f;
            float k = i >= offset && i - offset < knock.Samples.Length ? knock.Samples[i - offset] : 0f;
            s[i] = (swish + k) * Edges(t, length);
        }
        return Finish("kick", s, 0.65f);
    }

    /// <summary>A fighter taking a hit: a slap with a grunt-like low bend.</summary>
    public static AudioClip Hit()
    {
        var rnd = new GameRandom(28);
        const float length = 0.2f;
        float[] s = Buffer(length);
        var band = new BandNoise();
        var osc = new Oscillator();
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float slap = band.Next(rnd.Range(-1f, 1f), 900f, 5000f) * Envelope(t, 0.001f, 45f);
            float bend = Triangle(osc.Next(180f - 120f * t / length)) * Envelope(t, 0.004f, 14f) * 0.6f;
            s[i] = (slap + bend) * Edges(t, length);
        }
        return Finish("hit", s, 0.6f);
    }

    /// <summary>A body hitting the ground: a heavy, long low thud.</summary>
    public static AudioClip BodyFall() => Thud("body fall", 0.5f, 110f, 40f, 29, 0.7f);

    /// <summary>A low knock that drops from <paramref name="fromHz"/> to <paramref name="toHz"/>, with a little noise as its surface.</summary>
    private static AudioClip Thud(string name, float length, float fromHz, float toHz, int seed, float peak, float snap = 0f)
    {
        var rnd = new GameRandom(seed);
        float[] s = Buffer(length);
        var band = new BandNoise();
        var osc = new Oscillator();
        float decay = 4f / length;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float hz = toHz + (fromHz - toHz) * MathF.Exp(-t * 25f);
            float body = Sine(osc.Next(hz)) * Envelope(t, 0.002f, decay);
            float cloth = band.Next(rnd.Range(-1f, 1f), 200f, 1400f) * Envelope(t, 0.002f, decay * 2f) * 0.7f;
            float click = snap * rnd.Range(-1f, 1f) * Envelope(t, 0.0005f, 180f) * 0.5f;
            s[i] = (body + cloth + click) * Edges(t, length);
        }
        return Finish(name, s, peak);
    }

    /// <summary>Quick bell notes up a chord, <paramref name="gap"/> seconds apart, each ringing out.</summary>
    private static AudioClip Arpeggio(string name, int[] steps, float gap, float length, float decay, float peak)
    {
        float[] s = Buffer(length);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float v = 0f;
            for (int k = 0; k < steps.Length; k++)
            {
                float u = t - k * gap;
                if (u > 0f)
                {
                    float hz = Note(steps[k] + 3);
                    v += (Sine(hz * u) + 0.25f * Sine(2f * hz * u) * MathF.Exp(-u * 20f)) * Envelope(u, 0.002f, decay);
                }
            }
            s[i] = v * Edges(t, length);
        }
        return Finish(name, s, peak);
    }
}
