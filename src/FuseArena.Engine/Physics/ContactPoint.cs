namespace FuseArena.Engine;

/// <summary>One point where two colliders touch, with the normal pointing toward the collider told about it.</summary>
public readonly record struct ContactPoint(Vec3 Point, Vec3 Normal);
