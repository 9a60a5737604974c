using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

/// <summary>A two-bone rig whose clips hold the root bone at a fixed yaw, so the pose shows which clip plays.</summary>
internal static class AnimTestRig
{
    public static readonly AnimationRig Rig = new(["Root", "Tip"], headBone: "Tip", chestBone: "Root");

    public static ProceduralClip Yaw(string name, float degrees, float length = 1f, bool loop = true) =>
        new(name, length, loop, (_, pose) => pose.SetRotation(0, QuatMath.Yaw(degrees)));

    /// <summary>A clip whose root yaw sweeps 0..90 over its length, so the phase can be read back.</summary>
    public static ProceduralClip Sweep(string name, float length = 1f, bool loop = true) =>
        new(name, length, loop, (phase, pose) => pose.SetRotation(0, QuatMath.Yaw(90f * phase)));

    /// <summary>A live object carrying an animator on a skeleton Root -> Tip, plus its owner for adding receivers.</summary>
    public static Animator Spawn(Scene scene, AnimatorController controller, string name = "Figure")
    {
        SceneObject body = Template(controller, name);
        return scene.Instantiate(body, Vec3.Zero, Quat.Identity).GetComponent<Animator>()!;
    }

    public static SceneObject Template(AnimatorController controller, string name = "Figure")
    {
        var body = new SceneObject(name);
        var root = new SceneObject("Root");
        root.Transform.SetParent(body.Transform);
        root.Transform.LocalPosition = new Vec3(0, 1, 0);
        var tip = new SceneObject("Tip");
        tip.Transform.SetParent(root.Transform);
        tip.Transform.LocalPosition = new Vec3(0, 0.5f, 0);
        body.AddComponent<Animator>().Bind(controller, body.Transform);
        return body;
    }

    public static float RootYaw(Animator a) => QuatMath.YawDegrees(a.bones[0].LocalRotation);
}
