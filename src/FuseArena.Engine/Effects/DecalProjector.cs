namespace FuseArena.Engine;

/// <summary>
/// Projects a coloured mark along its object's forward direction onto the first surface within
/// <see cref="Depth"/>: one placed 20 units above the floor and facing down marks the floor.
/// Where it lands is worked out once per frame, before drawing, by the scene's surface query
/// (<see cref="EffectsSystem.SurfaceQuery"/>, else <see cref="DefaultSurfaceQuery"/>), so
/// the renderer only lays a quad there. Until the physics layer plugs in a ray test, the default
/// query knows one surface: the ground plane y = 0.
/// </summary>
public sealed class DecalProjector : Component
{
    /// <summary>Width (along the object's right) and height (along its up) of the projected area.</summary>
    public Vec2 Size = new(1f, 1f);

    /// <summary>How far along its facing the projector reaches.</summary>
    public float Depth = 30f;

    /// <summary>The mark's look: its main colour, alpha included. Shared by copies, like any material.</summary>
    public Material Material = new("Decal", new Rgba(0f, 0f, 0f, 0.6f)) { Unlit = true };

    public DecalShape Shape = DecalShape.Disc;

    /// <summary>The surface query used by scenes that set none of their own.</summary>
    public static DecalSurfaceQuery DefaultSurfaceQuery { get; } = GroundPlane;

    /// <summary>
    /// Half the height of the projected area, as on an orthographic camera, so a size of r marks a
    /// circle of radius r; setting it keeps the width-to-height ratio.
    /// </summary>
    public float OrthographicSize
    {
        get => Size.Y * 0.5f;
        set
        {
            float aspect = Size.Y > 0f ? Size.X / Size.Y : 1f;
            Size = new Vec2(2f * value * aspect, 2f * value);
        }
    }

    /// <summary>Whether the last frame found a surface within reach.</summary>
    public bool HasLanding { get; private set; }

    /// <summary>Centre of the mark on the surface.</summary>
    public Vec3 LandingPoint { get; private set; }

    /// <summary>The surface's normal at the landing point, towards the projector.</summary>
    public Vec3 LandingNormal { get; private set; }

    /// <summary>Half the mark's width, laid along the surface.</summary>
    public Vec3 LandingRight { get; private set; }

    /// <summary>Half the mark's height, laid along the surface.</summary>
    public Vec3 LandingUp { get; private set; }

    /// <summary>Most surfaces a mark is laid across, and most pieces it is cut into; more are dropped.</summary>
    public const int MaxPieces = 8;

    /// <summary>How far above and below its landing point a mark's footprint reaches, for finding the surfaces level with it.</summary>
    private const float FootprintDepth = 0.25f;

    private readonly DecalPiece[] _pieces = [DecalPiece.Whole, .. new DecalPiece[MaxPieces - 1]];

    /// <summary>The parts of the mark that lie on its surfaces, none overlapping another: the whole mark unless surface boxes cut it.</summary>
    public ReadOnlySpan<DecalPiece> Pieces => _pieces.AsSpan(0, PieceCount);

    public int PieceCount { get; private set; } = 1;

    // What the last landing was worked out from; a copy starts without one.
    private bool _laid;
    private int _laidVersion;
    private Vec3 _laidOrigin;
    private Quat _laidRotation;
    private Vec2 _laidSize;
    private float _laidDepth;
    private int _laidStamp;
    private DecalSurfaceQuery? _laidQuery;
    private DecalSurfaceExtent? _laidExtent;
    private DecalSurfaceTops? _laidTops;

    // What the mark's axes on its surface (the landing's normal, right and up) were last worked out from.
    private bool _axesKnown;
    private Quat _axesRotation;
    private Vec3 _axesNormal;
    private Vec2 _axesSize;

