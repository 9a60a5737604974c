using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The arena's scenery: mown stripes on the floors, an earth band and rock cliffs under every
/// slab down to a sea far below, and a few small islands with trees, each in a ring of surf,
/// around it. It is all looks: no part has a collider or casts a shadow, and nothing
/// rises above the floor anywhere near the play area.
/// </summary>
public static class ArenaDecor
{
    public const string RootName = "Decor";

    /// <summary>Height of the sea's surface: far enough below the floors that a fall reads as a fall.</summary>
    public const float SeaLevel = -7f;

    /// <summary>How far from the floors' footprint anything that stands above the floor must keep.</summary>
    public const float ClearDistance = 4f;

    private const float StripeWidth = 2f;

    /// <summary>Slabs this narrow or narrower are bridges and walkways rather than islands.</summary>
    private const float BridgeWidth = 2.5f;
    private const float StripeLift = 0.006f;

    private static readonly Rgba Earth = Rgba.FromHex("#B98358");
    private static readonly Rgba Rock = Rgba.FromHex("#9A7B63");
    private static readonly Rgba DeepRock = Rgba.FromHex("#85705F");

    /// <summary>The sea's colour, which the game scene clears the screen to: a full-screen water plane would cost a whole extra pass of shading on a software renderer.</summary>
    public static readonly Rgba Sea = Rgba.FromHex("#55BCDC");

    private static readonly Rgba Surf = Rgba.FromHex("#E4F8FB");
    private static readonly Rgba Sand = Rgba.FromHex("#F1DDA4");
    private static readonly Rgba Grass = Rgba.FromHex("#86C66B");
    private static readonly Rgba Trunk = Rgba.FromHex("#8A5A3C");
    private static readonly Rgba Leaves = Rgba.FromHex("#4FAE5E");
    private static readonly Rgba LightLeaves = Rgba.FromHex("#7CC95A");
    private static readonly Rgba Stone = Rgba.FromHex("#B3ADA3");

