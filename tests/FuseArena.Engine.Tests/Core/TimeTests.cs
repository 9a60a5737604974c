/*
 * Checks how GameTime turns the length of a frame into scaled time and a number of fixed steps.
 * BeginFrame cuts long frames, applies the time scale, and returns how many steps of 0.02 s fit,
 * keeping the remainder for the next frame. The scale is itself a product of named factors.
 */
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
        // At half scale 0.05 s becomes 0.025 s, which holds one step. A frame of 1 s is cut to a
        // third, which would hold 16, so the cap of 8 decides. NaN and negative lengths give no
        // steps.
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
            // One frame holds no whole step, so the total depends on the remainder carried over in
            // t.
            total += t.BeginFrame(1f / 60f);
        }
        Assert.Equal(50, total);
    }

    [Theory]
    // Each step sets one factor; the scale after it is the product of every factor set so far.
    [InlineData(new[] { "overlay=0", "slow=0.5", "overlay=1" }, 0.5f)]
    [InlineData(new[] { "slow=0.25", "pause=0", "slow=1", "pause=1" }, 1f)]
    [InlineData(new[] { "pause=0", "base=1" }, 0f)]
    [InlineData(new[] { "slow=0.5", "base=0.5" }, 0.25f)]
    [InlineData(new[] { "slow=-3" }, 0f)]
    [InlineData(new[] { "slow=0.5", "slow=NaN" }, 1f)]
    public void Named_time_scale_factors_multiply_and_none_undoes_another(string[] steps, float expected)
    {
        var t = new GameTime();
        foreach (string step in steps)
        {
            string[] kv = step.Split('=');
            float value = float.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture);
            // Setting TimeScale writes only the base factor, while reading it gives the product:
            // after "pause=0" and "base=1" it still reads 0.
            if (kv[0] == GameTime.BaseFactor)
            {
                t.TimeScale = value;
            }
            else
            {
                t.SetTimeScaleFactor(kv[0], value);
            }
        }
        Assert.Equal(expected, t.TimeScale, 6);
        t.BeginFrame(0.1f);
        Assert.Equal(0.1f * expected, t.FrameDeltaTime, 6);
    }
}
