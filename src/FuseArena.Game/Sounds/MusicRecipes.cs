/*
 * Renders a MusicStyle into one finished AudioClip by adding every sound into a single sample
 * buffer. Make walks the bars and their eighth-note steps, turns scale degrees into hertz through
 * Freq, and mixes with AddNote for the voices and AddDrums, through AddHit, for the drums. Finish
 * comes last because the peak is known only once everything is summed. One GameRandom, seeded by
 * the style, feeds drums and tune in turn, so the order and number of draws shape the melody.
 */
using FuseArena.Engine;
using static FuseArena.Game.Synth;

namespace FuseArena.Game;

/// <summary>
/// A short loop per scene, written by a tiny sequencer: a soft chord pad, a bass, a tune picked
/// from the chord and scale by a seeded walk, and toy drums. The loop is seamless: notes that
/// ring past the end carry on at its start.
/// </summary>
internal static class MusicRecipes
{
    private const int Bars = 8;
    private const int StepsPerBar = 8;
    private const float Peak = 0.5f;

    /// <summary>
    /// These gains set only the balance between parts: Finish rescales the sum to Peak, so scaling
    /// them all alike changes nothing.
    /// </summary>
    private const float PadGain = 0.1f;
    private const float BassGain = 0.32f;
    private const float LeadGain = 0.26f;
    private const float KickGain = 0.42f;
    private const float SnareGain = 0.13f;
    private const float HatGain = 0.05f;

