/*
 * Checks where a blob shadow lands, how large it is and how faint, from a shape's world matrix and
 * a ground height of 0. Shape builds the matrices, and each test reads the placement or the alpha
 * that TryPlace hands back.
 */
using FuseArena.Desktop.Rendering;
using FuseArena.Engine;

namespace FuseArena.Desktop.Tests;

public class BlobShadowTests
{
    /// <summary>
    /// With row vectors the leftmost matrix applies first, so the size acts along the shape's own
    /// axes before the turn.
    /// </summary>
    private static Matrix4x4 Shape(Vec3 size, float yaw, Vec3 at) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(QuatMath.Yaw(yaw)) * Matrix4x4.CreateTranslation(at);

    [Fact]
    public void A_resting_box_gets_a_footprint_a_little_wider_than_itself()
    {
        Assert.True(BlobShadow.TryPlace(Shape(Vec3.One, 0, new Vec3(2, 0.5f, 3)), 0, out Matrix4x4 blob, out float alpha));

        Assert.Equal(BlobShadow.MaxAlpha, alpha, 3);
        Assert.Equal(1.2f, blob.M11, 3);
        Assert.Equal(1.2f, blob.M33, 3);
        // The blob lies 0.015 above the ground height passed in, not at the box's centre of 0.5.
        Assert.Equal(new Vec3(2, 0.015f, 3), blob.Translation);
    }

    [Fact]
    public void A_long_shape_turned_across_gets_a_long_footprint_across()
    {
        Assert.True(BlobShadow.TryPlace(Shape(new Vec3(4, 1, 1), 90, new Vec3(0, 1, 0)), 0, out Matrix4x4 blob, out _));

        // The 90 degree yaw carries the 4-long X side onto Z, so M33 must be the large one.
        Assert.True(blob.M33 > 3 * blob.M11, $"footprint {blob.M11} by {blob.M33}");
    }

    [Fact]
    public void Higher_shapes_cast_fainter_shadows_and_the_floor_casts_none()
    {
        BlobShadow.TryPlace(Shape(Vec3.One, 0, new Vec3(0, 1.5f, 0)), 0, out _, out float low);
        BlobShadow.TryPlace(Shape(Vec3.One, 0, new Vec3(0, 3.5f, 0)), 0, out _, out float high);

        Assert.True(high < low && high > 0, $"alpha {low} near the ground, {high} higher up");
        // The slab's top is at -0.25 + 0.25 = 0, level with the ground, so it is refused.
        Assert.False(BlobShadow.TryPlace(Shape(new Vec3(16, 0.5f, 16), 0, new Vec3(0, -0.25f, 0)), 0, out _, out _));
        Assert.False(BlobShadow.TryPlace(Shape(Vec3.One, 0, new Vec3(0, 20, 0)), 0, out _, out _));
    }
}
