namespace FuseArena.Engine;

/// <summary>
/// Converts between window pixels (y down) and canvas units (y up). The model hit-tests and the
/// renderer draws through the same mapping, so what is drawn is what can be pressed.
/// </summary>
public readonly record struct CanvasMapping(float Scale, Vec2 ScreenSize)
{
    /// <summary>
    /// The scale that fits the whole reference area into the window: the smaller of the width and
    /// height ratios. The canvas then spans at least the reference size in both directions, and
    /// the extra room on the wider side goes to elements anchored to the edges.
    /// </summary>
    public static CanvasMapping For(Vec2 screenSize, Vec2 referenceSize) => For(screenSize, referenceSize, 1f, default);

    /// <summary>
    /// The fit times the player's UI scale. A larger scale grows the canvas only as far as
    /// <paramref name="content"/> (the canvas units its shown windows need; zero for none) still
    /// fits the window, and never shrinks it below the plain fit, so a window never leaves the screen.
    /// </summary>
    public static CanvasMapping For(Vec2 screenSize, Vec2 referenceSize, float uiScale, Vec2 content)
    {
        float w = Math.Max(1f, screenSize.X);
        float h = Math.Max(1f, screenSize.Y);
        float rw = referenceSize.X > 0 ? referenceSize.X : w;
        float rh = referenceSize.Y > 0 ? referenceSize.Y : h;
        float fit = Math.Min(w / rw, h / rh);
        float scale = fit * (uiScale > 0f ? uiScale : 1f);
        if (scale > fit && content.X > 0f && content.Y > 0f)
        {
            scale = Math.Min(scale, Math.Max(fit, Math.Min(w / content.X, h / content.Y)));
        }
        return new CanvasMapping(scale, new Vec2(w, h));
    }

    /// <summary>The window's size in canvas units.</summary>
    public Vec2 CanvasSize => ScreenSize / Scale;

    public Vec2 ScreenToCanvas(Vec2 pixel) => new(pixel.X / Scale, (ScreenSize.Y - pixel.Y) / Scale);

    public Vec2 CanvasToScreen(Vec2 point) => new(point.X * Scale, ScreenSize.Y - point.Y * Scale);

    public PixelRect ToScreen(UiBox box) =>
        new(box.X * Scale, ScreenSize.Y - (box.Y + box.Height) * Scale, box.Width * Scale, box.Height * Scale);
}
