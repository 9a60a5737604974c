/*
 * Hangs primitive shapes on a head bone to form the chosen hat or hair. Build reads the head's
 * radius and centre height, picks a case and sends each shape through Part to HumanoidParts.Add,
 * while HairCover lays the base under both hair styles. Offsets and sizes are multiples of the
 * radius, so headwear scales with the head. Each new renderer also goes into the caller's body
 * list, next to the body's own renderers.
 */
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Puts a variant's hat or hair on the head bone.</summary>
public static class HumanoidHeadwearBuilder
{
    public static void Build(Transform head, HumanoidProportions pr, HumanoidHeadwear kind, Material color, List<MeshRenderer> body)
    {
        ArgumentNullException.ThrowIfNull(pr);
        ArgumentNullException.ThrowIfNull(body);
        // Heights are local to the head bone, which sits near the bottom of the head, so each one
        // starts from c: a radius of 0.23 gives c = 0.2208.
        float r = pr.HeadRadius;
        float c = pr.HeadCenter;
        switch (kind)
        {
            case HumanoidHeadwear.Cap:
                body.Add(Part(head, "Cap", MeshShape.Cylinder, new Vec3(0, c + r * 0.74f, 0), new Vec3(r * 2.06f, r * 0.56f, r * 2.06f), color));
                body.Add(Part(head, "Cap.Button", MeshShape.Sphere, new Vec3(0, c + r * 1.02f, 0), HumanoidParts.Ball(r * 0.16f), color));
                // The 8 degree turn about X dips the front edge. Centred at 1.22r and 0.75r deep,
                // the brim starts near 0.85r, inside the cap's 1.03r radius, so no gap shows
                // between them.
                body.Add(Part(head, "Cap.Brim", MeshShape.Box, new Vec3(0, c + r * 0.5f, r * 1.22f), new Vec3(r * 1.3f, r * 0.1f, r * 0.75f), color,
                    Quat.CreateFromAxisAngle(Vec3.UnitX, 8f * MathUtil.Deg2Rad)));
                break;
            case HumanoidHeadwear.Beanie:
                body.Add(Part(head, "Beanie", MeshShape.Cylinder, new Vec3(0, c + r * 0.7f, 0), new Vec3(r * 2.08f, r * 0.66f, r * 2.08f), color));
                body.Add(Part(head, "Beanie.Rim", MeshShape.Cylinder, new Vec3(0, c + r * 0.42f, 0), new Vec3(r * 2.16f, r * 0.22f, r * 2.16f), color));
                body.Add(Part(head, "Beanie.Pompom", MeshShape.Sphere, new Vec3(0, c + r * 1.12f, 0), HumanoidParts.Ball(r * 0.26f), HumanoidMaterials.Shine));
                break;
            case HumanoidHeadwear.SpikyHair:
                HairCover(head, c, r, color, body);
                // Five values per spike: x, y and z in head radii from the head's centre, then the
                // tilt about X and about Z in degrees. A negative X tilt leans the spike back; a
                // positive Z tilt leans it towards negative x, so the spike at x = -0.45 with 28
                // leans outward.
                ReadOnlySpan<float> spikes = [0f, 1.18f, -0.02f, -20f, 0f, -0.45f, 1.1f, 0.05f, -18f, 28f, 0.45f, 1.1f, 0.05f, -18f, -28f, 0f, 1.0f, -0.5f, -55f, 0f, -0.3f, 0.9f, -0.45f, -45f, 25f, 0.3f, 0.9f, -0.45f, -45f, -25f];
                // The 30 values give Spike0 to Spike5. The i + 4 test keeps the last read inside
                // the table, so an incomplete group at the end would be skipped.
                for (int i = 0; i + 4 < spikes.Length; i += 5)
                {
                    Quat tilt = Quat.CreateFromAxisAngle(Vec3.UnitX, spikes[i + 3] * MathUtil.Deg2Rad) * Quat.CreateFromAxisAngle(Vec3.UnitZ, spikes[i + 4] * MathUtil.Deg2Rad);
                    body.Add(Part(head, "Spike" + (i / 5), MeshShape.Capsule, new Vec3(spikes[i] * r, c + spikes[i + 1] * r, spikes[i + 2] * r), HumanoidParts.Capsule(r * 0.16f, r * 0.7f), color, tilt));
                }
                break;
            case HumanoidHeadwear.Bun:
                HairCover(head, c, r, color, body);
                body.Add(Part(head, "Bun", MeshShape.Sphere, new Vec3(0, c + r * 0.75f, -r * 0.9f), HumanoidParts.Ball(r * 0.36f), color));
                // The bun sits 0.75r up and 0.9r back from the head's centre, about 50 degrees
                // behind vertical, so this tilt points the band's axis at the bun. Change both
                // together.
                body.Add(Part(head, "Bun.Band", MeshShape.Cylinder, new Vec3(0, c + r * 0.55f, -r * 0.82f), new Vec3(r * 0.42f, r * 0.12f, r * 0.42f), HumanoidMaterials.Accent,
                    Quat.CreateFromAxisAngle(Vec3.UnitX, -50f * MathUtil.Deg2Rad)));
                break;
            case HumanoidHeadwear.TopHat:
                body.Add(Part(head, "Hat.Brim", MeshShape.Cylinder, new Vec3(0, c + r * 0.8f, 0), new Vec3(r * 2.3f, r * 0.1f, r * 2.3f), color));
                body.Add(Part(head, "Hat.Crown", MeshShape.Cylinder, new Vec3(0, c + r * 1.45f, 0), new Vec3(r * 1.45f, r * 1.3f, r * 1.45f), color));
                // Slightly wider than the crown (1.48r against 1.45r), so the band shows outside
                // it instead of sharing its surface.
                body.Add(Part(head, "Hat.Band", MeshShape.Cylinder, new Vec3(0, c + r * 0.98f, 0), new Vec3(r * 1.48f, r * 0.24f, r * 1.48f), HumanoidMaterials.Accent));
                break;
            case HumanoidHeadwear.StrawHat:
                body.Add(Part(head, "Hat.Brim", MeshShape.Cylinder, new Vec3(0, c + r * 0.62f, 0), new Vec3(r * 3.1f, r * 0.08f, r * 3.1f), color));
                body.Add(Part(head, "Hat.Crown", MeshShape.Cylinder, new Vec3(0, c + r * 0.92f, 0), new Vec3(r * 1.6f, r * 0.6f, r * 1.6f), color));
                body.Add(Part(head, "Hat.Band", MeshShape.Cylinder, new Vec3(0, c + r * 0.7f, 0), new Vec3(r * 1.64f, r * 0.16f, r * 1.64f), HumanoidMaterials.Accent));
                break;
            default:
                break;
        }
    }

    /// <summary>A cap of hair over the back and top of the head that leaves the face and forehead clear.</summary>
    private static void HairCover(Transform head, float c, float r, Material color, List<MeshRenderer> body) =>
        body.Add(Part(head, "Hair", MeshShape.Sphere, new Vec3(0, c + r * 0.2f, -r * 0.2f), HumanoidParts.Ball(r * 1.03f), color));

    private static MeshRenderer Part(Transform head, string name, MeshShape shape, Vec3 at, Vec3 size, Material material, Quat? rotation = null) =>
        HumanoidParts.Add(head, name, shape, at, size, material, rotation);
}
