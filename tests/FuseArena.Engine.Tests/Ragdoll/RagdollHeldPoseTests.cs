using FuseArena.Engine;
using FuseArena.Engine.Tests.Physics;

namespace FuseArena.Engine.Tests.Ragdoll;

public class RagdollHeldPoseTests
{
    /// <summary>
    /// The two-bone animated figure with a body on each bone: a sweeping clip, and a held yaw that
    /// "speed" cross-fades to and back, so fades (and a fade cut short) happen while it lies.
    /// </summary>
    private static SceneObject Figure()
    {
        var c = new AnimatorController("held", AnimTestRig.Rig);
        c.AddFloat("speed");
        AnimatorLayer layer = c.AddLayer("Base");
        AnimatorState sweep = layer.AddState("Sweep", AnimTestRig.Sweep("sweep", 0.7f));
        AnimatorState hold = layer.AddState("Hold", AnimTestRig.Yaw("hold", 45f));
        // From any state, so a fade still under way is cut short by the other one.
        layer.AddAnyStateTransition(hold).Greater("speed", 0.5f).Fade(0.3f);
        layer.AddAnyStateTransition(sweep).Less("speed", 0.5f).Fade(0.3f);
        SceneObject figure = AnimTestRig.Template(c);
        Animator animator = figure.GetComponent<Animator>()!;
        var bodies = new Rigidbody[2];
        for (int i = 0; i < 2; i++)
        {
            SceneObject bone = animator.bones[i].Owner;
            bodies[i] = bone.AddComponent<Rigidbody>();
            bodies[i].IsKinematic = true;
            bone.AddComponent<BoxCollider>().Size = new Vec3(0.3f);
        }
        LimitedJoint j = bodies[1].Owner.AddComponent<LimitedJoint>();
        j.ConnectedBody = bodies[0];
        j.AutoConfigure = false;
        j.ConnectedAnchor = bodies[1].Owner.Transform.LocalPosition;
        j.Kind = LimitedJointKind.Ball;
        j.SwingLimit = 60f;
        RagdollMixer m = figure.AddComponent<RagdollMixer>();
        m.bones = bodies;
        m.rootBody = bodies[0];
        return figure;
    }

    private static (HeadlessHost Host, Animator Animator, RagdollMixer Mixer) Spawn(bool posesWhileLimp)
    {
        HeadlessHost host = PhysicsScene.Host(s => PhysicsScene.Floor(s));
        SceneObject o = host.Scene.Instantiate(Figure(), Vec3.Zero, Quat.Identity);
        Animator a = o.GetComponent<Animator>()!;
        if (posesWhileLimp)
        {
            // The way it was: the animator poses the bones and the mixer puts them back on their bodies.
            a.Holder = null;
        }
        return (host, a, o.GetComponent<RagdollMixer>()!);
    }

    [Fact]
    public void A_limp_ragdoll_whose_animator_does_not_pose_looks_and_stands_up_as_one_that_does()
    {
        var fast = Spawn(posesWhileLimp: false);
        var slow = Spawn(posesWhileLimp: true);
        // (frame, what happens): lie down, fade to the held yaw and cut that fade short while lying, stand up.
        (int Frame, Action<Animator, RagdollMixer> Act)[] script =
        [
            (10, (_, m) => m.BlendToState("hit")),
            (40, (a, _) => a.SetFloat("speed", 1f)),
            (120, (a, _) => a.SetFloat("speed", 0f)),
            (126, (a, _) => a.SetFloat("speed", 1f)),
            (130, (_, m) => m.BlendToState("default")),
            (170, (a, _) => a.SetFloat("speed", 0f)),
        ];
        bool skipped = false;
        for (int frame = 0; frame < 220; frame++)
        {
            foreach ((int at, Action<Animator, RagdollMixer> act) in script)
            {
                if (at == frame)
                {
                    act(fast.Animator, fast.Mixer);
                    act(slow.Animator, slow.Mixer);
                }
            }
            fast.Host.Step();
            slow.Host.Step();
            skipped |= fast.Mixer.HoldsPoseOf(fast.Animator);
            for (int b = 0; b < 2; b++)
            {
                Transform f = fast.Animator.bones[b];
                Transform s = slow.Animator.bones[b];
                Assert.True(Vec3.Distance(f.Position, s.Position) < 1e-5f && MathF.Abs(Quat.Dot(f.Rotation, s.Rotation)) > 1f - 1e-6f,
                    $"frame {frame}, bone {b}: {f.Position} {f.Rotation} against {s.Position} {s.Rotation}");
            }
            Assert.Equal(slow.Animator.GetCurrentStateInfo(0).NormalizedTime, fast.Animator.GetCurrentStateInfo(0).NormalizedTime);
        }
        Assert.True(skipped, "the animator was never held");
    }
}
