namespace FuseArena.Engine;

/// <summary>A rectangle in canvas units: X and Y are its lower-left corner, y grows upwards.</summary>
public readonly record struct UiBox(float X, float Y, float Width, float Height)
{
    public Vec2 Min => new(X, Y);

    public Vec2 Max => new(X + Width, Y + Height);

    public Vec2 Size => new(Width, Height);

    public Vec2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public static UiBox FromMinSize(Vec2 min, Vec2 size) => new(min.X, min.Y, size.X, size.Y);

    /// <summary>Edges count as inside, so a press on a button's border still lands on it.</summary>
    public bool Contains(Vec2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
