using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public class CanvasLayoutTests
{
    [Theory]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(1920, 1080, 1.5f, 1280, 720)]
    [InlineData(640, 720, 0.5f, 1280, 1440)]   // narrow: width decides, the canvas grows taller
    [InlineData(2560, 720, 1f, 2560, 720)]     // wide: height decides, the canvas grows wider
    public void The_reference_area_fits_the_window(float w, float h, float scale, float canvasW, float canvasH)
    {
        CanvasMapping m = CanvasMapping.For(new Vec2(w, h), new Vec2(1280, 720));
        Assert.Equal(scale, m.Scale, 4);
        Assert.Equal(new Vec2(canvasW, canvasH), m.CanvasSize);
    }

    [Fact]
    public void Pixels_and_canvas_units_map_both_ways_with_y_flipped()
    {
        CanvasMapping m = CanvasMapping.For(new Vec2(1920, 1080), new Vec2(1280, 720));
        Assert.Equal(new Vec2(0, 720), m.ScreenToCanvas(Vec2.Zero));
        Assert.Equal(new Vec2(1920, 1080), m.CanvasToScreen(new Vec2(1280, 0)));
        Vec2 p = new(333, 777);
        Assert.Equal(p.X, m.CanvasToScreen(m.ScreenToCanvas(p)).X, 3);
        Assert.Equal(p.Y, m.CanvasToScreen(m.ScreenToCanvas(p)).Y, 3);
        // A box 100 units up from the bottom edge, 50 tall: its top edge is 150 units up.
        Assert.Equal(new PixelRect(15, 1080 - 225, 300, 75), m.ToScreen(new UiBox(10, 100, 200, 50)));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void Corner_anchored_elements_stay_in_their_corner(float w, float h)
    {
        UiRect? rect = null;
        var f = new UiFixture(c => rect = UiBuilder.CreateRect(c, "r", UiAnchor.TopRight, new Vec2(-20, -10), new Vec2(100, 50)), w, h);
        PixelRect px = f.Canvas.Mapping.ToScreen(rect!.Box);
        float s = f.Canvas.Mapping.Scale;
        Assert.Equal(w - 20 * s, px.X + px.Width, 2);
        Assert.Equal(10 * s, px.Y, 2);
        Assert.Equal(100 * s, px.Width, 2);
    }

    [Fact]
    public void Stretch_margins_pivots_and_scales_compose_down_the_tree()
    {
        UiRect? panel = null;
        UiRect? child = null;
        new UiFixture(c =>
        {
            panel = UiBuilder.CreateStretched(c, "panel", 40);
            panel.Owner.Transform.LocalScale = new Vec3(0.5f, 0.5f, 1);
            child = UiBuilder.CreateRect(panel.Owner, "child", UiAnchor.BottomLeft, new Vec2(100, 100), new Vec2(200, 100));
        });
        // The panel is 1200×640 inset by 40, then halved about its centre (its pivot).
        Assert.Equal(new UiBox(340, 200, 600, 320), panel!.Box);
        // The child's offset and size are halved by the panel's scale.
        Assert.Equal(new UiBox(390, 250, 100, 50), child!.Box);
    }

    [Theory]
    [InlineData(0, 0, 10, true, 640, 360)]      // straight ahead: the middle of the window
    [InlineData(2, 0, 10, true, 640 + 2 / 10f / 0.5773503f * 360, 360)]   // to the right stays to the right
    [InlineData(0, 1, 10, true, 640, 360 + 1 / 10f / 0.5773503f * 360)]   // above stays above (canvas y is up)
    [InlineData(0, 0, -5, false, 0, 0)]          // behind the camera: not drawn
    public void World_canvases_sit_where_their_object_projects(float x, float y, float z, bool visible, float cx, float cy)
    {
        Canvas? world = null;
        _ = new UiFixture(c =>
        {
            Camera cam = c.Scene!.CreateObject("cam").AddComponent<Camera>();
            cam.FieldOfView = 60f;
            SceneObject zone = c.Scene.CreateObject("zone");
            zone.Transform.Position = new Vec3(x, y, z);
            world = UiBuilder.CreateWorldCanvas(zone, "label", Vec3.Zero, new Vec2(200, 100));
        });
        Assert.Equal(visible, world!.IsVisible);
        if (visible)
        {
            Assert.Equal(cx, world.RootBox.Center.X, 1);
            Assert.Equal(cy, world.RootBox.Center.Y, 1);
            Assert.Equal(200, world.RootBox.Width);
        }
    }
}
