using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Draws a level's arena: its floor slabs with a light trim along their open top edges, its walls, and the scenery around them.</summary>
public static class ArenaBuilder
{
    /// <summary>Width of the light trim along a slab's open top edge, in metres.</summary>
    public const float TrimWidth = 0.18f;

    /// <summary>How far the trim stands above the slab's top, in metres.</summary>
    public const float TrimHeight = 0.08f;

    /// <summary>How far past an edge, in metres, another slab must reach for the edge to count as closed.</summary>
    private const float EdgeProbe = 0.05f;

    /// <summary>Difference in height, in metres, below which two slabs' tops count as one floor.</summary>
    private const float SameTop = 0.05f;

    /// <summary>Shortest stretch of trim worth drawing, in metres.</summary>
    private const float ShortestTrim = 0.05f;

    /// <summary>The name of every trim piece's object.</summary>
    public const string TrimName = "Trim";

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
            AddTrim(scene, floor.Transform, arena, i, trim);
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

    /// <summary>
    /// Trim along the open stretches of a slab's four top edges only: where another slab carries
    /// the floor on past an edge, a trim there would draw a light seam across the floor.
    /// </summary>
    private static void AddTrim(Scene scene, Transform floor, ArenaData arena, int index, Material trim)
    {
        BoxData f = arena.Floors[index];
        float top = f.Size.Y * 0.5f + TrimHeight * 0.5f;
        var stretches = new List<(float From, float To)>();
        for (int side = 0; side < 4; side++)
        {
            bool alongZ = side < 2;
            float sign = side % 2 == 0 ? 1f : -1f;
            float inset = ((alongZ ? f.Size.X : f.Size.Z) * 0.5f - TrimWidth * 0.5f) * sign;
            float middle = alongZ ? f.Center.Z : f.Center.X;
            OpenEdges(arena, index, side, stretches);
            foreach ((float from, float to) in stretches)
            {
                float length = to - from;
                if (length < ShortestTrim)
                {
                    continue;
                }
                float mid = (from + to) * 0.5f - middle;
                Vec3 local = alongZ ? new Vec3(inset, top, mid) : new Vec3(mid, top, inset);
                Vec3 size = alongZ ? new Vec3(TrimWidth, TrimHeight, length) : new Vec3(length, TrimHeight, TrimWidth);
                LocalBox(scene, floor, local, size, trim);
            }
        }
    }

    /// <summary>
    /// The stretches of one top edge of a slab (side 0: +x, 1: -x, 2: +z, 3: -z) with no floor of
    /// the same height beyond them, as world coordinates along the edge (z for sides 0 and 1, x
    /// for 2 and 3). Where a stretch ends at another slab it reaches a trim's width further, so
    /// the trim turning the corner onto that slab's edge meets it without a notch.
    /// </summary>
    public static void OpenEdges(ArenaData arena, int index, int side, List<(float From, float To)> stretches)
    {
        ArgumentNullException.ThrowIfNull(arena);
        ArgumentNullException.ThrowIfNull(stretches);
        stretches.Clear();
        BoxData f = arena.Floors[index];
        bool alongZ = side < 2;
        float sign = side % 2 == 0 ? 1f : -1f;
        float edge = (alongZ ? f.Center.X : f.Center.Z) + sign * (alongZ ? f.Size.X : f.Size.Z) * 0.5f;
        float beyond = edge + sign * EdgeProbe;
        float start = alongZ ? f.Center.Z - f.Size.Z * 0.5f : f.Center.X - f.Size.X * 0.5f;
        float end = alongZ ? f.Center.Z + f.Size.Z * 0.5f : f.Center.X + f.Size.X * 0.5f;
        float top = f.Center.Y + f.Size.Y * 0.5f;
        stretches.Add((start, end));
        for (int j = 0; j < arena.Floors.Count; j++)
        {
            BoxData o = arena.Floors[j];
            if (j == index || Math.Abs(o.Center.Y + o.Size.Y * 0.5f - top) >= SameTop)
            {
                continue;
            }
            float across = alongZ ? o.Center.X : o.Center.Z;
            float halfAcross = (alongZ ? o.Size.X : o.Size.Z) * 0.5f;
            if (Math.Abs(beyond - across) >= halfAcross)
            {
                continue;
            }
            float lo = alongZ ? o.Center.Z - o.Size.Z * 0.5f : o.Center.X - o.Size.X * 0.5f;
            float hi = alongZ ? o.Center.Z + o.Size.Z * 0.5f : o.Center.X + o.Size.X * 0.5f;
            Cut(stretches, lo, hi);
        }
        // A stretch cut short by a slab reaches on over it by a trim's width.
        for (int k = 0; k < stretches.Count; k++)
        {
            (float from, float to) = stretches[k];
            stretches[k] = (from > start ? Math.Max(start, from - TrimWidth) : from, to < end ? Math.Min(end, to + TrimWidth) : to);
        }
    }

    /// <summary>Takes the span lo..hi out of a list of stretches.</summary>
    private static void Cut(List<(float From, float To)> stretches, float lo, float hi)
    {
        for (int k = stretches.Count - 1; k >= 0; k--)
        {
            (float from, float to) = stretches[k];
            if (hi <= from || lo >= to)
            {
                continue;
            }
            stretches.RemoveAt(k);
            if (hi < to)
            {
                stretches.Insert(k, (hi, to));
            }
            if (lo > from)
            {
                stretches.Insert(k, (from, lo));
            }
        }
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
        SceneObject o = scene.CreateObject(TrimName, parent);
        o.Transform.LocalPosition = local;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Shape = MeshShape.Box;
        r.Size = size;
        r.SharedMaterial = material;
        r.CastShadow = false;
    }
}
