/*
 * Runs the arena, fight and preview animator controllers on a spawned humanoid and checks which
 * states they enter and which clip events fire. Spawn builds the character with an EventCounter,
 * and each test then sets parameters, lets time pass with Seconds and reads the state, the bones
 * or the counters. The waits matter: a state is read after its blend has had time to finish, and
 * counts accumulate over the whole test.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class HumanoidControllerTests
{
    /// <summary>
    /// The counter is added to the template before it is instantiated, so the copy carries its own.
    /// The character is looked up again inside the instance, because the one in the template is a
    /// different object.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator, EventCounter Events) Spawn(AnimatorController controller)
    {
        SceneObject template = HumanoidFactory.BuildTemplate(HumanoidVariants.Pip, controller);
        HumanoidFactory.CharacterOf(template).AddComponent<EventCounter>();
        HeadlessHost h = HeadlessHost.For(_ => { });
        h.FrameTime = 1f / 50f;
        SceneObject character = HumanoidFactory.CharacterOf(h.Scene.Instantiate(template, Vec3.Zero, Quat.Identity));
        return (h, character.GetComponent<Animator>()!, character.GetComponent<EventCounter>()!);
    }

    /// <summary>
    /// Time advances in whole frames of 0.02 s, so 0.3 s is 15 frames and a remainder is rounded to
    /// the nearest frame.
    /// </summary>
    private static float Seconds(HeadlessHost h, float s)
    {
        h.Step((int)MathF.Round(s / h.FrameTime));
        return s;
    }

    [Fact]
    public void Arena_speed_walks_and_runs_with_footsteps_and_freez_stops_in_the_frozen_stance()
    {
        (HeadlessHost h, Animator a, EventCounter e) = Spawn(ArenaAnimator.Shared);
        Seconds(h, 2f);
        Assert.Equal((0, 0), (e.footL, e.footR));
        a.SetFloat(ArenaAnimator.Speed, 1f);
        // Three run lengths give about three steps per foot, as the clip has one event for each;
        // the range of 2 to 4 leaves room for the blend out of standing.
        Seconds(h, HumanoidClips.Run.Length * 3f);
        Assert.InRange(e.footL, 2, 4);
        Assert.InRange(e.footR, 2, 4);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Locomotion"));

        // Zero freezes and one releases. The 0.3 s wait lets the blend end before the step count
        // and leg rotation are noted, so the following second must change neither.
        a.SetFloat(ArenaAnimator.Freez, 0f);
        Seconds(h, 0.3f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Frozen"));
        int steps = e.footL + e.footR;
        Quat held = a.bones[Bone.UpperLegL].LocalRotation;
        Seconds(h, 1f);
        Assert.Equal(steps, e.footL + e.footR);
        Assert.Equal(0f, QuatMath.Angle(held, a.bones[Bone.UpperLegL].LocalRotation), 2);
        a.SetFloat(ArenaAnimator.Freez, 1f);
        Seconds(h, 0.5f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Locomotion"));
    }

    [Fact]
    public void Arena_grab_lifts_only_the_right_arm_and_throw_plays_over_it_then_ends()
    {
        (HeadlessHost h, Animator a, _) = Spawn(ArenaAnimator.Shared);
        Seconds(h, 0.5f);
        float leftBefore = a.bones[Bone.HandL].Position.Y;
        float rightBefore = a.bones[Bone.HandR].Position.Y;
        a.SetFloat(ArenaAnimator.Grab, 1f);
        Seconds(h, 0.4f);
        Assert.True(a.bones[Bone.HandR].Position.Y > rightBefore + 0.4f);
        // Equal to one decimal, which leaves room for idle sway while the right hand rises by more
        // than 0.4.
        Assert.Equal(leftBefore, a.bones[Bone.HandL].Position.Y, 1);

        a.SetTrigger(ArenaAnimator.ThrowTrigger);
        h.Step(2);
        // Two frames after the trigger the layer may still be blending, so the throw can be either
        // the current state or the next one.
        Assert.True(a.GetCurrentStateInfo(2).IsTag("throw") || a.GetNextStateInfo(2).IsTag("throw"));
        Seconds(h, HumanoidClips.Throw.Length + 0.3f);
        Assert.True(a.GetCurrentStateInfo(2).IsName("Empty"));
        Assert.False(a.IsInTransition(2));
    }

    /// <summary>
    /// Each row holds the attack number, the side flag and the expected state; the flag selects the
    /// mirrored state of the same strike. Different numbers may share a strike, as 4 and 12 do.
    /// </summary>
    public static TheoryData<int, bool, string> Strikes => new()
    {
        { 0, false, "Jab" },
        { 0, true, "Jab.Mirror" },
        { 1, false, "Cross" },
        { 2, true, "Hook.Mirror" },
        { 4, false, "FrontKick" },
        { 10, true, "RoundKick.Mirror" },
        { 12, false, "FrontKick" },
        { 20, false, "Uppercut" },
    };

    [Theory]
    [MemberData(nameof(Strikes))]
    public void A_fight_attack_plays_the_numbered_strike_tagged_attack_hits_once_and_returns_to_Default(int number, bool side, string state)
    {
        (HeadlessHost h, Animator a, EventCounter e) = Spawn(FightAnimator.Shared);
        h.Step(5);
        Assert.True(a.GetCurrentStateInfo(0).IsName(FightAnimator.DefaultState));
        // Side and number are set before the trigger, so that they are in place when the
        // transition chooses its strike.
        a.SetBool(FightAnimator.Side, side);
        a.SetInteger(FightAnimator.Number, number);
        a.SetTrigger(FightAnimator.Attack);
        Seconds(h, 0.2f);
        AnimatorStateInfo info = a.GetCurrentStateInfo(0);
        Assert.True(info.IsName(state), info.Name);
        Assert.True(info.IsTag(FightAnimator.AttackTag));
        Seconds(h, 1.2f);
        // Read after 1.4 s in all, when the strike is over, so a strike that repeated or looped
        // would show up as a second hit.
        Assert.Equal(1, e.hit);
        Assert.True(a.GetCurrentStateInfo(0).IsName(FightAnimator.DefaultState));
        Assert.False(a.GetCurrentStateInfo(0).IsTag(FightAnimator.AttackTag));
    }

    [Fact]
    public void Fight_strikes_use_the_feet_exactly_for_the_kick_numbers()
    {
        var kicks = new HashSet<AnimationClip> { HumanoidClips.FrontKick, HumanoidClips.RoundKick };
        // These numbers and the three below must fall on opposite sides of the kick set, so
        // remapping a number in StrikeFor from a punch to a kick, or back, fails here.
        foreach (int fists in new[] { 0, 1, 2, 3, 5, 6, 11, 20 })
        {
            Assert.DoesNotContain(FightAnimator.StrikeFor(fists), kicks);
        }
        foreach (int feet in new[] { 4, 10, 12 })
        {
            Assert.Contains(FightAnimator.StrikeFor(feet), kicks);
        }
    }

    [Fact]
    public void Fight_chains_a_second_strike_mid_attack_and_runs_waits_falls_and_gets_up()
    {
        (HeadlessHost h, Animator a, EventCounter e) = Spawn(FightAnimator.Shared);
        a.SetInteger(FightAnimator.Number, 0);
        a.SetTrigger(FightAnimator.Attack);
        // At 60 percent of the jab the attack is still playing, so the second trigger has to
        // interrupt it. Number stays 0 and only Side changes, hence Jab.Mirror.
        Seconds(h, HumanoidClips.Jab.Length * 0.6f);
        a.SetBool(FightAnimator.Side, true);
        a.SetTrigger(FightAnimator.Attack);
        Seconds(h, 0.2f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Jab.Mirror"));
        Seconds(h, 1f);
        // One hit from each jab: chaining must neither lose the first nor repeat it.
        Assert.Equal(2, e.hit);

        a.SetBool(FightAnimator.Run, true);
        Seconds(h, 0.3f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Run"));
        a.SetBool(FightAnimator.Run, false);
        Seconds(h, 0.3f);
        Assert.True(a.GetCurrentStateInfo(0).IsName(FightAnimator.DefaultState));

        // The id is set ahead of the trigger and picks the waiting state, here Stay1; StayEnd
        // leads back to the default state.
        a.SetInteger(FightAnimator.StayId, 1);
        a.SetTrigger(FightAnimator.Stay);
        Seconds(h, 0.3f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Stay1"));
        a.SetTrigger(FightAnimator.StayEnd);
        Seconds(h, 0.4f);
        Assert.True(a.GetCurrentStateInfo(0).IsName(FightAnimator.DefaultState));

        a.SetBool(FightAnimator.Dead, true);
        Seconds(h, 0.5f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Dead"));
        // Dead is a bool and holds until cleared, so it is reset before the revive trigger is set;
        // GetUp then runs its length and ends in the default state.
        a.SetBool(FightAnimator.Dead, false);
        a.SetTrigger(FightAnimator.ReviveUp);
        Seconds(h, 0.2f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("GetUp"));
        Seconds(h, HumanoidClips.GetUp.Length + 0.3f);
        Assert.True(a.GetCurrentStateInfo(0).IsName(FightAnimator.DefaultState));
    }

    [Fact]
    public void Preview_switch_picks_the_loop_and_attack_plays_once_then_returns_to_it()
    {
        (HeadlessHost h, Animator a, EventCounter e) = Spawn(PreviewAnimator.Shared);
        // Counting down, each loop state after the first is entered from the one with the next
        // higher index.
        for (int i = PreviewAnimator.LoopStates.Count - 1; i >= 0; i--)
        {
            a.SetInteger(PreviewAnimator.Switch, i);
            Seconds(h, 0.4f);
            Assert.True(a.GetCurrentStateInfo(0).IsName(PreviewAnimator.LoopStates[i]), a.GetCurrentStateInfo(0).Name);
        }
        a.SetInteger(PreviewAnimator.Switch, 1);
        Seconds(h, 0.4f);
        // Noted here so that the attack is judged by the difference, whatever the loops above have
        // added.
        int hits = e.hit;
        a.SetTrigger(PreviewAnimator.Attack);
        Seconds(h, 0.2f);
        Assert.True(a.GetCurrentStateInfo(0).IsName(PreviewAnimator.Attack));
        Seconds(h, HumanoidClips.RoundKick.Length + 0.3f);
        Assert.Equal(hits + 1, e.hit);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Walk"));
        // The trigger must have been used up by the one attack; left set, it could start another
        // after the return to Walk.
        Assert.False(a.IsTriggerSet(PreviewAnimator.Attack));
    }
}
