/*
 * Exercises how player settings and input bindings are stored, read back and shown. Most tests
 * follow one path: Fresh makes a folder and a recording log, a settings file is written or changed
 * through the setters, and GameSettings.Open reads it again as a restart would. The setters save
 * by themselves, so no test calls a save. The binding tests work on an InputBindings table, which
 * must be filled by GameControls.Define before it is loaded, changed or asked about conflicts. Two
 * more tests cover the text of key hints and the stepping of rows on the settings screen.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class SettingsTests
{
    /// <summary>
    /// Gives a test its own folder, so settings files of different tests cannot meet, and a log
    /// whose output lands in a list. Callers count the entries of that list to check how many
    /// warnings were raised, and delete the folder when they finish.
    /// </summary>
    private static (string Dir, PlatformLog Log, List<string> Lines) Fresh()
    {
        string dir = Directory.CreateTempSubdirectory("fusearena-settings-").FullName;
        var log = new PlatformLog();
        var lines = new List<string>();
        // The level goes in front of the text, which is what lets tests check that a line starts
        // with "Warning".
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
        // Both changes move away from the defaults, so finding them after the reload proves that
        // they came from the file.
        table.SetKey(GameControls.Bomb, 1, Key.F);
        table.SetPad(GameControls.Pause, PadButton.Back);
        s.SetMasterVolume(40);
        // Above the range on purpose: 250 is expected back as 100.
        s.SetEffectsVolume(250);
        s.SetFullscreen(true);
        // The argument is a position in the list of window sizes, not a width; position 3 is
        // expected back as 1920 by 1080.
        s.SetWindowSize(3);
        s.SetShakePercent(175);
        s.SetShowFps(true);
        s.SetReducedFlashing(true);
        s.SetAntiAliasing(AntiAliasingMode.X2);
        s.SetAimPreview(false);
        s.SetVSync(false);
        // A cap of 0 means no cap. The file holds it as the word "none", and reading must turn
        // that word back into 0.
        s.SetFrameCap(0);
        s.SetUiScale(130);
        s.SetBindings(table.Save());

        // A second Open on the same folder shares no settings object with the first, so each value
        // compared below has been through the file.
        GameSettings again = GameSettings.Open(dir, log);
        Assert.Equal((40, 100, true, (1920, 1080), 175, true, true, AntiAliasingMode.X2, false),
            (again.MasterVolume, again.EffectsVolume, again.Fullscreen, again.Window, again.ShakePercent, again.ShowFps, again.ReducedFlashing, again.AntiAliasing, again.AimPreview));
        Assert.Equal((false, 0, 130), (again.VSync, again.FrameCap, again.UiScale));
        Assert.Contains("\"frameCap\": \"none\"", File.ReadAllText(Path.Combine(dir, GameSettings.FileName)), StringComparison.Ordinal);
        var other = new InputBindings();
        GameControls.Define(other);
        // Load returns a description of each action that had to fall back, so an empty result
        // means every stored binding was accepted.
        Assert.Empty(other.Load(again.Bindings));
        Assert.Equal(Key.F, other.Get(GameControls.Bomb).KeyAt(1));
        Assert.Equal(PadButton.Back, other.Get(GameControls.Pause).Pad);
        Assert.Empty(lines);
        // No temporary file may be left beside the settings once the saves are done.
        Assert.False(File.Exists(Path.Combine(dir, GameSettings.FileName + ".tmp")));
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Only the words "auto" and "off" are accepted. An unknown word and a JSON boolean both read
    /// as auto with one warning, so false does not mean off here.
    /// </summary>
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
        // Flipping the value that was read makes sure the stored one changes in every case: "off"
        // must come back as auto, the other three as off.
        s.SetPhysicsThreadsAuto(!auto);
        Assert.Equal(!auto, GameSettings.Open(dir, log).PhysicsThreadsAuto);
        // Written once, as a field this version knows, not again among those it keeps for a later one.
        string written = File.ReadAllText(Path.Combine(dir, GameSettings.FileName));
        // Equal first and last positions mean that the name occurs in only one place in the text.
        Assert.Equal(written.IndexOf("physicsThreads", StringComparison.Ordinal), written.LastIndexOf("physicsThreads", StringComparison.Ordinal));
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Both ends, 80 and 150, are accepted. Refused are values beyond them, 115 because it lies
    /// between steps, a fraction, and a number in quotes. A refused scale becomes 100 and is not
    /// moved to the nearest end, unlike the shake strength, which is clamped. The last row has two
    /// bad fields, which must share one warning line.
    /// </summary>
    [Theory]
    [InlineData("{\"uiScale\": 80}", 80, null)]
    [InlineData("{\"uiScale\": 150}", 150, null)]
    [InlineData("{\"uiScale\": 160}", 100, "\"uiScale\" has a value")]
    [InlineData("{\"uiScale\": 70}", 100, "\"uiScale\" has a value")]
    [InlineData("{\"uiScale\": 115}", 100, "\"uiScale\" has a value")]
    [InlineData("{\"uiScale\": 12.5}", 100, "\"uiScale\" has a value")]
    [InlineData("{\"uiScale\": \"150\"}", 100, "\"uiScale\" has a value")]
    [InlineData("{\"shake\": \"big\", \"uiScale\": -10}", 100, "\"shake\", \"uiScale\" have values")]
    public void The_UI_scale_is_a_step_from_80_to_150_and_any_other_value_is_reported_with_the_rest_and_reads_as_100(string text, int expected, string? warning)
    {
        (string dir, PlatformLog log, List<string> lines) = Fresh();
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), text);
        GameSettings s = GameSettings.Open(dir, log);
        Assert.Equal(expected, s.UiScale);
        if (warning is null)
        {
            Assert.Empty(lines);
        }
        else
        {
            Assert.Contains(warning, Assert.Single(lines), StringComparison.Ordinal);
        }
        // The next save writes the scale in use, which then reads back with no warning.
        s.SetShowFps(true);
        // This Open writes to the same log as the first, so the count checked next would grow if
        // the saved file still held a bad value.
        Assert.Equal(expected, GameSettings.Open(dir, log).UiScale);
        Assert.True(lines.Count <= 1);
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Palette names are matched with their case: "redWeak" is accepted, while "RedWeak" falls back
    /// to the standard palette. A number, a word or null in place of a boolean is refused too. The
    /// row with "palette" before "captions" expects them the other way round in the warning, so the
    /// order of names there is not that of the file.
    /// </summary>
    [Theory]
    [InlineData("{}", false, false, PaletteKind.Standard, false, null)]
    [InlineData("{\"captions\": true, \"reducedMotion\": true, \"palette\": \"greenWeak\", \"holdToToggle\": true}", true, true, PaletteKind.GreenWeak, true, null)]
    [InlineData("{\"palette\": \"redWeak\"}", false, false, PaletteKind.RedWeak, false, null)]
    [InlineData("{\"palette\": \"blueWeak\"}", false, false, PaletteKind.BlueWeak, false, null)]
    [InlineData("{\"palette\": \"RedWeak\"}", false, false, PaletteKind.Standard, false, "\"palette\" has a value")]
    [InlineData("{\"palette\": 2, \"captions\": \"on\"}", false, false, PaletteKind.Standard, false, "\"captions\", \"palette\" have values")]
    [InlineData("{\"reducedMotion\": 1, \"holdToToggle\": null}", false, false, PaletteKind.Standard, false, "\"reducedMotion\", \"holdToToggle\" have values")]
    public void The_comfort_settings_start_off_keep_their_keys_and_a_bad_value_falls_back_with_the_one_warning(
        string text, bool captions, bool reducedMotion, PaletteKind palette, bool toggle, string? warning)
    {
        (string dir, PlatformLog log, List<string> lines) = Fresh();
        string path = Path.Combine(dir, GameSettings.FileName);
        File.WriteAllText(path, text);
        GameSettings s = GameSettings.Open(dir, log);
        Assert.Equal((captions, reducedMotion, palette, toggle), (s.Captions, s.ReducedMotion, s.Palette, s.HoldToToggle));
        if (warning is null)
        {
            Assert.Empty(lines);
        }
        else
        {
            Assert.Contains(warning, Assert.Single(lines), StringComparison.Ordinal);
        }

        // Each change is saved under its key and raised at once.
        int changes = 0;
        // Subscribed after Open, so only the five setter calls below are counted.
        s.Changed += _ => changes++;
        s.SetCaptions(!captions);
        s.SetReducedMotion(!reducedMotion);
        s.SetPalette(PaletteKind.BlueWeak);
        s.SetHoldToToggle(!toggle);
        // An out-of-range enum value is accepted without an exception and stored as the standard
        // palette. The palette was BlueWeak just before, so this is a real change and the fifth
        // one counted.
        s.SetPalette((PaletteKind)9);
        Assert.Equal(5, changes);
        GameSettings again = GameSettings.Open(dir, log);
        Assert.Equal((!captions, !reducedMotion, PaletteKind.Standard, !toggle), (again.Captions, again.ReducedMotion, again.Palette, again.HoldToToggle));
        // Reads the raw JSON, because a reload through GameSettings would not show under which key
        // and in which form a value was written.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal("standard", doc.RootElement.GetProperty("palette").GetString());
        Assert.Equal(!captions, doc.RootElement.GetProperty("captions").GetBoolean());
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The rows cover text that does not parse, an empty file, a root that is not an object, fields
    /// of the wrong type or value, and a frame cap that is not offered. Each must leave the checked
    /// settings at their defaults, apart from the clamped shake.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"masterVolume\": \"loud\", \"windowSize\": \"7x7\", \"antiAliasing\": 16, \"bindings\": 3, \"shake\": 900}")]
    [InlineData("{\"frameCap\": 75, \"vsync\": \"yes\"}")]
    public void A_damaged_or_foreign_file_gives_defaults_and_one_warning_line_never_a_crash(string text)
    {
        (string dir, PlatformLog log, List<string> lines) = Fresh();
        string path = Path.Combine(dir, GameSettings.FileName);
        File.WriteAllText(path, text);
        GameSettings s = GameSettings.Open(dir, log);
        Assert.Equal(100, s.MasterVolume);
        Assert.Equal(GameSettings.WindowSizes[1], s.Window);
        Assert.Equal(AntiAliasingMode.Auto, s.AntiAliasing);
        Assert.Empty(s.Bindings);
        Assert.Equal((true, 60), (s.VSync, s.FrameCap));
        // Out of range is clamped, not refused.
        Assert.Equal(text.Contains("900", StringComparison.Ordinal) ? GameSettings.MaxShakePercent : 100, s.ShakePercent);
        // One line for the whole file, however many fields are bad: the row with "loud" has four
        // refused fields and still gives one entry.
        string line = Assert.Single(lines);
        Assert.StartsWith("Warning", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
        if (text.Contains("loud", StringComparison.Ordinal))
        {
            // The list ends at "bindings", so the shake of 900 is not named: it was clamped to the
            // maximum, which does not count as refused.
            Assert.Contains("\"masterVolume\", \"windowSize\", \"antiAliasing\", \"bindings\" have values", line, StringComparison.Ordinal);
        }
        // The damaged file stays until a change replaces it.
        Assert.Equal(text, File.ReadAllText(path));
        s.SetShowFps(true);
        // Opened with a new log, so only the value matters here: the setter must have replaced the
        // damaged text with a file that can be read.
        Assert.True(GameSettings.Open(dir, new PlatformLog()).ShowFps);
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// A stored binding is two keys and a pad button, parted by commas. One bad part drops the
    /// whole entry: Pause has two good keys, but "Trigger9" sends all three parts back to the
    /// defaults. When two actions of the same game want one key, one keeps it and the other falls
    /// back: Slower gets G and Faster returns to X.
    /// </summary>
    [Fact]
    public void Stored_bindings_that_name_no_key_or_clash_leave_their_action_at_its_defaults_and_the_rest_are_kept()
    {
        var table = new InputBindings();
        GameControls.Define(table);
        IReadOnlyList<string> fellBack = table.Load(new Dictionary<string, string>
        {
            [GameControls.Bomb] = "B,None,X",
            [GameControls.Punch] = "B,None,X",
            [GameControls.MoveUp] = "Nonsense,None,A",
            [GameControls.Pause] = "Escape,P,Trigger9",
            [GameControls.MoveDown] = "S",
            ["NoSuchAction"] = "A,B,A",
            // F is the fight's camera-down key; G is given to two of the fight's actions.
            [GameControls.Kick] = "F,None,Y",
            [GameControls.Slower] = "G,None,None",
            [GameControls.Faster] = "G,None,None",
        });
        // NoSuchAction is missing from the report, so an unknown action is passed over without a
        // word. MoveDown is listed before Pause although it was given after it, so the report does
        // not follow the order of the input.
        Assert.Equal(
        [
            "MoveUp (\"Nonsense,None,A\" is not two keys and a pad button this game knows)",
            "MoveDown (\"S\" is not two keys and a pad button this game knows)",
            "Pause (\"Escape,P,Trigger9\" is not two keys and a pad button this game knows)",
            "Kick (F is CameraDown's too)",
            "Faster (G is Slower's too)",
        ], fellBack);
        // The arena's bomb and the fight's punch may share a key: they are never used at once.
        Assert.Equal((Key.B, PadButton.X), (table.Get(GameControls.Bomb).KeyAt(0), table.Get(GameControls.Bomb).Pad));
        Assert.Equal(Key.B, table.Get(GameControls.Punch).KeyAt(0));
        Assert.Equal(Key.G, table.Get(GameControls.Slower).KeyAt(0));
        // From here to Faster, refused actions are checked against their default key or button.
        Assert.Equal(Key.W, table.Get(GameControls.MoveUp).KeyAt(0));
        Assert.Equal(PadButton.Start, table.Get(GameControls.Pause).Pad);
        Assert.Equal(Key.K, table.Get(GameControls.Kick).KeyAt(0));
        Assert.Equal(Key.X, table.Get(GameControls.Faster).KeyAt(0));
        // Whatever was stored, a loaded table must end up with no clash, since an action that
        // falls back could otherwise land on a key taken by another.
        Assert.All(table.Actions, a => Assert.False(table.HasConflict(a), a.Id));
    }

    /// <summary>
    /// Unknown fields must outlive saves made by a version that cannot read them, both at the top
    /// level and inside the bindings. Two saves follow, one from a plain setter and one from
    /// SetBindings, so neither may drop them.
    /// </summary>
    [Fact]
    public void What_this_version_does_not_know_is_written_back_as_it_was_at_the_next_save()
    {
        (string dir, PlatformLog log, List<string> lines) = Fresh();
        string path = Path.Combine(dir, GameSettings.FileName);
        File.WriteAllText(path, """
            { "masterVolume": 50, "hdr": { "on": true, "nits": [400, 1000] },
              "bindings": { "Bomb": "B,None,A", "Teleport": "T,None,Y" }, "voiceChat": "push" }
            """);
        GameSettings s = GameSettings.Open(dir, log);
        s.SetShowFps(true);
        // This table never loads the file, so it holds only defaults. Saving it must therefore
        // turn Bomb from "B,None,A" into "Space,None,A", while Teleport, which the table does not
        // know, stays as it was.
        var table = new InputBindings();
        GameControls.Define(table);
        s.SetBindings(table.Save());

        using System.Text.Json.JsonDocument saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        System.Text.Json.JsonElement root = saved.RootElement;
        // Serializing again drops the spaces of the source text, so the comparison is about
        // content and not layout.
        Assert.Equal("""{"on":true,"nits":[400,1000]}""", System.Text.Json.JsonSerializer.Serialize(root.GetProperty("hdr")));
        Assert.Equal("push", root.GetProperty("voiceChat").GetString());
        Assert.Equal("T,None,Y", root.GetProperty("bindings").GetProperty("Teleport").GetString());
        Assert.Equal("Space,None,A", root.GetProperty("bindings").GetProperty("Bomb").GetString());
        Assert.Equal(50, GameSettings.Open(dir, log).MasterVolume);
        Assert.Empty(lines);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Every_field_this_version_writes_it_also_reads_so_a_second_save_writes_each_once()
    {
        (string dir, PlatformLog log, List<string> lines) = Fresh();
        string path = Path.Combine(dir, GameSettings.FileName);
        // Two separate opens are needed: the first save creates the file, and only the second has
        // fields to read back, where one not recognised would be written twice.
        GameSettings.Open(dir, log).SetShowFps(true);
        GameSettings.Open(dir, log).SetShowFps(false);

        // A field missing from what this version reads comes back as an unknown one and is written twice.
        List<string> names = [];
        // The token reader reports each property as it stands in the text, duplicates included,
        // whereas a lookup by name would return a single value and hide them.
        var reader = new System.Text.Json.Utf8JsonReader(File.ReadAllBytes(path));
        while (reader.Read())
        {
            // Depth 1 keeps to the names directly in the root object; names nested deeper, such as
            // actions under the bindings, are not compared.
            if (reader.TokenType == System.Text.Json.JsonTokenType.PropertyName && reader.CurrentDepth == 1)
            {
                names.Add(reader.GetString()!);
            }
        }
        Assert.Equal(names.Distinct().Count(), names.Count);
        Assert.Empty(lines);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Bindings_this_game_cannot_use_give_one_warning_line_and_the_rest_apply()
    {
        (string dir, PlatformLog log, List<string> lines) = Fresh();
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), """{ "bindings": { "Bomb": "Rocket,None,A", "Pause": "Space,None,Start", "Kick": "N,None,Y" } }""");
        var host = new GameHost(new SceneRegistry(), 1, IntStore.InMemory(log), log);
        GameControls.Use(host);
        GameSession.Of(host).Settings = GameSettings.Open(dir, log);
        // Applied twice on purpose: the bindings must hold, and the warning must not be logged a
        // second time.
        SettingsBinding.Apply(host);
        SettingsBinding.Apply(host);

        string line = Assert.Single(lines);
        Assert.StartsWith("Warning: ", line, StringComparison.Ordinal);
        Assert.Contains("Bomb (\"Rocket,None,A\"", line, StringComparison.Ordinal);
        // One fallback causes the other. "Rocket" is no key, so Bomb returns to its default Space,
        // and that collides with the Space stored for Pause, which then falls back to Escape.
        Assert.Contains("Pause (Space is Bomb's too)", line, StringComparison.Ordinal);
        Assert.Equal(Key.Space, host.Input.Bindings.Get(GameControls.Bomb).KeyAt(0));
        Assert.Equal(Key.Escape, host.Input.Bindings.Get(GameControls.Pause).KeyAt(0));
        Assert.Equal(Key.N, host.Input.Bindings.Get(GameControls.Kick).KeyAt(0));
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// KeyConflict and PadConflict return the action that clashes, or null if none does. Unlike
    /// Load, SetKey and SetPad accept a clashing input, so a clash can exist in the table until it
    /// is changed or reset.
    /// </summary>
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
        // Only Punch was changed, yet Move up reports the conflict as well: a clash shows on both
        // sides.
        Assert.True(table.HasConflict(up));
        // A pad button too.
        table.SetPad(GameControls.Bomb, PadButton.Start);
        Assert.Same(table.Get(GameControls.Pause), table.PadConflict(bomb, PadButton.Start));
        Assert.Equal("Space / J / pad Start", table.Describe(GameControls.Bomb));

        table.ResetToDefaults();
        Assert.All(table.Actions, a => Assert.False(table.HasConflict(a)));
        Assert.Equal("Space / pad A", table.Describe(GameControls.Bomb));
    }

    /// <summary>
    /// {keys} stands for the action passed to Build, and {Name} for a named one. The suffix :1
    /// picks the first key and :p the pad button; without a suffix all keys are listed. With a pad
    /// style given, even :1 yields the button, and an action without one gives "-". The styles name
    /// the same button differently: Bomb is A, Cross or B. Unknown names and a lone brace stay as
    /// typed.
    /// </summary>
    [Theory]
    [InlineData("Bomb: {keys}", null, "Bomb: B")]
    [InlineData("{MoveUp:1}{MoveLeft:1}{MoveDown:1}{MoveRight:1}", null, "WASD")]
    [InlineData("Punch: {Punch:1} / {Punch:p}, run: {Run}", null, "Punch: J / pad X, run: Left Shift / L")]
    [InlineData("{NoSuchAction} {Bomb:p} {", null, "{NoSuchAction} pad A {")]
    [InlineData("Bomb: {keys}, run: {Run:1}, {CameraLeft}", PadStyle.Xbox, "Bomb: A, run: B, -")]
    [InlineData("Bomb: {keys}, run: {Run:1}, punch: {Punch}", PadStyle.PlayStation, "Bomb: Cross, run: Circle, punch: Square")]
    [InlineData("Bomb: {keys}, run: {Run:1}, kick: {Kick}", PadStyle.Nintendo, "Bomb: B, run: A, kick: X")]
    public void A_hint_names_the_keys_bound_now_or_the_pads_buttons(string format, PadStyle? pad, string expected)
    {
        var table = new InputBindings();
        GameControls.Define(table);
        // Moves Bomb off its default Space, so a hint that shows B must have read the current
        // table.
        table.SetKey(GameControls.Bomb, 0, Key.B);
        Assert.Equal(expected, KeyHint.Build(table, format, GameControls.Bomb, pad));
    }

    /// <summary>
    /// The last argument of Step decides what happens at an end of the range: false stays there, as
    /// the arrows do, and true wraps to the other end. Volume starts at 100, so a step up keeps
    /// 100, and the same step with wrapping gives 0.
    /// </summary>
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
        // Ten steps are enough to go from the default 100 to the maximum of 200, and the surplus
        // must not push past it.
        for (int i = 0; i < 10; i++)
        {
            shake.Step(s, 1, false);
        }
        Assert.Equal(GameSettings.MaxShakePercent, s.ShakePercent);
        Assert.Equal("200 %", shake.Value(s));
        SettingRow ui = SettingsScreen.Rows.Single(r => r.Caption == "UI scale");
        for (int i = 0; i < 10; i++)
        {
            ui.Step(s, 1, false);
        }
        Assert.Equal(GameSettings.MaxUiScale, s.UiScale);
        ui.Step(s, 1, true);
        Assert.Equal((GameSettings.MinUiScale, "80 %"), (s.UiScale, ui.Value(s)));
        ui.Step(s, -1, false);
        Assert.Equal(GameSettings.MinUiScale, s.UiScale);
    }
}