    /// <summary>
    /// Semitones above the key; Freq indexes a scale with 0 to 6, so it needs seven entries.
    /// </summary>
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] MinorScale = [0, 2, 3, 5, 7, 8, 10];

    /// <summary>
    /// Key counts semitones from A 440, so -9 puts degree 0 near 261.6 Hz; chords are zero-based
    /// scale degrees.
    /// </summary>
    public static readonly MusicStyle Menu = new("menu music", 96f, -9, false, [0, 5, 3, 4], BellLead: true, FullDrums: false, WalkingBass: false, 0.45f, 41);

    public static readonly MusicStyle Arena = new("arena music", 120f, -4, false, [0, 4, 5, 3], BellLead: false, FullDrums: true, WalkingBass: true, 0.55f, 42);

    public static readonly MusicStyle Fight = new("fight music", 138f, -12, true, [0, 5, 6, 4], BellLead: false, FullDrums: true, WalkingBass: true, 0.6f, 43);

    public static readonly MusicStyle Preview = new("preview music", 84f, -2, false, [0, 3, 5, 4], BellLead: true, FullDrums: false, WalkingBass: false, 0.35f, 44);

    public static AudioClip Make(MusicStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        float step = 60f / style.Bpm / 2f;
        // Rounded once to whole samples, so the buffer ends exactly on a bar line and wrapped
        // notes land in time.
        int stepSamples = (int)MathF.Round(step * SampleRate);
        float[] s = new float[stepSamples * StepsPerBar * Bars];
        int[] scale = style.Minor ? MinorScale : Major;
        var rnd = new GameRandom(style.Seed);
        int tune = 7;
        for (int bar = 0; bar < Bars; bar++)
        {
            int degree = style.Chords[bar % style.Chords.Length];
            int barStart = bar * StepsPerBar * stepSamples;
            for (int k = 0; k < 3; k++)
            {
                // Stacks every other scale degree into a chord: degree 5 gives 5, 7 and 9.
                AddNote(s, barStart, Freq(style, scale, degree + 2 * k, 0), step * StepsPerBar, Pad, PadGain);
            }
            for (int i = 0; i < StepsPerBar; i++)
            {
                int at = barStart + i * stepSamples;
                if (style.WalkingBass || i % 4 == 0)
                {
                    int bassDegree = degree + (style.WalkingBass && i % 4 == 2 ? 4 : 0);
                    AddNote(s, at, Freq(style, scale, bassDegree, -2), step * (style.WalkingBass ? 0.9f : 3.5f), Bass, BassGain);
                }
                // Noise hits draw from rnd for each sample, so changing a hit's length or the drum
                // pattern also changes the tune.
                AddDrums(s, at, i, style.FullDrums, rnd);
                bool strong = i % 2 == 0;
                // A density of 0.45 gives a threshold of 0.65 on even steps and 0.3 on odd ones.
                if (rnd.Value < (strong ? style.TuneDensity + 0.2f : style.TuneDensity - 0.15f))
                {
                    tune = NextTuneDegree(tune, degree, strong, rnd);
                    float hold = step * (rnd.Value < 0.3f ? 2f : 1f);
                    AddNote(s, at, Freq(style, scale, tune, 0), hold, style.BellLead ? Bell : Pluck, LeadGain);
                }
            }
        }
        return Finish(style.Name, s, Peak);
    }

    /// <summary>A walk of small steps; on strong steps it settles on a note of the chord.</summary>
    private static int NextTuneDegree(int current, int chordDegree, bool strong, GameRandom rnd)
    {
        int next = current + rnd.Range(-2, 3);
        if (strong)
        {
            int best = next;
            int bestDistance = int.MaxValue;
            for (int octave = -1; octave <= 2; octave++)
            {
                for (int k = 0; k < 3; k++)
                {
                    int candidate = chordDegree + 2 * k + 7 * octave;
                    int d = Math.Abs(candidate - next);
                    // Strictly less keeps the lower of two equally near notes: over chord degree
                    // 0, 8 is one away from both 7 and 9 and becomes 7.
                    if (d < bestDistance)
                    {
                        best = candidate;
                        bestDistance = d;
                    }
                }
            }
            next = best;
        }
        // Keep the tune in a comfortable, singable range.
        return Math.Clamp(next, 4, 13);
    }

    private static float Freq(MusicStyle style, int[] scale, int degree, int octave)
    {
        // Floor keeps d within 0 to 6 for negative degrees too: -1 gives octave -1 and d 6, while
        // 9 gives octave 1 and d 2.
        int o = (int)MathF.Floor(degree / 7f);
        int d = degree - 7 * o;
        return Note(style.Key + scale[d] + 12 * (o + octave));
    }

    private static void AddDrums(float[] s, int at, int step, bool full, GameRandom rnd)
    {
        if (step % 4 == 0 && (full || step == 0))
        {
            // The phase's slope is the pitch, which falls from 135 Hz at the strike towards 45 Hz.
            // The tone carries its own envelope because AddHit adds none.
            AddHit(s, at, 0.25f, t => Sine(45f * t + 3f * (1f - MathF.Exp(-t * 30f))) * Envelope(t, 0.002f, 16f), KickGain, rnd);
        }
        if (full && step % 4 == 2)
        {
            AddHit(s, at, 0.18f, null, SnareGain, rnd);
        }
        AddHit(s, at, 0.04f, null, HatGain * (step % 2 == 0 ? 1f : 0.6f), rnd, hat: true);
    }

    /// <summary>A drum hit: a tone given as a function of time, or noise (a snare's band, or a hat's top).</summary>
    private static void AddHit(float[] s, int at, float length, Func<float, float>? tone, float gain, GameRandom rnd, bool hat = false)
    {
        int n = (int)(length * SampleRate);
        var band = new BandNoise();
        for (int i = 0; i < n; i++)
        {
            float t = Time(i);
            float v = tone is not null
                ? tone(t)
                : hat
                    ? band.Next(rnd.Range(-1f, 1f), 5000f, 10000f) * Envelope(t, 0.001f, 90f)
                    : band.Next(rnd.Range(-1f, 1f), 700f, 4000f) * Envelope(t, 0.001f, 24f);
            s[(at + i) % s.Length] += v * gain;
        }
    }

    private static void AddNote(float[] s, int at, float hz, float hold, Func<float, float, float, float> voice, float gain)
    {
        // The extra 0.6 s lets the release fall to exp(-7.2), under a thousandth, before the note
        // is cut.
        int n = (int)((hold + 0.6f) * SampleRate);
        for (int i = 0; i < n; i++)
        {
            float t = Time(i);
            // A note rings while held, then fades quickly so the next one is clear.
            float release = t < hold ? 1f : MathF.Exp(-(t - hold) * 12f);
            s[(at + i) % s.Length] += voice(hz, t, hold) * release * gain;
        }
    }

    /// <summary>
    /// The second triangle, 0.3% sharp, beats slowly against the first. The unused hold keeps the
    /// signature AddNote expects of a voice.
    /// </summary>
    private static float Pad(float hz, float t, float hold) =>
        (Triangle(hz * t) + 0.5f * Triangle(hz * 1.003f * t)) * MathF.Min(1f, t / 0.25f) * 0.7f;

    private static float Bass(float hz, float t, float hold) =>
        (Sine(hz * t) + 0.25f * Triangle(2f * hz * t)) * Envelope(t, 0.005f, 3f);

    private static float Pluck(float hz, float t, float hold) =>
        (0.7f * Triangle(hz * t) + 0.25f * SoftSquare(hz * t) * MathF.Exp(-t * 8f)) * Envelope(t, 0.004f, 5f);

    /// <summary>
    /// The upper partials fade faster than the base tone, so the strike is bright and the ring
    /// plain.
    /// </summary>
    private static float Bell(float hz, float t, float hold) =>
        (Sine(hz * t) + 0.3f * Sine(2f * hz * t) * MathF.Exp(-t * 6f) + 0.12f * Sine(3.01f * hz * t) * MathF.Exp(-t * 9f)) * Envelope(t, 0.002f, 3.5f);
}