    /// <summary>
    /// Works out where the mark lands now: laid over the surfaces level with it that <paramref name="tops"/>
    /// finds, else cut to the surface's box when <paramref name="extent"/> knows it, else whole; the
    /// effects system calls this before every draw.
    /// </summary>
    public bool UpdateLanding(DecalSurfaceQuery query, DecalSurfaceExtent? extent = null, DecalSurfaceTops? tops = null)
    {
        ArgumentNullException.ThrowIfNull(query);
        _laid = false;
        return Lay(query, extent, tops, Transform.Position, Transform.Rotation);
    }

    /// <summary>
    /// As <see cref="UpdateLanding"/>, but keeps the last landing while nothing it was worked out
    /// from has changed: the projector's pose, size and reach, the surface functions and the
    /// scene's <paramref name="surfaceStamp"/>. Most marks lie still, and their rays are the costly part.
    /// </summary>
    internal bool UpdateLandingIfMoved(DecalSurfaceQuery query, DecalSurfaceExtent? extent, DecalSurfaceTops? tops, int surfaceStamp)
    {
        Transform t = Transform;
        int version = t.Version;
        bool same = _laid && Size == _laidSize && Depth == _laidDepth && surfaceStamp == _laidStamp
            && ReferenceEquals(query, _laidQuery) && ReferenceEquals(extent, _laidExtent) && ReferenceEquals(tops, _laidTops);
        // An untouched transform has not moved; a touched one may have been set where it was.
        if (same && version == _laidVersion)
        {
            return HasLanding;
        }
        Vec3 origin = t.Position;
        Quat rotation = t.Rotation;
        if (same && origin == _laidOrigin && rotation == _laidRotation)
        {
            _laidVersion = version;
            return HasLanding;
        }
        bool landed = Lay(query, extent, tops, origin, rotation);
        (_laid, _laidVersion, _laidOrigin, _laidRotation, _laidSize, _laidDepth, _laidStamp, _laidQuery, _laidExtent, _laidTops) =
            (true, version, origin, rotation, Size, Depth, surfaceStamp, query, extent, tops);
        return landed;
    }

    private bool Lay(DecalSurfaceQuery query, DecalSurfaceExtent? extent, DecalSurfaceTops? tops, Vec3 origin, Quat rotation)
    {
        Vec3 forward = rotation.Forward();
        _pieces[0] = DecalPiece.Whole;
        PieceCount = 1;
        HasLanding = Depth > 0f && query(Scene, origin, forward, Depth, out Vec3 point, out Vec3 normal) && TryLay(rotation, point, normal)
            && Cut(extent, tops, point, normal);
        return HasLanding;
    }

    /// <summary>Cuts the mark to the boxes of the surfaces it lies on; false when nothing of it is left.</summary>
    private bool Cut(DecalSurfaceExtent? extent, DecalSurfaceTops? tops, Vec3 point, Vec3 normal)
    {
        Span<Aabb> boxes = stackalloc Aabb[MaxPieces];
        int n;
        if (tops is not null)
        {
            n = Math.Min(tops(Scene, point, normal, Footprint(), boxes), MaxPieces);
        }
        else if (extent is not null && extent(Scene, point, normal, out boxes[0]))
        {
            n = 1;
        }
        else
        {
            return true;
        }
        return n < 0 || Clip(boxes[..n]);
    }

    /// <summary>The world box the mark covers, a little deep, for finding the surfaces under it.</summary>
    private Aabb Footprint()
    {
        Vec3 reach = Vec3.Abs(LandingRight) + Vec3.Abs(LandingUp);
        return new Aabb(LandingPoint, new Vec3(reach.X, MathF.Max(reach.Y, FootprintDepth), reach.Z));
    }

