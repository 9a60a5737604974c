/*
 * Stateless float helpers behind the input easing and the degree and radian conversions of the
 * rotation code.
 */
namespace FuseArena.Engine;

public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>
    /// Returns target itself once within maxDelta, so a step cannot overshoot it.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>The shortest turn from one angle to another, in degrees, within [-180, 180].</summary>
    public static float DeltaAngle(float from, float to)
    {
        // The remainder keeps its sign, so one correction suffices: 350 to 10 gives -340, then 20.
        float d = (to - from) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d < -180f)
        {
            d += 360f;
        }
        return d;
    }

    public static float SmoothStep01(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // The slope is zero at both ends; 0.25 gives 0.15625.
        return t * t * (3f - 2f * t);
    }
}
