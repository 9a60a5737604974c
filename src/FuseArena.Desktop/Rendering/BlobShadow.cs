namespace FuseArena.Desktop.Rendering;

/// <summary>
/// A soft dark ellipse on the ground under a shape: the footprint of the shape's projected
/// axes, growing and fading with its height, so depth reads without a shadow map.
/// </summary>
internal static class BlobShadow
{
    public const float MaxAlpha = 0.42f;
    public const float FadeHeight = 5f;
    private const float Lift = 0.015f;

    /// <summary>
    /// The blob's world matrix (for a unit plane facing +Y) and opacity under a shape whose
    /// world matrix (for a unit mesh) is given; false when the shape lies in or below the ground.
    /// </summary>
    public static bool TryPlace(in Matrix4x4 shape, float groundY, out Matrix4x4 blob, out float alpha)
    {
        blob = default;
        alpha = 0;
        float halfHeight = 0.5f * (MathF.Abs(shape.M12) + MathF.Abs(shape.M22) + MathF.Abs(shape.M32));
        float bottom = shape.M42 - halfHeight - groundY;
        if (bottom < -0.05f)
        {
            return false;
        }
        alpha = MaxAlpha * Math.Clamp(1f - bottom / FadeHeight, 0f, 1f);
        if (alpha < 0.02f)
        {
            return false;
        }
        // Sum of the projected half-axes' outer products: its square root maps the unit circle onto the footprint.
        float sxx = 0.25f * (shape.M11 * shape.M11 + shape.M21 * shape.M21 + shape.M31 * shape.M31);
        float sxz = 0.25f * (shape.M11 * shape.M13 + shape.M21 * shape.M23 + shape.M31 * shape.M33);
        float szz = 0.25f * (shape.M13 * shape.M13 + shape.M23 * shape.M23 + shape.M33 * shape.M33);
        float det = MathF.Max(0f, sxx * szz - sxz * sxz);
        float s = MathF.Sqrt(det);
        float t = MathF.Sqrt(sxx + szz + 2f * s);
        if (t < 1e-4f)
        {
            return false;
        }
        float spread = 2f * (1.2f + 0.12f * bottom) / t;
        blob = new Matrix4x4(
            (sxx + s) * spread, 0, sxz * spread, 0,
            0, 1, 0, 0,
            sxz * spread, 0, (szz + s) * spread, 0,
            shape.M41, groundY + Lift, shape.M43, 1);
        return true;
    }
}
