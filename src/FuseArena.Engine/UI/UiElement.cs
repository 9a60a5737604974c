namespace FuseArena.Engine;

/// <summary>A part of a canvas: laid out by the UI system into its object's box every frame.</summary>
public abstract class UiElement : Component
{
    /// <summary>The canvas this element was last laid out under.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>This frame's box in canvas units: its object's rect, or its parent's box without one.</summary>
    public UiBox Box { get; internal set; }

    /// <summary>The scale, accumulated down the tree, that applies to children of this element's object.</summary>
    public Vec2 ContentScale { get; internal set; } = Vec2.One;

    /// <summary>Whether a pointer press on this element stops there instead of reaching what lies below.</summary>
    internal virtual bool BlocksPointer => false;
}
