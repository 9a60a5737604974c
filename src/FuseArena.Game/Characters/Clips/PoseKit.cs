using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Writes humanoid joints in plain terms (degrees): raise an arm, bend a knee, lean the spine.
/// Sides are -1 for left and +1 for right; forward is +Z, up +Y, the figure's right +X.
/// </summary>
public static class PoseKit
{
    public const int Left = -1;
    public const int Right = 1;

    /// <summary>
    /// An arm: <paramref name="raise"/> lifts it from hanging (90 level, negative swings it back),
    /// <paramref name="across"/> turns the lifted arm out to the side (90) or across the body
    /// (negative), <paramref name="spread"/> tilts it away from the body, <paramref name="elbow"/>
    /// bends the forearm forward and <paramref name="twist"/> rolls the arm about its own length.
    /// </summary>
    public static void Arm(Pose pose, int side, float raise, float across, float spread, float elbow, float twist = 0f)
    {
        ArgumentNullException.ThrowIfNull(pose);
        int upper = side < 0 ? Bone.UpperArmL : Bone.UpperArmR;
        Quat q = Rz(side * spread) * QuatMath.Yaw(side * across) * Rx(-raise) * QuatMath.Yaw(side * twist);
        pose.SetRotation(upper, Quat.Normalize(q));
        pose.SetRotation(upper + 1, Rx(-elbow));
        pose.SetRotation(upper + 2, Quat.Identity);
    }

    /// <summary>A leg: hip flexion forward, spread to the side, knee bend and ankle (positive points the toes down).</summary>
    public static void Leg(Pose pose, int side, float forward, float spread, float knee, float ankle)
    {
        ArgumentNullException.ThrowIfNull(pose);
        int upper = side < 0 ? Bone.UpperLegL : Bone.UpperLegR;
        pose.SetRotation(upper, Quat.Normalize(Rz(side * spread) * Rx(-forward)));
        pose.SetRotation(upper + 1, Rx(knee));
        pose.SetRotation(upper + 2, Rx(ankle));
    }

    /// <summary>A leg whose foot stays level with the ground whatever the hip and knee do.</summary>
    public static void FlatLeg(Pose pose, int side, float forward, float spread, float knee, float toes = 0f) =>
        Leg(pose, side, forward, spread, knee, forward - knee + toes);

    /// <summary>A spine bone (hips, spine, chest, head): lean forward, twist to the right, bend to the right.</summary>
    public static void Torso(Pose pose, int bone, float lean, float twist = 0f, float bend = 0f)
    {
        ArgumentNullException.ThrowIfNull(pose);
        pose.SetRotation(bone, Quat.Normalize(QuatMath.Yaw(twist) * Rx(lean) * Rz(-bend)));
    }

    /// <summary>Raises or lowers the whole body from its rest height (and shifts it).</summary>
    public static void Hips(Pose pose, float up, float forward = 0f, float right = 0f)
    {
        ArgumentNullException.ThrowIfNull(pose);
        pose.SetOffset(Bone.Hips, new Vec3(right, up, forward));
    }

    private static Quat Rx(float degrees) => Quat.CreateFromAxisAngle(Vec3.UnitX, degrees * MathUtil.Deg2Rad);

    private static Quat Rz(float degrees) => Quat.CreateFromAxisAngle(Vec3.UnitZ, degrees * MathUtil.Deg2Rad);
}
