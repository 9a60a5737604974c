using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The character preview's controller. Integer "Switch" picks the looping animation (0 "Stand",
/// 1 "Walk", 2 "Jump", 3 "StandAttack"); trigger "Attack" plays "Attack" once and returns to the
/// animation "Switch" names.
/// </summary>
public static class PreviewAnimator
{
    public const string Switch = "Switch";
    public const string Attack = "Attack";

    public static IReadOnlyList<string> LoopStates { get; } = ["Stand", "Walk", "Jump", "StandAttack"];

    public static AnimatorController Shared { get; } = Build();

    public static AnimatorController Build()
    {
        var c = new AnimatorController("Preview", HumanoidBones.Rig);
        c.AddInt(Switch).AddTrigger(Attack);
        AnimatorLayer l = c.AddLayer("Base");
        AnimatorState[] loops =
        [
            l.AddState(LoopStates[0], HumanoidClips.Idle),
            l.AddState(LoopStates[1], HumanoidClips.Walk),
            l.AddState(LoopStates[2], HumanoidClips.Jump).WithLoop(true),
            l.AddState(LoopStates[3], HumanoidClips.StandAttack).WithTag("attack"),
        ];
        AnimatorState attack = l.AddState(Attack, HumanoidClips.RoundKick).WithTag("attack");
        for (int from = 0; from < loops.Length; from++)
        {
            for (int to = 0; to < loops.Length; to++)
            {
                if (to != from)
                {
                    loops[from].AddTransition(loops[to]).Equal(Switch, to).Fade(0.2f);
                }
            }
            loops[from].AddTransition(attack).If(Attack).Fade(0.1f);
        }
        // After the attack, back to whatever "Switch" names (the stand for any other value).
        for (int to = 0; to < loops.Length; to++)
        {
            attack.AddTransition(loops[to]).Exit(0.9f).Equal(Switch, to).Fade(0.2f);
        }
        attack.AddTransition(loops[0]).Exit(0.9f).Fade(0.2f);
        attack.AddTransition(attack).If(Attack).Exit(0.5f).Fade(0.1f);
        return c;
    }
}