    public static SceneObject Build(Scene scene, Transform parent, ArenaData arena)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(arena);
        SceneObject root = scene.CreateObject(RootName, parent);
        var earth = new Material("Earth", Earth);
        var rock = new Material("Rock", Rock);
        var deepRock = new Material("DeepRock", DeepRock);
        var surf = new Material("Surf", Surf);
        foreach (BoxData f in arena.Floors)
        {
            // A narrow slab reads as a bridge: no stripes and no cliff under it, only its earth band.
            bool bridge = Math.Min(f.Size.X, f.Size.Z) <= BridgeWidth;
            if (!bridge)
            {
                AddStripes(scene, root.Transform, f);
            }
            AddCliff(scene, root.Transform, arena, f, bridge, earth, rock, deepRock);
        }
        (Vec3 center, float half) = ArenaBuilder.Footprint(arena);
        AddIslands(scene, root.Transform, center, half, surf);
        return root;
    }

    /// <summary>
    /// Lighter stripes across the floor, as on a mown lawn, so the surface and its speed read. They
    /// line up in world space, so touching slabs continue each other's pattern.
    /// </summary>
    private static void AddStripes(Scene scene, Transform parent, BoxData f)
    {
        Rgba color = f.Color ?? Rgba.FromHex("#7FB069");
        var light = new Material("Stripe", Rgba.Lerp(color, Rgba.White, 0.12f));
        float x0 = f.Center.X - f.Size.X * 0.5f;
        float x1 = f.Center.X + f.Size.X * 0.5f;
        float top = f.Center.Y + f.Size.Y * 0.5f + StripeLift;
        int first = (int)MathF.Floor(x0 / StripeWidth);
        int last = (int)MathF.Ceiling(x1 / StripeWidth);
        for (int k = first; k < last; k++)
        {
            if ((k & 1) != 0)
            {
                continue;
            }
            float from = Math.Max(x0, k * StripeWidth);
            float to = Math.Min(x1, (k + 1) * StripeWidth);
            if (to - from < 0.3f)
            {
                continue;
            }
            Part(scene, parent, "Stripe", MeshShape.Plane, new Vec3((from + to) * 0.5f, top, f.Center.Z), new Vec3(to - from, 1f, f.Size.Z), light);
        }
    }

    /// <summary>
    /// Earth under the grass lip of the slab's sides, then, under an island, two steps of rock
    /// down into the sea, each a little narrower.
    /// </summary>
    private static void AddCliff(Scene scene, Transform parent, ArenaData arena, BoxData f, bool bridge, Material earth, Material rock, Material deepRock)
    {
        bool[] open = new bool[4];
        for (int side = 0; side < 4; side++)
        {
            open[side] = !SideCovered(arena, f, side);
        }
        float bottom = f.Center.Y - f.Size.Y * 0.5f;
        float band = f.Size.Y * 0.7f;
        Sides(scene, parent, open, "Earth", new Vec3(f.Center.X, bottom + band * 0.5f, f.Center.Z), new Vec3(f.Size.X + 0.04f, band, f.Size.Z + 0.04f), earth);
        if (bridge)
        {
            return;
        }
        float inset = Math.Min(0.35f, Math.Min(f.Size.X, f.Size.Z) * 0.12f);
        float step = bottom - 2.2f;
        Sides(scene, parent, open, "Cliff", new Vec3(f.Center.X, (bottom + step) * 0.5f, f.Center.Z),
            new Vec3(f.Size.X - 2f * inset, bottom - step, f.Size.Z - 2f * inset), rock);
        float foot = SeaLevel - 0.5f;
        float inset2 = inset * 2f;
        Sides(scene, parent, open, "Cliff", new Vec3(f.Center.X, (step + foot) * 0.5f, f.Center.Z),
            new Vec3(f.Size.X - 2f * inset2, step - foot, f.Size.Z - 2f * inset2), deepRock);
    }

    /// <summary>
    /// The four outward faces of a box, without its top and bottom: under a floor those are never
    /// seen, and on a software renderer a hidden face the size of the arena still costs its fill.
    /// </summary>
    private static void Sides(Scene scene, Transform parent, bool[] open, string name, Vec3 center, Vec3 size, Material material)
    {
        for (int side = 0; side < 4; side++)
        {
            if (!open[side])
            {
                continue;
            }
            Vec3 normal = Normal(side);
            bool alongX = side < 2;
            // A plane faces up; a quarter turn about z or x stands it on its edge facing out.
            Quat turn = alongX ? QuatMath.AngleAxis(-90f * normal.X, Vec3.UnitZ) : QuatMath.AngleAxis(90f * normal.Z, Vec3.UnitX);
            Vec3 extent = alongX ? new Vec3(size.Y, 1f, size.Z) : new Vec3(size.X, 1f, size.Y);
            Vec3 offset = alongX ? normal * (size.X * 0.5f) : normal * (size.Z * 0.5f);
            Part(scene, parent, name, MeshShape.Plane, center + offset, extent, material, turn);
        }
    }

    private static Vec3 Normal(int side) => side switch { 0 => Vec3.UnitX, 1 => -Vec3.UnitX, 2 => Vec3.UnitZ, _ => -Vec3.UnitZ };

    /// <summary>Whether another slab at the same height runs along the whole of a side, so its cliff face would never be seen.</summary>
    private static bool SideCovered(ArenaData arena, BoxData f, int side)
    {
        Vec3 normal = Normal(side);
        bool alongX = side < 2;
        float length = alongX ? f.Size.Z : f.Size.X;
        Vec3 along = alongX ? Vec3.UnitZ : Vec3.UnitX;
        Vec3 edge = f.Center + normal * ((alongX ? f.Size.X : f.Size.Z) * 0.5f + 0.3f);
        float top = f.Center.Y + f.Size.Y * 0.5f;
        for (int k = 0; k <= 8; k++)
        {
            float t = k * 0.125f - 0.5f;
            Vec3 p = edge + along * (t * (length - 0.1f));
            if (!arena.Floors.Any(o => !ReferenceEquals(o, f) && Math.Abs(p.X - o.Center.X) <= o.Size.X * 0.5f && Math.Abs(p.Z - o.Center.Z) <= o.Size.Z * 0.5f
                && Math.Abs(o.Center.Y + o.Size.Y * 0.5f - top) < 0.05f))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Small islands well off the arena's sides and far end, where the camera sees them but no one can reach.</summary>
    private static void AddIslands(Scene scene, Transform parent, Vec3 center, float half, Material surf)
    {
        var sand = new Material("Sand", Sand);
        var grass = new Material("Grass", Grass);
        var trunk = new Material("Trunk", Trunk);
        var leaves = new Material("Leaves", Leaves);
        var lightLeaves = new Material("Leaves", LightLeaves);
        var stone = new Material("Stone", Stone);
        float d = half + ClearDistance + 4f;
        Island(scene, parent, new Vec3(center.X - d - 1f, 0f, center.Z - half * 0.3f), 4.6f, 2, sand, grass, trunk, leaves, lightLeaves, surf);
        Island(scene, parent, new Vec3(center.X + d, 0f, center.Z + half * 0.3f), 3.6f, 1, sand, grass, trunk, lightLeaves, leaves, surf);
        Island(scene, parent, new Vec3(center.X - half - 2f, 0f, center.Z + d + 1f), 5f, 2, sand, grass, trunk, leaves, lightLeaves, surf);
        // Rocks breaking the water, far enough out that the floor's edge does not hide them from the camera above.
        float r = half * 1.65f + 1.5f;
        Rocks(scene, parent, new Vec3(center.X - r, 0f, center.Z - half * 0.75f), 1.3f, stone, surf);
        Rocks(scene, parent, new Vec3(center.X + r - 1f, 0f, center.Z + half + 2f), 1.1f, stone, surf);
    }

    /// <summary>A big and a small tilted stone in a patch of surf.</summary>
    private static void Rocks(Scene scene, Transform parent, Vec3 at, float size, Material stone, Material surf)
    {
        Part(scene, parent, "Surf", MeshShape.Cylinder, new Vec3(at.X + 0.2f * size, SeaLevel - 0.02f, at.Z), new Vec3(2.6f * size, 0.04f, 2.2f * size), surf);
        Part(scene, parent, "Rock", MeshShape.Box, new Vec3(at.X, SeaLevel + 0.15f * size, at.Z), new Vec3(1.3f, 1.1f, 1.1f) * size, stone, QuatMath.Euler(12, 35, 8));
        Part(scene, parent, "Rock", MeshShape.Box, new Vec3(at.X + 0.9f * size, SeaLevel, at.Z - 0.3f * size), new Vec3(0.7f, 0.6f, 0.6f) * size, stone, QuatMath.Euler(-10, 60, 16));
    }

    /// <summary>A round sandy island in a ring of surf, with a grassy top and round-crowned trees.</summary>
    private static void Island(Scene scene, Transform parent, Vec3 at, float size, int trees, Material sand, Material grass, Material trunk, Material leaves, Material otherLeaves, Material surf)
    {
        Part(scene, parent, "Surf", MeshShape.Cylinder, new Vec3(at.X, SeaLevel - 0.02f, at.Z), new Vec3(size + 0.8f, 0.04f, size + 0.8f), surf);
        Part(scene, parent, "Island", MeshShape.Cylinder, new Vec3(at.X, SeaLevel + 0.1f, at.Z), new Vec3(size, 0.3f, size), sand);
        Part(scene, parent, "Island", MeshShape.Cylinder, new Vec3(at.X, SeaLevel + 0.3f, at.Z), new Vec3(size * 0.7f, 0.3f, size * 0.7f), grass);
        for (int i = 0; i < trees; i++)
        {
            Vec3 p = new Vec3(at.X, SeaLevel + 0.45f, at.Z) + (i == 0 ? new Vec3(-size * 0.1f, 0f, size * 0.06f) : new Vec3(size * 0.2f, 0f, -size * 0.1f));
            float h = i == 0 ? 1.3f : 0.9f;
            Part(scene, parent, "Trunk", MeshShape.Cylinder, p + new Vec3(0f, h * 0.5f, 0f), new Vec3(0.26f, h, 0.26f), trunk);
            float crown = i == 0 ? 1.4f : 1.1f;
            Part(scene, parent, "Crown", MeshShape.Sphere, p + new Vec3(0f, h + crown * 0.3f, 0f), new Vec3(crown), i == 0 ? leaves : otherLeaves);
        }
    }

    private static void Part(Scene scene, Transform parent, string name, MeshShape shape, Vec3 at, Vec3 size, Material material, Quat? rotation = null)
    {
        SceneObject o = scene.CreateObject(name, parent);
        o.Transform.Position = at;
        if (rotation is { } q)
        {
            o.Transform.Rotation = q;
        }
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.SharedMaterial = material;
        r.CastShadow = false;
    }
}
