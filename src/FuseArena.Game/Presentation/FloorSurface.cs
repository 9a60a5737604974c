using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Where marks lie in the arena: on the floor slabs (the ground layer) found by a ray, cut at the
/// slab's edge, so scorch marks, blast rings and the aim's rings never hang over the sea.
/// </summary>
public static class FloorSurface
{
    /// <summary>How far above a mark's point the second ray starts, to find the slab it lies on.</summary>
    private const float Probe = 0.25f;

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
        if (!scene.GetSystem<PhysicsWorld>().Raycast(origin, direction, out RaycastHit hit, maxDistance, GroundMask, QueryTriggers.Ignore))
        {
            return false;
        }
        point = hit.Point;
        normal = hit.Normal;
        return true;
    }

    public static bool Extent(Scene scene, Vec3 point, Vec3 normal, out Aabb extent)
    {
        extent = default;
        if (!scene.GetSystem<PhysicsWorld>().Raycast(point + normal * Probe, -normal, out RaycastHit hit, Probe * 2f, GroundMask, QueryTriggers.Ignore))
        {
            return false;
        }
        extent = hit.Collider.Bounds;
        return true;
    }

    // Named once per scene, when the layers are known: a mark's rays run every frame and must not allocate.
    private static int _groundMask;

    private static int GroundMask => _groundMask;
}
