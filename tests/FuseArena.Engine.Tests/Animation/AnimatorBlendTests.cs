/*
 * Checks how an animator mixes clips into one pose, both inside a blend tree and between stacked
 * layers. The tests build a controller, spawn a figure through AnimTestRig, set parameters, step
 * the host and read bone yaw. Because the clips hold fixed angles, a yaw between two of them gives
 * the blend weight directly.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public class AnimatorBlendTests
{
    /// <summary>
    /// Speeds outside the tree's range of 0 to 1 clamp to the end clips. Inside it, yaw and length
    /// share one weight: speed 0.25 gives 0.25 × 90 = 22.5 degrees and 1 + 0.25 × 1 = 1.25 seconds.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 1f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.25f, 22.5f, 1.25f)]
    [InlineData(0.5f, 45f, 1.5f)]
    [InlineData(1f, 90f, 2f)]
    [InlineData(3f, 90f, 2f)]
    public void A_blend_by_speed_mixes_neighbouring_clips_and_their_lengths(float speed, float yaw, float length)
    {
        var blend = new BlendTree1D("move", "speed")
            .Add(AnimTestRig.Yaw("walk", 0f, 1f), 0f)
            .Add(AnimTestRig.Yaw("run", 90f, 2f), 1f);
        var c = new AnimatorController("blend", AnimTestRig.Rig);
        c.AddFloat("speed");
        c.AddLayer("Base").AddState("Move", blend);
        HeadlessHost h = HeadlessHost.For(_ => { });
        Animator a = AnimTestRig.Spawn(h.Scene, c);
        a.SetFloat("speed", speed);
        h.Step(1);
        Assert.Equal(yaw, AnimTestRig.RootYaw(a), 2);
        Assert.Equal(length, a.GetCurrentStateInfo(0).Length, 3);
    }

    [Fact]
    public void An_override_layer_weighted_by_a_parameter_writes_only_its_masked_bones_and_fades_in()
    {
        var c = new AnimatorController("layers", AnimTestRig.Rig);
        c.AddFloat("grab");
        c.AddLayer("Base").AddState("Base", new ProceduralClip("base", 1f, true, (_, p) =>
        {
            p.SetRotation(0, QuatMath.Yaw(10));
            p.SetRotation(1, QuatMath.Yaw(10));
        }));
        AnimatorLayer hold = c.AddLayer("Hold", 1f, BoneMask.Of(AnimTestRig.Rig, "Tip"));
        hold.WeightParameter = "grab";
        // At 0.05 s a frame, a 0.2 s blend time moves the weight by 0.25 a frame. Two frames give
        // 10 + 0.5 × 70 = 45 degrees, and four reach 80.
        hold.WeightBlendTime = 0.2f;
        hold.AddState("Hold", new ProceduralClip("hold", 1f, true, (_, p) =>
        {
            p.SetRotation(0, QuatMath.Yaw(80));
            p.SetRotation(1, QuatMath.Yaw(80));
        }));
        HeadlessHost h = HeadlessHost.For(_ => { });
        h.FrameTime = 0.05f;
        Animator a = AnimTestRig.Spawn(h.Scene, c);
        float TipYaw() => QuatMath.YawDegrees(a.bones[1].LocalRotation);
        h.Step(1);
        Assert.Equal(10f, TipYaw(), 2);
        a.SetFloat("grab", 1f);
        h.Step(2);
        Assert.Equal(45f, TipYaw(), 1);
        h.Step(2);
        Assert.Equal(80f, TipYaw(), 2);
        // The hold clip writes 80 to the root as well, so a root still at 10 proves that the mask
        // kept it out.
        Assert.Equal(10f, AnimTestRig.RootYaw(a), 2);
    }

    [Fact]
    public void An_empty_state_on_an_override_layer_leaves_the_pose_below()
    {
        var c = new AnimatorController("empty", AnimTestRig.Rig);
        c.AddTrigger("act");
        c.AddLayer("Base").AddState("Base", AnimTestRig.Yaw("base", 30));
        AnimatorLayer action = c.AddLayer("Action");
        AnimatorState empty = action.AddState("Empty", null);
        AnimatorState act = action.AddState("Act", AnimTestRig.Yaw("act", 60, 0.5f, loop: false));
        action.AddAnyStateTransition(act).If("act").Fade(0);
        act.AddTransition(empty).Exit(1f).Fade(0);
        HeadlessHost h = HeadlessHost.For(_ => { });
        h.FrameTime = 0.1f;
        Animator a = AnimTestRig.Spawn(h.Scene, c);
        h.Step(1);
        Assert.Equal(30f, AnimTestRig.RootYaw(a), 2);
        a.SetTrigger("act");
        h.Step(1);
        Assert.Equal(60f, AnimTestRig.RootYaw(a), 2);
        // The 0.5 s one-shot takes about five frames of 0.1 s to reach its exit at 1, so six are
        // enough to be back in Empty.
        h.Step(6);
        Assert.Equal("Empty", a.GetCurrentStateInfo(1).Name);
        Assert.Equal(30f, AnimTestRig.RootYaw(a), 2);
    }
}
