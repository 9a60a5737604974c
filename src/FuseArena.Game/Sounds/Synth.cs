using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>The small kit every synthesised sound is built from: oscillators, envelopes, filters, and a finish that sets the peak.</summary>
internal static class Synth
{
    public const int SampleRate = AudioMixer.SampleRate;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(MathF.Max(0f, seconds) * SampleRate))];

    public static float Time(int i) => i / (float)SampleRate;

    public static float Sine(float phase) => MathF.Sin(2f * MathF.PI * phase);

    /// <summary>A triangle wave for a phase in cycles: soft, like a toy's wooden tone.</summary>
    public static float Triangle(float phase)
    {
        float p = phase - MathF.Floor(phase);
        return p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
    }

    /// <summary>A square wave with its harshest edges taken off by a sine blend.</summary>
    public static float SoftSquare(float phase) => MathF.Tanh(2.5f * Sine(phase));

    /// <summary>Linear rise over <paramref name="attack"/> seconds, then an exponential fall at <paramref name="decay"/> per second.</summary>
    public static float Envelope(float t, float attack, float decay) =>
        t < 0f ? 0f : (t < attack ? t / attack : 1f) * MathF.Exp(-MathF.Max(0f, t - attack) * decay);

    /// <summary>A short fade at both ends of a clip, so it never starts or stops with a click.</summary>
    public static float Edges(float t, float length, float fade = 0.005f) =>
        MathF.Min(1f, MathF.Min(t / fade, MathF.Max(0f, length - t) / fade));

    /// <summary>The coefficient of a one-pole low-pass filter at this cutoff.</summary>
    public static float OnePole(float cutoffHz) => 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(cutoffHz, SampleRate * 0.45f) / SampleRate);

    /// <summary>A swept tone: integrates the frequency so a glide has no jumps.</summary>
    public struct Oscillator
    {
        public float Phase;

        public float Next(float hz)
        {
            float p = Phase;
            Phase += hz / SampleRate;
            Phase -= MathF.Floor(Phase);
            return p;
        }
    }

    /// <summary>Noise through a band: a two-pole low-pass (so nothing hisses far above the band) minus a lower low-pass; the cutoffs may move.</summary>
    public struct BandNoise
    {
        private float _low;
        private float _low2;
        private float _lower;

        public float Next(float noise, float lowHz, float highHz)
        {
            float k = OnePole(highHz);
            _low += k * (noise - _low);
            _low2 += k * (_low - _low2);
            _lower += OnePole(lowHz) * (_low2 - _lower);
            return _low2 - _lower;
        }
    }

    /// <summary>Scales the clip so its loudest sample sits at <paramref name="peak"/>.</summary>
    public static AudioClip Finish(string name, float[] samples, float peak)
    {
        float max = 0f;
        foreach (float v in samples)
        {
            max = MathF.Max(max, MathF.Abs(v));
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

    /// <summary>Frequency of a note counted in semitones from A 440.</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);
}
