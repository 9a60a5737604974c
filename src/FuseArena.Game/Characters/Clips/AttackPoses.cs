using FuseArena.Engine;
using static FuseArena.Game.PoseKit;

namespace FuseArena.Game;

/// <summary>Punches and kicks from the fight stance, thrown with the left side leading; mirrored clips give the other side.</summary>
public static class AttackPoses
{
    /// <summary>Normalised times at which each strike lands, where its "Hit" event fires.</summary>
    public const float JabImpact = 0.32f;
    public const float CrossImpact = 0.36f;
    public const float HookImpact = 0.42f;
    public const float UppercutImpact = 0.45f;
    public const float FrontKickImpact = 0.42f;
    public const float RoundKickImpact = 0.48f;

    /// <summary>Quick straight punch with the lead (left) hand.</summary>
    public static void Jab(float t, Pose p)
    {
        float k = Strike(t, JabImpact);
        Stance(p, twist: -12f + 22f * k, lean: 6f + 4f * k);
        Arm(p, Left, MathUtil.Lerp(42f, 88f, k), MathUtil.Lerp(22f, 4f, k), 4f, MathUtil.Lerp(118f, 6f, k), MathUtil.Lerp(-20f, -80f, k));
        Arm(p, Right, 36f, 26f, 4f, 122f, -20f);
    }

    /// <summary>Straight punch with the rear (right) hand, the hips and shoulders turning into it.</summary>
    public static void Cross(float t, Pose p)
    {
        float k = Strike(t, CrossImpact);
        Stance(p, twist: -12f - 34f * k, lean: 6f + 8f * k);
        Arm(p, Right, MathUtil.Lerp(36f, 86f, k), MathUtil.Lerp(26f, -4f, k), 4f, MathUtil.Lerp(122f, 4f, k), MathUtil.Lerp(-20f, -80f, k));
        Arm(p, Left, 42f, 22f, 4f, 125f, -20f);
    }

    /// <summary>Swinging punch with the lead hand, elbow level, the arm sweeping in from the side.</summary>
    public static void Hook(float t, Pose p)
    {
        float k = Strike(t, HookImpact);
        float wind = ClipMath.Keys(t, [0f, 0.25f, HookImpact, 1f], [0f, 1f, 0f, 0f]);
        Stance(p, twist: -12f - 14f * wind + 40f * k, lean: 6f);
        Arm(p, Left, MathUtil.Lerp(42f, 85f, MathF.Max(k, wind)), MathUtil.Lerp(22f, 75f, wind) - 30f * k, 4f, MathUtil.Lerp(118f, 85f, k), MathUtil.Lerp(-20f, 85f, MathF.Max(k, wind)));
        Arm(p, Right, 36f, 26f, 4f, 122f, -20f);
    }

    /// <summary>Rising punch with the rear hand from a dip of the knees.</summary>
    public static void Uppercut(float t, Pose p)
    {
        float k = Strike(t, UppercutImpact);
        float dip = ClipMath.Keys(t, [0f, 0.25f, UppercutImpact, 1f], [0f, 1f, 0f, 0f]);
        float knee = 14f + 28f * dip;
        Hips(p, -ClipMath.LegDrop(7f + 10f * dip, knee));
        Torso(p, Bone.Hips, 0f, -12f - 20f * k);
        Torso(p, Bone.Spine, 6f + 10f * dip - 12f * k, 6f - 15f * k);
        Torso(p, Bone.Chest, 4f, 4f - 10f * k);
        Torso(p, Bone.Head, 2f - 6f * k);
        FlatLeg(p, Left, 12f + 10f * dip, 6f, knee);
        FlatLeg(p, Right, 2f + 10f * dip, 6f, knee);
        Arm(p, Right, MathUtil.Lerp(30f, 120f, k) - 15f * dip, MathUtil.Lerp(26f, 5f, k), 4f, MathUtil.Lerp(122f, 95f, k), -20f);
        Arm(p, Left, 42f, 22f, 4f, 125f, -20f);
    }

