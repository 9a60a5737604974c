using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The bomb arena's humanoid controller. Floats "speed" (blends idle, walk and run), "grab"
/// (weights the right-arm "Hold" layer) and "freez" (1 normally; 0 freezes the figure in the
/// "Frozen" stance and stops every clip); triggers "throw", "jump", "getUp", "hit" and "victory"
/// play the one-off moves.
/// </summary>
public static class ArenaAnimator
{
    public const string Speed = "speed";
    public const string Grab = "grab";
    public const string Freez = "freez";
    public const string ThrowTrigger = "throw";
    public const string JumpTrigger = "jump";
    public const string GetUpTrigger = "getUp";
    public const string HitTrigger = "hit";
    public const string VictoryTrigger = "victory";

    /// <summary>Speeds at which walking and running play alone.</summary>
    public const float WalkSpeed = 0.35f;
    public const float RunSpeed = 1f;

    public static AnimatorController Shared { get; } = Build();

    /// <summary>Both hands in front of the belly, a bomb's width apart, rocking a little with the stride.</summary>
    internal static readonly AnimationClip CarryClip = new ProceduralClip("CarryBomb", 1.2f, true, static (phase, p) =>
    {
        float bob = ClipMath.Wave(phase);
        PoseKit.Arm(p, PoseKit.Left, 48f + bob * 3f, -22f, 0f, 62f);
        PoseKit.Arm(p, PoseKit.Right, 48f - bob * 3f, -22f, 0f, 62f);
    });

    /// <summary>The arena controller of a carrier: both arms held forward round a bomb, under the bomb arm and the throw.</summary>
    public static AnimatorController Carrier { get; } = Build(carry: true);

    public static AnimatorController Build(bool carry = false)
    {
        var c = new AnimatorController(carry ? "Arena carrier" : "Arena", HumanoidBones.Rig);
        c.AddFloat(Speed).AddFloat(Grab).AddFloat(Freez, 1f);
        c.AddTrigger(ThrowTrigger).AddTrigger(JumpTrigger).AddTrigger(GetUpTrigger).AddTrigger(HitTrigger).AddTrigger(VictoryTrigger);

        AnimatorLayer body = c.AddLayer("Base");
        var move = new BlendTree1D("Move", Speed)
            .Add(HumanoidClips.Idle, 0f)
            .Add(HumanoidClips.Walk, WalkSpeed)
            .Add(HumanoidClips.Run, RunSpeed);
        AnimatorState locomotion = body.AddState("Locomotion", move).WithTag("move").WithSpeed(1f, Freez);
        AnimatorState frozen = body.AddState("Frozen", HumanoidClips.Frozen).WithTag("frozen");
        AnimatorState getUp = body.AddState("GetUp", HumanoidClips.GetUp).WithTag("getup").WithSpeed(1f, Freez);
        AnimatorState jump = body.AddState("Jump", HumanoidClips.Jump).WithTag("jump").WithSpeed(1f, Freez);
        AnimatorState hit = body.AddState("Hit", HumanoidClips.HitReaction).WithTag("hit").WithSpeed(1f, Freez);
        AnimatorState victory = body.AddState("Victory", HumanoidClips.Victory).WithTag("victory").WithSpeed(1f, Freez);
        body.DefaultState = locomotion;

        body.AddAnyStateTransition(frozen).Less(Freez, 0.5f).Fade(0.1f);
        frozen.AddTransition(locomotion).Greater(Freez, 0.5f).Fade(0.25f);
        body.AddAnyStateTransition(getUp).If(GetUpTrigger).Fade(0.15f);
        body.AddAnyStateTransition(hit).If(HitTrigger).Fade(0.05f).AllowSelf();
        locomotion.AddTransition(jump).If(JumpTrigger).Fade(0.1f);
        locomotion.AddTransition(victory).If(VictoryTrigger).Fade(0.2f);
        foreach (AnimatorState oneShot in new[] { getUp, jump, hit })
        {
            oneShot.AddTransition(locomotion).Exit(0.9f).Fade(0.2f);
        }

        if (carry)
        {
            AnimatorLayer arms = c.AddLayer("Carry", 1f, BoneMask.Of(HumanoidBones.Rig,
                HumanoidBones.UpperArmL, HumanoidBones.LowerArmL, HumanoidBones.HandL,
                HumanoidBones.UpperArmR, HumanoidBones.LowerArmR, HumanoidBones.HandR));
            arms.AddState("Carry", CarryClip).WithSpeed(1f, Freez);
        }

        AnimatorLayer hold = c.AddLayer("Hold", 1f, BoneMask.Of(HumanoidBones.Rig, HumanoidBones.UpperArmR, HumanoidBones.LowerArmR, HumanoidBones.HandR));
        hold.WeightParameter = Grab;
        hold.WeightBlendTime = 0.2f;
        hold.AddState("Hold", HumanoidClips.HoldBomb).WithSpeed(1f, Freez);

        AnimatorLayer action = c.AddLayer("Action", 1f, BoneMask.Of(HumanoidBones.Rig,
            HumanoidBones.Spine, HumanoidBones.Chest, HumanoidBones.Head,
            HumanoidBones.UpperArmL, HumanoidBones.LowerArmL, HumanoidBones.HandL,
            HumanoidBones.UpperArmR, HumanoidBones.LowerArmR, HumanoidBones.HandR));
        AnimatorState empty = action.AddState("Empty", null);
        AnimatorState throwing = action.AddState("Throw", HumanoidClips.Throw).WithTag("throw").WithSpeed(1f, Freez);
        empty.AddTransition(throwing).If(ThrowTrigger).Fade(0.08f);
        throwing.AddTransition(empty).Exit(0.9f).Fade(0.2f);
        return c;
    }
}
