/*
 * Checks the conversion from the engine's space to the renderer's mirrored one. One test projects
 * points through a converted camera and looks at where they land on screen; the other sends a
 * point through a converted model matrix and compares it with converting the finished world point.
 */
using FuseArena.Desktop.Rendering;
using FuseArena.Engine;

namespace FuseArena.Desktop.Tests;

public class GlSpaceTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(30, -135, 0)]
    [InlineData(-20, 200, 15)]
    public void What_is_right_and_up_of_a_camera_shows_right_and_up_on_screen(float pitch, float yaw, float roll)
    {
        Quat rotation = QuatMath.Euler(pitch, yaw, roll);
        var eye = new Vec3(3, 4, -5);
        (Vec3 glEye, Vec3 glTarget, Vec3 glUp) = GlSpace.View(eye, rotation);
        // The same right-handed look-at and projection raylib builds for BeginMode3D.
        Matrix4x4 viewProjection = Matrix4x4.CreateLookAt(glEye, glTarget, glUp) *
                                   Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 16f / 9f, 0.1f, 100f);
        // Projects a world point and divides by W, giving screen coordinates from -1 to 1 with the
        // centre at zero. A W of zero or less would mean a point behind the camera, where the
        // division misleads.
        Vec2 Screen(Vec3 world)
        {
            Vector4 clip = Vector4.Transform(new Vector4(GlSpace.ToGl(world), 1), viewProjection);
            Assert.True(clip.W > 0, "the point is in front of the camera");
            return new Vec2(clip.X / clip.W, clip.Y / clip.W);
        }

        Vec3 ahead = eye + rotation.Forward() * 10;
        Assert.Equal(Vec2.Zero, Screen(ahead), new NearComparer<Vec2>(Vec2.Distance, 1e-4f));
        Vec2 right = Screen(ahead + rotation.Right() * 2);
        Vec2 up = Screen(ahead + rotation.Up() * 2);
        // Two units aside at depth 10 land at 0.2 / (tan 30° × 16/9), about 0.19, and two units up
        // at about 0.35, so 0.1 leaves room while still catching a flipped sign.
        Assert.True(right.X > 0.1f && MathF.Abs(right.Y) < 1e-4f, $"right of the camera landed at {right}");
        Assert.True(up.Y > 0.1f && MathF.Abs(up.X) < 1e-4f, $"above the camera landed at {up}");
    }

    [Fact]
    public void A_model_matrix_places_points_where_the_world_matrix_does_mirrored()
    {
        // Unequal scales and a turn about three axes make a swapped axis or wrong order show up in
        // the result.
        Matrix4x4 world = Matrix4x4.CreateScale(1, 2, 3) * Matrix4x4.CreateFromQuaternion(QuatMath.Euler(10, 40, -25)) *
                          Matrix4x4.CreateTranslation(5, -1, 7);
        var local = new Vec3(0.3f, -0.5f, 0.25f);

        // raylib multiplies column vectors, so its matrix is the transpose of a row-vector one.
        Vec3 viaGl = Vec3.Transform(local, Matrix4x4.Transpose(GlSpace.ToGlModel(world)));

        Assert.Equal(GlSpace.ToGl(Vec3.Transform(local, world)), viaGl, new NearComparer<Vec3>(Vec3.Distance, 1e-4f));
    }
}
