using FuseArena.Engine;
using static FuseArena.Game.PoseKit;

namespace FuseArena.Game;

/// <summary>
/// The idles the fight's enemies wait in before they join, one per "stayId": the arena's three
/// plus five of the ring's own (shadow boxing, a boxer's bounce, cracking knuckles, a beckoning
/// taunt and a lunge stretch).
/// </summary>
public static class FightIdles
{
    public static AnimationClip ShadowBox { get; } = new ProceduralClip("ShadowBox", 1.6f, true, ShadowBoxPose);

    public static AnimationClip Bounce { get; } = new ProceduralClip("Bounce", 0.8f, true, BouncePose);

    public static AnimationClip Knuckles { get; } = new ProceduralClip("Knuckles", 2.4f, true, KnucklesPose);

    public static AnimationClip Beckon { get; } = new ProceduralClip("Beckon", 1.4f, true, BeckonPose);

    public static AnimationClip Lunge { get; } = new ProceduralClip("Lunge", 3.6f, true, LungePose);

    /// <summary>Every waiting idle by its "stayId".</summary>
    public static IReadOnlyList<AnimationClip> All { get; } =
        [HumanoidClips.ArmsCrossed, HumanoidClips.LookAround, HumanoidClips.Stretch, ShadowBox, Bounce, Knuckles, Beckon, Lunge];

    /// <summary>Guard up, two quick jabs into the air each pass, weight rocking.</summary>
    private static void ShadowBoxPose(float t, Pose p)
    {
        float jabL = ClipMath.Keys(t, [0f, 0.1f, 0.2f, 0.3f], [0f, 1f, 0f, 0f]);
        float jabR = ClipMath.Keys(t, [0.45f, 0.55f, 0.68f, 0.8f], [0f, 1f, 0f, 0f]);
        float rock = ClipMath.Wave(t, 2f);
        Arm(p, Left, 55f + 35f * jabL, -25f + 20f * jabL, 5f, 120f - 105f * jabL);
        Arm(p, Right, 55f + 35f * jabR, -25f + 20f * jabR, 5f, 120f - 105f * jabR);
        Torso(p, Bone.Chest, 6f, 14f * (jabL - jabR));
        Torso(p, Bone.Head, -4f, -8f * (jabL - jabR));
        FlatLeg(p, Left, 14f, 5f, 18f + 4f * rock);
        FlatLeg(p, Right, -8f, 5f, 14f - 4f * rock);
        Hips(p, -ClipMath.LegDrop(14f, 18f));
    }

    /// <summary>A boxer's light bounce on the balls of the feet, fists at the chin.</summary>
    private static void BouncePose(float t, Pose p)
    {
        float hop = MathF.Abs(ClipMath.Wave(t));
        float sway = ClipMath.Wave(t, 0.5f);
        float knee = 16f * (1f - hop);
        FlatLeg(p, Left, 6f, 7f, knee, 12f * hop);
        FlatLeg(p, Right, 6f, 7f, knee, 12f * hop);
        Hips(p, 0.05f * hop - ClipMath.LegDrop(6f, knee), 0f, 0.03f * sway);
        Arm(p, Left, 60f, -30f, 5f, 125f);
        Arm(p, Right, 58f, -28f, 5f, 128f);
        Torso(p, Bone.Spine, 8f, 0f, 4f * sway);
        Torso(p, Bone.Head, -6f);
    }

    /// <summary>Hands pressed together at the chest, cracking the knuckles, then a roll of the neck.</summary>
    private static void KnucklesPose(float t, Pose p)
    {
        float press = ClipMath.Keys(t, [0f, 0.15f, 0.3f, 0.45f, 0.6f], [0f, 1f, 0.3f, 1f, 0f]);
        float roll = t > 0.6f ? ClipMath.Wave((t - 0.6f) / 0.4f) : 0f;
        Arm(p, Left, 60f + 8f * press, -45f, 0f, 110f + 10f * press, 20f);
        Arm(p, Right, 60f + 8f * press, -45f, 0f, 110f + 10f * press, 20f);
        Torso(p, Bone.Chest, 4f * press);
        Torso(p, Bone.Head, 8f * press, 0f, 25f * roll);
        FlatLeg(p, Left, 0f, 7f, 0f);
        FlatLeg(p, Right, 0f, 7f, 0f);
    }

    /// <summary>Left fist on guard, the right hand waving the fighter in.</summary>
    private static void BeckonPose(float t, Pose p)
    {
        float curl = MathF.Max(0f, ClipMath.Wave(t, 2f));
        Arm(p, Left, 50f, -20f, 5f, 120f);
        Arm(p, Right, 80f, 10f, 5f, 20f + 70f * curl, -60f);
        Torso(p, Bone.Chest, -4f, -8f);
        Torso(p, Bone.Head, -8f, 6f, 6f * curl);
        FlatLeg(p, Left, 8f, 6f, 8f);
        FlatLeg(p, Right, -4f, 6f, 4f);
        Hips(p, -ClipMath.LegDrop(8f, 8f));
    }

    /// <summary>A deep side-to-side lunge stretch, hands on the bent knee.</summary>
    private static void LungePose(float t, Pose p)
    {
        float side = ClipMath.Wave(t);
        float l = MathF.Max(0f, side);
        float r = MathF.Max(0f, -side);
        FlatLeg(p, Left, 20f * l, 18f + 10f * r, 60f * l);
        FlatLeg(p, Right, 20f * r, 18f + 10f * l, 60f * r);
        Hips(p, -ClipMath.LegDrop(20f, 60f) * (l + r) * 0.8f, 0f, 0.12f * (r - l));
        Torso(p, Bone.Spine, 18f * (l + r), 0f, 8f * side);
        Torso(p, Bone.Head, -14f * (l + r));
        Arm(p, Left, 40f, -10f, 5f, 30f);
        Arm(p, Right, 40f, -10f, 5f, 30f);
    }
}
