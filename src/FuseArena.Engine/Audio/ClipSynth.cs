namespace FuseArena.Engine;

/// <summary>
/// Building blocks for sounds synthesised in code, so a game can ship no sound files: sample
/// counts, envelopes, a one-pole filter and peak normalisation. The recipes are the game's.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 22050;

    /// <summary>How many samples a clip of this length holds; at least one.</summary>
    public static int Samples(float seconds) => Math.Max(1, (int)(MathF.Max(0f, seconds) * SampleRate));

    /// <summary>The coefficient of a one-pole low-pass filter at this cutoff.</summary>
    public static float OnePole(float cutoffHz) => 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / SampleRate);

    /// <summary>A linear rise from 0 at t = 0 to 1 at t = time, then 1.</summary>
    public static float Attack(float t, float time) => t <= 0f ? 0f : t >= time ? 1f : t / time;

    /// <summary>Scales the clip so its loudest sample sits at the given peak.</summary>
    public static AudioClip Finish(string name, float[] samples, float peak)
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
