/*
 * Covers the input script from text to effect: ScriptParser turns lines of "frame command
 * arguments" into an InputScript, or throws a ScriptException naming the script and, for a bad
 * line, its number. The InputScript is then asked frame by frame which buttons are down, where the
 * pointer is, which screenshots are due and whether to quit. The last test goes one step further
 * and plays a script through HeadlessInput into an InputState.
 */
using FuseArena.Desktop.Scripting;
using FuseArena.Engine;

namespace FuseArena.Desktop.Tests;

public class ScriptParserTests
{
    /// <summary>
    /// Each row is one bad line and the message expected after the file and line number. In the
    /// rows on length, start and count are added: 60 + 2147483600 is 2147483660, more than an int
    /// holds. The row with 0 + 2147483646 fits in an int but is refused as well; the longest hold
    /// from frame 0 is 2147483645, as a later test shows.
    /// </summary>
    public static TheoryData<string, string> BadLines => new()
    {
        { "3 jump", "unknown command 'jump' (use press, hold, click, drag, pad, screenshot or quit)" },
        { "0 pad 0", "pad takes a pad number and connect or disconnect (pad N connect [NAME], pad N disconnect)" },
        { "0 pad one connect", "pad 'one' is not a whole number" },
        { "0 pad 4 connect", "pad 4 is not one of the pads 0 to 3" },
        { "0 pad -1 disconnect", "pad -1 is not one of the pads 0 to 3" },
        { "0 pad 0 unplug", "pad 0 'unplug' is neither connect nor disconnect" },
        { "0 pad 0 disconnect now", "pad N disconnect takes no arguments, got 1" },
        { "x press A", "frame 'x' is not a whole number" },
        { "-1 press A", "frame -1 is negative" },
        { "4", "frame 4 has no command after it" },
        { "0 press Banana", "unknown key 'Banana'" },
        { "0 press None", "unknown key 'None'" },
        { "0 press 12", "unknown key '12'" },
        { "0 press", "press takes 1 argument (KEY), got 0" },
        { "0 press A B", "press takes 1 argument (KEY), got 2" },
        { "0 hold A", "hold takes 2 arguments (KEY N), got 1" },
        { "0 hold A many", "N 'many' is not a whole number" },
        { "0 hold A 0", "N must be at least 1, got 0" },
        { "0 hold A -3", "N must be at least 1, got -3" },
        { "0 click 10", "click takes 2 arguments (X Y), got 1" },
        { "0 click ten 10", "X 'ten' is not a number" },
        { "0 click 10 NaN", "Y 'NaN' is not a number" },
        { "0 drag 1 2 3 4", "drag takes 5 arguments (X1 Y1 X2 Y2 N), got 4" },
        { "0 drag 1 2 3 4 0", "N must be at least 1, got 0" },
        { "0 drag 1 2 x 4 5", "X2 'x' is not a number" },
        { "0 screenshot", "screenshot takes 1 argument (FILE), got 0" },
        { "0 screenshot shot.jpg", "screenshot file 'shot.jpg' must end in .png" },
        { "0 quit now", "quit takes no arguments, got 1" },
        // Lengths and frames past the frame counter's reach would wrap round in the frame arithmetic.
        { "60 hold D 2147483600", "hold from frame 60 for 2147483600 frames ends beyond frame 2147483646, the last a run can reach" },
        { "0 hold D 2147483646", "hold from frame 0 for 2147483646 frames ends beyond frame 2147483646, the last a run can reach" },
        { "10 drag 1 2 3 4 2147483640", "drag from frame 10 for 2147483640 frames ends beyond frame 2147483646, the last a run can reach" },
        { "2147483647 quit", "frame 2147483647 is beyond frame 2147483646, the last a run can reach" },
        { "99999999999999999999 quit", "frame '99999999999999999999' is not a whole number" },
        // Echoed text is cut and its control characters shown, so a hostile token cannot flood or steer the terminal.
        { "0 press \u001b]0;pwned\u0007", "unknown key '\\u001B]0;pwned\\u0007'" },
        { "0 screenshot \u202Egnp.png\u0008", "screenshot file '\\u202Egnp.png\\u0008' must end in .png" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_line_is_reported_with_its_file_and_line_number(string line, string message)
    {
        // Comments and blank lines still count, so the number matches what an editor shows.
        string text = "# demo\n\n0 press Space\n" + line + "\n5 quit\n";
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse("demo.txt", text));
        Assert.Equal("script demo.txt:4: " + message, e.Message);
    }

    [Fact]
    public void Good_lines_parse_with_comments_case_and_aliases()
    {
        // The "#" in "out/dir#1/a.png" stands inside a word and must stay, while the one after
        // spaces starts a comment. The lines are joined with Windows line ends, which must not
        // stick to the last word.
        InputScript s = ScriptParser.Parse("s", string.Join("\r\n",
            "  # setup",
            "0 PRESS esc   # trailing comment",
            "1 hold return 3",
            "2 press 7",
            "2 press PadStart",
            "3 click 10.5 20",
            "4 drag 0 0 100 50 4",
            "9 screenshot out/dir#1/a.png",
            "10 Quit",
            ""));

        Assert.Collection(s.Commands,
            c => Assert.Equal(new ScriptCommand(2, 0, ScriptCommandKind.Press, ScriptButton.OfKey(Key.Escape), 1), c),
            c => Assert.Equal(new ScriptCommand(3, 1, ScriptCommandKind.Hold, ScriptButton.OfKey(Key.Enter), 3), c),
            c => Assert.Equal(ScriptButton.OfKey(Key.D7), c.Button),
            c => Assert.Equal(ScriptButton.OfPad(PadButton.Start), c.Button),
            c => Assert.Equal(new Vec2(10.5f, 20), c.From),
            c => Assert.Equal((new Vec2(0, 0), new Vec2(100, 50), 4), (c.From, c.To, c.Count)),
            c => Assert.Equal("out/dir#1/a.png", c.File),
            c => Assert.Equal(ScriptCommandKind.Quit, c.Kind));
    }

    /// <summary>
    /// A bare digit names the digit key, and "Left" is the arrow, not one of the left-hand
    /// modifiers that "Ctrl", "shift" and "Alt" stand for.
    /// </summary>
    [Theory]
    [InlineData("Ctrl", Key.LeftControl)]
    [InlineData("shift", Key.LeftShift)]
    [InlineData("Alt", Key.LeftAlt)]
    [InlineData("0", Key.D0)]
    [InlineData("f9", Key.F9)]
    [InlineData("Left", Key.Left)]
    public void Keys_are_known_by_plain_names(string name, Key key)
    {
        Assert.True(ScriptKeys.TryParse(name, out ScriptButton b));
        Assert.Equal(ScriptButton.OfKey(key), b);
    }

    [Fact]
    public void Press_is_down_for_one_frame_and_hold_for_n()
    {
        InputScript s = ScriptParser.Parse("s", "2 press Space\n3 hold W 3\n1 hold PadA 2");
        string Down(int frame)
        {
            // New arrays for each frame, so that a button down on an earlier frame cannot show up
            // in a later one. They are indexed by the enum value.
            bool[] keys = new bool[Enum.GetValues<Key>().Length];
            bool[] pads = new bool[Enum.GetValues<PadButton>().Length];
            s.ButtonsAt(frame, keys, pads);
            return (keys[(int)Key.Space] ? "S" : "") + (keys[(int)Key.W] ? "W" : "") + (pads[(int)PadButton.A] ? "A" : "");
        }

        // The script is not in frame order and its commands overlap: PadA is down on frames 1 and
        // 2, Space on 2, and W on 3, 4 and 5. Frame 2 therefore shows both "S" and "A", and frame
        // 6 nothing.
        Assert.Equal(["", "A", "SA", "W", "W", "W", ""], Enumerable.Range(0, 7).Select(Down));
    }

    [Fact]
    public void Click_is_down_then_up_and_drag_moves_linearly_then_releases()
    {
        InputScript s = ScriptParser.Parse("s", "1 click 5 6\n10 drag 0 0 100 40 4");
        var seen = new List<string>();
        for (int f = 0; f <= 16; f++)
        {
            // A false result means the script has no say over the pointer on that frame, shown as
            // "-"; otherwise "v" is down and "^" is up.
            seen.Add(s.PointerAt(f, out Vec2 p, out bool down) ? $"{p.X},{p.Y}{(down ? "v" : "^")}" : "-");
        }

        // A click takes two frames, down on 1 and up on 2. A drag's count is its number of steps,
        // so 4 steps from frame 10 give five positions, frames 10 to 14, each 25,10 further on.
        // Frame 15 releases at the end point, and only then does the script let go.
        Assert.Equal(
            ["-", "5,6v", "5,6^", "-", "-", "-", "-", "-", "-", "-",
             "0,0v", "25,10v", "50,20v", "75,30v", "100,40v", "100,40^", "-"],
            seen);
    }

    [Fact]
    public void Screenshots_and_quit_come_on_their_frames()
    {
        InputScript s = ScriptParser.Parse("s", "7 quit\n3 screenshot a.png\n3 screenshot b.png");
        var files = new List<string>();
        // The calls add to the list instead of replacing it: frame 3 adds its two files in script
        // order, and frame 4 adds none.
        s.ScreenshotsAt(3, files);
        s.ScreenshotsAt(4, files);

        Assert.Equal(["a.png", "b.png"], files);
        Assert.False(s.QuitsAt(6));
        Assert.True(s.QuitsAt(7));
    }

    [Fact]
    public void An_unreadable_file_is_a_one_line_script_error()
    {
        string path = Path.Combine(Path.GetTempPath(), $"fusearena-missing-{Guid.NewGuid():N}.txt");
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Load(path));
        Assert.StartsWith($"script {path}: cannot read it", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_hold_to_the_last_frame_keeps_its_arithmetic_and_a_huge_token_is_cut_in_the_message()
    {
        // Both commands are as long as they can be. The hold is down through frame 2147483644, two
        // before the last. The drag reaches its end on 10 + 2147483635 = 2147483645, which leaves
        // the last frame for its release.
        InputScript s = ScriptParser.Parse("s", "0 hold D 2147483645\n10 drag 0 0 100 0 2147483635");
        bool[] keys = new bool[512];
        s.ButtonsAt(ScriptParser.LastFrame - 2, keys, new bool[32]);
        Assert.True(keys[(int)Key.D]);
        // Without this, the key set by the call before could still read as down and hide whether
        // the hold had ended.
        Array.Clear(keys);
        s.ButtonsAt(ScriptParser.LastFrame, keys, new bool[32]);
        Assert.False(keys[(int)Key.D]);
        Assert.True(s.PointerAt(ScriptParser.LastFrame, out Vec2 at, out bool down));
        Assert.Equal((new Vec2(100, 0), false), (at, down));

        // The message must show only the start of the word and its length, not five million
        // characters.
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse("s", "0 " + new string('x', 5_000_000)));
        Assert.Equal("script s:1: unknown command 'xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx… (5000000 characters)' (use press, hold, click, drag, pad, screenshot or quit)", e.Message);
    }

    [Fact]
    public void A_folder_or_an_endless_device_given_as_a_script_is_refused_saying_which()
    {
        string dir = Directory.CreateTempSubdirectory("fusearena-script-").FullName;
        try
        {
            var e = Assert.Throws<ScriptException>(() => ScriptParser.Load(dir));
            Assert.Equal($"script {dir}: is a folder, not a script file", e.Message);
            if (File.Exists("/dev/zero"))
            {
                // This device never runs out of bytes, so loading has to stop by itself once past
                // the limit; reading to the end would hang the test.
                Assert.Equal($"script /dev/zero: is larger than {ScriptParser.MaxBytes} bytes", Assert.Throws<ScriptException>(() => ScriptParser.Load("/dev/zero")).Message);
            }
        }
        finally
        {
            Directory.Delete(dir);
        }
    }

    [Fact]
    public void Pad_lines_plug_pad_0_in_and_out_of_the_headless_input_with_its_name()
    {
        // The name is the rest of the line, spaces and brackets included.
        InputScript s = ScriptParser.Parse("s", "10 pad 0 connect Wireless Controller (DualSense)\n20 PAD 1 connect\n30 pad 0 disconnect\n40 pad 0 connect\n");
        var headless = new HeadlessInput(s);
        var input = new InputState();
        (bool, string) At(int frame)
        {
            // The same InputState is used throughout, so the frames must be asked for in rising
            // order. Frames may be skipped: a poll at 45 still sees the pad connected on 40.
            headless.Poll(input, frame);
            return (input.PadConnected, input.PadName);
        }
        Assert.Equal((false, ""), At(0));
        Assert.Equal((true, "Wireless Controller (DualSense)"), At(10));
        // Pad 1 is the script's to plug in, but the game plays with pad 0.
        Assert.Equal((true, "Wireless Controller (DualSense)"), At(25));
        // Pad 1 is still plugged in at this point, yet the state follows pad 0 and reads as not
        // connected.
        Assert.False(At(30).Item1);
        // Connecting again without a name gives the default name, not the one the pad had before.
        Assert.Equal((true, ScriptParser.DefaultPadName), At(45));
        // The script itself does keep track of pad 1, even though the polled state shows nothing
        // of it.
        Assert.True(s.PadAt(20, 1, out bool pad1, out _) && pad1);
    }
}
