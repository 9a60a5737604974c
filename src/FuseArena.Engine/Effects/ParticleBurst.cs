namespace FuseArena.Engine;

/// <summary>
/// A burst of MinCount..MaxCount particles (both included) at Time seconds into each loop,
/// repeated Cycles times Interval seconds apart.
/// </summary>
public readonly record struct ParticleBurst(float Time, int MinCount, int MaxCount, int Cycles = 1, float Interval = 0.05f)
{
    public ParticleBurst(float time, int count)
        : this(time, count, count)
    {
    }

    /// <summary>A burst left at its default values still fires once.</summary>
    public int CycleCount => Math.Max(1, Cycles);
}
