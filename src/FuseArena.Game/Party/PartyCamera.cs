using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// One camera for every seat: it looks down at a fixed pitch on the middle of the live players and
/// stands back as far as it must to keep each of them inside the picture with a margin, up to a
/// limit; it eases in and out so the picture never cuts or shakes with a bouncing ragdoll, yet never
/// lets a live player out while the limit allows. A player it cannot keep in (beyond the limit) gets
/// an arrow at the edge, drawn by the HUD from <see cref="EdgePoint"/>.
/// </summary>
public sealed class PartyCamera : Component
{
    /// <summary>Degrees below the horizon the camera looks.</summary>
    public const float Pitch = 58f;

    /// <summary>The nearest and furthest the camera stands from the point it looks at, in units.</summary>
    public const float MinDistance = 14f;

    public const float MaxDistance = 70f;

    /// <summary>The share of the half-picture kept clear round the players on each side.</summary>
    public const float Margin = 0.18f;

    /// <summary>The share of the half-picture the seats' panels cover along the top, kept clear above the margin.</summary>
    public const float TopBand = 0.3f;

    /// <summary>How quickly focus and distance close on what they want, per second.</summary>
    public const float FollowRate = 3f;

    /// <summary>Steps of the search for the nearest distance that fits everyone.</summary>
    private const int FitSteps = 18;

    [Wired]
    public PartyRules? rules;

    /// <summary>The arena's centre on its floor: looked at while nobody is left.</summary>
    public Vec3 restPoint;

    [RuntimeState]
    private Vec3 _focus;

    [RuntimeState]
    private float _distance = MinDistance;

    [RuntimeState]
    private bool _placed;

    public Vec3 Focus => _focus;

    public float Distance => _distance;

    /// <summary>The fixed look and its axes, worked out once: the fit below asks for them a hundred times a frame.</summary>
    private static readonly Quat Look = QuatMath.Euler(Pitch, 0f, 0f);
    private static readonly Vec3 LookForward = Look.Forward();
    private static readonly Vec3 LookRight = Look.Right();
    private static readonly Vec3 LookUp = Look.Up();

    [RuntimeState]
    private Camera? _camera;

    [RuntimeState]
    private float _tanFor = float.NaN;

    [RuntimeState]
    private float _tanHalf;

    private float Aspect => Input.ScreenSize.X / Input.ScreenSize.Y;

    private float Fov => (_camera ??= GetComponent<Camera>())?.FieldOfView ?? 55f;

