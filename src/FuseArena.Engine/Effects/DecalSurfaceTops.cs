namespace FuseArena.Engine;

/// <summary>
/// The boxes of every flat surface level with the one a decal landed on (the floor slabs that
/// carry that floor on) that reach into the mark's footprint, the landed one first, as many as
/// fit; the mark is drawn on all of them and cut where they end. Returns how many were written,
/// or -1 when the surface has no known box and the mark is left whole.
/// </summary>
public delegate int DecalSurfaceTops(Scene scene, Vec3 point, Vec3 normal, Aabb footprint, Span<Aabb> tops);
