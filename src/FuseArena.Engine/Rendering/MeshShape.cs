namespace FuseArena.Engine;

/// <summary>The primitive shapes a mesh renderer draws, each of unit size before scaling.</summary>
public enum MeshShape
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
}
