using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>
/// A mark is cut to the slab found straight under its point, whichever way the ray that found the
/// point came: here a thin plate hangs just above the floor, and a ray at a slant slips under it.
/// </summary>
[Collection(SharedStaticsCollection.Name)]
public class FloorSurfaceTests
{
    /// <summary>
    /// Over every shipped arena, marks land where a ray through the physics tree says they do: on the
    /// same slab (so cut at the same edges), at the same point, and nowhere over the sea; on a grid
    /// over the arena and the water around it, just inside and outside every slab's edges, and at a slant.
    /// </summary>
    [Theory]
    [MemberData(nameof(ArenaDecorTests.ShippedLevels), MemberType = typeof(ArenaDecorTests))]
    public void Marks_land_on_the_slab_the_physics_tree_finds_in_every_arena(int level)
    {
        using var rig = new FlowRig(LevelCatalog.Levels, storedLevel: level);
        Scene scene = rig.Host.Scene!;
        FloorSurface surface = FloorSurface.Use(scene);
        ArenaData arena = LevelCatalog.Levels[level].Arena;
        var spots = new List<Vec3>();
        Aabb all = default;
        foreach (BoxData f in arena.Floors.Concat(arena.Walls))
        {
            Vec3 lo = f.Center - f.Size * 0.5f, hi = f.Center + f.Size * 0.5f;
            all = spots.Count == 0 ? Aabb.FromMinMax(lo, hi) : Aabb.FromMinMax(Vec3.Min(all.Min, lo), Vec3.Max(all.Max, hi));
            foreach (float d in (float[])[-0.01f, 0.01f])
            {
                spots.Add(new Vec3(lo.X - d, 0f, f.Center.Z));
                spots.Add(new Vec3(hi.X + d, 0f, f.Center.Z));
                spots.Add(new Vec3(f.Center.X, 0f, lo.Z - d));
                spots.Add(new Vec3(f.Center.X, 0f, hi.Z + d));
                spots.Add(new Vec3(hi.X + d, 0f, hi.Z + d));
            }
        }
        for (float x = all.Min.X - 3f; x <= all.Max.X + 3f; x += 0.73f)
        {
            for (float z = all.Min.Z - 3f; z <= all.Max.Z + 3f; z += 0.73f)
            {
                spots.Add(new Vec3(x, 0f, z));
            }
        }
        int landed = 0, sea = 0, ties = 0;
        foreach (Vec3 spot in spots)
        {
            foreach (Vec3 direction in (Vec3[])[VecMath.Down, Vec3.Normalize(new Vec3(0.4f, -1f, 0.25f))])
            {
                Vec3 from = spot - direction * (20f / -direction.Y);
                bool expected = TreeLanding(scene, from, direction, out Vec3 treePoint, out Aabb treeSlab);
                // The slab the mark is cut to, as the effects system asks for it: right after the query.
                Aabb extent = default;
                bool found = surface.Query(scene, from, direction, 30f, out Vec3 point, out Vec3 normal)
                    && surface.Extent(scene, point, normal, out extent);
                Assert.True(expected == found, $"level {level}: from {from} along {direction}: the tree says {expected}");
                if (!found)
                {
                    sea++;
                    continue;
                }
                landed++;
                Assert.True(Vec3.Distance(treePoint, point) < 1e-3f, $"level {level}: from {from}: {point}, the tree says {treePoint}");
                if (extent != treeSlab)
                {
                    // Where two slabs overlap with their tops level, both are equally near and the tree's pick is arbitrary.
                    Assert.True(Tops(extent, treeSlab, point), $"level {level}: from {from}: {extent}, the tree says {treeSlab}");
                    ties++;
                }
            }
        }
        Assert.True(landed > ties && sea > 0, $"level {level}: {landed} landed, {sea} over the sea, {ties} on level overlaps");
    }

