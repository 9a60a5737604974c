namespace FuseArena.Desktop.Rendering;

/// <summary>
/// How finely a round shape (sphere, capsule, cylinder) is cut, by how big it is on screen: the
/// coarsest cut whose outline strays from the true circle by less than a fraction of a pixel,
/// so switching between cuts as a body moves never shows. The software renderer pays per
/// triangle, and most round parts in play are a few pixels across.
/// </summary>
internal static class MeshDetail
{
    /// <summary>The cuts around the axis, coarsest first; each has half as many rings from pole to pole.</summary>
    public static readonly int[] Slices = [4, 6, 8, 12, 16, 24];

    /// <summary>The most, in pixels, an outline may stray inside the true circle.</summary>
    public const float MaxOutlineErrorPx = 0.4f;

    /// <summary>
    /// How far each cut's outline strays inside a circle of radius one: a polygon of n sides
    /// misses the circle by r (1 - cos(π / n)) at the middle of a side. Worked out once, since
    /// every round shape of every frame asks.
    /// </summary>
    private static readonly float[] ShortfallPerRadius = [.. Slices.Select(n => 1f - MathF.Cos(MathF.PI / n))];

    /// <summary>The index into <see cref="Slices"/> for a shape this many pixels across.</summary>
    public static int LevelFor(float diameterPx)
    {
        float radius = MathF.Max(0f, diameterPx) * 0.5f;
        for (int level = 0; level < Slices.Length - 1; level++)
        {
            if (radius * ShortfallPerRadius[level] <= MaxOutlineErrorPx)
            {
                return level;
            }
        }
        return Slices.Length - 1;
    }

    /// <summary>
    /// Pixels across of a shape of the given world size at the given depth along the view, for a
    /// vertical field of view in degrees and a frame this many pixels high.
    /// </summary>
    public static float ProjectedSize(float worldSize, float depth, float fieldOfViewDegrees, int screenHeight)
    {
        float pixelsPerUnitAtOne = screenHeight / (2f * MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f));
        return worldSize * pixelsPerUnitAtOne / MathF.Max(depth, 0.05f);
    }
}