    /// <summary>
    /// Cuts a mark lying flat and square to the world axes to the tops of boxes; false when
    /// nothing of it is left. Marks at a slant are left whole.
    /// </summary>
    private bool Clip(ReadOnlySpan<Aabb> boxes)
    {
        if (MathF.Abs(LandingNormal.Y) < 0.99f)
        {
            return true;
        }
        Span<DecalPiece> rects = stackalloc DecalPiece[boxes.Length];
        int n = 0;
        foreach (Aabb box in boxes)
        {
            if (!Span(LandingRight, box, out float s0, out float s1) || !Span(LandingUp, box, out float t0, out float t1))
            {
                return true;
            }
            if (s1 > s0 && t1 > t0)
            {
                rects[n++] = new DecalPiece(new Vec2((s0 + 1f) * 0.5f, (t0 + 1f) * 0.5f), new Vec2((s1 + 1f) * 0.5f, (t1 + 1f) * 0.5f));
            }
        }
        PieceCount = DecalPiece.Disjoint(rects[..n], _pieces);
        return PieceCount > 0;
    }

    /// <summary>Where along a half-extent (-1 to 1) the box begins and ends; false for an axis at a slant.</summary>
    private bool Span(Vec3 half, Aabb box, out float from, out float to)
    {
        from = -1f;
        to = 1f;
        bool alongX = MathF.Abs(half.X) >= 0.999f * half.Length();
        bool alongZ = MathF.Abs(half.Z) >= 0.999f * half.Length();
        if (!alongX && !alongZ)
        {
            return false;
        }
        float c = alongX ? LandingPoint.X : LandingPoint.Z;
        float h = alongX ? half.X : half.Z;
        float lo = ((alongX ? box.Min.X : box.Min.Z) - c) / h;
        float hi = ((alongX ? box.Max.X : box.Max.Z) - c) / h;
        if (lo > hi)
        {
            (lo, hi) = (hi, lo);
        }
        from = Math.Max(-1f, lo);
        to = Math.Min(1f, hi);
        return true;
    }

    /// <summary>A surface query that knows only the ground plane y = 0, hit from either side.</summary>
    public static bool GroundPlane(Scene scene, Vec3 origin, Vec3 direction, float maxDistance, out Vec3 point, out Vec3 normal)
    {
        point = default;
        normal = VecMath.Up;
        if (MathF.Abs(direction.Y) < 1e-6f)
        {
            return false;
        }
        float t = -origin.Y / direction.Y;
        if (t < 0f || t > maxDistance)
        {
            return false;
        }
        point = origin + direction * t;
        normal = direction.Y < 0f ? VecMath.Up : VecMath.Down;
        return true;
    }

    protected internal override void OnEnable() => Scene.GetSystem<EffectsSystem>().Add(this);

    protected internal override void OnDisable()
    {
        HasLanding = false;
        _laid = false;
        Scene.GetSystem<EffectsSystem>().Remove(this);
    }

    private bool TryLay(Quat rotation, Vec3 point, Vec3 normal)
    {
        // A mark sliding over a floor keeps its turn, its size and the floor's normal: its axes on the surface are the last ones.
        if (_axesKnown && rotation == _axesRotation && normal == _axesNormal && Size == _axesSize)
        {
            LandingPoint = point;
            return true;
        }
        _axesKnown = false;
        Vec3 n = normal.Normalized();
        if (n == Vec3.Zero)
        {
            return false;
        }
        // The projector's own axes, flattened onto the surface, keep the mark's orientation.
        Vec3 right = rotation.Right();
        right -= n * Vec3.Dot(right, n);
        if (right.LengthSquared() < 1e-8f)
        {
            right = Vec3.Cross(rotation.Up(), n);
        }
        right = Vec3.Normalize(right);
        Vec3 up = Vec3.Cross(n, right);
        if (Vec3.Dot(up, rotation.Up()) < 0f)
        {
            up = -up;
        }
        LandingPoint = point;
        LandingNormal = n;
        LandingRight = right * (Size.X * 0.5f);
        LandingUp = up * (Size.Y * 0.5f);
        (_axesKnown, _axesRotation, _axesNormal, _axesSize) = (true, rotation, normal, Size);
        return true;
    }
}
