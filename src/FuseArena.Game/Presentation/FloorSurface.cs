using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Where marks lie in the arena: on the floor slabs (the ground layer) found by a ray, across every
/// slab level with that one and cut where they end, so scorch marks, blast rings and the aim's rings
/// lie whole on a crossing of walkways and never hang over the sea. The slabs and walls stand still,
/// so the ray tests them alone and never walks the bodies flying over them. One serves one scene,
/// so scenes stepped side by side share nothing.
/// </summary>
public sealed class FloorSurface
{
    /// <summary>How far above a mark's point the second ray starts, to find the slab it lies on.</summary>
    private const float Probe = 0.25f;

    /// <summary>How nearly a ray must run against the surface's normal for its hit to stand for the slab's own ray (cosine; a milliradian off at most).</summary>
    private const float Straight = 0.999999f;

    /// <summary>How near in height, in metres, two slabs' tops must be for a mark to lie across both.</summary>
    private const float LevelTops = 0.01f;

    /// <summary>Slabs and walls one mark's footprint can reach at most; a level's limits keep far fewer under one mark.</summary>
    private const int MostUnderOneMark = 32;

    /// <summary>Slabs and walls of one arena kept in view at once for the level test; an arena with more has every mark look for them anew.</summary>
    private const int MostInTheArena = 256;

    /// <summary>A box reaching past every arena, for gathering all of its slabs and walls.</summary>
    private static readonly Aabb Everywhere = new(Vec3.Zero, new Vec3(1e9f));

    private readonly Scene _scene;
    private readonly PhysicsWorld _world;

    // Named once, when the layers are known: a mark's rays run every frame and must not allocate.
    private readonly int _groundMask;

    // The last floor found, kept for the slab's extent asked for right after it.
    private bool _straight;
    private Vec3 _lastPoint;
    private Vec3 _lastNormal;
    private Collider? _lastFloor;

    private readonly Collider[] _under = new Collider[MostUnderOneMark];

    // Every slab and wall of the scene's world, as they stood when the world's still colliders last
    // changed: a mark asks which tops lie level with its own, and most floors have none.
    private readonly Collider[] _ground = new Collider[MostInTheArena];
    private readonly Aabb[] _groundBoxes = new Aabb[MostInTheArena];
    private int _groundCount = -1;
    private int _groundSeen;

    private FloorSurface(Scene scene)
    {
        _scene = scene;
        _world = scene.GetSystem<PhysicsWorld>();
        _groundMask = Layers.Mask("Ground");
    }

    /// <summary>Makes the scene's marks and floor-kept effects lie on its floor slabs.</summary>
    public static FloorSurface Use(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var surface = new FloorSurface(scene);
        EffectsSystem fx = scene.GetSystem<EffectsSystem>();
        fx.SurfaceQuery = surface.Query;
        fx.SurfaceExtent = surface.Extent;
        fx.SurfaceTops = surface.Tops;
        return surface;
    }

    public bool Query(Scene scene, Vec3 origin, Vec3 direction, float maxDistance, out Vec3 point, out Vec3 normal)
    {
        point = default;
        normal = VecMath.Up;
        _straight = false;
        if (!World(scene).RaycastStill(origin, direction, out RaycastHit hit, maxDistance, _groundMask, QueryTriggers.Ignore))
        {
            return false;
        }
        point = hit.Point;
        normal = hit.Normal;
        // A ray that came straight down the normal from at least a probe above has already crossed
        // the stretch the slab's own ray would search, so that ray can only find this same slab.
        _straight = ReferenceEquals(scene, _scene) && hit.Distance >= Probe && Vec3.Dot(direction, normal) <= -Straight * direction.Length();
        (_lastPoint, _lastNormal, _lastFloor) = (point, normal, hit.Collider);
        return true;
    }

    public bool Extent(Scene scene, Vec3 point, Vec3 normal, out Aabb extent)
    {
        if (_straight && ReferenceEquals(scene, _scene) && point == _lastPoint && normal == _lastNormal)
        {
            _straight = false;
            extent = _lastFloor!.Bounds;
            return true;
        }
        extent = default;
        if (!World(scene).RaycastStill(point + normal * Probe, -normal, out RaycastHit hit, Probe * 2f, _groundMask, QueryTriggers.Ignore))
        {
            return false;
        }
        extent = hit.Collider.Bounds;
        return true;
    }

    /// <summary>The slab under the point first, then every other slab or wall top level with it that reaches into the footprint.</summary>
    public int Tops(Scene scene, Vec3 point, Vec3 normal, Aabb footprint, Span<Aabb> tops)
    {
        if (tops.IsEmpty || !Extent(scene, point, normal, out Aabb slab))
        {
            return -1;
        }
        tops[0] = slab;
        int n = 1;
        // With no other top level with this slab anywhere, none can reach into the footprint: the slab
        // is the mark's one surface, as the search below would find, without walking the arena for it.
        if (ReferenceEquals(scene, _scene) && !AnyLevelWith(slab))
        {
            return n;
        }
        int found = World(scene).OverlapStill(footprint, _under, _groundMask, QueryTriggers.Ignore);
        for (int i = 0; i < found && n < tops.Length; i++)
        {
            Aabb b = _under[i].Bounds;
            if (b != slab && MathF.Abs(b.Max.Y - slab.Max.Y) <= LevelTops)
            {
                tops[n++] = b;
            }
        }
        Array.Clear(_under, 0, found);
        return n;
    }

    /// <summary>
    /// Whether another slab or wall of the arena has its top level with this slab's, as the search
    /// in <see cref="Tops"/> tells them; true when the arena holds too many to keep in view.
    /// </summary>
    private bool AnyLevelWith(Aabb slab)
    {
        int changes = _world.StillChanges;
        if (_groundCount < 0 || changes != _groundSeen)
        {
            _groundSeen = changes;
            int n = _world.OverlapStill(Everywhere, _ground, _groundMask, QueryTriggers.Ignore);
            if (n == 0)
            {
                // Asked while the world steps or after it was taken down, it finds nothing: look again next time.
                _groundCount = -1;
                return true;
            }
            for (int i = 0; i < n; i++)
            {
                _groundBoxes[i] = _ground[i].Bounds;
            }
            Array.Clear(_ground, 0, n);
            _groundCount = n < _ground.Length ? n : int.MaxValue;
        }
        if (_groundCount == int.MaxValue)
        {
            return true;
        }
        for (int i = 0; i < _groundCount; i++)
        {
            Aabb b = _groundBoxes[i];
            if (b != slab && MathF.Abs(b.Max.Y - slab.Max.Y) <= LevelTops)
            {
                return true;
            }
        }
        return false;
    }

    // Asked about another scene, it answers for that one rather than for its own.
    private PhysicsWorld World(Scene scene) => ReferenceEquals(scene, _scene) ? _world : scene.GetSystem<PhysicsWorld>();
}
