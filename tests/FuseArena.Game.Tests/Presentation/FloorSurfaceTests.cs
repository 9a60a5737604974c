using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>
/// A mark is cut to the slab found straight under its point, whichever way the ray that found the
/// point came: here a thin plate hangs just above the floor, and a ray at a slant slips under it.
/// </summary>
public class FloorSurfaceTests
{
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
        FloorSurface.Use(host.Scene);
        Vec3 direction = Vec3.Normalize(new Vec3(dx, dy, dz));

        Assert.True(FloorSurface.Query(host.Scene, new Vec3(ox, oy, oz), direction, 30f, out Vec3 point, out Vec3 normal));
        Assert.Equal(pointY, point.Y, 3);
        Assert.True(FloorSurface.Extent(host.Scene, point, normal, out Aabb extent));

        // The slab whose top lies within reach above the point is the one the mark is cut to.
        bool underPlate = MathF.Abs(point.X) < 1f && MathF.Abs(point.Z) < 1f;
        Assert.Equal(underPlate ? 0.125f : 0f, extent.Max.Y, 3);
        host.Host.Quit();
    }

    private static void Slab(Scene scene, string name, Vec3 at, Vec3 size)
    {
        SceneObject o = scene.CreateObject(name);
        o.Layer = GameLayers.Ground;
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
    }
}
