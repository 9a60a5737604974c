/*
 * Passes each UI drawing request straight to raylib and, while a record list is set, appends a
 * UiCall holding the same arguments. Replay walks such a list and issues the raylib calls from the
 * stored fields, so a drawing method's field packing and its Replay case must agree. The list
 * belongs to whoever sets it; nothing here clears it, so calls pile up until it is replaced or
 * emptied. Only arguments are stored, so drawing state set through other raylib calls must be set
 * up again before a replay.
 */
using FuseArena.Engine;
using Raylib_cs;

namespace FuseArena.Desktop;

/// <summary>
/// The raylib calls the UI is drawn with, each also written down while <see cref="Record"/> is
/// set, so a bench can draw the same UI with the same calls and none of our layout.
/// </summary>
internal static unsafe class UiCalls
{
    /// <summary>When set, every call is also added here.</summary>
    internal static List<UiCall>? Record { get; set; }

    public static void Rectangle(Rectangle r, Color color)
    {
        Raylib.DrawRectangleRec(r, color);
        // The null-conditional call skips its argument too, so with no list set the UiCall is
        // never built.
        Record?.Add(new UiCall { Kind = UiCallKind.Rectangle, Rect = r, Color = color });
    }

    public static void RoundedRectangle(Rectangle r, float roundness, int segments, Color color)
    {
        Raylib.DrawRectangleRounded(r, roundness, segments, color);
        Record?.Add(new UiCall { Kind = UiCallKind.RoundedRectangle, Rect = r, F1 = roundness, Segments = segments, Color = color });
    }

    public static void Circle(Vec2 center, float radius, Color color)
    {
        Raylib.DrawCircleV(center, radius, color);
        Record?.Add(new UiCall { Kind = UiCallKind.Circle, A = center, F1 = radius, Color = color });
    }

    public static void CircleSector(Vec2 center, float radius, float startAngle, float endAngle, int segments, Color color)
    {
        Raylib.DrawCircleSector(center, radius, startAngle, endAngle, segments, color);
        Record?.Add(new UiCall { Kind = UiCallKind.CircleSector, A = center, F1 = radius, F2 = startAngle, F3 = endAngle, Segments = segments, Color = color });
    }

    public static void Ring(Vec2 center, float inner, float outer, float startAngle, float endAngle, int segments, Color color)
    {
        Raylib.DrawRing(center, inner, outer, startAngle, endAngle, segments, color);
        // The two radii share B so that F2 and F3 hold the angles, as they do for a sector: radii
        // 10 and 14 are stored as B = (10, 14) and read back as B.X and B.Y.
        Record?.Add(new UiCall { Kind = UiCallKind.Ring, A = center, B = new Vec2(inner, outer), F2 = startAngle, F3 = endAngle, Segments = segments, Color = color });
    }

    public static void Triangle(Vec2 a, Vec2 b, Vec2 c, Color color)
    {
        Raylib.DrawTriangle(a, b, c, color);
        Record?.Add(new UiCall { Kind = UiCallKind.Triangle, A = a, B = b, C = c, Color = color });
    }

    /// <param name="bytes">The zero-terminated UTF-8 text <paramref name="text"/> points into, kept for the record.</param>
    public static void Text(Font font, byte[] bytes, sbyte* text, Vec2 at, float size, float spacing, Color color)
    {
        Raylib.DrawTextEx(font, text, at, size, spacing, color);
        // The pointer is left out because it is good only while the caller keeps the array pinned.
        // The array is kept by reference, so overwriting it before a replay changes the text
        // replayed.
        Record?.Add(new UiCall { Kind = UiCallKind.Text, Font = font, Bytes = bytes, A = at, F1 = size, F2 = spacing, Color = color });
    }

    public static void TextureRec(Texture2D texture, Rectangle source, Vec2 at, Color color)
    {
        Raylib.DrawTextureRec(texture, source, at, color);
        Record?.Add(new UiCall { Kind = UiCallKind.TextureRec, Texture = texture, Rect = source, A = at, Color = color });
    }

    /// <summary>Makes the recorded calls again, in their order.</summary>
    public static void Replay(List<UiCall> calls)
    {
        // Calls raylib directly rather than the methods above: with Record set to this same list,
        // those would add to it during the loop and the enumeration would throw.
        foreach (UiCall c in calls)
        {
            // There is no default case, so a kind added to the enum without a case here is
            // recorded but silently not replayed.
            switch (c.Kind)
            {
                case UiCallKind.Rectangle:
                    Raylib.DrawRectangleRec(c.Rect, c.Color);
                    break;
                case UiCallKind.RoundedRectangle:
                    Raylib.DrawRectangleRounded(c.Rect, c.F1, c.Segments, c.Color);
                    break;
                case UiCallKind.Circle:
                    Raylib.DrawCircleV(c.A, c.F1, c.Color);
                    break;
                case UiCallKind.CircleSector:
                    Raylib.DrawCircleSector(c.A, c.F1, c.F2, c.F3, c.Segments, c.Color);
                    break;
                case UiCallKind.Ring:
                    Raylib.DrawRing(c.A, c.B.X, c.B.Y, c.F2, c.F3, c.Segments, c.Color);
                    break;
                case UiCallKind.Triangle:
                    Raylib.DrawTriangle(c.A, c.B, c.C, c.Color);
                    break;
                case UiCallKind.Text:
                    // Pins the array again for this one call, since the garbage collector may have
                    // moved it since recording.
                    fixed (byte* p = c.Bytes)
                    {
                        Raylib.DrawTextEx(c.Font, (sbyte*)p, c.A, c.F1, c.F2, c.Color);
                    }
                    break;
                case UiCallKind.TextureRec:
                    Raylib.DrawTextureRec(c.Texture, c.Rect, c.A, c.Color);
                    break;
            }
        }
    }
}

internal enum UiCallKind
{
    Rectangle,
    RoundedRectangle,
    Circle,
    CircleSector,
    Ring,
    Triangle,
    Text,
    TextureRec,
}

/// <summary>One raylib call of the UI with its arguments; which fields mean what follows <see cref="Kind"/>.</summary>
internal struct UiCall
{
    public UiCallKind Kind;
    public Rectangle Rect;
    public Vec2 A;
    public Vec2 B;
    public Vec2 C;
    /// <summary>
    /// Roundness for a rounded rectangle, radius for a circle or sector, font size for text; a ring
    /// leaves it 0.
    /// </summary>
    public float F1;
    /// <summary>
    /// Start angle for a sector or ring, glyph spacing for text.
    /// </summary>
    public float F2;
    public float F3;
    public int Segments;
    public Color Color;
    /// <summary>
    /// A copy of the struct, not of the glyphs and atlas it refers to, so the font must still be
    /// loaded at replay.
    /// </summary>
    public Font Font;
    public byte[]? Bytes;
    public Texture2D Texture;
}
