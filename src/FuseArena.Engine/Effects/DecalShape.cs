namespace FuseArena.Engine;

/// <summary>The outline of a decal's mark inside its projected rectangle.</summary>
public enum DecalShape
{
    /// <summary>A round mark with a soft edge: scorch marks, shadows.</summary>
    Disc,

    /// <summary>A circle outline: range markers.</summary>
    Ring,

    /// <summary>The whole rectangle.</summary>
    Square,
}
