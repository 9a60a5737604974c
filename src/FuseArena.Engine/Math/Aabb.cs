namespace FuseArena.Engine;

/// <summary>An axis-aligned box given by its centre and extents (half sizes).</summary>
public readonly record struct Aabb(Vec3 Center, Vec3 Extents)
{
    public Vec3 Min => Center - Extents;

    public Vec3 Max => Center + Extents;

    public Vec3 Size => Extents * 2f;

    public static Aabb FromMinMax(Vec3 min, Vec3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    /// <summary>True when the point lies inside or on the box.</summary>
    public bool Contains(Vec3 p)
    {
        Vec3 min = Min, max = Max;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    }
}
