/*
 * Builds the arena from plain shapes under one Stage object, with heights measured from the canvas
 * top at y = 0 and the hall floor 0.7 m below it. Build lays the floors and painted marks, then
 * calls AddCornersAndRopes and AddHall, which also has AddBleachers seat the crowd. Pieces that
 * repeat round the ring are laid out once and turned about the vertical axis. Only the hall floor,
 * the canvas and the rope walls get colliders here, and they share the Ground layer.
 */
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The brawl's stage: a raised boxing ring on a hall floor, corner posts with padded
/// turnbuckles, three ropes a side (with an unseen wall behind them, so bodies bounce back into
/// the ring), a painted centre mark, and lamp posts and banners round the hall in the dark.
/// </summary>
public static class FightStage
{
    /// <summary>Half the ring's side, in metres: the ropes run along it.</summary>
    public const float HalfSize = 6.5f;

    /// <summary>
    /// The posts use the same 1.6 m as a plain number, so the two heights should change together.
    /// </summary>
    private const float RopeWallHeight = 1.6f;

    /// <summary>Seated spectators along each bench.</summary>
    private const int SpectatorsPerBench = 5;

    /// <summary>
    /// Also paints the centre disc, which makes the larger disc under it read as a ring.
    /// </summary>
    private static readonly Rgba Canvas = Rgba.FromHex("#3F6FB5");
    private static readonly Rgba CanvasEdge = Rgba.FromHex("#2C4F86");
    private static readonly Rgba Apron = Rgba.FromHex("#1C2233");
    private static readonly Rgba HallFloor = Rgba.FromHex("#5A3E2B");
    private static readonly Rgba Plank = Rgba.FromHex("#6B4A33");
    private static readonly Rgba Rope = Rgba.FromHex("#F4F1EA");
    private static readonly Rgba RedCorner = Rgba.FromHex("#D8432E");
    private static readonly Rgba BlueCorner = Rgba.FromHex("#2F6FD0");
    private static readonly Rgba Post = Rgba.FromHex("#C9CCD3");
    private static readonly Rgba Mark = Rgba.FromHex("#F2B632");
    private static readonly Rgba Pillar = Rgba.FromHex("#3A2A24");
    private static readonly Rgba LampGlow = Rgba.FromHex("#FFD27A");

    public static SceneObject Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        SceneObject root = scene.CreateObject("Stage");
        Transform t = root.Transform;
        int ground = Layers.NameToLayer("Ground");

        // The top lies at -0.95 + 0.25 = -0.7, the level on which the planks, apron, benches and
        // pillars stand.
        Solid(Part(scene, t, "HallFloor", MeshShape.Box, new Vec3(0, -0.95f, 0), new Vec3(60, 0.5f, 60), new Material("HallFloor", HallFloor)), ground);
        var plank = new Material("Plank", Plank);
        for (int i = -6; i <= 6; i++)
        {
            Part(scene, t, "Plank", MeshShape.Box, new Vec3(i * 4f, -0.695f, 0), new Vec3(0.08f, 0.01f, 50f), plank).CastShadow = false;
        }
        Part(scene, t, "Apron", MeshShape.Box, new Vec3(0, -0.45f, 0), new Vec3(HalfSize * 2f + 0.9f, 0.5f, HalfSize * 2f + 0.9f), new Material("Apron", Apron));
        // Spans -0.3 to 0 while the apron rises to -0.2, so the two overlap by 0.1 m and leave no
        // gap between them.
        Solid(Part(scene, t, "Canvas", MeshShape.Box, new Vec3(0, -0.15f, 0), new Vec3(HalfSize * 2f + 0.5f, 0.3f, HalfSize * 2f + 0.5f), new Material("Canvas", Canvas)), ground);
        var edge = new Material("CanvasEdge", CanvasEdge);
        for (int i = 0; i < 4; i++)
        {
            Quat q = QuatMath.Yaw(i * 90f);
            Part(scene, t, "CanvasEdge", MeshShape.Box, q.Rotate(new Vec3(0, 0.003f, HalfSize - 0.1f)), new Vec3(HalfSize * 2f, 0.006f, 0.5f), edge, q).CastShadow = false;
        }
        var mark = new Material("Mark", Mark);
        // The three marks overlap, so their tops step up by 2 mm (0.008, 0.010, 0.012) to keep
        // each later one visible over the one before; equal heights would make the surfaces
        // flicker.
        Part(scene, t, "CentreRing", MeshShape.Cylinder, new Vec3(0, 0.004f, 0), new Vec3(3.2f, 0.008f, 3.2f), mark).CastShadow = false;
        Part(scene, t, "CentreDisc", MeshShape.Cylinder, new Vec3(0, 0.006f, 0), new Vec3(2.8f, 0.008f, 2.8f), new Material("CentreDisc", Canvas)).CastShadow = false;
        Part(scene, t, "CentreStar", MeshShape.Box, new Vec3(0, 0.008f, 0), new Vec3(1.2f, 0.008f, 1.2f), mark, QuatMath.Yaw(45f)).CastShadow = false;

