namespace FuseArena.Engine;

/// <summary>How an image's fill amount cuts it.</summary>
public enum ImageFill
{
    /// <summary>The whole image; the fill amount is ignored.</summary>
    None,

    /// <summary>A sector growing clockwise from twelve o'clock, as a cooldown clock.</summary>
    Radial,

    /// <summary>A bar growing from the left edge.</summary>
    Horizontal,
}
