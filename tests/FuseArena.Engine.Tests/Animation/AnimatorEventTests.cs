/*
 * Checks when clip events fire and which components receive them. Walker builds a figure with two
 * listeners and a one-second clip with events at phases 0 and 0.5. The tests step it with chosen
 * frame times and compare the listeners' counters.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public class AnimatorEventTests
{
    private sealed class Steps : Component
    {
        public int left;
        public int right;

        // Private on purpose: events reach private methods too.
        private void FootL() => left++;

        public void FootR() => right++;
    }

    private sealed class OtherListener : Component
    {
        public int left;

        public void FootL() => left++;

        /// <summary>
        /// This overload adds at least 100 for the argument 0, so a call to it instead of the
        /// parameterless FootL would show in the count.
        /// </summary>
        public void FootL(int ignored) => left += 100 + ignored;
    }

    private static (HeadlessHost, Animator, Steps, OtherListener) Walker(bool loop)
    {
        ProceduralClip walk = AnimTestRig.Sweep("walk", 1f, loop);
        walk.AddEvent("FootL", 0f).AddEvent("FootR", 0.5f);
        var c = new AnimatorController("walker", AnimTestRig.Rig);
        c.AddLayer("Base").AddState("Walk", walk);
        HeadlessHost h = HeadlessHost.For(_ => { });
        SceneObject template = AnimTestRig.Template(c);
        // The listeners go on the template, so the instantiated copy has them from its first
        // frame.
        template.AddComponent<Steps>();
        template.AddComponent<OtherListener>();
        SceneObject o = h.Scene.Instantiate(template, Vec3.Zero, Quat.Identity);
        return (h, o.GetComponent<Animator>()!, o.GetComponent<Steps>()!, o.GetComponent<OtherListener>()!);
    }

    [Fact]
    public void Events_fire_once_per_pass_on_every_component_with_the_method()
    {
        (HeadlessHost h, _, Steps s, OtherListener o) = Walker(loop: true);
        h.FrameTime = 0.1f;
        h.Step(1);
        Assert.Equal((1, 0, 1), (s.left, s.right, o.left));
        h.Step(8);
        Assert.Equal((1, 1, 1), (s.left, s.right, o.left));
        // Twenty more frames bring the walk to about 2.9 s. FootL has then passed 0, 1 and 2 s,
        // and FootR 0.5, 1.5 and 2.5 s.
        h.Step(20);
        Assert.Equal((3, 3, 3), (s.left, s.right, o.left));
    }

    [Fact]
    public void A_long_frame_fires_each_event_once_and_a_one_shot_fires_them_only_once()
    {
        (HeadlessHost h, _, Steps s, _) = Walker(loop: true);
        h.Step(1);
        h.FrameTime = 0.3f;
        h.Step(1);
        Assert.Equal((1, 0), (s.left, s.right));
        // The clip moves from about 0.3 to about 0.63 in this one frame, jumping over 0.5 without
        // landing on it. FootR must still fire.
        h.FrameTime = 1f / 3f;
        h.Step(1);
        Assert.Equal((1, 1), (s.left, s.right));

        (HeadlessHost once, _, Steps so, _) = Walker(loop: false);
        once.FrameTime = 0.1f;
        once.Step(40);
        Assert.Equal((1, 1), (so.left, so.right));
    }

    [Fact]
    public void Events_reach_a_listener_added_after_the_animator_started()
    {
        (HeadlessHost h, Animator a, _, _) = Walker(loop: true);
        h.FrameTime = 0.1f;
        h.Step(3);
        OtherListener late = a.Owner.AddComponent<OtherListener>();
        // Ten frames make one full pass from about 0.3, which crosses phase 0 once.
        h.Step(10);
        Assert.Equal(1, late.left);
    }
}
