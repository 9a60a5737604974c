using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>
/// What a player sees of the game scene's screens: one screen drawn at a time over the game, one
/// button lit, F1 to the controls from anywhere and back, and the result windows' choices.
/// </summary>
[Collection(SharedStaticsCollection.Name)]
public class ScreenTests
{
    private static UiSystem Ui(ArenaRig rig) => rig.Headless.Scene.GetSystem<UiSystem>();

    /// <summary>The screens' panels drawn this frame, by name.</summary>
    private static List<string> DrawnWindows(ArenaRig rig) =>
        [.. Ui(rig).Graphics.Where(g => g is UiImage && g.Owner.Name.EndsWith("Window", StringComparison.Ordinal)).Select(g => g.Owner.Name)];

    /// <summary>The overlay graphics drawn this frame that are neither in the named window nor a dimmer: what shows through.</summary>
    private static List<string> DrawnBeside(ArenaRig rig, string window) =>
        [.. Ui(rig).Graphics
            .Where(g => g.Canvas is { WorldSpace: false } && g.Owner.Name != "Dimmer" && !InWindow(g.Owner, window))
            .Select(g => g.Owner.Name)];

    private static bool InWindow(SceneObject o, string window)
    {
        for (Transform? t = o.Transform; t is not null; t = t.Parent)
        {
            if (t.Owner.Name == window)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The buttons that look lit: drawn in their highlight tint, or with their focus frame showing.</summary>
    private static List<string> Lit(ArenaRig rig)
    {
        UiSystem ui = Ui(rig);
        var framed = ui.Graphics.Where(g => g.Owner.Name.EndsWith("Focus", StringComparison.Ordinal)).Select(g => g.Owner.Name[..^"Focus".Length]).ToHashSet();
        return [.. ui.Buttons.Where(b => b.TargetGraphic!.StateTint == b.HighlightedTint || framed.Contains(b.Owner.Name)).Select(b => b.Owner.Name)];
    }

    private static Vec2 PixelOf(Button b) => b.Canvas!.Mapping.CanvasToScreen(b.Box.Center);

    private static Button Shown(ArenaRig rig, string name) => Ui(rig).Buttons.Single(b => b.Owner.Name == name);

    /// <summary>Gets to a screen as a player does, from the main menu: buttons clicked by name, or one of the steps below.</summary>
    private static void Reach(ArenaRig rig, string path)
    {
        foreach (string step in path.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "play":
                    rig.Tap(Key.Enter);
                    Assert.Equal(GameState.Play, GameManager.gameState);
                    break;
                case "win":
                    rig.Manager.LevelFinish();
                    rig.Step(2);
                    break;
                case "fail":
                    rig.Manager.LevelFail();
                    rig.Step(2);
                    break;
                case "Esc":
                    rig.Tap(Key.Escape);
                    break;
                default:
                    Vec2 at = PixelOf(Shown(rig, step));
                    rig.Input.SetPointer(at, true);
                    rig.Step();
                    rig.Input.SetPointer(at, false);
                    rig.Step(2);
                    break;
            }
        }
    }

    [Theory]
    [InlineData("MenuWindow", "")]
    [InlineData("LevelsWindow", "LevelsButton")]
    [InlineData("SettingsWindow", "SettingsButton")]
    [InlineData("ControlsWindow", "SettingsButton ControlsButton")]
    [InlineData("WinWindow", "play win")]
    [InlineData("FailWindow", "play fail")]
    [InlineData("LevelsWindow", "play fail LevelsButton")]
    [InlineData("PauseWindow", "play Esc")]
    [InlineData("SettingsWindow", "play Esc SettingsButton")]
    [InlineData("ControlsWindow", "play Esc ControlsButton")]
    public void Each_screen_is_drawn_alone_and_the_pointer_and_the_keys_light_one_button_between_them(string window, string path)
    {
        using var rig = new ArenaRig([TestLevels.Make([1]), TestLevels.Make([1])]);
        rig.Step(3);
        Reach(rig, path);
        Assert.Equal([window], DrawnWindows(rig));
        Assert.Empty(DrawnBeside(rig, window));

        // The keys move the focus, then the pointer moves over another button: that one alone is lit.
        rig.Tap(Key.Down);
        Button keyed = rig.Focused!;
        Button pointed = Ui(rig).Buttons.First(b => b != keyed && b.CanFocus);
        rig.Input.SetPointer(PixelOf(pointed), false);
        rig.Step();
        Assert.Same(pointed, rig.Focused);
        Assert.Equal([pointed.Owner.Name], Lit(rig));

        // The keys take the focus on, and the button under the resting pointer is not lit beside it.
        rig.Tap(Key.Tab);
        Assert.NotSame(pointed, rig.Focused);
        Assert.Equal([rig.Focused!.Owner.Name], Lit(rig));
    }

    [Theory]
    [InlineData("MenuWindow", "")]
    [InlineData("LevelsWindow", "LevelsButton")]
    [InlineData("SettingsWindow", "SettingsButton")]
    [InlineData("WinWindow", "play win")]
    [InlineData("FailWindow", "play fail")]
    [InlineData("PauseWindow", "play Esc")]
    [InlineData("SettingsWindow", "play Esc SettingsButton")]
    [InlineData(null, "play")]
    public void F1_opens_the_controls_alone_from_every_screen_and_Esc_goes_back_where_it_was(string? window, string path)
    {
        using var rig = new ArenaRig([TestLevels.Make([1])]);
        rig.Step(3);
        Reach(rig, path);
        Button? before = rig.Focused;

        rig.Tap(Key.F1);
        Assert.Equal(["ControlsWindow"], DrawnWindows(rig));
        Assert.Empty(DrawnBeside(rig, "ControlsWindow"));
        GameTime time = rig.Headless.Host.Time;
        if (window is null)
        {
            // From play, the game stops under the controls.
            Assert.Equal(0f, time.TimeScale);
        }

        rig.Tap(Key.Escape);
        Assert.Equal(window is null ? [] : [window], DrawnWindows(rig));
        Assert.Same(before, rig.Focused);
        if (window is null)
        {
            // Back in play, with the HUD.
            Assert.False(rig.Headless.Scene.FindComponent<PauseMenu>()!.IsOpen);
            Assert.Equal(1f, time.TimeScale);
            Assert.Contains("ThrowButton", Ui(rig).Graphics.Select(g => g.Owner.Name));
        }
    }

    [Fact]
    public void The_result_windows_offer_retry_levels_and_the_menu_on_a_loss_and_next_replay_and_the_menu_on_a_win_by_pad_alone()
    {
        using var rig = new ArenaRig([TestLevels.Make([1], name: "one"), TestLevels.Make([1], name: "two")]);
        rig.Step(3);
        Reach(rig, "play fail");
        Assert.Equal("RetryButton", rig.Focused?.Owner.Name);
        // Under the big button stand Levels, Watch replay and Main menu.
        rig.TapPad(PadButton.DpadDown);
        Assert.Equal("WatchButton", rig.Focused?.Owner.Name);
        rig.TapPad(PadButton.DpadLeft);
        Assert.Equal("LevelsButton", rig.Focused?.Owner.Name);
        // The levels list opens over the fail window, hiding it, and B brings the window back.
        rig.TapPadA();
        Assert.Equal(["LevelsWindow"], DrawnWindows(rig));
        rig.TapPad(PadButton.B);
        Assert.Equal(["FailWindow"], DrawnWindows(rig));
        Assert.Equal("LevelsButton", rig.Focused?.Owner.Name);
        rig.TapPad(PadButton.DpadRight);
        rig.TapPad(PadButton.DpadRight);
        Assert.Equal("MenuButton", rig.Focused?.Owner.Name);
        rig.TapPadA();
        rig.Step();
        Assert.Equal(["MenuWindow"], DrawnWindows(rig));

        // A win has moved the stored level on; Replay plays the one just won again.
        Reach(rig, "play win");
        Assert.Equal(1, rig.StoredLevel);
        Assert.Equal("NextButton", rig.Focused?.Owner.Name);
        rig.TapPad(PadButton.DpadDown);
        rig.TapPad(PadButton.DpadLeft);
        Assert.Equal("ReplayButton", rig.Focused?.Owner.Name);
        rig.TapPadA();
        rig.Step();
        Assert.Equal((GameState.Play, 0), (GameManager.gameState, GameManager.levelId));
        Assert.Equal(1, rig.StoredLevel);

        Reach(rig, "win");
        Focus(rig, "MenuButton");
        rig.TapPadA();
        rig.Step();
        Assert.Equal(GameState.Menu, GameManager.gameState);
        Assert.Equal(["MenuWindow"], DrawnWindows(rig));
    }

    private static void Focus(ArenaRig rig, string name)
    {
        for (int i = 0; i < 6 && rig.Focused?.Owner.Name != name; i++)
        {
            rig.TapPad(rig.Focused?.Owner.Name == "NextButton" ? PadButton.DpadDown : PadButton.DpadRight);
        }
        Assert.Equal(name, rig.Focused?.Owner.Name);
    }
}
