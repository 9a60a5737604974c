using FuseArena.Desktop.Platform;

namespace FuseArena.Desktop.Tests;

public class FrameTimeStatsTests
{
    [Theory]
    // A steady 60 fps with one hitch in a hundred: the hitch is the 1 % low, not the median or the 99th percentile.
    [InlineData(16.7, 99, 50.0, 1, 16.7, 16.7, 20.0)]
    // Two frames in a hundred slow: the 99th percentile lands on them.
    [InlineData(16.7, 98, 40.0, 2, 16.7, 40.0, 25.0)]
    // Fewer than a hundred frames: the slowest one is the 1 % low.
    [InlineData(10.0, 9, 30.0, 1, 10.0, 30.0, 33.3)]
    // A stall past the histogram keeps its real length.
    [InlineData(8.0, 99, 2000.0, 1, 8.0, 8.0, 0.5)]
    public void Median_99th_percentile_and_1_percent_low(double usual, int usualCount, double slow, int slowCount, double median, double p99, double low)
    {
        var stats = new FrameTimeStats();
        for (int i = 0; i < usualCount; i++)
        {
            stats.Add(usual);
        }
        for (int i = 0; i < slowCount; i++)
        {
            stats.Add(slow);
        }

        Assert.Equal(median, stats.MedianMs, FrameTimeStats.BinMs);
        Assert.Equal(p99, stats.Percentile(99), FrameTimeStats.BinMs);
        Assert.Equal(low, stats.Low1PercentFps, 0.1);
    }

    [Fact]
    public void No_frames_give_zeros_and_bad_readings_are_left_out()
    {
        var stats = new FrameTimeStats();
        stats.Add(double.NaN);
        stats.Add(-1);

        Assert.Equal(0, stats.Count);
        Assert.Equal((0.0, 0.0, 0.0), (stats.MedianMs, stats.Percentile(99), stats.Low1PercentFps));
    }
}
