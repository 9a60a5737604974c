using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class HumanoidRagdollClipTests
{
    /// <summary>
    /// Every clip pose lies within the joints' limits, so a figure that goes limp in the middle of
    /// any move keeps its pose instead of snapping into range.
    /// </summary>
    [Fact]
    public void Every_clip_stays_within_the_joint_limits()
    {
        SceneObject template = HumanoidFactory.BuildTemplate(HumanoidVariants.Pip, null, withRagdoll: true);
        HeadlessHost h = HeadlessHost.For(_ => { }, frameTime: 0.02f);
        SceneObject character = HumanoidFactory.CharacterOf(h.Scene.Instantiate(template, Vec3.Zero, Quat.Identity));
        Animator animator = character.GetComponent<Animator>()!;
        // The clips are posed by hand here, one sample at a time, where the animator would pose them.
        animator.Enabled = false;
        Poser poser = character.AddComponent<Poser>();
        var joints = new List<LimitedJoint>();
        character.GetComponentsInChildren(joints);
        var pose = new Pose(Bone.Count);
        var outside = new List<string>();
        h.Step(2);
        foreach (AnimationClip clip in HumanoidClips.All)
        {
            for (int s = 0; s <= 12; s++)
            {
                pose.Reset();
                clip.Sample(s / 12f, pose);
                poser.pose = pose;
                // One frame takes the pose as the bodies' target, the next moves them onto it.
                h.Step(2);
                foreach (LimitedJoint j in joints)
                {
                    float over = Math.Max(j.LowAngle - j.CurrentAngle, j.CurrentAngle - j.HighAngle);
                    if (j.Kind == LimitedJointKind.Ball)
                    {
                        over = Math.Max(over, j.CurrentSwing - j.SwingLimit);
                    }
                    if (over > 2f)
                    {
                        outside.Add($"{clip.Name}@{s}/12 {j.Owner.Name}: swing {j.CurrentSwing:F0}, angle {j.CurrentAngle:F0}");
                    }
                }
            }
        }
        Assert.True(outside.Count == 0, string.Join("\n", outside));
    }

    /// <summary>Writes a pose onto the bones every frame, before the mixer reads them.</summary>
    private sealed class Poser : Component
    {
        public Pose? pose;

        protected override void OnUpdate()
        {
            Animator a = GetComponent<Animator>()!;
            for (int b = 0; pose is not null && b < Bone.Count; b++)
            {
                a.bones[b].LocalRotation = Quat.Normalize(a.bindRotations[b] * pose.GetRotation(b));
            }
        }
    }
}
