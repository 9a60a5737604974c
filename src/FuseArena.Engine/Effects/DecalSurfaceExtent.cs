namespace FuseArena.Engine;

/// <summary>
/// The box of the flat surface a decal landed on (a floor slab), so the mark can be cut where
/// the surface ends instead of hanging over its edge; false when the surface has no known box.
/// </summary>
public delegate bool DecalSurfaceExtent(Scene scene, Vec3 point, Vec3 normal, out Aabb extent);
