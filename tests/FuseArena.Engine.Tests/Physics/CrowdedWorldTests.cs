using FuseArena.Engine;
using FuseArena.Engine.Tests.Ragdoll;

namespace FuseArena.Engine.Tests.Physics;

/// <summary>
/// A crowded world gives its walks look-ahead hints and nothing else: the same scene, crowded or not,
/// must end in the same poses to the bit. Each world here is made crowded (or kept plain) on its own, so
/// no other test's physics can change which path runs.
/// </summary>
public class CrowdedWorldTests
{
    /// <summary>A host whose world counts as crowded from its first step, or never.</summary>
    internal static HeadlessHost Host(bool crowded, Action<Scene> build) => PhysicsScene.Host(s =>
    {
        s.GetSystem<PhysicsWorld>().CrowdedFrom = crowded ? 0 : int.MaxValue;
        build(s);
    });

    [Fact]
    public void Bodies_carried_children_animators_and_ragdolls_end_in_the_same_poses_crowded_or_not()
    {
        List<(string, Vec3, Quat)> plain = Play(crowded: false);
        List<(string, Vec3, Quat)> crowded = Play(crowded: true);
        Assert.Equal(plain.Count, crowded.Count);
        for (int i = 0; i < plain.Count; i++)
        {
            Assert.True(plain[i] == crowded[i], $"plain {plain[i]}, crowded {crowded[i]}");
        }
    }

    /// <summary>Two seconds of a small busy scene; every transform's world pose every ten frames.</summary>
    private static List<(string, Vec3, Quat)> Play(bool crowded)
    {
        SceneObject figure = RagdollMixerTests.Figure();
        var controller = new AnimatorController("sweep", AnimTestRig.Rig);
        controller.AddLayer("Base").AddState("Sweep", AnimTestRig.Sweep("sweep", 0.7f));
        HeadlessHost host = Host(crowded, s =>
        {
            PhysicsScene.Floor(s);
            for (int i = 0; i < 6; i++)
            {
                Rigidbody box = PhysicsScene.Box(s, "box" + i, new Vec3(i * 0.3f, 1f + (i * 1.1f), 0.2f * i));
                Transform mark = s.CreateObject("mark" + i, box.Transform).Transform;
                mark.LocalPosition = new Vec3(0f, 0.5f, 0f);
                s.CreateObject("mark leaf" + i, mark).Transform.LocalRotation = QuatMath.Yaw(10f * i);
            }
            // A still kinematic body in the hand of a falling one, as a held bomb rides its carrier.
            Rigidbody carrier = PhysicsScene.Ball(s, "carrier", new Vec3(3f, 2f, 0f));
            Rigidbody held = PhysicsScene.Ball(s, "held", new Vec3(3.6f, 2f, 0f), 0.2f);
            held.IsKinematic = true;
            held.Transform.SetParent(carrier.Transform);
        });
        host.Scene.Instantiate(figure, new Vec3(-3f, 0f, 0f), Quat.Identity);
        RagdollMixer limp = host.Scene.Instantiate(figure, new Vec3(-6f, 0f, 0f), Quat.Identity).GetComponent<RagdollMixer>()!;
        AnimTestRig.Spawn(host.Scene, controller).Owner.Transform.Position = new Vec3(6f, 0f, 0f);
        host.Step();
        Assert.Equal(crowded, host.Physics().Crowded);
        limp.BlendToState("hit");
        var poses = new List<(string, Vec3, Quat)>();
        for (int frame = 0; frame < 120; frame++)
        {
            host.Step();
            if (frame % 10 == 9)
            {
                foreach (SceneObject root in host.Scene.Roots)
                {
                    Collect(root.Transform, poses);
                }
            }
        }
        return poses;
    }

    /// <summary>The world pose of a transform and of everything below it, depth first.</summary>
    internal static List<(string, Vec3, Quat)> Poses(Transform root)
    {
        var poses = new List<(string, Vec3, Quat)>();
        Collect(root, poses);
        return poses;
    }

    private static void Collect(Transform t, List<(string, Vec3, Quat)> poses)
    {
        poses.Add((t.Owner.Name, t.Position, t.Rotation));
        for (int i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), poses);
        }
    }
}
