using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public class TimeTests
{
    [Theory]
    [InlineData(0.02f, 1f, 1)]
    [InlineData(1f / 60f, 1f, 0)]
    [InlineData(0.05f, 1f, 2)]
    [InlineData(0.05f, 0.5f, 1)]
    [InlineData(0.05f, 0f, 0)]
    [InlineData(1f, 1f, 8)]
    [InlineData(float.NaN, 1f, 0)]
    [InlineData(-1f, 1f, 0)]
    public void A_frame_runs_the_fixed_steps_its_scaled_time_holds_up_to_the_cap(float dt, float scale, int steps)
    {
        var t = new GameTime { TimeScale = scale };
        Assert.Equal(steps, t.BeginFrame(dt));
    }

    [Fact]
    public void Long_frames_are_cut_to_a_third_of_a_second_and_scaled_time_follows_the_scale()
    {
        var t = new GameTime { TimeScale = 0.5f };
        t.BeginFrame(2f);
        Assert.Equal(1f / 3f, t.UnscaledDeltaTime, 6);
        Assert.Equal(1f / 6f, t.FrameDeltaTime, 6);
        Assert.Equal(1f / 6f, t.Now, 6);
    }

    [Fact]
    public void Sixty_frames_of_a_sixtieth_run_fifty_fixed_steps()
    {
        var t = new GameTime();
        int total = 0;
        for (int i = 0; i < 60; i++)
        {
            total += t.BeginFrame(1f / 60f);
        }
        Assert.Equal(50, total);
    }
}
