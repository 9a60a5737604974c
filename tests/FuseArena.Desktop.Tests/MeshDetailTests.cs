/*
 * Checks how MeshDetail picks the number of slices for a round shape from its diameter in pixels:
 * at chosen sizes, over a fine sweep, and for sizes projected from a camera.
 */
using FuseArena.Desktop.Rendering;

namespace FuseArena.Desktop.Tests;

public class MeshDetailTests
{
    [Theory]
    [InlineData(0f, 4)]
    [InlineData(2f, 4)]
    [InlineData(5f, 6)]
    [InlineData(10f, 8)]
    [InlineData(20f, 12)]
    [InlineData(40f, 16)]
    [InlineData(120f, 24)]
    [InlineData(5000f, 24)]
    public void A_shape_is_cut_by_its_size_on_screen(float diameterPx, int slices) =>
        Assert.Equal(slices, MeshDetail.Slices[MeshDetail.LevelFor(diameterPx)]);

    [Fact]
    public void No_cut_short_of_the_finest_strays_from_the_outline_by_half_a_pixel()
    {
        int previous = 0;
        // A quarter is exact in binary, so the sweep adds up without rounding drift.
        for (float d = 0f; d < 400f; d += 0.25f)
        {
            int level = MeshDetail.LevelFor(d);
            Assert.True(level >= previous, $"a larger shape got a coarser cut at {d} px");
            previous = level;
            // The finest cut is exempt, having none finer to follow: at 120 px, 24 slices already
            // stray about 0.51 px.
            if (level < MeshDetail.Slices.Length - 1)
            {
                // The gap between a circle and the middle of a chord: 10 px in 8 slices gives 5 ×
                // (1 − cos 22.5°), about 0.38 px.
                float error = d * 0.5f * (1f - MathF.Cos(MathF.PI / MeshDetail.Slices[level]));
                Assert.True(error <= 0.5f, $"{d} px cut in {MeshDetail.Slices[level]} strays {error} px");
            }
        }
    }

    [Fact]
    public void At_the_play_camera_a_limb_is_cut_coarse_and_a_close_up_head_fine()
    {
        // The arena camera: 55 degrees, 720 pixels high, 12 to 20 m away; the preview: 38 degrees at 2.5 m.
        float limbAtPlay = MeshDetail.ProjectedSize(0.16f, 15f, 55f, 720);
        float headInPreview = MeshDetail.ProjectedSize(0.32f, 2.5f, 38f, 720);

        Assert.InRange(limbAtPlay, 6f, 9f);
        Assert.Equal(8, MeshDetail.Slices[MeshDetail.LevelFor(limbAtPlay)]);
        Assert.Equal(24, MeshDetail.Slices[MeshDetail.LevelFor(headInPreview)]);
    }
}
