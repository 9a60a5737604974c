using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The solid a bone stands for, in the bone's local space: what its drawn parts roughly fill,
/// so colliders and ragdoll bodies can be sized from it without reading the meshes.
/// </summary>
public sealed class BoneShape : Component
{
    public BoneShapeKind kind = BoneShapeKind.Capsule;

    /// <summary>Centre of the solid from the bone's origin.</summary>
    public Vec3 center;

    /// <summary>Capsule and sphere radius.</summary>
    public float radius = 0.05f;

    /// <summary>Capsule length end to end, caps included, along the capsule's axis.</summary>
    public float height = 0.2f;

    /// <summary>Box edge lengths.</summary>
    public Vec3 size = Vec3.One;

    /// <summary>Turns local Y onto the capsule's axis (identity: the capsule runs along the bone's Y).</summary>
    public Quat axis = Quat.Identity;

    /// <summary>Share of the body's mass in this bone, summing to 1 over the skeleton.</summary>
    public float massShare = 0.0625f;
}