    /// <summary>The tangent of half the field of view, worked out again only when the field of view changes.</summary>
    private float TanHalfFov
    {
        get
        {
            float fov = Fov;
            if (fov != _tanFor)
            {
                _tanFor = fov;
                _tanHalf = MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad);
            }
            return _tanHalf;
        }
    }

    protected override void OnStart()
    {
        if (!_placed)
        {
            Settle();
        }
    }

    /// <summary>Puts the camera at once where it comes to rest over the live players.</summary>
    public void Settle()
    {
        (_focus, _distance) = Wanted();
        _placed = true;
        Place();
    }

    protected override void OnAfterAnimation()
    {
        (Vec3 focus, float distance) = Wanted();
        float k = 1f - MathF.Exp(-FollowRate * Time.UnscaledDeltaTime);
        _focus += (focus - _focus) * k;
        _distance += (distance - _distance) * k;
        // The easing may lag behind a player running off; the picture stands back at once rather than lose them.
        _distance = Math.Max(_distance, Fit(_focus, Math.Min(_distance, MaxDistance)));
        Place();
    }

    /// <summary>Whether a point shows inside the picture's margin from a camera looking at focus from distance.</summary>
    public bool InView(Vec3 focus, float distance, Vec3 p, float margin = Margin)
    {
        (float x, float y, float z) = ViewSpace(focus, distance, p);
        if (z <= 0.1f)
        {
            return false;
        }
        float tanHalf = TanHalfFov;
        float tanY = tanHalf * (1f - margin);
        float tanX = tanY * Aspect;
        float top = tanHalf * (1f - margin - (margin > 0f ? TopBand : 0f));
        return MathF.Abs(x / z) <= tanX && y / z >= -tanY && y / z <= top;
    }

    /// <summary>Whether a point shows inside the picture as the camera stands now.</summary>
    public bool InView(Vec3 p, float margin = 0f) => InView(_focus, _distance, p, margin);

    /// <summary>Where, in the picture's -1..1 square, the arrow to a point beyond it stands, and its direction.</summary>
    public Vec2 EdgePoint(Vec3 p)
    {
        (float x, float y, float z) = ViewSpace(_focus, _distance, p);
        float tanY = TanHalfFov;
        var q = new Vec2(x / (MathF.Max(z, 0.1f) * tanY * Aspect), y / (MathF.Max(z, 0.1f) * tanY));
        float most = MathF.Max(MathF.Abs(q.X), MathF.Abs(q.Y));
        return most > 1f ? q / most : q;
    }

    private static (float X, float Y, float Z) ViewSpace(Vec3 focus, float distance, Vec3 p)
    {
        Vec3 eye = focus - LookForward * distance;
        Vec3 d = p - eye;
        return (Vec3.Dot(d, LookRight), Vec3.Dot(d, LookUp), Vec3.Dot(d, LookForward));
    }

    /// <summary>The middle of the live players on the floor, and the nearest distance that keeps them all in the margin.</summary>
    private (Vec3 Focus, float Distance) Wanted()
    {
        if (!Bounds(out Vec3 min, out Vec3 max))
        {
            return (_placed ? _focus : restPoint, _placed ? _distance : MinDistance);
        }
        var focus = new Vec3((min.X + max.X) * 0.5f, restPoint.Y, (min.Z + max.Z) * 0.5f);
        return (focus, Fit(focus, MinDistance));
    }

    /// <summary>The nearest distance from <paramref name="least"/> up to the limit that keeps every live player in the margin.</summary>
    private float Fit(Vec3 focus, float least)
    {
        if (AllInView(focus, least))
        {
            return least;
        }
        if (!AllInView(focus, MaxDistance))
        {
            return MaxDistance;
        }
        float lo = least, hi = MaxDistance;
        for (int i = 0; i < FitSteps; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (AllInView(focus, mid))
            {
                hi = mid;
            }
            else
            {
                lo = mid;
            }
        }
        return hi;
    }

    private bool AllInView(Vec3 focus, float distance)
    {
        if (rules is null)
        {
            return true;
        }
        for (int i = 0; i < rules.characters.Length; i++)
        {
            if (Watched(i, out Vec3 p) && !InView(focus, distance, p))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A live seat's place, its height held to the floor's so a body thrown up does not pull the picture away.</summary>
    public bool Watched(int seat, out Vec3 p)
    {
        p = default;
        if (rules is null || rules.IsOut(seat))
        {
            return false;
        }
        CharacherController c = rules.characters[seat];
        if (!c.Owner.ActiveInHierarchy || !c.Owner.IsAlive)
        {
            return false;
        }
        p = c.Position;
        p = new Vec3(p.X, Math.Clamp(p.Y, restPoint.Y - 2f, restPoint.Y + 2f), p.Z);
        return p.IsFinite();
    }

    private bool Bounds(out Vec3 min, out Vec3 max)
    {
        min = new Vec3(float.MaxValue);
        max = new Vec3(float.MinValue);
        bool any = false;
        int n = rules?.characters.Length ?? 0;
        for (int i = 0; i < n; i++)
        {
            if (Watched(i, out Vec3 p))
            {
                min = Vec3.Min(min, p);
                max = Vec3.Max(max, p);
                any = true;
            }
        }
        return any;
    }

    private void Place()
    {
        Transform.Rotation = Look;
        Transform.Position = _focus - LookForward * _distance;
    }
}
