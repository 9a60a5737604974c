using FuseArena.Engine;
using static FuseArena.Game.PoseKit;

namespace FuseArena.Game;

/// <summary>One-off moves and showy loops: throw, jump, get up, flinch, cheer, and the idles enemies wait in.</summary>
public static class ActionPoses
{
    /// <summary>Overarm throw with the right hand: wind back, whip over the shoulder (release near 0.45), follow through.</summary>
    public static void Throw(float t, Pose p)
    {
        float raise = ClipMath.Keys(t, [0f, 0.3f, 0.45f, 0.6f, 1f], [55f, 150f, 120f, 40f, 55f]);
        float across = ClipMath.Keys(t, [0f, 0.3f, 0.5f, 1f], [40f, 70f, 10f, 40f]);
        float elbow = ClipMath.Keys(t, [0f, 0.3f, 0.45f, 0.6f, 1f], [95f, 120f, 20f, 15f, 95f]);
        float twist = ClipMath.Keys(t, [0f, 0.3f, 0.55f, 1f], [0f, 28f, -22f, 0f]);
        float lean = ClipMath.Keys(t, [0f, 0.3f, 0.55f, 1f], [0f, -8f, 14f, 0f]);
        Torso(p, Bone.Spine, lean * 0.5f, twist * 0.4f);
        Torso(p, Bone.Chest, lean * 0.5f, twist * 0.6f);
        Torso(p, Bone.Head, -lean * 0.4f, -twist * 0.5f);
        Arm(p, Right, raise, across, 5f, elbow, -10f);
        Arm(p, Left, ClipMath.Keys(t, [0f, 0.3f, 0.55f, 1f], [10f, 60f, 20f, 10f]), 20f, 10f, 30f);
    }

    /// <summary>Crouch, spring up with the arms, tuck in the air, land soft; the body leaves the ground between 0.3 and 0.7.</summary>
    public static void Jump(float t, Pose p)
    {
        float hip = ClipMath.Keys(t, [0f, 0.18f, 0.3f, 0.45f, 0.7f, 0.8f, 1f], [0f, 45f, 0f, 35f, 10f, 40f, 0f]);
        float knee = ClipMath.Keys(t, [0f, 0.18f, 0.3f, 0.45f, 0.7f, 0.8f, 1f], [0f, 85f, 5f, 70f, 15f, 75f, 0f]);
        float air = t is > 0.3f and < 0.7f ? 0.55f * MathF.Sin((t - 0.3f) / 0.4f * MathF.PI) : 0f;
        float arms = ClipMath.Keys(t, [0f, 0.18f, 0.32f, 0.6f, 0.8f, 1f], [5f, -35f, 160f, 120f, 30f, 5f]);
        // On the ground the hips sink with the folded legs so the feet stay planted.
        float planted = t is > 0.3f and < 0.7f ? 0f : ClipMath.LegDrop(hip, knee);
        Hips(p, air - planted);
        FlatLeg(p, Left, hip, 4f, knee, t is > 0.3f and < 0.7f ? 15f : 0f);
        FlatLeg(p, Right, hip, 4f, knee, t is > 0.3f and < 0.7f ? 15f : 0f);
        Torso(p, Bone.Spine, hip * 0.45f);
        Torso(p, Bone.Chest, hip * 0.2f);
        Torso(p, Bone.Head, -hip * 0.4f);
        Arm(p, Left, arms, 12f, 10f, 20f);
        Arm(p, Right, arms, 12f, 10f, 20f);
    }

    /// <summary>From kneeling with a hand on the floor to standing: push up on the front leg, straighten, settle.</summary>
    public static void GetUp(float t, Pose p)
    {
        float rise = ClipMath.Keys(t, [0f, 0.25f, 0.7f, 1f], [0f, 0.1f, 1f, 1f]);
        float frontHip = MathUtil.Lerp(95f, 0f, rise);
        float frontKnee = MathUtil.Lerp(100f, 0f, rise);
        float backHip = MathUtil.Lerp(-5f, 0f, rise);
        float drop = ClipMath.LegDrop(frontHip, frontKnee);
        // The kneeling leg folds at least enough to keep its foot out of the floor as the hips rise.
        float backKnee = MathUtil.Lerp(105f, 0f, rise);
        while (backKnee < 150f && ClipMath.LegDrop(backHip, backKnee) < drop)
        {
            backKnee += 2f;
        }
        FlatLeg(p, Left, frontHip, 6f, frontKnee);
        Leg(p, Right, backHip, 4f, backKnee, MathUtil.Lerp(70f, backHip - backKnee, rise * 2.5f));
        Hips(p, -drop, MathUtil.Lerp(-0.05f, 0f, rise));
        float bow = MathUtil.Lerp(40f, 0f, ClipMath.Keys(t, [0f, 0.3f, 0.85f], [0f, 0.2f, 1f]));
        Torso(p, Bone.Spine, bow * 0.6f);
        Torso(p, Bone.Chest, bow * 0.4f);
        Torso(p, Bone.Head, -bow * 0.5f + ClipMath.Keys(t, [0.8f, 0.9f, 1f], [0f, 6f, 0f]));
        Arm(p, Right, MathUtil.Lerp(50f, 4f, rise), 0f, 10f, MathUtil.Lerp(10f, 10f, rise));
        Arm(p, Left, MathUtil.Lerp(20f, 4f, rise), 10f, 12f, MathUtil.Lerp(70f, 10f, rise));
    }

