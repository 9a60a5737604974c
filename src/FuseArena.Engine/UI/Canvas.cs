namespace FuseArena.Engine;

/// <summary>
/// The root of a tree of UI elements. Overlay canvases cover the window; world canvases are a
/// small box that follows their object's world position on screen, for labels over the arena.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The window size the layout is authored for, in canvas units.</summary>
    public float ReferenceWidth = 1280f;

    public float ReferenceHeight = 720f;

    /// <summary>Canvases draw in ascending order, so a higher one lies on top and is hit first.</summary>
    public int SortOrder;

    /// <summary>Follow the object's world position instead of covering the window.</summary>
    public bool WorldSpace;

    /// <summary>Size of a world canvas's box, in canvas units, placed on its projected position by <see cref="WorldPivot"/>.</summary>
    public Vec2 WorldSize = new(200f, 100f);

    /// <summary>The point of a world canvas's box that sits on its projected position, as fractions of its size: (0.5, 0.5) centres it, (0.5, 0) stands it on the point.</summary>
    public Vec2 WorldPivot = new(0.5f, 0.5f);

    /// <summary>This frame's conversion between window pixels and canvas units.</summary>
    public CanvasMapping Mapping { get; internal set; } = CanvasMapping.For(new Vec2(1280, 720), new Vec2(1280, 720));

    /// <summary>The canvas's own box in canvas units: the whole window, or a world canvas's box.</summary>
    public UiBox RootBox { get; internal set; }

    /// <summary>False for a world canvas whose position is behind the camera or off every camera.</summary>
    public bool IsVisible { get; internal set; } = true;

    public Vec2 ReferenceSize => new(ReferenceWidth, ReferenceHeight);

    protected internal override void OnEnable() => Scene.GetSystem<UiSystem>().Add(this);

    protected internal override void OnDisable() => Scene.GetSystem<UiSystem>().Remove(this);
}