        AddCornersAndRopes(scene, t, ground);
        AddHall(scene, t);
        return root;
    }

    private static void AddCornersAndRopes(Scene scene, Transform t, int ground)
    {
        var post = new Material("Post", Post);
        var rope = new Material("Rope", Rope);
        // Indexed by quarter turn, so the colours alternate and opposite corners match.
        Rgba[] pads = [RedCorner, BlueCorner, RedCorner, BlueCorner];
        for (int i = 0; i < 4; i++)
        {
            Quat q = QuatMath.Yaw(i * 90f);
            Vec3 corner = q.Rotate(new Vec3(HalfSize, 0f, HalfSize));
            Part(scene, t, "Post", MeshShape.Cylinder, corner + new Vec3(0, 0.8f, 0), new Vec3(0.18f, 1.6f, 0.18f), post);
            Part(scene, t, "Turnbuckle", MeshShape.Box, corner + new Vec3(0, 0.85f, 0), new Vec3(0.34f, 1.1f, 0.34f), new Material("Pad", pads[i]), q);
            for (int k = 0; k < 3; k++)
            {
                // The ropes run at 0.5, 0.92 and 1.34 m, all within the turnbuckle pad's span of
                // 0.3 to 1.4 m.
                float y = 0.5f + k * 0.42f;
                Part(scene, t, "Rope", MeshShape.Box, q.Rotate(new Vec3(0, y, HalfSize)), new Vec3(HalfSize * 2f, 0.06f, 0.06f), k == 1 ? new Material("RopeMid", pads[i]) : rope, q);
            }
            // An unseen wall behind the ropes keeps thrown bodies in the ring.
            SceneObject wall = scene.CreateObject("RopeWall", t);
            // Half the wall's 0.2 m thickness is added to HalfSize, which puts its inner face on
            // the rope line.
            wall.Transform.SetPositionAndRotation(q.Rotate(new Vec3(0, RopeWallHeight * 0.5f, HalfSize + 0.1f)), q);
            wall.Layer = ground;
            // The extra 0.4 m carries each wall to 6.7 m either way, level with its neighbours'
            // outer faces, so the corners are closed.
            wall.AddComponent<BoxCollider>().Size = new Vec3(HalfSize * 2f + 0.4f, RopeWallHeight, 0.2f);
        }
    }

    /// <summary>Lamp posts and banners round the hall, and stepped benches with a crowd watching, far enough out to frame the ring without blocking the camera.</summary>
    private static void AddHall(Scene scene, Transform t)
    {
        AddBleachers(scene, t);
        var pillar = new Material("Pillar", Pillar);
        var glow = new Material("Lamp", LampGlow) { Emission = LampGlow, Unlit = true };
        Rgba[] banners = [RedCorner, Mark, BlueCorner, Rgba.FromHex("#4A9A5A")];
        const int Posts = 8;
        for (int i = 0; i < Posts; i++)
        {
            // Posts stand 45 degrees apart, and the 22.5 degree offset keeps them away from the
            // middle of each side and from the ring's diagonals.
            Quat q = QuatMath.Yaw(22.5f + i * 360f / Posts);
            Vec3 at = q.Rotate(new Vec3(0, 0, 15f));
            Part(scene, t, "Pillar", MeshShape.Box, at + new Vec3(0, 2.3f, 0), new Vec3(0.6f, 6f, 0.6f), pillar, q);
            Part(scene, t, "Lamp", MeshShape.Sphere, at + new Vec3(0, 5.6f, 0) - Vec3.Normalize(at) * 0.45f, new Vec3(0.55f), glow).CastShadow = false;
            // The offset is taken towards the ring, since the post's position has no height of its
            // own. At 0.35 m the banner's back is 0.325 m in, just clear of the pillar's face at
            // 0.3 m.
            Part(scene, t, "Banner", MeshShape.Box, at + new Vec3(0, 3.4f, 0) - Vec3.Normalize(at) * 0.35f, new Vec3(1.1f, 2.6f, 0.05f),
                new Material("Banner", banners[i % banners.Length]), q).CastShadow = false;
        }
    }

    /// <summary>Two tiers of benches on every side with a row of spectators each, seated figures in the brawlers' looks, so the hall reads as full.</summary>
    private static void AddBleachers(Scene scene, Transform t)
    {
        var bench = new Material("Bench", Rgba.FromHex("#4A3326"));
        var seats = new List<(Vec3 Seat, Quat Facing)>();
        for (int side = 0; side < 4; side++)
        {
            Quat q = QuatMath.Yaw(side * 90f);
            for (int tier = 0; tier < 2; tier++)
            {
                float back = 10f + tier * 1.3f;
                // Seat surface of the tier, built up from the hall floor at -0.7: -0.2 for the
                // front bench and 0.35 for the back one. The bench below is 0.5 or 1.05 m tall, so
                // both reach down to the floor.
                float top = -0.7f + 0.5f + tier * 0.55f;
                Part(scene, t, "Bench", MeshShape.Box, q.Rotate(new Vec3(0, top - 0.25f - tier * 0.275f, back)), new Vec3(15f, 0.5f + tier * 0.55f, 1.2f), bench, q);
                for (int k = 0; k < SpectatorsPerBench; k++)
                {
                    // Spectators sit 3 m apart; the back row shifts by half of that to look
                    // between the heads in front, and odd sides shift by 0.7 m so that
                    // neighbouring sides differ.
                    float x = -6f + k * 3f + (tier == 1 ? 1.5f : 0f) + (side % 2) * 0.7f;
                    seats.Add((q.Rotate(new Vec3(x, top, back)), q));
                }
            }
        }
        // Fill picks look and pose from the place in this list, so reordering the loops above
        // changes who sits where. With ten seats a side and ten brawlers, each side shows every
        // look once.
        FightCrowd.Fill(scene, t, seats);
    }

    /// <summary>
    /// Creates one visible piece without a collider and returns its renderer, so that the caller
    /// can switch off its shadow or pass it to Solid.
    /// </summary>
    private static MeshRenderer Part(Scene scene, Transform parent, string name, MeshShape shape, Vec3 position, Vec3 size, Material material, Quat? rotation = null)
    {
        SceneObject o = scene.CreateObject(name, parent);
        o.Transform.SetPositionAndRotation(position, rotation ?? Quat.Identity);
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>
    /// Takes the collider's size from the renderer, so the size must already be set, and the shape
    /// should be a box for the two to match.
    /// </summary>
    private static void Solid(MeshRenderer r, int layer)
    {
        r.Owner.Layer = layer;
        r.Owner.AddComponent<BoxCollider>().Size = r.Size;
    }
}
