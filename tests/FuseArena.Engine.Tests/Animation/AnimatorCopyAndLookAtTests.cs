/*
 * Checks that instantiated animators own their bones and parameters, that disabling one suspends
 * its posing, and that the look-at pass turns chest and head. The figures come from AnimTestRig
 * templates. Parameters or aim values are set first and take effect on the next host step, after
 * which bone rotations are read.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public class AnimatorCopyAndLookAtTests
{
    /// <summary>
    /// The only transition runs from A to B with no fade, so a figure whose Switch is 1 jumps from
    /// yaw 0 to 90 and stays there.
    /// </summary>
    private static AnimatorController Switcher()
    {
        var c = new AnimatorController("switch", AnimTestRig.Rig);
        c.AddInt("Switch");
        AnimatorLayer l = c.AddLayer("Base");
        AnimatorState a = l.AddState("A", AnimTestRig.Yaw("a", 0));
        AnimatorState b = l.AddState("B", AnimTestRig.Yaw("b", 90));
        a.AddTransition(b).Equal("Switch", 1).Fade(0);
        return c;
    }

    [Fact]
    public void Copies_of_an_animated_template_pose_their_own_bones_independently()
    {
        SceneObject template = AnimTestRig.Template(Switcher());
        HeadlessHost h = HeadlessHost.For(_ => { });
        Animator first = h.Scene.Instantiate(template, Vec3.Zero, Quat.Identity).GetComponent<Animator>()!;
        Animator second = h.Scene.Instantiate(template, new Vec3(3, 0, 0), Quat.Identity).GetComponent<Animator>()!;
        Assert.NotSame(first.bones[0], second.bones[0]);
        Assert.True(second.bones[0].IsChildOf(second.Transform));
        first.SetInteger("Switch", 1);
        h.Step(2);
        Assert.Equal(("B", "A"), (first.GetCurrentStateInfo(0).Name, second.GetCurrentStateInfo(0).Name));
        Assert.Equal((90f, 0f), (MathF.Round(AnimTestRig.RootYaw(first)), MathF.Round(AnimTestRig.RootYaw(second))));
        Assert.Equal(0, template.GetComponent<Animator>()!.GetInteger("Switch"));
        // Only the copies are posed: the template keeps its identity rotation and its own Switch
        // value of 0 after they have run.
        Assert.Equal(Quat.Identity, template.GetComponent<Animator>()!.bones[0].LocalRotation);

        // A copy of a live, posed figure starts afresh from the rest pose of the original.
        Animator third = h.Scene.Instantiate(first.Owner, Vec3.Zero, Quat.Identity).GetComponent<Animator>()!;
        Assert.Equal("A", third.GetCurrentStateInfo(0).Name);
        // The first figure stands at yaw 90 when it is copied, so an identity bind rotation shows
        // that the live pose was not taken as the rest pose.
        Assert.Equal(Quat.Identity, third.bindRotations[0]);
        h.Step(1);
        Assert.Equal(0f, AnimTestRig.RootYaw(third), 2);
    }

    [Fact]
    public void A_disabled_animator_stops_posing_and_takes_up_again_when_enabled()
    {
        HeadlessHost h = HeadlessHost.For(_ => { });
        Animator a = AnimTestRig.Spawn(h.Scene, Switcher());
        a.Enabled = false;
        // A parameter set while the animator is disabled is kept. The transition it opens is taken
        // only after enabling.
        a.SetInteger("Switch", 1);
        h.Step(3);
        Assert.Equal(0f, AnimTestRig.RootYaw(a), 2);
        a.Enabled = true;
        h.Step(2);
        Assert.Equal(90f, AnimTestRig.RootYaw(a), 2);
    }

    /// <summary>
    /// Feeds the aim to the animator from inside the look-at pass. It sits on the same object as
    /// the animator, and the test changes its fields between steps.
    /// </summary>
    private sealed class Aimer : Component, IAnimatorLookAtPass
    {
        public Vec3 point;
        public float weight;

        public void OnLookAtPass(Animator animator)
        {
            animator.SetLookAtPosition(point);
            animator.SetLookAtWeight(weight, 0.5f, 1f, 0.5f);
        }
    }

    [Theory]
    [InlineData(5f, 0f, 45f)]
    [InlineData(-5f, 0f, -45f)]
    [InlineData(0f, -5f, 0f)]
    public void Look_at_turns_chest_then_head_towards_the_point_within_the_clamp(float x, float z, float expectedYawSign)
    {
        var c = new AnimatorController("look", AnimTestRig.Rig);
        c.AddLayer("Base").AddState("Still", AnimTestRig.Yaw("still", 0));
        HeadlessHost h = HeadlessHost.For(_ => { });
        SceneObject template = AnimTestRig.Template(c);
        template.AddComponent<Aimer>();
        SceneObject o = h.Scene.Instantiate(template, Vec3.Zero, Quat.Identity);
        Animator a = o.GetComponent<Animator>()!;
        Aimer aim = o.GetComponent<Aimer>()!;
        Transform head = a.bones[1];
        Transform chest = a.bones[0];
        // The point is level with the head, so only yaw is needed. A z of 0 stands for 5 ahead:
        // (5, 0, 5) lies at 45 degrees, while (0, 0, -5) is straight behind.
        aim.point = head.Position + new Vec3(x, 0, z == 0 ? 5f : z);
        aim.weight = 1f;
        h.Step(1);
        float headYaw = QuatMath.YawDegrees(head.Rotation);
        float chestYaw = QuatMath.YawDegrees(chest.Rotation);
        // Despite its name, the parameter holds the expected head yaw in degrees. Zero marks the
        // row for the point behind.
        if (expectedYawSign == 0f)
        {
            // A point straight behind lies outside the 90-degree clamp: the head turns at most to the clamp's edge.
            Assert.InRange(MathF.Abs(headYaw), 0f, 90f + 0.5f);
        }
        else
        {
            Assert.Equal(expectedYawSign, headYaw, 1);
            // Multiplying by the sign folds left and right into one positive range. The chest must
            // take a real share of the turn, yet stay within its own limit.
            Assert.InRange(chestYaw * MathF.Sign(expectedYawSign), 5f, LookAtSolver.ChestLimit + 0.01f);
        }

        // With no weight, one step brings the head back to the clip's yaw of 0, so no earlier aim
        // lingers.
        aim.weight = 0f;
        h.Step(1);
        Assert.Equal(0f, QuatMath.YawDegrees(head.Rotation), 2);
    }
}
