namespace FuseArena.Engine;

/// <summary>Where text sits up and down its box.</summary>
public enum TextVerticalAlign
{
    Top,
    Middle,
    Bottom,
}
