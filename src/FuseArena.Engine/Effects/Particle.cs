namespace FuseArena.Engine;

/// <summary>
/// One live particle. Position and velocity are in world space, or in the system's local space
/// when it does not simulate in world space.
/// </summary>
public struct Particle
{
    public Vec3 Position;
    public Vec3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Rgba StartColor;

    /// <summary>Diameter now, after the size-over-life ramp.</summary>
    public float Size;

    /// <summary>Colour now, after the colour-over-life ramp.</summary>
    public Rgba Color;

    /// <summary>Fraction of its life already lived, in [0, 1].</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
