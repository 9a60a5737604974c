/*
 * Checks how GameManager carries a run from the menu into a level, on to a win or a loss, and
 * through the reload that follows. FlowRig builds the scene from small made-up levels and can
 * start with a stored index or a forced one; its Play, Win and Reload drive the same steps a
 * player would. The level index lives in two places, the static GameManager.levelId and the store
 * on disk, and many tests compare the two after each step. Indexes count from 0, while the labels
 * on screen count from 1.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class GameManagerTests
{
    /// <summary>
    /// With no index stored, the first wake shows the menu over a level and a player that are both
    /// inactive; Play swaps them.
    /// </summary>
    [Fact]
    public void First_launch_opens_the_menu_and_start_plays_level_0()
    {
        using var rig = new FlowRig(TestLevels.Many(3));
        rig.Step();
        Assert.True(rig.IsActive(rig.Manager.menuWindow));
        Assert.False(rig.IsActive(rig.Manager.levels[0]!.Owner));
        Assert.False(rig.IsActive(rig.Manager.player));
        Assert.Equal(GameState.Menu, GameManager.gameState);
        Assert.Equal("Level 1", rig.Manager.menuWindow!.Transform.Find("LevelNumber")!.Owner.GetComponent<TextSlot>()!.text);
        Assert.Equal(60, rig.Host.TargetFrameRate);

        rig.Play();
        Assert.Equal(GameState.Play, GameManager.gameState);
        Assert.True(rig.IsActive(rig.Manager.levels[0]!.Owner));
        // A scene builds only the level it plays.
        Assert.Null(rig.Manager.levels[1]);
        Assert.True(rig.IsActive(rig.Manager.player));
        Assert.False(rig.IsActive(rig.Manager.menuWindow));
        // Starting a level writes nothing: with no stored index given and no win yet, Stored reads
        // -99.
        Assert.Equal(-99, rig.Stored);
    }

    [Fact]
    public void The_first_wake_shows_the_menu_even_with_a_stored_index_and_later_wakes_skip_it()
    {
        using var rig = new FlowRig(TestLevels.Many(3), storedLevel: 1);
        rig.Step();
        Assert.True(rig.IsActive(rig.Manager.menuWindow));
        Assert.Equal("Level 2", rig.Manager.menuWindow!.Transform.Find("LevelNumber")!.Owner.GetComponent<TextSlot>()!.text);
        rig.Play();
        // Reload builds the scene again within the same run, so this wake is not the first: it
        // goes straight to play on level index 1, without a press on the menu.
        rig.Reload();
        Assert.False(rig.IsActive(rig.Manager.menuWindow));
        Assert.True(rig.IsActive(rig.Manager.levels[1]!.Owner));
        Assert.Equal(GameState.Play, GameManager.gameState);
    }

    /// <summary>
    /// The next index is the stored one plus 1, wrapped at the number of levels: with three levels
    /// 0 gives 1 and 2 gives 0, and with a single level 0 gives 0.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 1)]
    [InlineData(3, 2, 0)] // past the last level the game starts over
    [InlineData(1, 0, 0)]
    public void A_win_advances_and_stores_the_index_and_the_reload_plays_it(int levels, int stored, int next)
    {
        using var rig = new FlowRig(TestLevels.Many(levels), storedLevel: stored);
        rig.Play();
        rig.Win();
        // The index moves on and is stored at the win itself, while the win window is still open,
        // so leaving the game there does not lose the progress.
        Assert.Equal(next, GameManager.levelId);
        Assert.Equal(next, rig.Stored);
        Assert.True(rig.IsActive(rig.Manager.winWindow));
        Assert.Equal(GameState.Menu, GameManager.gameState);
        rig.Reload();
        Assert.True(rig.IsActive(rig.Manager.levels[next]!.Owner));
    }

    [Fact]
    public void After_a_win_the_next_level_is_built_when_first_asked_for_and_waits_inactive()
    {
        using var rig = new FlowRig(TestLevels.Many(3));
        rig.Play();
        Assert.Null(rig.Manager.levels[1]);
        // Winning moves the index to 1; reading CurrentLevel then builds that level and puts it in
        // its slot of the array. A second read has to return the same object and not build
        // another.
        rig.Win();
        // Characters still standing are held to the next level's arena box until the scene is built again.
        Level next = rig.Manager.CurrentLevel!;
        Assert.Same(next, rig.Manager.levels[1]);
        Assert.Same(next, rig.Manager.CurrentLevel);
        Assert.Equal("Level 2: L1", next.Owner.Name);
        Assert.False(next.Owner.ActiveInHierarchy);
        Assert.All(next.wavesNew, g => Assert.False(g.Owner.ActiveSelf));
        // The level just won stays active, since only the reload takes it away.
        Assert.True(rig.IsActive(rig.Manager.levels[0]!.Owner));
    }

    [Fact]
    public void SelectLevel_replaces_the_index_on_every_wake_though_a_win_still_stores_the_next()
    {
        // The forced index 2 beats the stored 0. The win stores 3, the level after the one played,
        // yet the reload sets levelId back to 2 because the forced index is applied on each wake.
        using var rig = new FlowRig(TestLevels.Many(4), selectLevel: 2, storedLevel: 0);
        rig.Play();
        Assert.True(rig.IsActive(rig.Manager.levels[2]!.Owner));
        rig.Win();
        Assert.Equal(3, rig.Stored);
        rig.Reload();
        Assert.Equal(2, GameManager.levelId);
        Assert.True(rig.IsActive(rig.Manager.levels[2]!.Owner));
    }

    [Fact]
    public void Only_the_first_outcome_counts()
    {
        // A fall of the player after the win changes nothing.
        using (var rig = new FlowRig(TestLevels.Many(2)))
        {
            rig.Play();
            rig.Win();
            // The win has already closed the level, so this failure must open no window, leave the
            // stored 1 alone and send no second level_finish event.
            rig.Manager.player!.GetComponent<StandInPlayer>()!.Fail();
            Assert.False(rig.IsActive(rig.Manager.failWindow));
            Assert.Equal(1, rig.Stored);
            Assert.Single(rig.Events(), e => e.GetProperty("event").GetString() == "level_finish");
        }

        // And the last enemy falling after the player has failed brings no win.
        using (var rig = new FlowRig(TestLevels.Many(2)))
        {
            rig.Play();
            rig.Manager.player!.GetComponent<StandInPlayer>()!.Fail();
            Assert.True(rig.IsActive(rig.Manager.failWindow));
            // Fells the whole current wave, which would win the level had the player not failed
            // first.
            rig.FailAll(rig.Level.currentWaveNew!);
            Assert.False(rig.IsActive(rig.Manager.winWindow));
            Assert.Equal(-99, rig.Stored);
            Assert.Equal(0, GameManager.levelId);
            Assert.Single(rig.Events(), e => e.GetProperty("event").GetString() == "level_finish");
        }
    }

    [Fact]
    public void A_loss_stores_nothing_so_a_retry_or_a_new_process_plays_the_same_level()
    {
        using var first = new FlowRig(TestLevels.Many(3), storedLevel: 1);
        first.Play();
        first.Manager.player!.GetComponent<StandInPlayer>()!.Fail();
        Assert.True(first.IsActive(first.Manager.failWindow));
        // The retry goes through the fail window's own handler and needs one frame for the scene
        // to be built again.
        first.Manager.RestartLevelUI();
        first.Step();
        Assert.True(first.IsActive(first.Manager.levels[1]!.Owner));
        Assert.Equal(1, first.Stored);

        // A second rig on the same data folder stands for a new process: it is given no stored
        // index, so the 1 it starts with has to come from what lies on disk.
        using var restarted = new FlowRig(TestLevels.Many(3), dataDir: first.DataDir);
        restarted.Step();
        Assert.True(restarted.IsActive(restarted.Manager.menuWindow));
        Assert.Equal(1, GameManager.levelId);
    }

    [Fact]
    public void A_newer_banner_takes_the_label_and_hides_when_the_earlier_wait_ends()
    {
        using var rig = new FlowRig(TestLevels.Many(1), frameTime: 0.05f);
        rig.Step();
        _ = rig.Manager.ShowWave(0);
        Assert.Equal("Wave1", rig.BannerText);
        // The first banner goes up at 0 s and the second at 0.75 s. At 1.45 s the label still
        // shows, and at 1.55 s it is gone, only 0.8 s into the second banner: the first wait hides
        // it, and the newer banner does not extend it.
        rig.StepSeconds(0.75f);
        _ = rig.Manager.ShowWave(2);
        Assert.Equal("Wave3", rig.BannerText);
        Assert.True(rig.BannerShown);
        rig.StepSeconds(0.7f);
        Assert.True(rig.BannerShown);
        rig.StepSeconds(0.1f);
        Assert.False(rig.BannerShown);
        Assert.Equal("Wave3", rig.BannerText);
    }

    [Fact]
    public void DeleteSave_clears_the_store_but_not_the_running_index()
    {
        using var rig = new FlowRig(TestLevels.Many(3), storedLevel: 2);
        rig.Step();
        rig.Manager.DeleteSave();
        // The preferences in memory and the file on disk must both be rid of the key, while the
        // static levelId keeps its 2 for the scene that is running.
        Assert.Equal(0, rig.Host.Prefs.Count);
        Assert.Equal(2, GameManager.levelId);
        Assert.False(File.ReadAllText(Path.Combine(rig.DataDir, IntStore.FileName)).Contains(GameManager.LevelKey, StringComparison.Ordinal));
    }

    /// <summary>
    /// There are three levels, so 7, -3, 5 and -2 all lie outside 0 to 2. In the last row the
    /// stored 1 is a proper level, yet the forced -2 still leads to level 0.
    /// </summary>
    [Theory]
    [InlineData(7, -1)]
    [InlineData(-3, -1)]
    [InlineData(0, 5)]
    [InlineData(1, -2)]
    public void An_index_that_is_not_a_level_plays_level_0_and_is_replaced_at_the_next_win(int stored, int select)
    {
        using var rig = new FlowRig(TestLevels.Many(3), selectLevel: select, storedLevel: stored);
        rig.Step();
        Assert.Equal(0, GameManager.levelId);
        Assert.Equal("Level 1", rig.Manager.menuWindow!.Transform.Find("LevelNumber")!.Owner.GetComponent<TextSlot>()!.text);
        Assert.Contains(rig.Lines, l => l.StartsWith("Warning", StringComparison.Ordinal) && l.Contains("playing level 1", StringComparison.Ordinal));
        rig.Play();
        Assert.True(rig.IsActive(rig.Manager.levels[0]!.Owner));
        rig.Win();
        // Level 0 was played, so its win stores 1 and overwrites whatever index was there before.
        Assert.Equal(1, rig.Stored);
    }
}
