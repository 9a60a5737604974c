using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class SettingsTests
{
    private static (string Dir, PlatformLog Log, List<string> Lines) Fresh()
    {
        string dir = Directory.CreateTempSubdirectory("fusearena-settings-").FullName;
        var log = new PlatformLog();
        var lines = new List<string>();
        log.AddSink((level, line) => lines.Add($"{level}: {line}"));
        return (dir, log, lines);
    }

    [Fact]
    public void Every_setting_and_the_bindings_survive_a_restart_and_the_file_is_replaced_whole()
    {
        (string dir, PlatformLog log, List<string> lines) = Fresh();
        GameSettings s = GameSettings.Open(dir, log);
        var table = new InputBindings();
        GameControls.Define(table);
        table.SetKey(GameControls.Bomb, 1, Key.F);
        table.SetPad(GameControls.Pause, PadButton.Back);
        s.SetMasterVolume(40);
        s.SetEffectsVolume(250);
        s.SetFullscreen(true);
        s.SetWindowSize(3);
        s.SetShakePercent(175);
        s.SetShowFps(true);
        s.SetReducedFlashing(true);
        s.SetAntiAliasing(AntiAliasingMode.X2);
        s.SetAimPreview(false);
        s.SetBindings(table.Save());

        GameSettings again = GameSettings.Open(dir, log);
        Assert.Equal((40, 100, true, (1920, 1080), 175, true, true, AntiAliasingMode.X2, false),
            (again.MasterVolume, again.EffectsVolume, again.Fullscreen, again.Window, again.ShakePercent, again.ShowFps, again.ReducedFlashing, again.AntiAliasing, again.AimPreview));
        var other = new InputBindings();
        GameControls.Define(other);
        Assert.Equal(0, other.Load(again.Bindings));
        Assert.Equal(Key.F, other.Get(GameControls.Bomb).KeyAt(1));
        Assert.Equal(PadButton.Back, other.Get(GameControls.Pause).Pad);
        Assert.Empty(lines);
        Assert.False(File.Exists(Path.Combine(dir, GameSettings.FileName + ".tmp")));
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("{\"physicsThreads\": \"off\"}", false, 0)]
    [InlineData("{\"physicsThreads\": \"auto\"}", true, 0)]
    [InlineData("{\"physicsThreads\": \"many\"}", true, 1)]
    [InlineData("{\"physicsThreads\": false}", true, 1)]
    public void Physics_threads_are_kept_as_auto_or_off(string text, bool auto, int warnings)
    {
        (string dir, PlatformLog log, List<string> lines) = Fresh();
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), text);
        GameSettings s = GameSettings.Open(dir, log);
        Assert.Equal(auto, s.PhysicsThreadsAuto);
        Assert.Equal(warnings, lines.Count);
        s.SetPhysicsThreadsAuto(!auto);
        Assert.Equal(!auto, GameSettings.Open(dir, log).PhysicsThreadsAuto);
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"masterVolume\": \"loud\", \"windowSize\": \"7x7\", \"antiAliasing\": 16, \"bindings\": 3, \"shake\": 900}")]
    public void A_damaged_or_foreign_file_gives_defaults_and_one_line_each_never_a_crash(string text)
    {
        (string dir, PlatformLog log, List<string> lines) = Fresh();
        string path = Path.Combine(dir, GameSettings.FileName);
        File.WriteAllText(path, text);
        GameSettings s = GameSettings.Open(dir, log);
        Assert.Equal(100, s.MasterVolume);
        Assert.Equal(GameSettings.WindowSizes[1], s.Window);
        Assert.Equal(AntiAliasingMode.Auto, s.AntiAliasing);
        Assert.Empty(s.Bindings);
        // Out of range is clamped, not refused.
        Assert.Equal(text.Contains("900", StringComparison.Ordinal) ? GameSettings.MaxShakePercent : 100, s.ShakePercent);
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.StartsWith("Warning", l, StringComparison.Ordinal));
        Assert.All(lines, l => Assert.DoesNotContain('\n', l));
        // The damaged file stays until a change replaces it.
        Assert.Equal(text, File.ReadAllText(path));
        s.SetShowFps(true);
        Assert.True(GameSettings.Open(dir, new PlatformLog()).ShowFps);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Stored_bindings_that_make_no_sense_are_skipped_and_the_rest_kept()
    {
        var table = new InputBindings();
        GameControls.Define(table);
        int skipped = table.Load(new Dictionary<string, string>
        {
            [GameControls.Bomb] = "B,None,X",
            [GameControls.MoveUp] = "Nonsense,None,A",
            [GameControls.Pause] = "Escape,P,Trigger9",
            ["NoSuchAction"] = "A,B,A",
            [GameControls.MoveDown] = "S",
        });
        Assert.Equal(4, skipped);
        Assert.Equal(Key.B, table.Get(GameControls.Bomb).KeyAt(0));
        Assert.Equal(PadButton.X, table.Get(GameControls.Bomb).Pad);
        Assert.Equal(Key.W, table.Get(GameControls.MoveUp).KeyAt(0));
        Assert.Equal(PadButton.Start, table.Get(GameControls.Pause).Pad);
    }

    [Fact]
    public void A_key_shared_by_two_actions_of_one_game_is_a_conflict_across_games_it_is_not_and_reset_clears_it()
    {
        var table = new InputBindings();
        GameControls.Define(table);
        InputAction bomb = table.Get(GameControls.Bomb);
        InputAction attack = table.Get(GameControls.Punch);
        InputAction up = table.Get(GameControls.MoveUp);

        // The bomb and the fight's attack may share J: they are never used at once.
        table.SetKey(GameControls.Bomb, 1, Key.J);
        Assert.Null(table.KeyConflict(bomb, Key.J));
        Assert.False(table.HasConflict(attack));
        // The moves and the pause are used in both games: W on the attack clashes with Move up.
        table.SetKey(GameControls.Punch, 1, Key.W);
        Assert.Same(up, table.KeyConflict(attack, Key.W));
        Assert.True(table.HasConflict(up));
        // A pad button too.
        table.SetPad(GameControls.Bomb, PadButton.Start);
        Assert.Same(table.Get(GameControls.Pause), table.PadConflict(bomb, PadButton.Start));
        Assert.Equal("Space / J / pad Start", table.Describe(GameControls.Bomb));

        table.ResetToDefaults();
        Assert.All(table.Actions, a => Assert.False(table.HasConflict(a)));
        Assert.Equal("Space / pad A", table.Describe(GameControls.Bomb));
    }

    [Theory]
    [InlineData("Bomb: {keys}", "Bomb: B / pad A")]
    [InlineData("{MoveUp:1}{MoveLeft:1}{MoveDown:1}{MoveRight:1}", "WASD")]
    [InlineData("Punch: {Punch:1} / {Punch:p}, run: {Run}", "Punch: J / pad X, run: Left Shift / L / pad B")]
    [InlineData("{NoSuchAction} {Bomb:p} {", "{NoSuchAction} pad A {")]
    public void A_hint_names_the_keys_bound_now(string format, string expected)
    {
        var table = new InputBindings();
        GameControls.Define(table);
        table.SetKey(GameControls.Bomb, 0, Key.B);
        Assert.Equal(expected, KeyHint.Build(table, format, GameControls.Bomb, withPad: true));
    }

    [Fact]
    public void The_arrows_stop_at_the_ends_and_the_rows_own_button_goes_round()
    {
        GameSettings s = GameSettings.InMemory();
        SettingRow volume = SettingsScreen.Rows.Single(r => r.Caption == "Master volume");
        volume.Step(s, 1, false);
        Assert.Equal(100, s.MasterVolume);
        volume.Step(s, 1, true);
        Assert.Equal(0, s.MasterVolume);
        volume.Step(s, -1, false);
        Assert.Equal(0, s.MasterVolume);
        SettingRow shake = SettingsScreen.Rows.Single(r => r.Caption == "Screen shake");
        for (int i = 0; i < 10; i++)
        {
            shake.Step(s, 1, false);
        }
        Assert.Equal(GameSettings.MaxShakePercent, s.ShakePercent);
        Assert.Equal("200 %", shake.Value(s));
    }
}
