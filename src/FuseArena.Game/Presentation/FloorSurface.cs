using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Where marks lie in the arena: on the floor slabs (the ground layer) found by a ray, cut at the
/// slab's edge, so scorch marks, blast rings and the aim's rings never hang over the sea. The slabs
/// and walls stand still, so the ray tests them alone and never walks the bodies flying over them.
/// One serves one scene, so scenes stepped side by side share nothing.
/// </summary>
public sealed class FloorSurface
{
    /// <summary>How far above a mark's point the second ray starts, to find the slab it lies on.</summary>
    private const float Probe = 0.25f;

    /// <summary>How nearly a ray must run against the surface's normal for its hit to stand for the slab's own ray (cosine; a milliradian off at most).</summary>
    private const float Straight = 0.999999f;

    private readonly Scene _scene;
    private readonly PhysicsWorld _world;

    // Named once, when the layers are known: a mark's rays run every frame and must not allocate.
    private readonly int _groundMask;

    // The last floor found, kept for the slab's extent asked for right after it.
    private bool _straight;
    private Vec3 _lastPoint;
    private Vec3 _lastNormal;
    private Collider? _lastFloor;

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

    // Asked about another scene, it answers for that one rather than for its own.
    private PhysicsWorld World(Scene scene) => ReferenceEquals(scene, _scene) ? _world : scene.GetSystem<PhysicsWorld>();
}
