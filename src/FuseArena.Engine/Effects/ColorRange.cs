namespace FuseArena.Engine;

/// <summary>A colour picked at random between two colours each time a particle is born.</summary>
public readonly record struct ColorRange(Rgba A, Rgba B)
{
    public ColorRange(Rgba color)
        : this(color, color)
    {
    }

    public Rgba Sample(GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return A == B ? A : Rgba.Lerp(A, B, random.Value);
    }
}