    /// <summary>Snapping kick straight ahead with the right leg, standing on the left.</summary>
    public static void FrontKick(float t, Pose p)
    {
        float chamber = ClipMath.Keys(t, [0f, 0.25f, FrontKickImpact, 0.62f, 0.85f], [0f, 1f, 1f, 1f, 0f]);
        float snap = Strike(t, FrontKickImpact);
        float hip = 80f * chamber;
        float knee = MathUtil.Lerp(10f, 95f, chamber) - 85f * snap;
        // The foot starts and ends flat beside the standing one and points its toes at the impact.
        Leg(p, Right, hip, 4f, knee, (hip - knee) * (1f - chamber) + 20f * snap);
        FlatLeg(p, Left, 0f, 5f, 10f);
        Hips(p, -ClipMath.LegDrop(0f, 10f));
        Torso(p, Bone.Spine, -10f * chamber);
        Torso(p, Bone.Chest, -4f * chamber);
        Torso(p, Bone.Head, 10f * chamber);
        LocomotionPoses.Guard(p);
    }

    /// <summary>Roundhouse with the left leg: the hips turn over, the shin whips across at chest height.</summary>
    public static void RoundKick(float t, Pose p)
    {
        float chamber = ClipMath.Keys(t, [0f, 0.28f, RoundKickImpact, 0.68f, 0.9f], [0f, 1f, 1f, 1f, 0f]);
        float snap = Strike(t, RoundKickImpact);
        Torso(p, Bone.Hips, 0f, -50f * chamber);
        float hip = 70f * chamber;
        float knee = MathUtil.Lerp(12f, 110f, chamber) - 90f * snap;
        Leg(p, Left, hip, 55f * chamber, knee, (hip - knee) * (1f - chamber) + 35f * chamber);
        FlatLeg(p, Right, -5f * chamber, 3f, 12f);
        Hips(p, -ClipMath.LegDrop(0f, 12f));
        Torso(p, Bone.Spine, 0f, 20f * chamber, 28f * chamber);
        Torso(p, Bone.Chest, -4f * chamber, 15f * chamber, 8f * chamber);
        Torso(p, Bone.Head, 4f * chamber, 20f * chamber, -12f * chamber);
        LocomotionPoses.Guard(p);
        Arm(p, Right, 30f + 20f * chamber, 70f * chamber + 26f, 20f * chamber, 100f);
    }

    /// <summary>A looping one-two-and-kick for the preview: jab, cross, then a front kick.</summary>
    public static void StandCombo(float t, Pose p)
    {
        if (t < 0.3f)
        {
            Jab(t / 0.3f, p);
        }
        else if (t < 0.6f)
        {
            Cross((t - 0.3f) / 0.3f, p);
        }
        else
        {
            FrontKick((t - 0.6f) / 0.4f, p);
        }
    }

    /// <summary>Normalised times of the combo's three impacts.</summary>
    public static float[] StandComboImpacts() => [JabImpact * 0.3f, 0.3f + CrossImpact * 0.3f, 0.6f + FrontKickImpact * 0.4f];

    /// <summary>0 at rest, rising to 1 at the impact, held a moment, then back to 0.</summary>
    private static float Strike(float t, float impact) =>
        ClipMath.Keys(t, [0f, impact * 0.5f, impact, impact + 0.18f, 1f], [0f, 0.15f, 1f, 1f, 0f]);

    private static void Stance(Pose p, float twist, float lean)
    {
        Hips(p, -ClipMath.LegDrop(7f, 14f));
        Torso(p, Bone.Hips, 0f, twist * 0.4f);
        Torso(p, Bone.Spine, lean, twist * 0.3f);
        Torso(p, Bone.Chest, 4f, twist * 0.3f);
        Torso(p, Bone.Head, 2f, -twist * 0.6f);
        FlatLeg(p, Left, 12f, 6f, 14f);
        FlatLeg(p, Right, 2f, 6f, 14f);
    }
}
