using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Draws a level's arena: its floor slabs with a light trim along their top edges, its walls, and the scenery around them.</summary>
public static class ArenaBuilder
{
    private const float TrimWidth = 0.18f;
    private const float TrimHeight = 0.08f;

    private static readonly Rgba[] FloorPalette =
    [
        Rgba.FromHex("#7FB069"), Rgba.FromHex("#92C47A"), Rgba.FromHex("#B4C96C"), Rgba.FromHex("#A8B86A"),
    ];

    /// <summary>Width of the strip along the arena's edge in which enemies turn back inwards.</summary>
    public const float BorderWidth = 1.4f;

    public const string BorderTag = "Border";

    private static readonly Rgba Trim = Rgba.FromHex("#F2E3BC");
    private static readonly Rgba Wall = Rgba.FromHex("#C97B63");

    /// <summary>The name of every floor slab's object; anything else solid in the arena is a wall.</summary>
    public const string FloorName = "Floor";

    public static SceneObject Build(Scene scene, ArenaData arena)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(arena);
        SceneObject root = scene.CreateObject("Arena");
        var trim = new Material("Trim", Trim);
        var wall = new Material("Wall", Wall);
        // The scenery goes first so it is drawn first: where the floor's stripes already hold the
        // depth, the floor under them is rejected before it is shaded.
        ArenaDecor.Build(scene, root.Transform, arena);
        for (int i = 0; i < arena.Floors.Count; i++)
        {
            BoxData f = arena.Floors[i];
            Rgba color = f.Color ?? FloorPalette[i % FloorPalette.Length];
            SceneObject floor = Box(scene, root.Transform, FloorName, f.Center, f.Size, new Material("Floor", color));
            AddTrim(scene, floor.Transform, f.Size, trim);
        }
        foreach (BoxData w in arena.Walls)
        {
            Box(scene, root.Transform, "Wall", w.Center, w.Size, w.Color is { } c ? new Material("Wall", c) : wall);
        }
        AddBorders(scene, root.Transform, arena);
        return root;
    }

    /// <summary>How finely floor edges are sampled when looking for the open stretches that need a border.</summary>
    private const float BorderStep = 0.25f;

    private const float BorderHeight = 4f;

    /// <summary>
    /// Invisible trigger strips just inside every stretch of floor edge that has no floor beyond
    /// it, each facing into the arena, so enemies that run for a drop turn back instead of
    /// walking off. That covers the outer edges and the inner ones around holes and gaps alike;
    /// where two slabs meet there is no drop and no strip, and each unbroken open stretch gets
    /// one strip, so walking along an edge never leaves one strip for the next.
    /// </summary>
    private static void AddBorders(Scene scene, Transform parent, ArenaData arena)
    {
        foreach (BoxData floor in arena.Floors)
        {
            Vec3 half = floor.Size * 0.5f;
            float top = floor.Center.Y + half.Y;
            float w = Math.Min(BorderWidth, Math.Min(floor.Size.X, floor.Size.Z) * 0.25f);
            for (int side = 0; side < 4; side++)
            {
                // The side's outward normal, the direction it runs along, its length and its distance from the centre.
                Vec3 normal = side switch { 0 => Vec3.UnitX, 1 => -Vec3.UnitX, 2 => Vec3.UnitZ, _ => -Vec3.UnitZ };
                Vec3 along = side < 2 ? Vec3.UnitZ : Vec3.UnitX;
                float length = side < 2 ? floor.Size.Z : floor.Size.X;
                float reach = side < 2 ? half.X : half.Z;
                Vec3 edge = new Vec3(floor.Center.X, top, floor.Center.Z) + normal * reach;
                float runStart = float.NaN;
                // Counted in whole steps: a float stepped by a quarter stops growing on a long enough side.
                int steps = (int)MathF.Floor((length + 1e-3f) / BorderStep);
                for (int k = 0; k <= steps; k++)
                {
                    float t = k * BorderStep;
                    float u = t - length * 0.5f;
                    bool open = t <= length && !OnAnyFloor(arena, edge + along * u + normal * 0.4f, top);
                    if (open && float.IsNaN(runStart))
                    {
                        runStart = u;
                    }
                    else if (!open && !float.IsNaN(runStart))
                    {
                        Border(scene, parent, edge, along, normal, runStart, u - BorderStep, w);
                        runStart = float.NaN;
                    }
                }
                if (!float.IsNaN(runStart))
                {
                    Border(scene, parent, edge, along, normal, runStart, length * 0.5f, w);
                }
            }
        }
    }

    private static void Border(Scene scene, Transform parent, Vec3 edge, Vec3 along, Vec3 normal, float from, float to, float width)
    {
        float length = to - from;
        if (length < 0.5f)
        {
            return;
        }
        SceneObject o = scene.CreateObject("Border", parent);
        // Sized while inactive: a collider takes its shape when it goes live.
        o.SetActive(false);
        o.Tag = BorderTag;
        o.Layer = Layers.IgnoreRaycast;
        o.Transform.Position = edge + along * ((from + to) * 0.5f) - normal * (width * 0.5f) + VecMath.Up * (BorderHeight * 0.5f);
        // Forward points back into the arena: the way an enemy in the strip is sent.
        o.Transform.Rotation = QuatMath.LookRotation(-normal, VecMath.Up);
        BoxCollider c = o.AddComponent<BoxCollider>();
        c.Size = new Vec3(length, BorderHeight, width);
        c.IsTrigger = true;
        o.SetActive(true);
    }

    /// <summary>Whether a point lies over a floor slab whose top is at the given height.</summary>
    private static bool OnAnyFloor(ArenaData arena, Vec3 point, float top)
    {
        foreach (BoxData f in arena.Floors)
        {
            Vec3 h = f.Size * 0.5f;
            if (Math.Abs(point.X - f.Center.X) <= h.X && Math.Abs(point.Z - f.Center.Z) <= h.Z && Math.Abs(f.Center.Y + h.Y - top) < 0.5f)
            {
                return true;
            }
        }
        return false;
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