    private static bool Tops(Aabb a, Aabb b, Vec3 point) =>
        MathF.Abs(a.Max.Y - b.Max.Y) < 1e-4f && MathF.Abs(point.Y - a.Max.Y) < 1e-3f && Over(a, point) && Over(b, point);

    private static bool Over(Aabb box, Vec3 point) =>
        point.X >= box.Min.X - 1e-3f && point.X <= box.Max.X + 1e-3f && point.Z >= box.Min.Z - 1e-3f && point.Z <= box.Max.Z + 1e-3f;

    /// <summary>The way a mark found its slab before: the ground layer's nearest hit through the whole tree, then a short ray back down to it.</summary>
    private static bool TreeLanding(Scene scene, Vec3 from, Vec3 direction, out Vec3 point, out Aabb slab)
    {
        const float probe = 0.25f;
        point = default;
        slab = default;
        PhysicsWorld world = scene.GetSystem<PhysicsWorld>();
        int ground = Layers.MaskOf(GameLayers.Ground);
        if (!world.Raycast(from, direction, out RaycastHit hit, 30f, ground, QueryTriggers.Ignore)
            || !world.Raycast(hit.Point + hit.Normal * probe, -hit.Normal, out RaycastHit under, probe * 2f, ground, QueryTriggers.Ignore))
        {
            return false;
        }
        point = hit.Point;
        slab = under.Collider.Bounds;
        return true;
    }

    [Theory]
    [InlineData(0.5f, 5f, 0.5f, 0f, -1f, 0f, 0.125f)] // straight down onto the plate
    [InlineData(3f, 0.06f, 0.5f, -2.5f, -0.06f, 0f, 0f)] // at a slant under the plate, onto the floor below it
    [InlineData(6f, 5f, 6f, 0f, -1f, 0f, 0f)] // straight down onto the floor beside the plate
    public void The_extent_is_the_slab_straight_under_the_point(float ox, float oy, float oz, float dx, float dy, float dz, float pointY)
    {
        var host = HeadlessHost.For(scene =>
        {
            Slab(scene, "Floor", new Vec3(0f, -0.5f, 0f), new Vec3(20f, 1f, 20f));
            Slab(scene, "Plate", new Vec3(0f, 0.1f, 0f), new Vec3(2f, 0.05f, 2f));
        });
        host.Step(1);
        FloorSurface surface = FloorSurface.Use(host.Scene);
        Vec3 direction = Vec3.Normalize(new Vec3(dx, dy, dz));

        Assert.True(surface.Query(host.Scene, new Vec3(ox, oy, oz), direction, 30f, out Vec3 point, out Vec3 normal));
        Assert.Equal(pointY, point.Y, 3);
        Assert.True(surface.Extent(host.Scene, point, normal, out Aabb extent));

        // The slab whose top lies within reach above the point is the one the mark is cut to.
        bool underPlate = MathF.Abs(point.X) < 1f && MathF.Abs(point.Z) < 1f;
        Assert.Equal(underPlate ? 0.125f : 0f, extent.Max.Y, 3);
        host.Host.Quit();
    }

