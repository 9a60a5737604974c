namespace FuseArena.Engine;

/// <summary>Scene-wide look: sky colour, ambient light and distance fog.</summary>
public sealed class RenderSettings
{
    public Rgba Background { get; set; } = new(0.55f, 0.72f, 0.9f, 1f);

    public Rgba AmbientColor { get; set; } = new(0.45f, 0.48f, 0.55f, 1f);

    public Rgba FogColor { get; set; } = new(0.62f, 0.76f, 0.9f, 1f);

    /// <summary>Distance at which fog starts, and where it is complete.</summary>
    public float FogStart { get; set; } = 40f;

    public float FogEnd { get; set; } = 140f;

    /// <summary>
    /// A view to draw from instead of the main camera (a free camera looking round a stopped
    /// game); the game's own camera, and everything that reads it, is left as it is. Null draws
    /// from the main camera.
    /// </summary>
    public ViewPose? ViewOverride { get; set; }
}

/// <summary>Where a view is from, where it looks, and its vertical field of view in degrees.</summary>
public readonly record struct ViewPose(Vec3 Position, Quat Rotation, float FieldOfView);
