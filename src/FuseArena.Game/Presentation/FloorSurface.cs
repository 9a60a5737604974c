using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Where marks lie in the arena: on the floor slabs (the ground layer) found by a ray, cut at the
/// slab's edge, so scorch marks, blast rings and the aim's rings never hang over the sea. The slabs
/// and walls stand still, so the ray tests them alone and never walks the bodies flying over them.
/// </summary>
public static class FloorSurface
{
    /// <summary>How far above a mark's point the second ray starts, to find the slab it lies on.</summary>
    private const float Probe = 0.25f;

    /// <summary>How nearly a ray must run against the surface's normal for its hit to stand for the slab's own ray (cosine; a milliradian off at most).</summary>
    private const float Straight = 0.999999f;

    public static void Use(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        _groundMask = Layers.Mask("Ground");
        EffectsSystem fx = scene.GetSystem<EffectsSystem>();
        fx.SurfaceQuery = Query;
        fx.SurfaceExtent = Extent;
    }

    public static bool Query(Scene scene, Vec3 origin, Vec3 direction, float maxDistance, out Vec3 point, out Vec3 normal)
    {
        point = default;
        normal = VecMath.Up;
        _straight = false;
        if (!scene.GetSystem<PhysicsWorld>().RaycastStill(origin, direction, out RaycastHit hit, maxDistance, GroundMask, QueryTriggers.Ignore))
        {
            return false;
        }
        point = hit.Point;
        normal = hit.Normal;
        // A ray that came straight down the normal from at least a probe above has already crossed
        // the stretch the slab's own ray would search, so that ray can only find this same slab.
        _straight = hit.Distance >= Probe && Vec3.Dot(direction, normal) <= -Straight * direction.Length();
        (_lastScene, _lastPoint, _lastNormal, _lastFloor) = (scene, point, normal, hit.Collider);
        return true;
    }

    public static bool Extent(Scene scene, Vec3 point, Vec3 normal, out Aabb extent)
    {
        if (_straight && ReferenceEquals(scene, _lastScene) && point == _lastPoint && normal == _lastNormal)
        {
            _straight = false;
            extent = _lastFloor!.Bounds;
            return true;
        }
        extent = default;
        if (!scene.GetSystem<PhysicsWorld>().RaycastStill(point + normal * Probe, -normal, out RaycastHit hit, Probe * 2f, GroundMask, QueryTriggers.Ignore))
        {
            return false;
        }
        extent = hit.Collider.Bounds;
        return true;
    }

    // Named once per scene, when the layers are known: a mark's rays run every frame and must not allocate.
    private static int _groundMask;

    private static int GroundMask => _groundMask;

    // The last floor found, kept for the slab's extent asked for right after it; per thread, as scenes may step side by side.
    [ThreadStatic]
    private static bool _straight;
    [ThreadStatic]
    private static Scene? _lastScene;
    [ThreadStatic]
    private static Vec3 _lastPoint;
    [ThreadStatic]
    private static Vec3 _lastNormal;
    [ThreadStatic]
    private static Collider? _lastFloor;
}
