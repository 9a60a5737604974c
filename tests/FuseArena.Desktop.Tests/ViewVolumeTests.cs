/*
 * Checks the test that decides whether a shape may be in the camera's view. Spheres at chosen
 * places are compared with known answers, then random boxes are compared with a real view and
 * projection matrix. A box wrongly skipped is an error, while one kept needlessly is only limited
 * in number.
 */
using FuseArena.Desktop.Rendering;
using FuseArena.Engine;

namespace FuseArena.Desktop.Tests;

public class ViewVolumeTests
{
    private const float Fov = 55f;
    private const float Aspect = 16f / 9f;
    private const float Near = 0.1f;
    private const float Far = 100f;

    /// <summary>
    /// The field of view is vertical: tan(27.5°) is about 0.52, which gives 5.2 up at depth 10, and
    /// times 16/9 gives 9.3 across. At the far plane, 101 - 0.5 is still past 100, but 100.3 - 0.5
    /// = 99.8 is inside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -5f, 1f, false)] // behind the eye
    [InlineData(0f, 0f, -0.3f, 0.5f, true)] // reaches past the near plane
    [InlineData(0f, 0f, 101f, 0.5f, false)]
    [InlineData(0f, 0f, 100.3f, 0.5f, true)]
    [InlineData(0f, 7f, 10f, 0.5f, false)] // the top edge at depth 10 is 5.2 up
    [InlineData(0f, 5.5f, 10f, 0.5f, true)] // straddles it
    [InlineData(0f, -7f, 10f, 0.5f, false)]
    [InlineData(9.6f, 0f, 10f, 0.5f, true)] // the side edge at depth 10 is 9.3 across
    [InlineData(-11f, 0f, 10f, 0.5f, false)]
    public void A_sphere_is_seen_unless_it_lies_wholly_past_a_side(float x, float y, float z, float radius, bool seen)
    {
        var view = new ViewVolume(Vec3.Zero, Quat.Identity.Forward(), VecMath.Up, Fov, Aspect, Near, Far);
        Assert.Equal(seen, view.MaySee(new Vec3(x, y, z), radius));
    }

    [Fact]
    public void No_shape_with_a_corner_on_screen_is_skipped()
    {
        // The play camera: up and behind, looking down at the arena, checked against the projection raylib draws with.
        Quat rotation = QuatMath.Euler(55f, 20f, 0f);
        var eye = new Vec3(2f, 16f, -12f);
        var view = new ViewVolume(eye, rotation.Forward(), rotation.Up(), Fov, Aspect, Near, Far);
        (Vec3 glEye, Vec3 glTarget, Vec3 glUp) = GlSpace.View(eye, rotation);
        // Points are row vectors here, so the view comes first in the product and the projection
        // second.
        Matrix4x4 viewProjection = Matrix4x4.CreateLookAt(glEye, glTarget, glUp) *
                                   Matrix4x4.CreatePerspectiveFieldOfView(Fov * MathF.PI / 180f, Aspect, Near, Far);
        // The fixed seed repeats the same shapes on each run, so a failure can be reproduced.
        var random = new Random(7);
        int onScreen = 0;
        int skipped = 0;
        for (int n = 0; n < 4000; n++)
        {
            Quat turn = QuatMath.Euler(random.NextSingle() * 360f, random.NextSingle() * 360f, random.NextSingle() * 360f);
            Vec3 size = new(0.1f + random.NextSingle() * 3f, 0.1f + random.NextSingle() * 3f, 0.1f + random.NextSingle() * 3f);
            Vec3 at = new(random.NextSingle() * 80f - 40f, random.NextSingle() * 10f - 2f, random.NextSingle() * 80f - 40f);
            // Scale, then turn, then move: in another order the size would be skewed or the
            // position turned.
            Matrix4x4 world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(at);
            bool visible = false;
            for (int c = 0; c < 8 && !visible; c++)
            {
                // The three bits of c choose the corner's sides: c = 5 gives (0.5, -0.5, 0.5).
                var corner = new Vec3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f);
                visible = OnScreen(GlSpace.ToGl(Vec3.Transform(corner, world)), viewProjection);
            }
            bool maySee = view.MaySee(world.Translation, ViewVolume.BoundingRadius(world));
            // Only one direction is an error. A box may be kept with no corner on screen, as its
            // bounding sphere reaches further than the box.
            Assert.True(maySee || !visible, $"a shape at {at} with a corner on screen was skipped");
            onScreen += visible ? 1 : 0;
            skipped += maySee ? 0 : 1;
        }
        // Keeps the sample useful, with plenty of shapes both in and out of view.
        Assert.InRange(onScreen, 400, 3600);
        // Stops a view that keeps everything from passing. With 1000 shapes on screen, more than
        // 2200 of the other 3000 must be skipped.
        Assert.True(skipped > 4000 - onScreen - 800, $"only {skipped} of {4000 - onScreen} shapes out of view were skipped");
    }

    private static bool OnScreen(Vec3 glPoint, in Matrix4x4 viewProjection)
    {
        Vector4 clip = Vector4.Transform(new Vector4(glPoint, 1f), viewProjection);
        // A point level with the eye or behind it has no valid projection, and dividing by a
        // negative W would mirror it back into view.
        if (clip.W <= 0f)
        {
            return false;
        }
        float x = clip.X / clip.W;
        float y = clip.Y / clip.W;
        float z = clip.Z / clip.W;
        // This projection maps depth to 0..1 between the near and far planes, while x and y run
        // from -1 to 1.
        return MathF.Abs(x) <= 1f && MathF.Abs(y) <= 1f && z >= 0f && z <= 1f;
    }
}
