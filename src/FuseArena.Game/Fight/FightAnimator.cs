using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The melee fight's controller for the player's fighter and the enemies. "Default" is the
/// stance and walk (blended by "velocity"); bool "run" runs; trigger "attack" with integer
/// "number" throws the strike that number names (mirrored to the other side while bool "side"
/// is set), every strike state tagged "attack"; bool "dead" goes limp and trigger "reviveUp"
/// gets up; trigger "stay" with integer "stayId" picks a waiting idle that "stayEnd" leaves.
/// "direction" is kept for the fighters' steering code.
/// </summary>
public static class FightAnimator
{
    public const string Direction = "direction";
    public const string Velocity = "velocity";
    public const string Side = "side";
    public const string Run = "run";
    public const string Dead = "dead";
    public const string Number = "number";
    public const string StayId = "stayId";
    public const string Attack = "attack";
    public const string ReviveUp = "reviveUp";
    public const string Stay = "stay";
    public const string StayEnd = "stayEnd";
    public const string DefaultState = "Default";
    public const string RunState = "Run";
    public const string AttackTag = "attack";

    /// <summary>Largest attack number with a strike; the fighters draw from 0 to 21.</summary>
    public const int MaxAttackNumber = 21;

    public static AnimatorController Shared { get; } = Build();

    /// <summary>The strike an attack number plays: fists for 0–3, 5, 6, 11 and 20, feet for 4, 10 and 12, kicks for the rest.</summary>
    public static AnimationClip StrikeFor(int number) => number switch
    {
        0 => HumanoidClips.Jab,
        1 or 11 => HumanoidClips.Cross,
        2 or 5 => HumanoidClips.Hook,
        3 or 6 or 20 => HumanoidClips.Uppercut,
        4 or 8 or 12 or 14 or 16 or 18 => HumanoidClips.FrontKick,
        _ => HumanoidClips.RoundKick,
    };

    public static AnimatorController Build()
    {
        var c = new AnimatorController("Fight", HumanoidBones.Rig);
        c.AddFloat(Direction).AddFloat(Velocity);
        c.AddBool(Side).AddBool(Run).AddBool(Dead);
        c.AddInt(Number).AddInt(StayId, -1);
        c.AddTrigger(Attack).AddTrigger(ReviveUp).AddTrigger(Stay).AddTrigger(StayEnd);

        AnimatorLayer l = c.AddLayer("Base");
        var stance = new BlendTree1D("Stance", Velocity).Add(HumanoidClips.FightIdle, 0f).Add(HumanoidClips.Walk, 1f);
        AnimatorState idle = l.AddState(DefaultState, stance);
        AnimatorState run = l.AddState(RunState, HumanoidClips.Run);
        AnimatorState dead = l.AddState("Dead", HumanoidClips.Limp).WithTag("dead");
        AnimatorState getUp = l.AddState("GetUp", HumanoidClips.GetUp);
        l.DefaultState = idle;

        idle.AddTransition(run).If(Run).Fade(0.2f);
        run.AddTransition(idle).IfNot(Run).Fade(0.2f);
        l.AddAnyStateTransition(dead).If(Dead).Fade(0.1f);
        dead.AddTransition(getUp).If(ReviveUp).Fade(0.1f);
        getUp.AddTransition(idle).Exit(0.9f).Fade(0.2f);

        IReadOnlyList<AnimationClip> waits = FightIdles.All;
        for (int i = 0; i < waits.Count; i++)
        {
            AnimatorState wait = l.AddState("Stay" + i, waits[i]).WithTag("stay");
            AnimatorTransition enter = idle.AddTransition(wait).If(Stay).Fade(0.2f);
            if (i == 0)
            {
                enter.Less(StayId, 1);
            }
            else if (i == waits.Count - 1)
            {
                enter.Greater(StayId, i - 1);
            }
            else
            {
                enter.Equal(StayId, i);
            }
            wait.AddTransition(idle).If(StayEnd).Fade(0.25f);
        }

        var strikes = new Dictionary<AnimationClip, (AnimatorState Lead, AnimatorState Other)>();
        foreach (AnimationClip clip in HumanoidClips.Strikes)
        {
            AnimatorState lead = l.AddState(clip.Name, clip).WithTag(AttackTag);
            AnimatorState other = l.AddState(clip.Name + ".Mirror", new MirroredClip(clip)).WithTag(AttackTag);
            strikes[clip] = (lead, other);
        }
        var sources = new List<AnimatorState> { idle };
        foreach ((AnimatorState lead, AnimatorState other) in strikes.Values)
        {
            sources.Add(lead);
            sources.Add(other);
        }
        // Strikes chain from the stance and from one another (the fighters decide when a chain is
        // allowed); they are added before each strike's way back so a waiting strike wins.
        foreach (AnimatorState from in sources)
        {
            for (int n = 0; n <= MaxAttackNumber; n++)
            {
                (AnimatorState lead, AnimatorState other) = strikes[StrikeFor(n)];
                from.AddTransition(lead).If(Attack).Equal(Number, n).IfNot(Side).Fade(0.08f);
                from.AddTransition(other).If(Attack).Equal(Number, n).If(Side).Fade(0.08f);
            }
        }
        for (int i = 1; i < sources.Count; i++)
        {
            sources[i].AddTransition(idle).Exit(0.92f).Fade(0.15f);
        }
        return c;
    }
}
