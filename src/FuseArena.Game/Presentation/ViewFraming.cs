using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// How a camera pitched down over flat ground frames it: the patch of ground that shows inside a
/// part of the window (the part the HUD leaves free), and from it where the camera may look so
/// that every point within a reach of a target stays inside that part. Ground positions are
/// offsets (x, z) from the point the camera looks at, on the plane of that point.
/// </summary>
public readonly struct ViewFraming
{
    /// <summary>Iterations of the search for the nearest distance at which the reach fits.</summary>
    private const int SearchSteps = 40;

    /// <summary>Distance from the point looked at to the eye.</summary>
    public float Distance { get; }

    /// <summary>Whether the reach fits the window's free part at <see cref="Distance"/>; without room the look point falls back to the middle.</summary>
    public bool Fits { get; }

    /// <summary>The ground under the free part's centre, as an offset from the point looked at.</summary>
    public Vec2 AreaCentre { get; }

    // The offsets of the target from the look point that keep its reach in the free part: nearer
    // rows bound z below, further rows above, and each side a slanted line x = a + b·z.
    private readonly float _zMin;
    private readonly float _zMax;
    private readonly float _leftA;
    private readonly float _leftB;
    private readonly float _rightA;
    private readonly float _rightB;

    private ViewFraming(float distance, Vec2 areaCentre, float zMin, float zMax, float leftA, float leftB, float rightA, float rightB)
    {
        Distance = distance;
        AreaCentre = areaCentre;
        _zMin = zMin;
        _zMax = zMax;
        _leftA = leftA;
        _leftB = leftB;
        _rightA = rightA;
        _rightB = rightB;
        Fits = zMin <= zMax && (RightAt(zMin) >= LeftAt(zMin) || RightAt(zMax) >= LeftAt(zMax));
    }

    /// <summary>
    /// The framing for a window of <paramref name="screen"/> pixels whose free part is
    /// <paramref name="area"/>: the camera stands <paramref name="room"/> times as far as the nearest
    /// distance at which a disc of <paramref name="reach"/> fits that part, within the distance bounds.
    /// </summary>
    public static ViewFraming For(Vec2 screen, PixelRect area, float pitchDegrees, float fieldOfViewDegrees, float reach, float room, float minDistance, float maxDistance)
    {
        float lo = Math.Max(0.01f, minDistance);
        float hi = Math.Max(lo, maxDistance);
        if (At(screen, area, pitchDegrees, fieldOfViewDegrees, reach, hi).Fits)
        {
            // The nearest fit lies between the bounds: halve the gap until it is found.
            float fitLo = lo;
            float fitHi = hi;
            if (!At(screen, area, pitchDegrees, fieldOfViewDegrees, reach, lo).Fits)
            {
                for (int i = 0; i < SearchSteps; i++)
                {
                    float mid = (fitLo + fitHi) * 0.5f;
                    if (At(screen, area, pitchDegrees, fieldOfViewDegrees, reach, mid).Fits)
                    {
                        fitHi = mid;
                    }
                    else
                    {
                        fitLo = mid;
                    }
                }
            }
            else
            {
                fitHi = lo;
            }
            return At(screen, area, pitchDegrees, fieldOfViewDegrees, reach, Math.Clamp(fitHi * Math.Max(1f, room), lo, hi));
        }
        return At(screen, area, pitchDegrees, fieldOfViewDegrees, reach, hi);
    }

    /// <summary>The framing with the camera at <paramref name="distance"/> from the point it looks at.</summary>
    public static ViewFraming At(Vec2 screen, PixelRect area, float pitchDegrees, float fieldOfViewDegrees, float reach, float distance)
    {
        Quat look = QuatMath.Euler(pitchDegrees, 0f, 0f);
        Vec3 eye = -look.Forward() * distance;
        float tan = MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        float aspect = screen.X / Math.Max(1f, screen.Y);
        float top = area.Y;
        float bottom = area.Y + area.Height;
        float left = area.X;
        float right = area.X + area.Width;
        Vec2 farLeft = Ground(look, eye, tan, aspect, screen, new Vec2(left, top));
        Vec2 farRight = Ground(look, eye, tan, aspect, screen, new Vec2(right, top));
        Vec2 nearLeft = Ground(look, eye, tan, aspect, screen, new Vec2(left, bottom));
        Vec2 nearRight = Ground(look, eye, tan, aspect, screen, new Vec2(right, bottom));
        Vec2 centre = Ground(look, eye, tan, aspect, screen, area.Center);
        float r = Math.Max(0f, reach);
        // Rows of the window are lines of constant z on the ground; the sides are slanted lines.
        float span = farLeft.Y - nearLeft.Y;
        float leftB = span > 1e-5f ? (farLeft.X - nearLeft.X) / span : 0f;
        float rightB = span > 1e-5f ? (farRight.X - nearRight.X) / span : 0f;
        // A disc stays inside a slanted side when its centre keeps r along the side's normal away from it.
        float leftA = nearLeft.X - leftB * nearLeft.Y + r * MathF.Sqrt(1f + leftB * leftB);
        float rightA = nearRight.X - rightB * nearRight.Y - r * MathF.Sqrt(1f + rightB * rightB);
        return new ViewFraming(distance, centre, nearLeft.Y + r, farLeft.Y - r, leftA, leftB, rightA, rightB);
    }

    /// <summary>
    /// The offset of the target from the look point nearest to <paramref name="wanted"/> (in depth
    /// first, then across) at which the target's reach stays in the free part.
    /// </summary>
    public Vec2 Keep(Vec2 wanted)
    {
        float z = _zMin <= _zMax ? Math.Clamp(wanted.Y, _zMin, _zMax) : (_zMin + _zMax) * 0.5f;
        float a = LeftAt(z);
        float b = RightAt(z);
        float x = a <= b ? Math.Clamp(wanted.X, a, b) : (a + b) * 0.5f;
        return new Vec2(x, z);
    }

    private float LeftAt(float z) => _leftA + _leftB * z;

    private float RightAt(float z) => _rightA + _rightB * z;

    /// <summary>Where the ray through a window pixel meets the ground plane of the look point, as (x, z); far off when it misses.</summary>
    private static Vec2 Ground(Quat look, Vec3 eye, float tan, float aspect, Vec2 screen, Vec2 pixel)
    {
        float ndcX = pixel.X / Math.Max(1f, screen.X) * 2f - 1f;
        float ndcY = 1f - pixel.Y / Math.Max(1f, screen.Y) * 2f;
        Vec3 dir = look.Rotate(new Vec3(ndcX * tan * aspect, ndcY * tan, 1f));
        // A ray at or above the horizon never reaches the ground: treat it as reaching very far.
        float t = dir.Y < -1e-4f ? -eye.Y / dir.Y : 1e4f;
        Vec3 p = eye + dir * t;
        return new Vec2(p.X, p.Z);
    }
}
