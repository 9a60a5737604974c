/*
 * Builds the humanoid clips by pairing pose functions from LocomotionPoses, ActionPoses and
 * AttackPoses with a name, a length and a loop flag. Walk, run and strike clips also pass through
 * a small helper that attaches named events at normalised times, so 0.25 means a quarter of the
 * way through whatever the length. Static initialisers run from top to bottom, so the two lists at
 * the end must stay below the clips they collect, or they would capture nulls. Each clip is a
 * single shared instance: an event added to it shows up in every controller that plays it.
 */
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Every humanoid animation, built once and shared by all controllers and copies.</summary>
public static class HumanoidClips
{
    public const string FootLEvent = "FootL";
    public const string FootREvent = "FootR";
    public const string HitEvent = "Hit";

    public static AnimationClip Idle { get; } = new ProceduralClip("Idle", 2.6f, true, LocomotionPoses.Idle);

    public static AnimationClip Walk { get; } = Steps(new ProceduralClip("Walk", 1.05f, true, LocomotionPoses.Walk));

    public static AnimationClip Run { get; } = Steps(new ProceduralClip("Run", 0.64f, true, LocomotionPoses.Run));

    public static AnimationClip FightIdle { get; } = new ProceduralClip("FightIdle", 1.8f, true, LocomotionPoses.FightIdle);

    public static AnimationClip HoldBomb { get; } = new ProceduralClip("HoldBomb", 1.6f, true, LocomotionPoses.HoldBomb);

    public static AnimationClip Frozen { get; } = new ProceduralClip("Frozen", 1f, true, LocomotionPoses.Frozen);

    public static AnimationClip Limp { get; } = new ProceduralClip("Limp", 1f, true, LocomotionPoses.Limp);

    public static AnimationClip Throw { get; } = new ProceduralClip("Throw", 0.7f, false, ActionPoses.Throw);

    public static AnimationClip Jump { get; } = new ProceduralClip("Jump", 1.1f, false, ActionPoses.Jump);

    public static AnimationClip GetUp { get; } = new ProceduralClip("GetUp", 1.5f, false, ActionPoses.GetUp);

    public static AnimationClip HitReaction { get; } = new ProceduralClip("HitReaction", 0.5f, false, ActionPoses.HitReaction);

    /// <summary>
    /// Loops, unlike the other moves started by a trigger: ArenaAnimator gives its state no exit
    /// back to locomotion, so the cheer runs until a freeze, get-up or hit interrupts it.
    /// </summary>
    public static AnimationClip Victory { get; } = new ProceduralClip("Victory", 1f, true, ActionPoses.Victory);

    public static AnimationClip ArmsCrossed { get; } = new ProceduralClip("ArmsCrossed", 3f, true, ActionPoses.ArmsCrossed);

    public static AnimationClip LookAround { get; } = new ProceduralClip("LookAround", 4f, true, ActionPoses.LookAround);

    public static AnimationClip Stretch { get; } = new ProceduralClip("Stretch", 3.2f, true, ActionPoses.Stretch);

    public static AnimationClip Jab { get; } = Impact(new ProceduralClip("Jab", 0.5f, false, AttackPoses.Jab), AttackPoses.JabImpact);

    public static AnimationClip Cross { get; } = Impact(new ProceduralClip("Cross", 0.55f, false, AttackPoses.Cross), AttackPoses.CrossImpact);

    public static AnimationClip Hook { get; } = Impact(new ProceduralClip("Hook", 0.6f, false, AttackPoses.Hook), AttackPoses.HookImpact);

    public static AnimationClip Uppercut { get; } = Impact(new ProceduralClip("Uppercut", 0.6f, false, AttackPoses.Uppercut), AttackPoses.UppercutImpact);

    public static AnimationClip FrontKick { get; } = Impact(new ProceduralClip("FrontKick", 0.75f, false, AttackPoses.FrontKick), AttackPoses.FrontKickImpact);

    public static AnimationClip RoundKick { get; } = Impact(new ProceduralClip("RoundKick", 0.85f, false, AttackPoses.RoundKick), AttackPoses.RoundKickImpact);

    public static AnimationClip StandAttack { get; } = Combo(new ProceduralClip("StandAttack", 1.6f, true, AttackPoses.StandCombo));

    /// <summary>The punches, then the kicks.</summary>
    public static IReadOnlyList<AnimationClip> Strikes { get; } = [Jab, Cross, Hook, Uppercut, FrontKick, RoundKick];

    /// <summary>
    /// Filled by hand, so a new clip has to be added here as well.
    /// </summary>
    public static IReadOnlyList<AnimationClip> All { get; } =
    [
        Idle, Walk, Run, FightIdle, HoldBomb, Frozen, Limp, Throw, Jump, GetUp, HitReaction, Victory,
        ArmsCrossed, LookAround, Stretch, Jab, Cross, Hook, Uppercut, FrontKick, RoundKick, StandAttack,
    ];

    /// <summary>
    /// One footfall per half cycle, left first; the half-cycle gap keeps the beat even across the
    /// loop seam.
    /// </summary>
    private static AnimationClip Steps(AnimationClip clip) => clip.AddEvent(FootLEvent, 0.25f).AddEvent(FootREvent, 0.75f);

    /// <summary>
    /// Takes the same constant that shapes the pose's strike curve, so the event fires just as the
    /// curve reaches 1.
    /// </summary>
    private static AnimationClip Impact(AnimationClip clip, float at) => clip.AddEvent(HitEvent, at);

    private static AnimationClip Combo(AnimationClip clip)
    {
        // The times are already scaled to the whole combo: 0.096, 0.408 and 0.768, the cross for
        // instance being 0.3 + 0.36 * 0.3.
        foreach (float at in AttackPoses.StandComboImpacts())
        {
            // The return value is dropped here, so this relies on AddEvent changing the clip
            // itself.
            clip.AddEvent(HitEvent, at);
        }
        return clip;
    }
}