    /// <summary>
    /// A blast ring over a crossing of two raised walkways lies on the walkways' top, on both of
    /// them and each spot once, and nowhere on the floor below: placed at the crossing, along one
    /// arm, and off its end.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2.5f, 0f)]
    [InlineData(0.5f, 5.5f)]
    public void A_ring_over_a_crossing_of_raised_walkways_lies_whole_on_their_top(float x, float z)
    {
        const float top = 0.6f, radius = 3f;
        Aabb[] walkways = [Aabb.FromMinMax(new Vec3(-6f, 0.2f, -1f), new Vec3(6f, top, 1f)), Aabb.FromMinMax(new Vec3(-1f, 0.2f, -6f), new Vec3(1f, top, 6f))];
        DecalProjector? ring = null;
        var host = HeadlessHost.For(scene =>
        {
            Slab(scene, "Floor", new Vec3(0f, -0.5f, 0f), new Vec3(30f, 1f, 30f));
            foreach (Aabb w in walkways)
            {
                Slab(scene, "Walkway", w.Center, w.Size);
            }
            FloorSurface.Use(scene);
            SceneObject o = scene.CreateObject("Ring");
            o.Transform.SetPositionAndRotation(new Vec3(x, 20f, z), QuatMath.Euler(90f, 0f, 0f));
            ring = o.AddComponent<DecalProjector>();
            ring.Shape = DecalShape.Ring;
            ring.OrthographicSize = radius;
        });
        host.Step(2);

        Assert.True(ring!.HasLanding);
        Assert.Equal(top, ring.LandingPoint.Y, 3);
        DecalPiece[] pieces = ring.Pieces.ToArray();
        for (float u = 0.01f; u < 1f; u += 0.02f)
        {
            for (float v = 0.01f; v < 1f; v += 0.02f)
            {
                Vec3 spot = ring.LandingPoint + ring.LandingRight * (u * 2f - 1f) + ring.LandingUp * (v * 2f - 1f);
                bool onWalkway = walkways.Any(w => spot.X >= w.Min.X && spot.X <= w.Max.X && spot.Z >= w.Min.Z && spot.Z <= w.Max.Z);
                int drawn = pieces.Count(p => u >= p.Min.X && u <= p.Max.X && v >= p.Min.Y && v <= p.Max.Y);
                Assert.True(drawn == (onWalkway ? 1 : 0), $"at {spot}: drawn {drawn} times, {(onWalkway ? "on" : "off")} the walkways");
            }
        }
        host.Host.Quit();
    }

    /// <summary>
    /// A ring over a floor's edge is cut at the edge; once a slab level with the floor is laid past
    /// the edge, under the rest of it, the ring moved a little lies on both tops, whole.
    /// </summary>
    [Fact]
    public void A_slab_laid_level_with_the_floor_later_takes_the_marks_over_it()
    {
        DecalProjector? ring = null;
        Scene? built = null;
        var host = HeadlessHost.For(scene =>
        {
            built = scene;
            Slab(scene, "Floor", new Vec3(0f, -0.5f, 0f), new Vec3(30f, 1f, 30f));
            FloorSurface.Use(scene);
            SceneObject o = scene.CreateObject("Ring");
            o.Transform.SetPositionAndRotation(new Vec3(14.5f, 20f, 0f), QuatMath.Euler(90f, 0f, 0f));
            ring = o.AddComponent<DecalProjector>();
            ring.Shape = DecalShape.Ring;
            ring.OrthographicSize = 2f;
        });
        host.Step(2);
        Assert.True(ring!.HasLanding);
        Assert.True(Area(ring) < 0.7f, $"over the edge the ring keeps {Area(ring)} of itself");

        // Laid in play: sized before it joins the world, as a level's tree built later is.
        SceneObject pier = built!.CreateObject("Pier");
        pier.SetActive(false);
        Slab(pier, new Vec3(17f, -0.5f, 0f), new Vec3(4f, 1f, 6f));
        pier.SetActive(true);
        host.Step();
        ring.Transform.Position += new Vec3(0.01f, 0f, 0f);
        host.Step();
        Assert.True(Area(ring) > 0.99f, $"over the floor and the pier the ring keeps {Area(ring)} of itself");
        host.Host.Quit();
    }

    private static float Area(DecalProjector d)
    {
        float area = 0f;
        foreach (DecalPiece p in d.Pieces)
        {
            area += (p.Max.X - p.Min.X) * (p.Max.Y - p.Min.Y);
        }
        return area;
    }

    private static void Slab(Scene scene, string name, Vec3 at, Vec3 size) => Slab(scene.CreateObject(name), at, size);

    private static void Slab(SceneObject o, Vec3 at, Vec3 size)
    {
        o.Layer = GameLayers.Ground;
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
    }
}
