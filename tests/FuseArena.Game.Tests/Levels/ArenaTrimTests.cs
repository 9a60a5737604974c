using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>
/// The light trim runs along every edge where a slab's top drops away, and nowhere that the
/// floor carries on past the edge: there it would draw a seam across the floor.
/// </summary>
public class ArenaTrimTests
{
    private const float Step = 0.1f;

    public static TheoryData<string> Arenas()
    {
        var data = new TheoryData<string>();
        foreach (LevelData level in LevelCatalog.Levels)
        {
            data.Add(level.Name);
        }
        // Two slabs meeting flush end to end, and one slab laid across another's middle.
        data.Add("flush");
        data.Add("overlap");
        return data;
    }

    [Theory]
    [MemberData(nameof(Arenas))]
    public void Trim_lies_along_the_open_edges_only(string name)
    {
        ArenaData arena = name switch
        {
            "flush" => new ArenaData([Slab(0f, 0f, 4f, 4f), Slab(4f, 0f, 4f, 2f)], []),
            "overlap" => new ArenaData([Slab(0f, 0f, 10f, 2f), Slab(0f, 0f, 2f, 10f)], []),
            _ => LevelCatalog.Levels.First(l => l.Name == name).Arena,
        };
        var host = HeadlessHost.For(scene => ArenaBuilder.Build(scene, arena));
        Transform[] floors = [.. host.Scene.FindObject("Arena")!.Transform.Children.Where(t => t.Owner.Name == ArenaBuilder.FloorName)];
        Assert.Equal(arena.Floors.Count, floors.Length);

        for (int i = 0; i < floors.Length; i++)
        {
            List<Aabb> trims = [.. floors[i].Children.Where(t => t.Owner.Name == ArenaBuilder.TrimName).Select(t => Box(t.Owner.GetComponent<MeshRenderer>()!))];
            Vec3 lo = arena.Floors[i].Center - arena.Floors[i].Size * 0.5f, hi = arena.Floors[i].Center + arena.Floors[i].Size * 0.5f;
            foreach ((Vec3 inside, Vec3 outward, Vec3 along) in EdgePoints(lo, hi))
            {
                bool open = Open(arena, inside, outward, hi.Y);
                // Where the edge turns from open to closed, the trim reaches a trim's width on to meet the next slab's.
                if (open != Open(arena, inside + along * 0.25f, outward, hi.Y) || open != Open(arena, inside - along * 0.25f, outward, hi.Y))
                {
                    continue;
                }
                bool trimmed = trims.Any(t => Contains(t, inside));
                Assert.True(open == trimmed, $"{name}: the edge at {inside} is {(open ? "open" : "closed")} but {(trimmed ? "has" : "has no")} trim");
            }
        }
        host.Host.Quit();
    }

    private static BoxData Slab(float x, float z, float sx, float sz) => new(new Vec3(x, -0.5f, z), new Vec3(sx, 1f, sz));

    /// <summary>Points just inside each top edge of a slab, a step apart and clear of the corners, with the edge's outward direction and its run.</summary>
    private static IEnumerable<(Vec3 Inside, Vec3 Outward, Vec3 Along)> EdgePoints(Vec3 lo, Vec3 hi)
    {
        float y = hi.Y + ArenaBuilder.TrimHeight * 0.5f;
        float inset = ArenaBuilder.TrimWidth * 0.5f;
        for (float z = lo.Z + 0.3f; z < hi.Z - 0.3f; z += Step)
        {
            yield return (new Vec3(hi.X - inset, y, z), Vec3.UnitX, Vec3.UnitZ);
            yield return (new Vec3(lo.X + inset, y, z), -Vec3.UnitX, Vec3.UnitZ);
        }
        for (float x = lo.X + 0.3f; x < hi.X - 0.3f; x += Step)
        {
            yield return (new Vec3(x, y, hi.Z - inset), Vec3.UnitZ, Vec3.UnitX);
            yield return (new Vec3(x, y, lo.Z + inset), -Vec3.UnitZ, Vec3.UnitX);
        }
    }

    /// <summary>Whether the floor drops away just past the edge point: no slab of this top reaches there.</summary>
    private static bool Open(ArenaData arena, Vec3 inside, Vec3 outward, float top) =>
        !arena.Floors.Any(o => Over(o, inside + outward * (ArenaBuilder.TrimWidth * 0.5f + 0.1f), top));

    private static bool Over(BoxData f, Vec3 p, float top) =>
        MathF.Abs(f.Center.Y + f.Size.Y * 0.5f - top) < 0.01f
        && MathF.Abs(p.X - f.Center.X) <= f.Size.X * 0.5f && MathF.Abs(p.Z - f.Center.Z) <= f.Size.Z * 0.5f;

    private static bool Contains(Aabb box, Vec3 p) =>
        p.X >= box.Min.X - 1e-3f && p.X <= box.Max.X + 1e-3f && p.Y >= box.Min.Y - 1e-3f && p.Y <= box.Max.Y + 1e-3f
        && p.Z >= box.Min.Z - 1e-3f && p.Z <= box.Max.Z + 1e-3f;

    private static Aabb Box(MeshRenderer r)
    {
        Matrix4x4 m = r.ShapeMatrix(r.Transform.WorldMatrix);
        Vec3 a = Vec3.Transform(new Vec3(-0.5f), m), b = Vec3.Transform(new Vec3(0.5f), m);
        return Aabb.FromMinMax(Vec3.Min(a, b), Vec3.Max(a, b));
    }
}
