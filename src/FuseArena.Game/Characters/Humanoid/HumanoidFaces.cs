/*
 * Builds four alternative expressions on a head, each as its own child object whose renderers are
 * gathered into one HumanoidFace. Build lets a FaceFeatureWriter place the shapes and fill a
 * shared list, then hands that list to the component and sets visibility. Positions and sizes are
 * given for a head of radius 0.23, and the writer scales sizes to the real one.
 */
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The faces every humanoid carries, in index order: 0 smiling, 1 calm, 2 fierce (attacking),
/// 3 dizzy (hit). Each is an object under the head whose small shapes sit on the head's front.
/// </summary>
public static class HumanoidFaces
{
    public const int Smile = 0;
    public const int Calm = 1;
    public const int Fierce = 2;
    public const int Dizzy = 3;
    /// <summary>
    /// Sizes the array and bounds the build loop, so it must stay one above the highest index.
    /// </summary>
    public const int Count = 4;

    /// <summary>Builds the faces on a head bone, the first one showing.</summary>
    public static HumanoidFace[] Build(Transform head, HumanoidProportions pr)
    {
        ArgumentNullException.ThrowIfNull(head);
        ArgumentNullException.ThrowIfNull(pr);
        var faces = new HumanoidFace[Count];
        for (int i = 0; i < Count; i++)
        {
            var o = new SceneObject("Face" + i);
            o.Transform.SetParent(head, keepWorldPose: false);
            o.Transform.LocalPosition = new Vec3(0, pr.HeadCenter, 0);
            var parts = new List<MeshRenderer>();
            var f = new FaceFeatureWriter(o.Transform, pr.HeadRadius, parts, "Face" + i);
            switch (i)
            {
                case Smile:
                    RoundEyes(f, 0.055f);
                    f.Box("Mouth", 0f, -0.078f, new Vec3(0.045f, 0.016f, 0.02f), 0f, HumanoidMaterials.Ink);
                    // Each corner reaches inward to about x = 0.020, inside the middle bar's half
                    // width of 0.0225, so the mouth has no gaps.
                    f.Box("Mouth.L", -0.038f, -0.066f, new Vec3(0.04f, 0.016f, 0.02f), -28f, HumanoidMaterials.Ink);
                    f.Box("Mouth.R", 0.038f, -0.066f, new Vec3(0.04f, 0.016f, 0.02f), 28f, HumanoidMaterials.Ink);
                    Cheeks(f);
                    break;
                case Calm:
                    f.Box("Eye.L", -0.075f, 0.03f, new Vec3(0.055f, 0.014f, 0.02f), 0f, HumanoidMaterials.Ink);
                    f.Box("Eye.R", 0.075f, 0.03f, new Vec3(0.055f, 0.014f, 0.02f), 0f, HumanoidMaterials.Ink);
                    f.Box("Mouth", 0f, -0.072f, new Vec3(0.04f, 0.014f, 0.02f), 0f, HumanoidMaterials.Ink);
                    Cheeks(f);
                    break;
                case Fierce:
                    RoundEyes(f, 0.048f);
                    f.Box("Brow.L", -0.075f, 0.088f, new Vec3(0.07f, 0.02f, 0.02f), -22f, HumanoidMaterials.Ink);
                    f.Box("Brow.R", 0.075f, 0.088f, new Vec3(0.07f, 0.02f, 0.02f), 22f, HumanoidMaterials.Ink);
                    f.Box("Mouth", 0f, -0.082f, new Vec3(0.075f, 0.04f, 0.02f), 0f, HumanoidMaterials.Mouth);
                    // Sunk 0.004 instead of the default 0.006 to sit in front of the mouth; both
                    // top edges meet at y = -0.062.
                    f.Box("Teeth", 0f, -0.068f, new Vec3(0.062f, 0.012f, 0.02f), 0f, HumanoidMaterials.Shine, sink: 0.004f);
                    break;
                // Catches Dizzy, and would also catch any new index lacking its own case.
                default:
                    foreach (float x in (ReadOnlySpan<float>)[-0.075f, 0.075f])
                    {
                        // Two bars at one spot, rolled 45 degrees each way, cross into an X.
                        f.Box("EyeX.a", x, 0.03f, new Vec3(0.065f, 0.015f, 0.02f), 45f, HumanoidMaterials.Ink);
                        f.Box("EyeX.b", x, 0.03f, new Vec3(0.065f, 0.015f, 0.02f), -45f, HumanoidMaterials.Ink);
                    }
                    f.Ball("Mouth", 0f, -0.082f, 0.026f, HumanoidMaterials.Mouth, sink: 0.014f);
                    break;
            }
            HumanoidFace face = o.AddComponent<HumanoidFace>();
            face.parts = [.. parts];
            // Must follow the parts assignment, because the setter only switches renderers already
            // in the array.
            face.Visible = i == 0;
            faces[i] = face;
        }
        return faces;
    }

    /// <summary>
    /// The size is a diameter: 0.055 gives a ball of radius 0.0275.
    /// </summary>
    private static void RoundEyes(FaceFeatureWriter f, float size)
    {
        f.Ball("Eye.L", -0.075f, 0.03f, size * 0.5f, HumanoidMaterials.Ink, sink: 0.012f);
        f.Ball("Eye.R", 0.075f, 0.03f, size * 0.5f, HumanoidMaterials.Ink, sink: 0.012f);
        // Both highlights shift by +0.011 in x rather than mirroring, as if lit from one side.
        f.Ball("Shine.L", -0.064f, 0.043f, 0.009f, HumanoidMaterials.Shine, sink: -0.01f);
        f.Ball("Shine.R", 0.086f, 0.043f, 0.009f, HumanoidMaterials.Shine, sink: -0.01f);
    }

    private static void Cheeks(FaceFeatureWriter f)
    {
        // Sinking 0.022 of the 0.03 radius leaves just a shallow cap showing.
        f.Ball("Cheek.L", -0.125f, -0.04f, 0.03f, HumanoidMaterials.Blush, sink: 0.022f);
        f.Ball("Cheek.R", 0.125f, -0.04f, 0.03f, HumanoidMaterials.Blush, sink: 0.022f);
    }
}
