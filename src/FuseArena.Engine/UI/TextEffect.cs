namespace FuseArena.Engine;

/// <summary>What keeps text readable over a busy arena.</summary>
public enum TextEffect
{
    None,

    /// <summary>A copy offset down and to the right, behind the text.</summary>
    Shadow,

    /// <summary>Copies all around the text.</summary>
    Outline,
}
