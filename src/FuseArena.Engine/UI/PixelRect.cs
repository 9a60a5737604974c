namespace FuseArena.Engine;

/// <summary>A rectangle in window pixels: X and Y are its top-left corner, y grows downwards.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public Vec2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
}
