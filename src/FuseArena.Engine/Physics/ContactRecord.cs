namespace FuseArena.Engine;

/// <summary>A new touch between two colliders, kept from inside the solver step until it is delivered.</summary>
internal readonly record struct ContactRecord(Collider A, Collider B, Vec3 VelocityOfBRelativeToA, int First, int Count);
