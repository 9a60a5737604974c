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
}
