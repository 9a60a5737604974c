namespace FuseArena.Engine;

/// <summary>
/// A colour multiplier over a particle's life with three keys: Start at birth, Middle at
/// MiddleAt, End at death. Three keys are enough for a flash that blooms and fades.
/// </summary>
public readonly record struct ColorRamp(Rgba Start, Rgba Middle, Rgba End, float MiddleAt = 0.5f)
{
    public static readonly ColorRamp White = new(Rgba.White, Rgba.White, Rgba.White);

    public ColorRamp(Rgba start, Rgba end)
        : this(start, Rgba.Lerp(start, end, 0.5f), end)
    {
    }

    public Rgba Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float m = Math.Clamp(MiddleAt, 0f, 1f);
        if (t <= m)
        {
            return m <= 0f ? Middle : Rgba.Lerp(Start, Middle, t / m);
        }
        return m >= 1f ? Middle : Rgba.Lerp(Middle, End, (t - m) / (1f - m));
    }
}