    /// <summary>Knocked back by a blow: head and chest snap back, arms fling out, then recover.</summary>
    public static void HitReaction(float t, Pose p)
    {
        float k = ClipMath.Keys(t, [0f, 0.15f, 0.45f, 1f], [0f, 1f, 0.6f, 0f]);
        Torso(p, Bone.Spine, -14f * k, 0f, 6f * k);
        Torso(p, Bone.Chest, -12f * k, -10f * k);
        Torso(p, Bone.Head, -22f * k, 8f * k, -10f * k);
        Arm(p, Left, 30f * k + 4f, 60f * k, 25f * k + 8f, 40f * k + 10f);
        Arm(p, Right, 45f * k + 4f, 50f * k, 30f * k + 8f, 30f * k + 10f);
        float knee = 18f * k;
        FlatLeg(p, Left, 10f * k, 4f, knee);
        FlatLeg(p, Right, -6f * k, 4f, knee * 0.5f);
        Hips(p, -ClipMath.LegDrop(10f * k, knee), -0.06f * k);
    }

    /// <summary>Fists pumping overhead with little hops.</summary>
    public static void Victory(float t, Pose p)
    {
        float hop = MathF.Abs(ClipMath.Wave(t));
        float pump = ClipMath.Wave(t, 2f);
        float knee = 20f * (1f - hop);
        FlatLeg(p, Left, 8f * (1f - hop), 6f, knee, 10f * hop);
        FlatLeg(p, Right, 8f * (1f - hop), 6f, knee, 10f * hop);
        Hips(p, 0.12f * hop - ClipMath.LegDrop(8f * (1f - hop), knee));
        Torso(p, Bone.Spine, -4f);
        Torso(p, Bone.Chest, -6f, 6f * pump);
        Torso(p, Bone.Head, -12f, 0f, 8f * pump);
        Arm(p, Left, 160f + 10f * pump, 30f, 10f, 30f - 20f * pump);
        Arm(p, Right, 160f - 10f * pump, 30f, 10f, 30f + 20f * pump);
    }

    /// <summary>Waiting with folded arms, tapping a foot.</summary>
    public static void ArmsCrossed(float t, Pose p)
    {
        float breath = ClipMath.Wave(t);
        Arm(p, Left, 32f, -35f, 0f, 118f, 30f);
        Arm(p, Right, 28f, -40f, 0f, 122f, 30f);
        Torso(p, Bone.Chest, -3f - breath);
        Torso(p, Bone.Head, 2f, 10f * ClipMath.Wave(t, 1f, 0.3f));
        FlatLeg(p, Left, 0f, 3f, 0f);
        float tap = MathF.Max(0f, ClipMath.Wave(t, 4f));
        FlatLeg(p, Right, 4f, 6f, 6f, -18f * tap);
    }

    /// <summary>Hands on hips, head turning to look round the arena.</summary>
    public static void LookAround(float t, Pose p)
    {
        float look = ClipMath.Keys(t, [0f, 0.2f, 0.45f, 0.7f, 1f], [0f, 55f, 50f, -50f, 0f]);
        Torso(p, Bone.Chest, 0f, look * 0.3f);
        Torso(p, Bone.Head, -4f, look * 0.7f);
        Arm(p, Left, 20f, 70f, 25f, 100f, 60f);
        Arm(p, Right, 20f, 70f, 25f, 100f, 60f);
        FlatLeg(p, Left, 0f, 6f, 0f);
        FlatLeg(p, Right, 0f, 6f, 0f);
    }

    /// <summary>Arms stretched overhead, swaying side to side.</summary>
    public static void Stretch(float t, Pose p)
    {
        float sway = ClipMath.Wave(t);
        Arm(p, Left, 170f, 10f, 0f, 15f);
        Arm(p, Right, 170f, 10f, 0f, 15f);
        Torso(p, Bone.Spine, -3f, 0f, 8f * sway);
        Torso(p, Bone.Chest, -4f, 0f, 8f * sway);
        Torso(p, Bone.Head, -6f, 0f, 4f * sway);
        FlatLeg(p, Left, 0f, 5f, 0f);
        FlatLeg(p, Right, 0f, 5f, 0f);
    }
}
