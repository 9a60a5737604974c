namespace FuseArena.Engine;

/// <summary>
/// Finds the surface a decal lands on: the first surface along a ray from origin in direction,
/// no further than maxDistance. Direction is of unit length.
/// </summary>
public delegate bool DecalSurfaceQuery(Scene scene, Vec3 origin, Vec3 direction, float maxDistance, out Vec3 point, out Vec3 normal);
