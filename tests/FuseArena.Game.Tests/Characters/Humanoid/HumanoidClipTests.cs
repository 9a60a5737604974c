/*
 * Poses a humanoid by hand from its animation clips and measures where the hands, head and soles
 * end up. Figure spawns one character, turns its Animator off and writes sampled poses straight to
 * the bones, so a clip can be checked at an exact phase without stepping time. Each call to Pose
 * replaces the pose before it, and At and Sole read whatever was posed last, so values to be
 * compared are copied out between calls.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class HumanoidClipTests
{
    /// <summary>The lowest point of both feet's boxes and the world position of a bone, for a clip posed at a phase.</summary>
    private sealed class Figure
    {
        private readonly Animator _animator;
        private readonly Pose _pose = new(Bone.Count);

        public Figure(HumanoidVariant variant)
        {
            HeadlessHost h = HeadlessHost.For(_ => { });
            Root = h.Scene.Instantiate(HumanoidFactory.BuildCharacter(variant), Vec3.Zero, Quat.Identity);
            _animator = Root.GetComponent<Animator>()!;
            // An enabled Animator would also drive these bones; with it off, Pose decides where
            // they are.
            _animator.Enabled = false;
        }

        public SceneObject Root { get; }

        public void Pose(AnimationClip clip, float phase)
        {
            // The buffer is reused for each clip, so it is cleared first; otherwise a bone that
            // the next clip leaves alone could keep the last clip's value.
            _pose.Reset();
            clip.Sample(phase, _pose);
            for (int i = 0; i < Bone.Count; i++)
            {
                Transform b = _animator.bones[i];
                // Clips hold differences from the bind pose: the rotation is applied on top of the
                // bind rotation, and the offset is scaled by the animator's factor before it is
                // added to the bind position.
                b.LocalRotation = _animator.bindRotations[i] * _pose.GetRotation(i);
                b.LocalPosition = _animator.bindPositions[i] + _pose.GetOffset(i) * _animator.offsetScale;
            }
        }

        public Vec3 At(int bone) => _animator.bones[bone].Position;

        public float Sole(int foot)
        {
            Transform f = _animator.bones[foot];
            BoneShape s = f.Owner.GetComponent<BoneShape>()!;
            float min = float.MaxValue;
            // The low three bits of i choose the sign on x, y and z, so 0 to 7 visit the eight
            // corners; i = 5 gives (0.5, -0.5, 0.5) times the size. All are needed because a
            // tilted foot may touch with any of them.
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vec3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * s.size + s.center;
                min = MathF.Min(min, f.TransformPoint(corner).Y);
            }
            return min;
        }

        public float LowestSole => MathF.Min(Sole(Bone.FootL), Sole(Bone.FootR));
    }

    [Fact]
    public void No_clip_sinks_a_foot_into_the_floor_and_standing_clips_keep_one_on_it()
    {
        // Clips listed here must also keep a sole near the floor. The others are held to the lower
        // limit alone, so they may leave the ground.
        var standing = new HashSet<AnimationClip>
        {
            HumanoidClips.Idle, HumanoidClips.Walk, HumanoidClips.FightIdle, HumanoidClips.Frozen, HumanoidClips.Jab,
            HumanoidClips.Cross, HumanoidClips.Hook, HumanoidClips.Uppercut, HumanoidClips.FrontKick, HumanoidClips.RoundKick,
            HumanoidClips.ArmsCrossed, HumanoidClips.LookAround, HumanoidClips.Stretch, HumanoidClips.Throw,
        };
        foreach (HumanoidVariant v in new[] { HumanoidVariants.Pip, HumanoidVariants.Stretch, HumanoidVariants.Bruno })
        {
            var f = new Figure(v);
            foreach (AnimationClip clip in HumanoidClips.All)
            {
                // Samples 21 phases from 0 to 1 in steps of 0.05, both ends included.
                for (int k = 0; k <= 20; k++)
                {
                    f.Pose(clip, k / 20f);
                    float sole = f.LowestSole;
                    // MathF.Min passes NaN on, so a broken rotation or offset reaches this check
                    // and is reported by clip and phase.
                    Assert.True(float.IsFinite(sole), $"{clip.Name} at {k / 20f}");
                    Assert.True(sole > -0.045f, $"{v.Name} {clip.Name} at {k / 20f}: a sole at {sole}");
                    if (standing.Contains(clip))
                    {
                        Assert.True(sole < 0.035f, $"{v.Name} {clip.Name} at {k / 20f}: floating at {sole}");
                    }
                }
            }
        }
    }

    [Fact]
    public void Strikes_reach_forward_at_their_hit_and_mirrored_strikes_use_the_other_side()
    {
        var f = new Figure(HumanoidVariants.Pip);
        (AnimationClip Clip, int Limb)[] strikes =
        [
            (HumanoidClips.Jab, Bone.HandL), (HumanoidClips.Cross, Bone.HandR), (HumanoidClips.Hook, Bone.HandL),
            (HumanoidClips.FrontKick, Bone.FootR), (HumanoidClips.RoundKick, Bone.FootL),
        ];
        foreach ((AnimationClip clip, int limb) in strikes)
        {
            // Single throws unless the clip has exactly one hit event.
            float hit = clip.Events.Single(e => e.Name == HumanoidClips.HitEvent).Time;
            f.Pose(clip, 0f);
            Vec3 start = f.At(limb);
            f.Pose(clip, hit);
            Vec3 impact = f.At(limb);
            // Measured against the same limb at phase 0; 0.2 forward or 0.25 upward is enough,
            // which lets a high kick pass on height.
            Assert.True(impact.Z - start.Z > 0.2f || impact.Y - start.Y > 0.25f, $"{clip.Name}: {start} -> {impact}");

            var mirrored = new MirroredClip(clip);
            f.Pose(mirrored, hit);
            // The figure stands at the origin unrotated, so mirroring keeps Z and flips the sign
            // of X: a hand at X = 0.1 should have its counterpart at -0.1, to two decimals.
            Vec3 other = f.At(HumanoidBones.Mirror(limb));
            Assert.Equal(impact.Z, other.Z, 2);
            Assert.Equal(-impact.X, other.X, 2);
        }
        // The uppercut is judged by height instead: the right hand must be above the head at its
        // first event.
        f.Pose(HumanoidClips.Uppercut, HumanoidClips.Uppercut.Events[0].Time);
        Assert.True(f.At(Bone.HandR).Y > f.At(Bone.Head).Y);
    }

    [Fact]
    public void Walk_and_run_step_left_at_a_quarter_and_right_at_three_quarters()
    {
        var f = new Figure(HumanoidVariants.Pip);
        foreach (AnimationClip clip in new[] { HumanoidClips.Walk, HumanoidClips.Run })
        {
            Assert.Equal([(HumanoidClips.FootLEvent, 0.25f), (HumanoidClips.FootREvent, 0.75f)], clip.Events.Select(e => (e.Name, e.Time)));
            f.Pose(clip, 0.25f);
            Assert.True(f.At(Bone.FootL).Z > f.At(Bone.FootR).Z + 0.4f, clip.Name);
            Assert.True(f.Sole(Bone.FootL) < 0.02f, clip.Name);
            f.Pose(clip, 0.75f);
            Assert.True(f.At(Bone.FootR).Z > f.At(Bone.FootL).Z + 0.4f, clip.Name);
        }
    }
}
