/*
 * Drives the menus by simulated keys or pad buttons and checks which button holds the focus, how
 * fast time runs, and what is stored. Each test builds its own ArenaRig from small test levels and
 * lets it run three steps before looking at the main menu; most then tap Enter on the focused Play
 * button. The Focus helper walks the selection to a named button, so a test fails if the device
 * cannot get there. Game state is read from GameManager's statics, which is why the class belongs
 * to the shared-statics collection.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>The menus driven by one device at a time, through the input model only.</summary>
[Collection(SharedStaticsCollection.Name)]
public class MenuTests
{
    private static string FocusedName(ArenaRig rig) => rig.Focused?.Owner.Name ?? "(none)";

    /// <summary>
    /// Repeats one move until the named button has the focus. The name is checked before each move,
    /// so a button already focused costs none, and the limit on tries turns an unreachable button
    /// into a failed assert, not an endless loop.
    /// </summary>
    private static void Focus(ArenaRig rig, string name, Action move, int tries = 12)
    {
        for (int i = 0; i < tries && FocusedName(rig) != name; i++)
        {
            move();
        }
        Assert.Equal(name, FocusedName(rig));
    }

    [Fact]
    public void The_pause_stacks_with_the_overlay_pause_and_neither_undoes_the_other()
    {
        using var rig = new ArenaRig([TestLevels.Make([1])]);
        rig.Step(3);
        rig.Tap(Key.Enter);
        GameTime time = rig.Headless.Host.Time;
        PauseMenu pause = rig.Headless.Scene.FindComponent<PauseMenu>()!;

        rig.Tap(Key.Escape);
        Assert.True(pause.IsOpen);
        Assert.Equal(0f, time.TimeScale);
        // The overlay comes and goes while paused: still paused.
        time.SetTimeScaleFactor(FBInitialize.TimeScaleFactor, 0f);
        time.SetTimeScaleFactor(FBInitialize.TimeScaleFactor, 1f);
        Assert.Equal(0f, time.TimeScale);
        // The overlay covers the game, the player resumes underneath: still stopped until the overlay goes.
        time.SetTimeScaleFactor(FBInitialize.TimeScaleFactor, 0f);
        // Esc has to be handled while the time scale is 0, so the menus' input cannot wait on
        // scaled time.
        rig.Tap(Key.Escape);
        Assert.False(pause.IsOpen);
        Assert.Equal(0f, time.TimeScale);
        // The pause has already let go, so the overlay's factor is the last one holding the game
        // at 0.
        time.SetTimeScaleFactor(FBInitialize.TimeScaleFactor, 1f);
        Assert.Equal(1f, time.TimeScale);
    }

    [Fact]
    public void A_knock_down_stops_time_for_a_blink_once_in_a_while_and_a_pause_on_top_still_holds()
    {
        using var rig = new ArenaRig([TestLevels.Make([1])]);
        rig.Step(3);
        rig.Tap(Key.Enter);
        GameTime time = rig.Headless.Host.Time;
        CharacherController enemy = rig.LiveEnemies()[0];
        enemy.TakeExplosion(enemy.Transform, 0f, 1f);
        Assert.Equal(HitStop.Slow, time.TimeScale);
        // The pause comes while the blink still runs: the scale must read 0, not HitStop.Slow.
        rig.Tap(Key.Escape);
        Assert.Equal(0f, time.TimeScale);
        // These steps pass at time scale 0, so a blink counted in scaled time would still be
        // running after the pause.
        rig.Step(6);
        rig.Tap(Key.Escape);
        // The blink is over after its real-time length, and the pause's end brings full speed back.
        Assert.Equal(1f, time.TimeScale);
        // Counting the steps spent paused, at least 16 have gone by since the first blink, still
        // too few for another, so this knock leaves time at full speed.
        rig.Step(10);
        enemy.TakeExplosion(enemy.Transform, 0f, 1f);
        Assert.Equal(1f, time.TimeScale);
        // With 30 more steps the wait is over, and the same knock slows time again.
        rig.Step(30);
        enemy.TakeExplosion(enemy.Transform, 0f, 1f);
        Assert.Equal(HitStop.Slow, time.TimeScale);
    }

    [Fact]
    public void A_blast_shakes_the_camera_by_the_shake_setting()
    {
        // Returns the largest camera offset seen in the 20 steps after one impulse. Each call has
        // a rig of its own, so no shake is left over from the strength measured before.
        static float Peak(int percent)
        {
            using var rig = new ArenaRig([TestLevels.Make([1])]);
            rig.Step(3);
            rig.Tap(Key.Enter);
            rig.Session.Settings.SetShakePercent(percent);
            ImpulseListener listener = rig.Headless.Scene.FindComponent<ImpulseListener>()!;
            rig.Step();
            cameraShake.impulse!.GenerateImpulse();
            float peak = 0f;
            for (int i = 0; i < 20; i++)
            {
                rig.Step();
                // The maximum is kept because the offset changes from step to step and the last
                // one need not be the strongest.
                peak = Math.Max(peak, listener.Offset.Length());
            }
            return peak;
        }
        float none = Peak(0);
        float full = Peak(100);
        float twice = Peak(200);
        Assert.Equal(0f, none);
        // This comes before the ratio below, which means nothing if the shake at 100 % is zero or
        // close to it.
        Assert.True(full > 0.01f, $"no shake at 100 %: {full}");
        // Doubling the setting should about double the offset, with a fifth of slack either way: a
        // peak of 0.10 at 100 % allows 0.16 to 0.24 at 200 %.
        Assert.InRange(twice / full, 1.6f, 2.4f);
    }

    [Fact]
    public void The_pause_opens_only_in_play_and_is_driven_by_keys_alone()
    {
        using var rig = new ArenaRig([TestLevels.Make([1, 1])]);
        rig.Step(3);
        PauseMenu pause = rig.Headless.Scene.FindComponent<PauseMenu>()!;
        // On the main menu P must neither open the pause nor move the focus, since the Enter below
        // relies on Play still being focused.
        rig.Tap(Key.P);
        Assert.False(pause.IsOpen);
        Assert.Equal("PlayButton", FocusedName(rig));
        rig.Tap(Key.Enter);
        Assert.Equal(GameState.Play, GameManager.gameState);

        rig.Tap(Key.P);
        Assert.True(pause.IsOpen);
        Assert.Equal("ResumeButton", FocusedName(rig));
        Focus(rig, "SettingsButton", () => rig.Tap(Key.Down));
        rig.Tap(Key.Enter);
        Assert.True(pause.settings!.ActiveSelf);
        // The settings take the pause window's place, so only one of the two is active at a time.
        Assert.False(pause.window!.ActiveSelf);
        // A setting changes with the keys, and Esc goes back one screen, then resumes.
        int shake = rig.Session.Settings.ShakePercent;
        Focus(rig, "Setting2", () => rig.Tap(Key.Down));
        rig.Tap(Key.Enter);
        Assert.NotEqual(shake, rig.Session.Settings.ShakePercent);
        rig.Tap(Key.Escape);
        Assert.True(pause.window.ActiveSelf);
        rig.Tap(Key.Escape);
        Assert.False(pause.IsOpen);
        Assert.Equal(1f, rig.Headless.Host.Time.TimeScale);

        // Restart builds the level again, unpaused.
        rig.Tap(Key.Escape);
        Focus(rig, "RestartButton", () => rig.Tap(Key.Down));
        rig.Tap(Key.Enter);
        rig.Step();
        Assert.Equal(GameState.Play, GameManager.gameState);
        // The menu is looked up again because the restart built the level anew, and the earlier
        // reference belongs to the one before it.
        Assert.False(rig.Headless.Scene.FindComponent<PauseMenu>()!.IsOpen);
        Assert.Equal(1f, rig.Headless.Host.Time.TimeScale);
    }

    [Fact]
    public void A_pad_alone_reaches_the_level_list_plays_a_reached_level_and_pauses_back_to_the_menu()
    {
        using var rig = new ArenaRig([TestLevels.Make([1], name: "one"), TestLevels.Make([1], name: "two"), TestLevels.Make([1], name: "three")]);
        // Only the stored level is written, not the reach. The menu has to work out from level 1
        // that levels 0 and 1 are open, and line up its focus with it.
        rig.Headless.Host.Prefs.SetInt(GameManager.LevelKey, 1);
        // Has to be called ahead of LoadScene, as it acts on the next load.
        MainMenu.ShowOnNextLoad();
        rig.Headless.Host.LoadScene(GameScenes.Game);
        rig.Step(3);
        Assert.Equal("PlayButton", FocusedName(rig));
        // Under Play, in the middle, stands Characters; Levels is the leftmost of that row.
        rig.TapPad(PadButton.DpadDown);
        Assert.Equal("CharactersButton", FocusedName(rig));
        Focus(rig, "LevelsButton", () => rig.TapPad(PadButton.DpadLeft));
        rig.TapPadA();
        MainMenu menu = rig.Headless.Scene.FindComponent<MainMenu>()!;
        Assert.True(menu.levelsScreen!.ActiveSelf);
        // B backs out to the button that opened the list; A opens it again.
        rig.TapPad(PadButton.B);
        Assert.False(menu.levelsScreen.ActiveSelf);
        // The list is hidden at once, but the focus is checked only after one more step.
        rig.Step();
        Assert.Equal("LevelsButton", FocusedName(rig));
        rig.TapPadA();
        Assert.True(menu.levelsScreen.ActiveSelf);
        // Levels 1 and 2 are reached, 3 is not; the focus starts on the stored one.
        Assert.Equal("Level1", FocusedName(rig));
        Assert.Equal([true, true, false], menu.levelButtons.Select(b => b.Interactable));
        // Ids and button names count from 0 while captions count from 1, so level 0 reads "1.".
        Assert.Equal("1.  one", MenuKit.CaptionOf(menu.levelButtons[0]).Text);
        Focus(rig, "Level0", () => rig.TapPad(PadButton.DpadUp));
        rig.TapPadA();
        rig.Step();
        Assert.Equal(GameState.Play, GameManager.gameState);
        Assert.Equal(0, GameManager.levelId);
        // Playing the lower level 0 must not pull the reach back from 1.
        Assert.Equal(1, rig.Headless.Host.Prefs.GetInt(MainMenu.ReachedKey));

        rig.TapPad(PadButton.Start);
        Assert.Equal("ResumeButton", FocusedName(rig));
        Focus(rig, "MainmenuButton", () => rig.TapPad(PadButton.DpadDown));
        rig.TapPadA();
        rig.Step();
        Assert.Equal(GameState.Menu, GameManager.gameState);
        Assert.True(rig.Manager.menuWindow!.ActiveSelf);
        // Back on the menu, Play starts the stored level again.
        Assert.Equal(1, GameManager.levelId);
    }

    /// <summary>
    /// With three levels the last id is 2, and a reach of n opens n + 1 levels. Reach 99 is held to
    /// 2 and opens three; -4 gives way to the stored level 1 and opens two; a stored level of 99
    /// does not raise reach 1; a stored level of 2 raises reach 0 and opens three. Only a reach
    /// outside the levels is warned about.
    /// </summary>
    [Theory]
    [InlineData(99, 0, 3, true)]
    [InlineData(-4, 1, 2, true)]
    [InlineData(1, 99, 2, false)]
    [InlineData(0, 2, 3, false)]
    public void A_stored_reach_past_the_levels_opens_no_more_than_there_are_with_one_warning(int levelMax, int levelId, int open, bool warned)
    {
        using var rig = new ArenaRig([TestLevels.Make([1], name: "one"), TestLevels.Make([1], name: "two"), TestLevels.Make([1], name: "three")]);
        IntStore prefs = rig.Headless.Host.Prefs;
        prefs.SetInt(MainMenu.ReachedKey, levelMax);
        prefs.SetInt(GameManager.LevelKey, levelId);
        var warnings = new List<string>();
        rig.Headless.Host.Log.AddSink((level, line) =>
        {
            // Filtering on the key's name keeps unrelated warnings out of the count.
            if (level == LogLevel.Warning && line.Contains(MainMenu.ReachedKey, StringComparison.Ordinal))
            {
                warnings.Add(line);
            }
        });
        // The scene is loaded twice so that a warning repeated on each load would show up as a
        // count of two.
        for (int load = 0; load < 2; load++)
        {
            MainMenu.ShowOnNextLoad();
            rig.Headless.Host.LoadScene(GameScenes.Game);
            rig.Step(3);
        }
        MainMenu menu = rig.Headless.Scene.FindComponent<MainMenu>()!;
        menu.OpenLevels();
        Assert.Equal(open, menu.levelButtons.Count(b => b.Interactable));
        Assert.Equal(warned ? 1 : 0, warnings.Count);
        // A reach past the levels stays in the file as it was, for a build with more levels.
        if (levelMax >= 3)
        {
            Assert.Equal(levelMax, prefs.GetInt(MainMenu.ReachedKey));
        }
    }

    [Fact]
    public void Rebinding_by_keys_alone_waits_for_the_key_shows_the_clash_and_Esc_only_gives_up_the_wait()
    {
        using var rig = new ArenaRig([TestLevels.Make([1])]);
        rig.Step(3);
        rig.Tap(Key.Enter);
        rig.Tap(Key.F1);
        PauseMenu pause = rig.Headless.Scene.FindComponent<PauseMenu>()!;
        ControlsScreen controls = pause.controls!.GetComponent<ControlsScreen>()!;
        Assert.True(pause.controls.ActiveSelf);
        Assert.Equal("Slot0", FocusedName(rig));
        Assert.Equal("Move up", controls.captions[0].Text);

        // Enter starts the wait; the next key is the binding, even one the menus use.
        rig.Tap(Key.Enter);
        Assert.True(rig.Session.Capturing);
        rig.Tap(Key.Space);
        Assert.False(rig.Session.Capturing);
        Assert.Equal(Key.Space, rig.Input.Bindings.Get(GameControls.MoveUp).KeyAt(0));
        Assert.True(pause.controls.ActiveSelf);
        // A clash is reported but not refused: Space stays bound to Move up although another
        // control uses it.
        Assert.Contains("share Space", controls.status!.Text, StringComparison.Ordinal);
        // Only the first slot changes, from W to Space; the second key and the pad button stay in
        // their places in the stored text.
        Assert.Equal("Space,Up,DpadUp", rig.Session.Settings.Bindings[GameControls.MoveUp]);

        // Esc while waiting gives up the wait and nothing else: the screen stays, the binding too.
        rig.Tap(Key.Enter);
        rig.Tap(Key.Escape);
        Assert.False(rig.Session.Capturing);
        Assert.True(pause.controls.ActiveSelf);
        Assert.Equal(Key.Space, rig.Input.Bindings.Get(GameControls.MoveUp).KeyAt(0));

        // Down to the bottom row (the pager), then right to Reset.
        Focus(rig, "ResetButton", () => rig.Tap(FocusedName(rig).EndsWith("Page", StringComparison.Ordinal) ? Key.Right : Key.Down));
        rig.Tap(Key.Enter);
        Assert.Equal(Key.W, rig.Input.Bindings.Get(GameControls.MoveUp).KeyAt(0));
        Assert.DoesNotContain("share", controls.status!.Text, StringComparison.Ordinal);
        // F1 opened the controls from play: Esc goes back to play.
        rig.Tap(Key.Escape);
        Assert.False(pause.IsOpen);
        Assert.Equal(1f, rig.Headless.Host.Time.TimeScale);
    }
}
