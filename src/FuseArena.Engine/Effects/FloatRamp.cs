namespace FuseArena.Engine;

/// <summary>A multiplier that runs linearly from Start at birth to End at death.</summary>
public readonly record struct FloatRamp(float Start, float End)
{
    public static readonly FloatRamp One = new(1f, 1f);

    public float Evaluate(float t) => Start + (End - Start) * Math.Clamp(t, 0f, 1f);
}
