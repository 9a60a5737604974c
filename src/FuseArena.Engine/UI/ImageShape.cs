namespace FuseArena.Engine;

/// <summary>The outline an image fills.</summary>
public enum ImageShape
{
    Rectangle,
    RoundedRectangle,

    /// <summary>A circle inscribed in the box (its smaller side is the diameter).</summary>
    Circle,
}
