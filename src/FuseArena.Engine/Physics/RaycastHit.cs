namespace FuseArena.Engine;

/// <summary>Where a ray or a swept sphere met a collider.</summary>
public struct RaycastHit
{
    /// <summary>The point on the collider's surface; for an overlap at the start, the point found on the collider.</summary>
    public Vec3 Point { get; internal set; }

    /// <summary>The surface normal at the point, pointing back toward the query; zero when the query started inside.</summary>
    public Vec3 Normal { get; internal set; }

    /// <summary>How far along the direction the hit lies; zero when the query started inside.</summary>
    public float Distance { get; internal set; }

    public Collider Collider { get; internal set; }

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public readonly Transform? Transform => Collider?.Transform;
}
