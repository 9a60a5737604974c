using FuseArena.Engine;

namespace FightDemo;

/// <summary>
/// Where a camera of a given turn stands so that a few points lie inside a part of its picture:
/// from the wanted position it draws back along its view only as far as the points need, then
/// slides across and up only as far as they need, so the fighter and the one it faces stay whole
/// in view and clear of the bars drawn over the picture. Each edge of the picture is a plane
/// through the eye, so every point bounds the eye's position along the view by a straight line.
/// </summary>
public static class FightFraming
{
    /// <summary>How far in front of the eye, in metres, a framed point must stay.</summary>
    private const float Near = 0.3f;

    /// <param name="wanted">Where the camera would stand with nothing to frame.</param>
    /// <param name="rotation">The camera's turn, which framing never changes.</param>
    /// <param name="fieldOfViewDegrees">The vertical field of view.</param>
    /// <param name="aspect">Width over height of the picture.</param>
    /// <param name="area">The part of the picture the points must lie in, in units of half its width (x) and height (y) from its middle.</param>
    /// <param name="points">The points to keep in view.</param>
    public static Vec3 Fit(Vec3 wanted, Quat rotation, float fieldOfViewDegrees, float aspect, FrameArea area, ReadOnlySpan<Vec3> points)
    {
        if (points.IsEmpty)
        {
            return wanted;
        }
        Vec3 right = rotation.Right(), up = rotation.Up(), forward = rotation.Forward();
        float tanV = MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        float side = area.Side * tanV * aspect, top = area.Top * tanV, bottom = area.Bottom * tanV;
        // Bounds on the eye's place across (a), up (b) and along (c) the view, as c changes.
        float leftMost = float.MinValue, rightMost = float.MaxValue, lowMost = float.MinValue, highMost = float.MaxValue, nearest = float.MaxValue;
        foreach (Vec3 p in points)
        {
            float x = Vec3.Dot(p, right), y = Vec3.Dot(p, up), z = Vec3.Dot(p, forward);
            leftMost = MathF.Max(leftMost, x - side * z);
            rightMost = MathF.Min(rightMost, x + side * z);
            lowMost = MathF.Max(lowMost, y - top * z);
            highMost = MathF.Min(highMost, y - bottom * z);
            nearest = MathF.Min(nearest, z);
        }
        float a0 = Vec3.Dot(wanted, right), b0 = Vec3.Dot(wanted, up), c0 = Vec3.Dot(wanted, forward);
        float c = MathF.Min(c0, nearest - Near);
        c = MathF.Min(c, (rightMost - leftMost) / (2f * side));
        c = MathF.Min(c, (highMost - lowMost) / (top - bottom));
        float a = Math.Clamp(a0, leftMost + side * c, MathF.Max(leftMost + side * c, rightMost - side * c));
        float b = Math.Clamp(b0, lowMost + top * c, MathF.Max(lowMost + top * c, highMost + bottom * c));
        return right * a + up * b + forward * c;
    }
}

/// <summary>A part of a picture, in units of half its width (x) and height (y) from its middle: the sides at ±Side, the bottom and top edges at Bottom and Top.</summary>
public readonly record struct FrameArea(float Side, float Bottom, float Top);
