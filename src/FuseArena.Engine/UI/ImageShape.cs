namespace FuseArena.Engine;

/// <summary>The outline an image fills.</summary>
public enum ImageShape
{
    Rectangle,
    RoundedRectangle,

    /// <summary>A circle inscribed in the box (its smaller side is the diameter).</summary>
    Circle,

    /// <summary>The rim of that circle only, <see cref="UiImage.RingWidth"/> thick, so a gauge round a thing leaves it in view.</summary>
    Ring,

    /// <summary>A square stood on its corner, stretched to the box.</summary>
    Diamond,

    /// <summary>A five-pointed star, point up, inscribed in the box's smaller side.</summary>
    Star,

    /// <summary>An arrow inscribed in the box's smaller side, pointing along <see cref="UiImage.Angle"/>.</summary>
    Arrow,
}
