using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Curves for clips written in code: waves over the phase and eased keyframes.</summary>
public static class ClipMath
{
    public const float Tau = MathF.PI * 2f;

    /// <summary>A sine over the phase, <paramref name="cycles"/> times per pass, starting a fraction of a cycle in.</summary>
    public static float Wave(float phase, float cycles = 1f, float offset = 0f) => MathF.Sin(Tau * (phase * cycles + offset));

    public static float Cos(float phase, float cycles = 1f, float offset = 0f) => MathF.Cos(Tau * (phase * cycles + offset));

    /// <summary>
    /// Eased keyframes: the value at <paramref name="t"/> between the two surrounding keys, with a
    /// smooth start and stop at each; before the first key and after the last the end values hold.
    /// </summary>
    public static float Keys(float t, ReadOnlySpan<float> times, ReadOnlySpan<float> values)
    {
        if (times.Length == 0 || times.Length != values.Length)
        {
            throw new ArgumentException("keys need as many times as values, at least one");
        }
        if (t <= times[0])
        {
            return values[0];
        }
        for (int i = 1; i < times.Length; i++)
        {
            if (t <= times[i])
            {
                float u = MathUtil.SmoothStep01((t - times[i - 1]) / MathF.Max(times[i] - times[i - 1], 1e-6f));
                return values[i - 1] + (values[i] - values[i - 1]) * u;
            }
        }
        return values[^1];
    }

    /// <summary>How far a leg of the standard proportions shortens vertically when the hip is flexed and the knee bent (degrees).</summary>
    public static float LegDrop(float hipForward, float knee)
    {
        const float thigh = 0.4f;
        const float shin = 0.4f;
        float h = hipForward * MathUtil.Deg2Rad;
        float k = knee * MathUtil.Deg2Rad;
        return thigh + shin - (thigh * MathF.Cos(h) + shin * MathF.Cos(h - k));
    }
}
