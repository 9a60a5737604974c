namespace FuseArena.Engine;

/// <summary>Vector helpers with the game's rules for degenerate input.</summary>
public static class VecMath
{
    /// <summary>Vectors at or below this length normalise to zero rather than to noise.</summary>
    public const float NormalizeEpsilon = 0.00001f;

    /// <summary>The world's up: +y.</summary>
    public static readonly Vec3 Up = new(0f, 1f, 0f);

    /// <summary>Straight down, where gravity pulls and the floor probes look.</summary>
    public static readonly Vec3 Down = new(0f, -1f, 0f);

    /// <summary>Straight ahead on the ground plane as a steering vector: (0, 1), along world +z.</summary>
    public static readonly Vec2 Ahead = new(0f, 1f);

    public static Vec3 Normalized(this Vec3 v)
    {
        float len = v.Length();
        return len > NormalizeEpsilon ? v / len : Vec3.Zero;
    }

    public static Vec2 Normalized(this Vec2 v)
    {
        float len = v.Length();
        return len > NormalizeEpsilon ? v / len : Vec2.Zero;
    }

    /// <summary>Unsigned angle in degrees between two vectors; 0 when either is (almost) zero.</summary>
    public static float Angle(Vec3 from, Vec3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f)
        {
            return 0f;
        }
        float dot = Math.Clamp(Vec3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * MathUtil.Rad2Deg;
    }

    public static float Angle(Vec2 from, Vec2 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f)
        {
            return 0f;
        }
        float dot = Math.Clamp(Vec2.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * MathUtil.Rad2Deg;
    }

    /// <summary>
    /// Signed angle in degrees from one vector to another about an axis; positive when the turn
    /// is clockwise seen from above in this left-handed world (the same sense as a positive yaw).
    /// </summary>
    public static float SignedAngle(Vec3 from, Vec3 to, Vec3 axis)
    {
        float unsigned = Angle(from, to);
        // Cross product of System.Numerics is right-handed math; a positive yaw (x toward +X from +Z)
        // gives cross(+Z, +X) = +Y, which matches turning about +Y, so the sign reads directly.
        float sign = MathF.Sign(Vec3.Dot(axis, Vec3.Cross(from, to)));
        return sign < 0 ? -unsigned : unsigned;
    }

    public static Vec3 MoveTowards(Vec3 current, Vec3 target, float maxDelta)
    {
        Vec3 d = target - current;
        float len = d.Length();
        return len <= maxDelta || len == 0f ? target : current + d / len * maxDelta;
    }

    public static bool IsFinite(this Vec3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The horizontal part of a vector as a steering vector (x along world x, y along world z).</summary>
    public static Vec2 Flat(this Vec3 v) => new(v.X, v.Z);
}
