/*
 * Checks the animator's state machine: conditions, triggers, exit times, cross-fades, direct play
 * calls, speed and the validation of controllers. Most tests build a controller, often with
 * TwoStates, and pass it to Run, which spawns a figure in a fresh host. Parameters are then set
 * and the host is stepped before states and root yaw are read. Frame times are chosen so that
 * thresholds fall between frames.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public class AnimatorTransitionTests
{
    private static (HeadlessHost Host, Animator Animator) Run(AnimatorController c)
    {
        HeadlessHost h = HeadlessHost.For(_ => { });
        return (h, AnimTestRig.Spawn(h.Scene, c));
    }

    /// <summary>
    /// A and B hold yaw 0 and 90, so the pose shows the state as well as its name does. The
    /// callback runs after Fade(0), so it can set a longer fade, and before the controller is first
    /// used. There is no way back from B.
    /// </summary>
    private static AnimatorController TwoStates(Action<AnimatorController, AnimatorTransition> condition)
    {
        var c = new AnimatorController("two", AnimTestRig.Rig);
        c.AddFloat("f").AddInt("i").AddBool("b").AddTrigger("t");
        AnimatorLayer l = c.AddLayer("Base");
        AnimatorState a = l.AddState("A", AnimTestRig.Yaw("a", 0));
        AnimatorState b = l.AddState("B", AnimTestRig.Yaw("b", 90));
        condition(c, a.AddTransition(b).Fade(0));
        return c;
    }

    /// <summary>
    /// Each row holds a label, the condition, the parameter write and whether B is reached. The
    /// comparisons are strict: 0.5 is not greater than 0.5. In the rows that expect B, the
    /// untouched parameter would not open the transition, so the write is what counts.
    /// </summary>
    public static TheoryData<string, Action<AnimatorTransition>, Action<Animator>, bool> Conditions => new()
    {
        { "float greater, above", t => t.Greater("f", 0.5f), a => a.SetFloat("f", 0.6f), true },
        { "float greater, equal", t => t.Greater("f", 0.5f), a => a.SetFloat("f", 0.5f), false },
        { "float less, below", t => t.Less("f", 0f), a => a.SetFloat("f", -1f), true },
        { "int equals", t => t.Equal("i", 3), a => a.SetInteger("i", 3), true },
        { "int equals, other", t => t.Equal("i", 3), a => a.SetInteger("i", 2), false },
        { "int not equal", t => t.NotEqual("i", 0), a => a.SetInteger("i", 4), true },
        { "bool true", t => t.If("b"), a => a.SetBool("b", true), true },
        { "bool false", t => t.IfNot("b"), a => a.SetBool("b", true), false },
        { "trigger", t => t.If("t"), a => a.SetTrigger("t"), true },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void A_transition_is_taken_exactly_when_its_condition_holds(string name, Action<AnimatorTransition> condition, Action<Animator> set, bool taken)
    {
        // The name only labels the row; the discard marks it as used.
        _ = name;
        (HeadlessHost h, Animator a) = Run(TwoStates((_, t) => condition(t)));
        set(a);
        h.Step(2);
        Assert.Equal(taken ? "B" : "A", a.GetCurrentStateInfo(0).Name);
        Assert.Equal(taken ? 90f : 0f, AnimTestRig.RootYaw(a), 2);
    }

    [Fact]
    public void Conditions_all_hold_together_and_a_trigger_is_consumed_only_by_the_transition_it_opens()
    {
        AnimatorController c = TwoStates((_, t) => t.If("t").If("b"));
        (HeadlessHost h, Animator a) = Run(c);
        a.SetTrigger("t");
        h.Step(3);
        Assert.Equal("A", a.GetCurrentStateInfo(0).Name);
        // The trigger has outlived three frames because the missing bool kept the transition shut.
        // It is cleared only in the frame where both conditions hold.
        Assert.True(a.IsTriggerSet("t"));
        a.SetBool("b", true);
        h.Step(1);
        Assert.Equal("B", a.GetCurrentStateInfo(0).Name);
        Assert.False(a.IsTriggerSet("t"));
    }

    [Fact]
    public void Exit_time_waits_for_the_one_shot_to_reach_it_and_a_loop_for_its_next_pass()
    {
        var c = new AnimatorController("exit", AnimTestRig.Rig);
        c.AddBool("go");
        AnimatorLayer l = c.AddLayer("Base");
        AnimatorState shot = l.AddState("Shot", AnimTestRig.Sweep("shot", 1f, loop: false));
        AnimatorState loop = l.AddState("Loop", AnimTestRig.Sweep("loop", 1f));
        AnimatorState end = l.AddState("End", AnimTestRig.Yaw("end", 0));
        // At 0.1 s a frame, seven frames leave the shot at or below 0.7, short of 0.75, and the
        // eighth takes it past.
        shot.AddTransition(loop).Exit(0.75f).Fade(0);
        loop.AddTransition(end).Exit(0.5f).If("go").Fade(0);
        (HeadlessHost h, Animator a) = Run(c);
        h.FrameTime = 0.1f;
        h.Step(7);
        Assert.Equal("Shot", a.GetCurrentStateInfo(0).Name);
        h.Step(1);
        Assert.Equal("Loop", a.GetCurrentStateInfo(0).Name);

        // "go" comes just after the loop's first pass went by 0.5: it must wait for the second pass.
        h.Step(6);
        Assert.True(a.GetCurrentStateInfo(0).NormalizedTime is > 0.5f and < 0.7f);
        a.SetBool("go", true);
        // Eight frames take the loop from about 0.6 to about 1.4, still short of the second
        // crossing at 1.5. The next two carry it over.
        h.Step(8);
        Assert.Equal("Loop", a.GetCurrentStateInfo(0).Name);
        h.Step(2);
        Assert.Equal("End", a.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void A_cross_fade_blends_smoothly_and_ends_in_the_target_pose()
    {
        // Fade(0.5f) replaces the zero fade set by TwoStates. At 0.05 s a frame the blend takes
        // ten frames.
        AnimatorController c = TwoStates((_, t) => t.If("b").Fade(0.5f));
        (HeadlessHost h, Animator a) = Run(c);
        h.FrameTime = 0.05f;
        h.Step(1);
        a.SetBool("b", true);
        // This step opens the transition, so the loop below starts with the fade already under
        // way.
        h.Step(1);
        var yaws = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            // Until the fade ends, the source stays the current state and the target is reported
            // as the next one.
            Assert.True(a.IsInTransition(0));
            Assert.Equal("A", a.GetCurrentStateInfo(0).Name);
            Assert.Equal("B", a.GetNextStateInfo(0).Name);
            h.Step(1);
            yaws.Add(AnimTestRig.RootYaw(a));
        }
        Assert.False(a.IsInTransition(0));
        Assert.Equal("B", a.GetCurrentStateInfo(0).Name);
        Assert.Equal(90f, yaws[^1], 2);
        for (int i = 1; i < yaws.Count; i++)
        {
            // An even blend would move 90 / 10 = 9 degrees a frame. The range leaves room for
            // rounding or mild easing, but rules out a jump or a step backwards.
            Assert.InRange(yaws[i] - yaws[i - 1], 0f, 12f);
        }
    }

    [Fact]
    public void An_interrupted_cross_fade_continues_from_the_pose_it_had_reached()
    {
        var c = new AnimatorController("interrupt", AnimTestRig.Rig);
        c.AddTrigger("toB").AddTrigger("toC");
        AnimatorLayer l = c.AddLayer("Base");
        l.AddState("A", AnimTestRig.Yaw("a", 0));
        AnimatorState b = l.AddState("B", AnimTestRig.Yaw("b", 90));
        AnimatorState cc = l.AddState("C", AnimTestRig.Yaw("c", -90));
        // Any-state transitions can open while another fade is running, which lets toC cut into
        // the fade to B.
        l.AddAnyStateTransition(b).If("toB").Fade(1f);
        l.AddAnyStateTransition(cc).If("toC").Fade(1f);
        (HeadlessHost h, Animator a) = Run(c);
        h.FrameTime = 0.1f;
        a.SetTrigger("toB");
        // Six frames of a one-second fade reach roughly half of the 90 degrees, hence the range
        // around 45.
        h.Step(6);
        float before = AnimTestRig.RootYaw(a);
        Assert.InRange(before, 30f, 60f);
        a.SetTrigger("toC");
        h.Step(1);
        // The new fade has to start from the mixed pose. Starting from B's full pose would throw
        // the yaw up towards 90 instead of letting it sink a little.
        Assert.InRange(AnimTestRig.RootYaw(a), before - 25f, before);
        // The target of the interrupted fade becomes the source of the new one, although B's pose
        // was never fully reached.
        Assert.Equal("B", a.GetCurrentStateInfo(0).Name);
        h.Step(11);
        Assert.Equal("C", a.GetCurrentStateInfo(0).Name);
        Assert.Equal(-90f, AnimTestRig.RootYaw(a), 2);
    }

    [Fact]
    public void Play_and_CrossFade_by_name_and_unknown_names_are_logged_once_and_ignored()
    {
        AnimatorController c = TwoStates((_, t) => t.If("b"));
        (HeadlessHost h, Animator a) = Run(c);
        a.Play("B");
        h.Step(1);
        Assert.Equal(90f, AnimTestRig.RootYaw(a), 2);
        a.CrossFade("A", 0.2f);
        // CrossFade takes effect at once; no step is needed before the layer reports a transition.
        Assert.True(a.IsInTransition(0));

        for (int i = 0; i < 3; i++)
        {
            // Three different mistakes: an unknown parameter, an integer written to a float, and
            // an unknown state. Nine calls in all must give three log lines, one for each mistake,
            // and the mistyped write must leave f at 0.
            a.SetFloat("nope", 1f);
            a.SetInteger("f", 2);
            a.Play("Nowhere");
            h.Step(1);
        }
        Assert.Equal(3, h.Lines.Count(l => l.Contains("Animator on", StringComparison.Ordinal)));
        Assert.Equal(0f, a.GetFloat("f"));
    }

    [Fact]
    public void A_speed_parameter_scales_the_state_and_zero_holds_the_pose()
    {
        var c = new AnimatorController("speed", AnimTestRig.Rig);
        c.AddFloat("mult", 1f);
        // The fixed speed and the parameter multiply: 2 × 1 plays the two-second clip in one
        // second. Two frames of 0.1 s therefore reach phase 0.2, and the reported length is 1.
        c.AddLayer("Base").AddState("Sweep", AnimTestRig.Sweep("s", 2f)).WithSpeed(2f, "mult");
        (HeadlessHost h, Animator a) = Run(c);
        h.FrameTime = 0.1f;
        h.Step(2);
        Assert.Equal(0.2f, a.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.Equal(1f, a.GetCurrentStateInfo(0).Length, 4);
        a.SetFloat("mult", 0f);
        // Nothing has been stepped since the parameter changed, so this is the pose at phase 0.2,
        // 90 × 0.2 = 18 degrees.
        float held = AnimTestRig.RootYaw(a);
        h.Step(5);
        Assert.Equal(held, AnimTestRig.RootYaw(a), 3);
    }

    [Fact]
    public void Authoring_mistakes_fail_when_the_controller_is_first_used()
    {
        var c = new AnimatorController("bad", AnimTestRig.Rig);
        c.AddFloat("f");
        AnimatorLayer l = c.AddLayer("Base");
        AnimatorState a = l.AddState("A", null);
        // An integer comparison on a float parameter is accepted while building. The exception
        // comes from Spawn, where the controller is bound to a figure.
        a.AddTransition(l.AddState("B", null)).Equal("f", 1);
        HeadlessHost h = HeadlessHost.For(_ => { });
        Assert.Throws<InvalidOperationException>(() => AnimTestRig.Spawn(h.Scene, c));
    }
}
