/*
 * Checks where a decal projector lays its mark, how the mark is cut to its surface and when the
 * landing is worked out again, with one test for line points at the end. Most tests go through At,
 * which builds a headless scene, steps it once so that the landing exists, and hands back the host
 * and the projector. Surfaces are supplied as delegates on the scene's EffectsSystem, set while
 * the scene is being built so that the first landing already uses them. The static helpers at the
 * bottom supply such surfaces and a freshly laid projector to compare with.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public class DecalProjectorTests
{
    /// <summary>
    /// The size is fixed at 2 wide and 4 high, and the expected numbers in the tests follow from
    /// it. The optional callback runs last in the build but before the first step, so a query or
    /// extent it installs decides the first landing.
    /// </summary>
    private static (HeadlessHost Host, DecalProjector Decal) At(Vec3 position, Quat rotation, float depth, Action<Scene>? more = null)
    {
        DecalProjector? d = null;
        var h = HeadlessHost.For(s =>
        {
            SceneObject o = s.CreateObject("decal");
            o.Transform.SetPositionAndRotation(position, rotation);
            d = o.AddComponent<DecalProjector>();
            d.Depth = depth;
            d.Size = new Vec2(2f, 4f);
            more?.Invoke(s);
        });
        // The landing is read straight after this call, so the scene needs one step before the
        // projector is returned.
        h.Step();
        return (h, d!);
    }

    [Fact]
    public void A_projector_twenty_units_up_facing_down_marks_the_floor_below_it()
    {
        (_, DecalProjector d) = At(new Vec3(3, 20, -2), QuatMath.Euler(90, 0, 0), depth: 25f);
        Assert.True(d.HasLanding);
        Assert.True(Vec3.Distance(new Vec3(3, 0, -2), d.LandingPoint) < 1e-4f, $"{d.LandingPoint}");
        Assert.True(Vec3.Distance(VecMath.Up, d.LandingNormal) < 1e-5f);
        // Width along the projector's right, height along its up, both laid flat on the floor.
        Assert.True(Vec3.Distance(new Vec3(1, 0, 0), d.LandingRight) < 1e-4f, $"{d.LandingRight}");
        // The landing axes hold half the size: length 2 here for a height of 4, and length 1 above
        // for a width of 2.
        Assert.Equal(2f, d.LandingUp.Length(), 4);
        Assert.Equal(0f, d.LandingUp.Y, 4);
    }

    /// <summary>
    /// The projector is 20 above the floor, so a depth of 19 stops 1 short and 25 passes it. An
    /// extra pitch of 180 makes 270, which points straight up.
    /// </summary>
    [Theory]
    [InlineData(19f, 0f, false)] // the floor is out of reach
    [InlineData(25f, 0f, true)]
    [InlineData(25f, 180f, false)] // facing up, away from the floor
    public void A_projector_only_marks_what_lies_within_its_depth_along_its_facing(float depth, float extraPitch, bool lands)
    {
        (_, DecalProjector d) = At(new Vec3(0, 20, 0), QuatMath.Euler(90 + extraPitch, 0, 0), depth);
        Assert.Equal(lands, d.HasLanding);
    }

    [Fact]
    public void A_scene_can_plug_in_its_own_surface_query_and_the_orthographic_size_keeps_the_aspect()
    {
        (HeadlessHost h, DecalProjector d) = At(
            new Vec3(0, 20, 0),
            QuatMath.Euler(90, 0, 0),
            depth: 30f,
            s => s.GetSystem<EffectsSystem>().SurfaceQuery = PlatformAtTwo);
        // The platform lies 18 below the projector, within its depth of 30, and the height of 2
        // shows that the scene's own query was used.
        Assert.Equal(2f, d.LandingPoint.Y, 4);

        // The orthographic size is the width. Going from 2 × 4 to a width of 3 scales the height
        // by the same 1.5, giving 6.
        d.OrthographicSize = 3f;
        Assert.Equal(new Vec2(3f, 6f), d.Size);
        Assert.Equal(3f, d.OrthographicSize);

        // No step follows, so switching the owner off must drop the landing and the entry in
        // Decals at once.
        d.Owner.SetActive(false);
        Assert.False(d.HasLanding);
        Assert.DoesNotContain(d, h.Scene.GetSystem<EffectsSystem>().Decals);
    }

    [Theory]
    // decal centre x, z (a mark 2 wide along x and 4 high along z); the part kept along its width and height
    [InlineData(0f, 0f, 0f, 1f, 0f, 1f)] // well inside the slab: whole
    [InlineData(4.5f, 0f, 0f, 0.75f, 0f, 1f)] // a quarter over the slab's +x edge at 5
    [InlineData(-5f, 0f, 0.5f, 1f, 0f, 1f)] // half over the -x edge
    [InlineData(0f, 5.5f, 0f, 1f, 0f, 0.375f)] // 4 high, from z 3.5 to 7.5, over a slab that ends at 5
    public void A_mark_near_the_edge_of_its_slab_is_cut_where_the_slab_ends(float x, float z, float u0, float u1, float v0, float v1)
    {
        (_, DecalProjector d) = At(new Vec3(x, 20, z), QuatMath.Euler(90, 0, 0), depth: 25f,
            s => s.GetSystem<EffectsSystem>().SurfaceExtent = SlabOfFive);
        // In the last case the centre, z 5.5, is already past the slab's end, yet the mark is laid
        // because part of it still overlaps.
        Assert.True(d.HasLanding);
        DecalPiece piece = Assert.Single(d.Pieces.ToArray());
        // Min and Max are fractions of the mark, not world units. At x 4.5 the mark spans 3.5 to
        // 5.5 and the slab ends at 5, so (5 − 3.5) / 2 = 0.75 of the width is kept.
        Assert.Equal(u0, piece.Min.X, 3);
        Assert.Equal(u1, piece.Max.X, 3);
        Assert.Equal(v0, piece.Min.Y, 3);
        Assert.Equal(v1, piece.Max.Y, 3);
    }

    [Fact]
    public void A_mark_wholly_off_its_slab_is_not_laid()
    {
        (_, DecalProjector d) = At(new Vec3(7f, 20, 0), QuatMath.Euler(90, 0, 0), depth: 25f,
            s => s.GetSystem<EffectsSystem>().SurfaceExtent = SlabOfFive);
        // The floor is within reach, but the mark spans x 6 to 8 and the slab ends at 5, so the
        // cut leaves nothing.
        Assert.False(d.HasLanding);
    }

    [Fact]
    public void A_still_mark_keeps_its_landing_and_looks_again_once_it_moves_grows_or_its_surfaces_change()
    {
        int asked = 0;
        // The query captures this variable, so raising the floor changes its answer without
        // touching the projector. That is why the change below must also call SurfacesChanged.
        float floor = 0f;
        bool Counting(Scene scene, Vec3 origin, Vec3 direction, float max, out Vec3 point, out Vec3 normal)
        {
            asked++;
            // Lowering the origin by the floor's height and raising the point again afterwards
            // moves the ground plane up by that height.
            bool hit = DecalProjector.GroundPlane(scene, origin - new Vec3(0, floor, 0), direction, max, out point, out normal);
            point += new Vec3(0, floor, 0);
            return hit;
        }
        (HeadlessHost h, DecalProjector d) = At(new Vec3(0, 20, 0), QuatMath.Euler(90, 0, 0), depth: 25f,
            s => s.GetSystem<EffectsSystem>().SurfaceQuery = Counting);
        EffectsSystem fx = h.Scene.GetSystem<EffectsSystem>();
        h.Step(3);
        // At stepped once and three more steps followed, so four steps made a single query.
        Assert.Equal(1, asked);

        // Each change the landing depends on sends the mark to its surface again, on the next draw only.
        (string What, Action Change, Vec3 Point)[] changes =
        [
            ("moved", () => d.Transform.Position = new Vec3(1, 20, 0), new Vec3(1, 0, 0)),
            ("turned", () => d.Transform.Rotation = QuatMath.Euler(90, 30, 0), new Vec3(1, 0, 0)),
            ("resized", () => d.Size = new Vec2(3f, 3f), new Vec3(1, 0, 0)),
            ("floor raised", () => { floor = 2f; fx.SurfacesChanged(); }, new Vec3(1, 2, 0)),
            ("tipped", () => d.Transform.Rotation = QuatMath.Euler(60, 0, 0), new Vec3(1, 2, 18f / MathF.Tan(MathF.PI / 3f))),
            ("reach cut", () => d.Depth = 10f, new Vec3(1, 0, 0)),
        ];
        // The changes build on one another. When tipped to 60 degrees, the projector is at (1, 20,
        // 0) over a floor at 2, so the ray drops 18 and runs 18 / tan 60° ≈ 10.4 along z.
        foreach ((string what, Action change, Vec3 point) in changes)
        {
            // Read anew for each change, because Fresh below also goes through the counting query
            // and adds one.
            int before = asked;
            change();
            h.Step(2);
            Assert.True(asked == before + 1, $"{what}: asked {asked - before} times");
            // The tipped ray is about 20.8 long, so a reach of 10 finds nothing and the point
            // given in the last row is not compared.
            if (d.HasLanding)
            {
                Assert.True(Vec3.Distance(point, d.LandingPoint) < 1e-4f, $"{what}: {d.LandingPoint}");
                Assert.True(Laid(d) == Fresh(h.Scene, d, Counting), $"{what}: the mark's axes are not a new projector's");
            }
        }
        // Out of reach after the cut to 10, and the cached answer stays "no landing".
        Assert.False(d.HasLanding);
    }

    private static (Vec3, Vec3, Vec3, Vec3) Laid(DecalProjector d) => (d.LandingPoint, d.LandingNormal, d.LandingRight, d.LandingUp);

    /// <summary>Where a new projector of the same pose, size and reach lands, laid once and switched off again.</summary>
    private static (Vec3, Vec3, Vec3, Vec3) Fresh(Scene scene, DecalProjector like, DecalSurfaceQuery query)
    {
        SceneObject o = scene.CreateObject("fresh");
        o.Transform.SetPositionAndRotation(like.Transform.Position, like.Transform.Rotation);
        DecalProjector d = o.AddComponent<DecalProjector>();
        (d.Size, d.Depth) = (like.Size, like.Depth);
        d.UpdateLanding(query);
        // Switched off so that later steps do not query for it and upset the count. The landing
        // vectors are read afterwards, so they have to outlast the switch.
        d.Enabled = false;
        return Laid(d);
    }

    /// <summary>A slab 10 × 10 around the origin, its top at the ground plane.</summary>
    private static bool SlabOfFive(Scene scene, Vec3 point, Vec3 normal, out Aabb extent)
    {
        // Given as centre and half size: x and z run from −5 to 5, y from −1 to 0.
        extent = new Aabb(new Vec3(0, -0.5f, 0), new Vec3(5, 0.5f, 5));
        return true;
    }

    private static bool PlatformAtTwo(Scene scene, Vec3 origin, Vec3 direction, float max, out Vec3 point, out Vec3 normal)
    {
        // The same shift as in the counting query, with the plane fixed at height 2.
        bool hit = DecalProjector.GroundPlane(scene, origin - new Vec3(0, 2, 0), direction, max, out point, out normal);
        point += new Vec3(0, 2, 0);
        return hit;
    }

    [Fact]
    public void A_local_space_line_reports_world_points_and_has_exactly_two()
    {
        LineRenderer? line = null;
        var h = HeadlessHost.For(s =>
        {
            SceneObject o = s.CreateObject("line");
            o.Transform.Position = new Vec3(1, 2, 3);
            line = o.AddComponent<LineRenderer>();
            line.UseWorldSpace = false;
            line.SetPosition(1, new Vec3(0, 1, 0));
        });
        h.Step();
        // Point 0 was not set, so it sits at the local origin and comes out as the object's own
        // position.
        Assert.Equal(new Vec3(1, 2, 3), line!.GetWorldPosition(0));
        Assert.Equal(new Vec3(1, 3, 3), line.GetWorldPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vec3.Zero));
        Assert.Contains(line, h.Scene.GetSystem<EffectsSystem>().Lines);
    }
}
