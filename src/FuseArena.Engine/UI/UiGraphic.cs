namespace FuseArena.Engine;

/// <summary>A UI element that draws: an image or a label.</summary>
public abstract class UiGraphic : UiElement
{
    public Rgba Color = Rgba.White;

    /// <summary>A multiplier a button applies for its hover, press and disabled looks.</summary>
    [RuntimeState]
    public Rgba StateTint = Rgba.White;

    /// <summary>The colour to draw with: the element's own colour under its button's tint.</summary>
    public Rgba DrawColor => Color * StateTint;
}
