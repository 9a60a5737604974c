using FuseArena.Engine;
using static FuseArena.Game.PoseKit;

namespace FuseArena.Game;

/// <summary>Standing and moving poses: breathing idle, walk and run cycles, the fight stance, the held bomb and the frozen stance.</summary>
public static class LocomotionPoses
{
    /// <summary>Weight on both feet, chest rising and falling, arms hanging a little away from the body.</summary>
    public static void Idle(float phase, Pose p)
    {
        float breath = ClipMath.Wave(phase);
        Torso(p, Bone.Spine, 1.5f + breath * 1f);
        Torso(p, Bone.Chest, -1f - breath * 1.5f);
        Torso(p, Bone.Head, 1f + breath * 1f, 3f * ClipMath.Wave(phase, 1f, 0.2f));
        Arm(p, Left, 4f + breath, 0f, 8f + breath * 1.5f, 10f);
        Arm(p, Right, 4f + breath, 0f, 8f + breath * 1.5f, 10f);
        FlatLeg(p, Left, 0f, 2f, 0f);
        FlatLeg(p, Right, 0f, 2f, 0f);
    }

    /// <summary>Two steps per pass: the left foot strikes at a quarter, the right at three quarters.</summary>
    public static void Walk(float phase, Pose p) => Stride(phase, p, swing: 24f, kneeLift: 48f, arms: 22f, lean: 3f, bounce: 0.012f);

    /// <summary>Like the walk, longer and bouncier, leaning in with bent arms.</summary>
    public static void Run(float phase, Pose p) => Stride(phase, p, swing: 38f, kneeLift: 95f, arms: 40f, lean: 12f, bounce: 0.05f);

    /// <summary>Fists up, knees soft, weight rocking gently: the stance fights start from.</summary>
    public static void FightIdle(float phase, Pose p)
    {
        float rock = ClipMath.Wave(phase);
        float knee = 14f + rock * 3f;
        Hips(p, -ClipMath.LegDrop(7f, knee));
        Torso(p, Bone.Hips, 0f, -12f);
        Torso(p, Bone.Spine, 6f, 6f);
        Torso(p, Bone.Chest, 4f + rock, 4f);
        Torso(p, Bone.Head, 2f, 2f);
        Guard(p, rock);
        FlatLeg(p, Left, 12f, 6f, knee);
        FlatLeg(p, Right, 2f, 6f, knee);
    }

    /// <summary>Both fists raised in front of the chin; shared by the fight clips.</summary>
    public static void Guard(Pose p, float sway = 0f)
    {
        Arm(p, Left, 42f + sway * 2f, 22f, 4f, 118f, -20f);
        Arm(p, Right, 36f - sway * 2f, 26f, 4f, 122f, -20f);
    }

    /// <summary>The bomb arm: the right hand lifted beside the shoulder, ready to throw, bobbing slightly.</summary>
    public static void HoldBomb(float phase, Pose p)
    {
        float bob = ClipMath.Wave(phase);
        Arm(p, Right, 55f + bob * 3f, 40f, 6f, 95f + bob * 4f, -15f);
    }

    /// <summary>Caught mid-flinch by the cold: arms out, back straight, chin up, knees locked.</summary>
    public static void Frozen(float phase, Pose p)
    {
        _ = phase;
        Torso(p, Bone.Spine, -4f);
        Torso(p, Bone.Chest, -3f);
        Torso(p, Bone.Head, -8f, 0f, 6f);
        Arm(p, Left, 35f, 40f, 20f, 25f);
        Arm(p, Right, 35f, 40f, 20f, 25f);
        FlatLeg(p, Left, 0f, 7f, 0f);
        FlatLeg(p, Right, 0f, 7f, 0f);
        Hips(p, -ClipMath.LegDrop(7f, 0f) * 0.5f);
    }

    /// <summary>A loose, slumped figure for while the ragdoll is down.</summary>
    public static void Limp(float phase, Pose p)
    {
        _ = phase;
        Torso(p, Bone.Spine, 10f);
        Torso(p, Bone.Chest, 8f);
        Torso(p, Bone.Head, 20f, 0f, 10f);
        Arm(p, Left, 10f, 0f, 12f, 30f);
        Arm(p, Right, 10f, 0f, 12f, 30f);
        FlatLeg(p, Left, 20f, 4f, 35f);
        FlatLeg(p, Right, 20f, 4f, 35f);
        Hips(p, -ClipMath.LegDrop(20f, 35f));
    }

    private static void Stride(float phase, Pose p, float swing, float kneeLift, float arms, float lean, float bounce)
    {
        float s = ClipMath.Wave(phase);
        float c = ClipMath.Cos(phase);
        float hipL = swing * s;
        float hipR = -swing * s;
        // The knee folds while its leg swings forward (cos > 0 for the left) and stays almost straight in stance.
        float kneeL = 6f + kneeLift * MathF.Pow(MathF.Max(0f, c), 2f);
        float kneeR = 6f + kneeLift * MathF.Pow(MathF.Max(0f, -c), 2f);
        FlatLeg(p, Left, hipL, 3f, kneeL, -6f * MathF.Max(0f, c));
        FlatLeg(p, Right, hipR, 3f, kneeR, -6f * MathF.Max(0f, -c));
        // The hips ride on whichever leg is longer, so the planted foot stays on the ground.
        float drop = MathF.Min(ClipMath.LegDrop(hipL, kneeL), ClipMath.LegDrop(hipR, kneeR));
        float lift = bounce * MathF.Abs(ClipMath.Wave(phase, 2f, 0.125f));
        Hips(p, -drop + lift - bounce * 0.5f);
        Torso(p, Bone.Hips, 0f, 6f * s);
        Torso(p, Bone.Spine, lean * 0.5f, -4f * s);
        Torso(p, Bone.Chest, lean * 0.5f, -6f * s);
        Torso(p, Bone.Head, -lean * 0.6f, 3f * s);
        float elbow = 15f + arms * 1.2f;
        Arm(p, Left, -arms * s, 0f, 7f, elbow + 10f * MathF.Max(0f, -s));
        Arm(p, Right, arms * s, 0f, 7f, elbow + 10f * MathF.Max(0f, s));
    }
}
