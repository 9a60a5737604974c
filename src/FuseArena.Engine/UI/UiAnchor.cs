/*
 * Gives fractions that UiRect multiplies by the parent box's size; UiBuilder.CreateRect also uses
 * its anchor as pivot, so matching corners or edges meet at position zero.
 */
namespace FuseArena.Engine;

/// <summary>Common anchor points of a parent box (x right, y up).</summary>
public static class UiAnchor
{
    public static readonly Vec2 Center = new(0.5f, 0.5f);
    public static readonly Vec2 Top = new(0.5f, 1f);
    public static readonly Vec2 Bottom = new(0.5f, 0f);
    public static readonly Vec2 Left = new(0f, 0.5f);
    public static readonly Vec2 Right = new(1f, 0.5f);
    /// <summary>
    /// In an 800 by 600 parent at the origin, this is (0, 600).
    /// </summary>
    public static readonly Vec2 TopLeft = new(0f, 1f);
    public static readonly Vec2 TopRight = new(1f, 1f);
    public static readonly Vec2 BottomLeft = new(0f, 0f);
    public static readonly Vec2 BottomRight = new(1f, 0f);
}
