using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>
/// A gate's "x" label is drawn over the picture, so it must stand clear of the head of anyone
/// walking through the gate, as the arena's camera sees it from near and far and from either side.
/// </summary>
public class ZoneLabelTests
{
    /// <summary>Room over the head sphere for hair and hats, in metres.</summary>
    private const float Headwear = 0.15f;

    /// <summary>The gate's height above its point in the shipped levels.</summary>
    private const float GateHeight = 1.2f;

    [Theory]
    // the throw's reach the arena camera keeps in view (so how far back it stands), where it looks from the gate (x, z)
    [InlineData(6f, 0f, 0f)]
    [InlineData(9f, 0f, -3f)]
    [InlineData(12f, 0f, 4f)]
    [InlineData(8f, -5f, 0f)]
    [InlineData(8f, 6f, -2f)]
    public void The_label_stands_clear_of_the_heads_of_those_walking_through_the_gate(float reach, float lookX, float lookZ)
    {
        BonusController? zone = null;
        Camera? camera = null;
        var host = HeadlessHost.For(scene =>
        {
            GameLayers.Define();
            SceneObject cam = scene.CreateObject("Main Camera");
            camera = cam.AddComponent<Camera>();
            FollowCamera follow = cam.AddComponent<FollowCamera>();
            follow.reach = reach;
            follow.Snap(new Vec3(lookX, 0f, lookZ));
            SceneObject point = scene.CreateObject("Zone point");
            // Stood up as the level stands every zone: turned -90 degrees about the point's x axis.
            zone = scene.Instantiate(ZoneTemplate.Build().Owner, Vec3.Zero, QuatMath.Euler(-90f, 0f, 0f), point.Transform).GetComponent<BonusController>()!;
            zone.Transform.LocalPosition = new Vec3(0f, GateHeight, 0f);
        });
        host.Step(2);

        Label label = zone!.text!;
        Canvas canvas = label.Canvas!;
        Assert.True(canvas.IsVisible);
        PixelRect drawn = canvas.Mapping.ToScreen(label.Box);
        Vec2 screen = host.Host.Input.ScreenSize;
        foreach (HumanoidBuild build in (HumanoidBuild[])[HumanoidBuild.Regular, HumanoidBuild.Slim, HumanoidBuild.Stocky, HumanoidBuild.Tall])
        {
            var body = new HumanoidProportions(build);
            // In front of the rim, in it, and just behind it.
            foreach (float z in (float[])[-0.6f, 0f, 0.3f])
            {
                Vec3 head = new(0f, body.TopOfHead - body.HeadRadius, z);
                float r = body.HeadRadius;
                Quat view = camera!.Transform.Rotation;
                // The head's outline as the camera sees it, and the top of whatever it wears.
                Vec3[] outline = [head + view.Right() * r, head - view.Right() * r, head + view.Up() * r, head - view.Up() * r, head + VecMath.Up * (r + Headwear)];
                (Vec2 min, Vec2 max) = (new Vec2(float.MaxValue), new Vec2(float.MinValue));
                foreach (Vec3 p in outline)
                {
                    Assert.True(UiProjection.WorldToScreen(camera, p, screen, out Vec2 px));
                    (min, max) = (Vec2.Min(min, px), Vec2.Max(max, px));
                }
                // Window pixels run down: the label's bottom edge must be above the head's top.
                Assert.True(drawn.Y + drawn.Height <= min.Y || max.X <= drawn.X || min.X >= drawn.X + drawn.Width,
                    $"{build} at z {z}: head {min}..{max} under the label {drawn}");
            }
        }
    }
}
