/*
 * Drives the whole game through FlowRig and checks what it reports and when it waits. The
 * analytics tests start, win, lose and reload levels, then read the event lines back from the
 * rig's data directory and compare them in order. The overlay tests watch the Social object's
 * start-up count and minimise a fake window to see that game time stops. Levels are indexed from 0
 * in code, but reports number them from 1.
 */
using System.Text.Json;
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class AnalyticsAndOverlayTests
{
    /// <summary>
    /// Flattens one event to "name number" or "name number result", so a single list comparison
    /// checks order, level and outcome together. A start carries no result, so it ends after the
    /// number, as in "level_start 1".
    /// </summary>
    private static string Describe(JsonElement e)
    {
        JsonElement p = e.GetProperty("params");
        string s = e.GetProperty("event").GetString() + " " + p.GetProperty("level_number").GetInt32();
        return p.TryGetProperty("result", out JsonElement r) ? s + " " + r.GetString() : s;
    }

    [Fact]
    public void Starts_and_ends_are_written_with_the_number_of_the_level_played()
    {
        using var rig = new FlowRig(TestLevels.Many(2));
        rig.Step();
        Assert.Empty(rig.Events());
        rig.Play();
        rig.Win();
        rig.Reload();
        // The reload has moved on to level 2, which is lost here and restarted, so "level_start 2"
        // comes twice. With two levels, winning the second wraps round, and the last reload
        // reports "level_start 1".
        rig.Manager.player!.GetComponent<StandInPlayer>()!.Fail();
        rig.Manager.RestartLevelUI();
        rig.Step();
        rig.Win();
        rig.Reload();

        List<JsonElement> events = rig.Events();
        Assert.Equal(
            ["level_start 1", "level_finish 1 win", "level_start 2", "level_finish 2 lose", "level_start 2", "level_finish 2 win", "level_start 1"],
            events.Select(Describe));

        JsonElement start = events[0];
        // Beside "params" each line holds a "types" map with the same keys, naming the type of
        // each value.
        Assert.Equal("int32", start.GetProperty("types").GetProperty("level_number").GetString());
        Assert.False(start.GetProperty("params").TryGetProperty("result", out _));
        Assert.Equal("string", events[1].GetProperty("types").GetProperty("result").GetString());
        DateTimeOffset at = DateTimeOffset.Parse(start.GetProperty("time").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
        // A zero offset shows the time is written in UTC. The range check below also fails on a
        // time in the future.
        Assert.Equal(TimeSpan.Zero, at.Offset);
        Assert.InRange(DateTimeOffset.UtcNow - at, TimeSpan.Zero, TimeSpan.FromMinutes(5));
    }

    [Fact]
    public void With_selectLevel_every_start_reports_that_level()
    {
        // Index 1 is reported as level 2. The win moves the index on, but the reload applies
        // selectLevel again, so the last start is 2 and not 3.
        using var rig = new FlowRig(TestLevels.Many(3), selectLevel: 1);
        rig.Play();
        rig.Win();
        rig.Reload();
        Assert.Equal(["level_start 2", "level_finish 2 win", "level_start 2"], rig.Events().Select(Describe));
    }

    [Fact]
    public void A_second_wrapper_removes_its_own_object_and_the_first_keeps_reporting()
    {
        using var rig = new FlowRig(TestLevels.Many(1));
        AM_Analytics first = AM_Analytics.Instance!;
        SceneObject extra = rig.Host.Scene!.CreateObject("Analytics 2");
        extra.AddComponent<AM_Analytics>();
        rig.Step();
        Assert.False(extra.IsAlive);
        Assert.Same(first, AM_Analytics.Instance);
        rig.Play();
        // Exactly one event shows that the removed wrapper did not report the start as well.
        Assert.Single(rig.Events());

        // Each report replaces the whole map: a start right after an end carries no result.
        first.GameCompleteLevelReport("lose");
        first.GameStartLevelReport();
        Assert.Equal(["level_start 1", "level_finish 1 lose", "level_start 1"], rig.Events().Select(Describe));
    }

    [Fact]
    public void The_sdk_starts_once_per_process_and_its_init_callback_comes_on_a_later_frame()
    {
        using var rig = new FlowRig(TestLevels.Many(1));
        // The rig's constructor has already loaded the scene, yet the flag turns true only once a
        // frame has run.
        Assert.False(rig.Social.IsInitialized);
        rig.Step();
        Assert.True(rig.Social.IsInitialized);
        Assert.Equal(1, rig.Social.ActivationCount);
        rig.Play();
        rig.Reload();
        Assert.Equal(2, rig.Social.ActivationCount);
    }

    [Fact]
    public void While_the_overlay_hides_the_game_every_wait_in_game_time_holds()
    {
        var window = new MutableWindow();
        // Equal minimum and maximum times fix the pickup wait at 1000 ms, and a 0.05 s frame gives
        // 20 frames to the second.
        using var rig = new FlowRig([TestLevels.Make([1, 1], bonusPoints: 3, minTime: 1000, maxTime: 1000)], window: window, frameTime: 0.05f);
        rig.Step();
        rig.Play();
        rig.StepSeconds(0.5f);
        Assert.True(rig.BannerShown);

        window.IsMinimized = true;
        rig.Step();
        Assert.True(rig.Social.IsGameHidden);
        Assert.Equal(0f, rig.Host.Time.TimeScale);
        rig.StepSeconds(10f);
        Assert.True(rig.BannerShown);
        Assert.Equal(0, rig.Level.bonusSpawnes);

        window.IsMinimized = false;
        rig.Step();
        Assert.False(rig.Social.IsGameHidden);
        // The overlay lets go of its own pause; the game came back into the pause menu, which holds until Resume.
        Assert.Equal(1f, rig.Host.Time.TimeScaleFactor(FBInitialize.TimeScaleFactor));
        PauseMenu pause = rig.Host.Scene!.FindComponent<PauseMenu>()!;
        Assert.True(pause.IsOpen);
        Assert.Equal(0f, rig.Host.Time.TimeScale);
        pause.Resume();
        Assert.Equal(1f, rig.Host.Time.TimeScale);
        // Together with the 0.5 s before the pause this makes about 1.6 s of game time: past the
        // banner's wait and the first pickup at 1 s, but short of a second pickup at 2 s.
        rig.StepSeconds(1.1f);
        Assert.False(rig.BannerShown);
        Assert.Equal(1, rig.Level.bonusSpawnes);

        // The next wave's banner holds too.
        rig.FailAll(rig.Level.wavesNew[0]);
        window.IsMinimized = true;
        rig.StepSeconds(5f);
        Assert.True(rig.BannerShown);
        Assert.False(rig.Level.wavesNew[1].Owner.ActiveInHierarchy);
        window.IsMinimized = false;
        // One frame must run before Resume so that the overlay sees the window is back and
        // releases its pause.
        rig.Step();
        pause.Resume();
        rig.StepSeconds(1.6f);
        Assert.True(rig.Level.wavesNew[1].Owner.ActiveInHierarchy);
    }
}
