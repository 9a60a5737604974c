using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Draws a level's arena: its floor slabs with a light trim along their top edges, and its walls.</summary>
public static class ArenaBuilder
{
    private const float TrimWidth = 0.18f;
    private const float TrimHeight = 0.08f;

    private static readonly Rgba[] FloorPalette =
    [
        Rgba.FromHex("#7FB069"), Rgba.FromHex("#92C47A"), Rgba.FromHex("#6FA3A8"), Rgba.FromHex("#A8B86A"),
    ];

    /// <summary>Width of the strip along the arena's edge in which enemies turn back inwards.</summary>
    public const float BorderWidth = 1.4f;

    public const string BorderTag = "Border";

    private static readonly Rgba Trim = Rgba.FromHex("#F2E3BC");
    private static readonly Rgba Wall = Rgba.FromHex("#C97B63");

    public static SceneObject Build(Scene scene, ArenaData arena)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(arena);
        SceneObject root = scene.CreateObject("Arena");
        var trim = new Material("Trim", Trim);
        var wall = new Material("Wall", Wall);
        for (int i = 0; i < arena.Floors.Count; i++)
        {
            BoxData f = arena.Floors[i];
            Rgba color = f.Color ?? FloorPalette[i % FloorPalette.Length];
            SceneObject floor = Box(scene, root.Transform, "Floor", f.Center, f.Size, new Material("Floor", color));
            AddTrim(scene, floor.Transform, f.Size, trim);
        }
        foreach (BoxData w in arena.Walls)
        {
            Box(scene, root.Transform, "Wall", w.Center, w.Size, w.Color is { } c ? new Material("Wall", c) : wall);
        }
        AddBorders(scene, root.Transform, arena);
        return root;
    }

    /// <summary>
    /// Invisible trigger strips just inside the outer edges of the floors, each facing into the
    /// arena, so enemies that run for the edge turn back instead of walking off.
    /// </summary>
    private static void AddBorders(Scene scene, Transform parent, ArenaData arena)
    {
        if (arena.Floors.Count == 0)
        {
            return;
        }
        var min = new Vec3(float.MaxValue);
        var max = new Vec3(float.MinValue);
        foreach (BoxData f in arena.Floors)
        {
            min = Vec3.Min(min, f.Center - f.Size * 0.5f);
            max = Vec3.Max(max, f.Center + f.Size * 0.5f);
        }
        const float height = 4f;
        float y = max.Y + height * 0.5f;
        float w = Math.Min(BorderWidth, Math.Min(max.X - min.X, max.Z - min.Z) * 0.25f);
        float cx = (min.X + max.X) * 0.5f;
        float cz = (min.Z + max.Z) * 0.5f;
        float lx = max.X - min.X;
        float lz = max.Z - min.Z;
        Border(scene, parent, new Vec3(max.X - w * 0.5f, y, cz), new Vec3(w, height, lz), -90f);
        Border(scene, parent, new Vec3(min.X + w * 0.5f, y, cz), new Vec3(w, height, lz), 90f);
        Border(scene, parent, new Vec3(cx, y, max.Z - w * 0.5f), new Vec3(lx, height, w), 180f);
        Border(scene, parent, new Vec3(cx, y, min.Z + w * 0.5f), new Vec3(lx, height, w), 0f);
    }

    private static void Border(Scene scene, Transform parent, Vec3 center, Vec3 worldSize, float yaw)
    {
        SceneObject o = scene.CreateObject("Border", parent);
        // Sized while inactive: a collider takes its shape when it goes live.
        o.SetActive(false);
        o.Tag = BorderTag;
        o.Layer = Layers.NameToLayer("Ignore Raycast");
        o.Transform.Position = center;
        o.Transform.Rotation = QuatMath.Yaw(yaw);
        BoxCollider c = o.AddComponent<BoxCollider>();
        // The box is turned with its object, so a strip along x at a quarter turn is sized along z.
        c.Size = MathF.Abs(yaw) == 90f ? new Vec3(worldSize.Z, worldSize.Y, worldSize.X) : worldSize;
        c.IsTrigger = true;
        o.SetActive(true);
    }

    /// <summary>The middle of the floors and the half-size of the square that holds them, seen from above.</summary>
    public static (Vec3 Center, float HalfSize) Footprint(ArenaData arena)
    {
        ArgumentNullException.ThrowIfNull(arena);
        var min = new Vec3(float.MaxValue);
        var max = new Vec3(float.MinValue);
        foreach (BoxData f in arena.Floors)
        {
            min = Vec3.Min(min, f.Center - f.Size * 0.5f);
            max = Vec3.Max(max, f.Center + f.Size * 0.5f);
        }
        if (arena.Floors.Count == 0)
        {
            return (Vec3.Zero, 5f);
        }
        Vec3 half = (max - min) * 0.5f;
        return (((min + max) * 0.5f) with { Y = max.Y }, Math.Max(half.X, half.Z));
    }

    private static void AddTrim(Scene scene, Transform floor, Vec3 size, Material trim)
    {
        float top = size.Y * 0.5f + TrimHeight * 0.5f;
        float hx = size.X * 0.5f - TrimWidth * 0.5f;
        float hz = size.Z * 0.5f - TrimWidth * 0.5f;
        LocalBox(scene, floor, new Vec3(0, top, hz), new Vec3(size.X, TrimHeight, TrimWidth), trim);
        LocalBox(scene, floor, new Vec3(0, top, -hz), new Vec3(size.X, TrimHeight, TrimWidth), trim);
        LocalBox(scene, floor, new Vec3(hx, top, 0), new Vec3(TrimWidth, TrimHeight, size.Z), trim);
        LocalBox(scene, floor, new Vec3(-hx, top, 0), new Vec3(TrimWidth, TrimHeight, size.Z), trim);
    }

    private static SceneObject Box(Scene scene, Transform parent, string name, Vec3 center, Vec3 size, Material material)
    {
        SceneObject o = scene.CreateObject(name, parent);
        o.Transform.Position = center;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Shape = MeshShape.Box;
        r.Size = size;
        r.SharedMaterial = material;
        return o;
    }

    private static void LocalBox(Scene scene, Transform parent, Vec3 local, Vec3 size, Material material)
    {
        SceneObject o = scene.CreateObject("Trim", parent);
        o.Transform.LocalPosition = local;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Shape = MeshShape.Box;
        r.Size = size;
        r.SharedMaterial = material;
        r.CastShadow = false;
    }
}
