using FuseArena.Engine;
using Raylib_cs;

namespace FuseArena.Desktop;

/// <summary>Draws the image shapes of the UI model in window pixels.</summary>
internal static class UiShapes
{
    private const int Segments = 48;

    /// <summary>How far in a star's waist lies, as a share of its points' reach.</summary>
    private const float StarWaist = 0.42f;

    /// <summary>
    /// Clamping keeps the byte casts in range, and the added half rounds to nearest: 0.5 becomes
    /// 128.
    /// </summary>
    public static Color ToColor(Rgba c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public static void Draw(UiImage image, PixelRect r, float scale)
    {
        Color color = ToColor(image.DrawColor);
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0)
        {
            return;
        }
        float amount = image.Fill == ImageFill.None ? 1f : Math.Clamp(image.FillAmount, 0f, 1f);
        if (amount <= 0f)
        {
            return;
        }
        if (image.Fill == ImageFill.Horizontal)
        {
            r = r with { Width = r.Width * amount };
            amount = 1f;
        }
        switch (image.Shape)
        {
            case ImageShape.Circle:
                DrawCircle(r, amount, color);
                break;
            case ImageShape.Ring:
                DrawRing(r, image.RingWidth * scale, amount, color);
                break;
            case ImageShape.Diamond:
                DrawDiamond(r, color);
                break;
            case ImageShape.Star:
                DrawStar(r, color);
                break;
            case ImageShape.Arrow:
                DrawArrow(r, image.Angle, color);
                break;
            case ImageShape.RoundedRectangle when amount >= 1f:
                float roundness = Math.Clamp(image.CornerRadius * scale * 2f / Math.Max(1f, Math.Min(r.Width, r.Height)), 0f, 1f);
                UiCalls.RoundedRectangle(new Rectangle(r.X, r.Y, r.Width, r.Height), roundness, 12, color);
                break;
            default:
                if (amount >= 1f)
                {
                    UiCalls.Rectangle(new Rectangle(r.X, r.Y, r.Width, r.Height), color);
                }
                else
                {
                    DrawRadialBox(r, amount, color);
                }
                break;
        }
    }

    private static void DrawCircle(PixelRect r, float amount, Color color)
    {
        Vec2 c = r.Center;
        float radius = Math.Min(r.Width, r.Height) * 0.5f;
        if (amount >= 1f)
        {
            UiCalls.Circle(c, radius, color);
            return;
        }
        // Angles grow clockwise on a y-down screen; -90 is twelve o'clock.
        int segments = Math.Max(2, (int)(Segments * amount));
        UiCalls.CircleSector(c, radius, -90f, -90f + 360f * amount, segments, color);
    }

    private static void DrawRing(PixelRect r, float width, float amount, Color color)
    {
        float outer = Math.Min(r.Width, r.Height) * 0.5f;
        float inner = Math.Max(0f, outer - Math.Max(1f, width));
        int segments = Math.Max(2, (int)(Segments * amount));
        UiCalls.Ring(r.Center, inner, outer, -90f, -90f + 360f * amount, segments, color);
    }

    private static void DrawDiamond(PixelRect r, Color color)
    {
        Vec2 c = r.Center;
        var top = new Vec2(c.X, r.Y);
        var bottom = new Vec2(c.X, r.Y + r.Height);
        var left = new Vec2(r.X, c.Y);
        var right = new Vec2(r.X + r.Width, c.Y);
        // Counter-clockwise on screen, the winding raylib keeps.
        UiCalls.Triangle(top, left, bottom, color);
        UiCalls.Triangle(top, bottom, right, color);
    }

    /// <summary>Five points round the centre, each a triangle out to its tip, and the pentagon between them.</summary>
    private static void DrawStar(PixelRect r, Color color)
    {
        Vec2 c = r.Center;
        float outer = Math.Min(r.Width, r.Height) * 0.5f;
        float inner = outer * StarWaist;
        Span<Vec2> tips = stackalloc Vec2[5];
        Span<Vec2> waists = stackalloc Vec2[5];
        for (int i = 0; i < 5; i++)
        {
            // y grows downwards: -90 degrees points up.
            float a = -MathF.PI * 0.5f + i * MathF.Tau / 5f;
            float w = a + MathF.PI / 5f;
            tips[i] = c + new Vec2(MathF.Cos(a), MathF.Sin(a)) * outer;
            waists[i] = c + new Vec2(MathF.Cos(w), MathF.Sin(w)) * inner;
        }
        for (int i = 0; i < 5; i++)
        {
            Vec2 before = waists[(i + 4) % 5];
            // Counter-clockwise on screen, the winding raylib keeps.
            UiCalls.Triangle(tips[i], before, waists[i], color);
            UiCalls.Triangle(c, waists[i], before, color);
        }
    }

    /// <summary>A broad head and a short shaft behind it, turned to point along the angle (y grows downwards on screen).</summary>
    private static void DrawArrow(PixelRect r, float degrees, Color color)
    {
        Vec2 c = r.Center;
        float reach = Math.Min(r.Width, r.Height) * 0.5f;
        float a = degrees * MathF.PI / 180f;
        var along = new Vec2(MathF.Cos(a), -MathF.Sin(a));
        var across = new Vec2(-along.Y, along.X);
        Vec2 tip = c + along * reach;
        Vec2 neck = c - along * (reach * 0.1f);
        Vec2 tail = c - along * reach;
        float head = reach * 0.8f;
        float shaft = reach * 0.3f;
        // Both windings drawn, so the triangles show whichever way the arrow turns.
        Triangle(tip, neck + across * head, neck - across * head, color);
        Triangle(neck + across * shaft, tail + across * shaft, tail - across * shaft, color);
        Triangle(neck + across * shaft, tail - across * shaft, neck - across * shaft, color);
    }

    private static void Triangle(Vec2 a, Vec2 b, Vec2 c, Color color)
    {
        UiCalls.Triangle(a, b, c, color);
        UiCalls.Triangle(a, c, b, color);
    }

    /// <summary>A clockwise sweep from twelve o'clock over a box, as triangles from its centre.</summary>
    private static void DrawRadialBox(PixelRect r, float amount, Color color)
    {
        Vec2 c = r.Center;
        float hw = r.Width * 0.5f;
        float hh = r.Height * 0.5f;
        float end = -MathF.PI * 0.5f + MathF.Tau * amount;
        float step = MathF.Tau / Segments;
        Vec2 prev = Edge(c, hw, hh, -MathF.PI * 0.5f);
        for (float a = -MathF.PI * 0.5f + step; ; a += step)
        {
            float at = Math.Min(a, end);
            Vec2 next = Edge(c, hw, hh, at);
            // Counter-clockwise on screen, the winding raylib keeps.
            UiCalls.Triangle(c, next, prev, color);
            prev = next;
            if (at >= end)
            {
                break;
            }
        }
    }

    /// <summary>Where a ray from the centre at an angle (y down) leaves the box.</summary>
    private static Vec2 Edge(Vec2 c, float hw, float hh, float angle)
    {
        float x = MathF.Cos(angle);
        float y = MathF.Sin(angle);
        // A ray almost parallel to a side never reaches it, so the other distance wins below.
        float tx = Math.Abs(x) > 1e-6f ? hw / Math.Abs(x) : float.MaxValue;
        float ty = Math.Abs(y) > 1e-6f ? hh / Math.Abs(y) : float.MaxValue;
        // The nearer side is where the ray leaves: half sizes 50 and 20 at 45 degrees give about
        // 28.3, the point (20, 20) from the centre.
        float t = Math.Min(tx, ty);
        return new Vec2(c.X + x * t, c.Y + y * t);
    }
}
