using System.Globalization;
using FuseArena.Engine;

namespace FuseArena.Desktop.Scripting;

/// <summary>
/// Reads an input script: one "FRAME command args" a line, '#' comments and blank lines skipped.
/// Every fault is reported as "script FILE:LINE: what is wrong" before anything runs.
/// </summary>
internal static class ScriptParser
{
    private static readonly char[] Spaces = [' ', '\t'];

    /// <summary>The last frame a run counts to: a command must end by then, or the frame arithmetic would overflow.</summary>
    public const int LastFrame = int.MaxValue - 1;

    /// <summary>Largest script read, in bytes: a million lines of commands.</summary>
    public const int MaxBytes = 16 << 20;

    /// <summary>Pads a script may plug in and pull out, counted from 0, as raylib counts them.</summary>
    public const int MaxPads = 4;

    /// <summary>What a pad a script connects without a name reports: an Xbox-style pad, as most are.</summary>
    public const string DefaultPadName = "Scripted Xbox-style pad";

    /// <summary>Characters of a script's path shown in a message.</summary>
    private const int MaxPathShown = 256;

    /// <summary>Reads and parses a script file; an unreadable file is a script error too.</summary>
    public static InputScript Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Directory.Exists(path))
        {
            throw new ScriptException($"script {EchoText.Safe(path, MaxPathShown)}: is a folder, not a script file");
        }
        string text;
        try
        {
            // A null result is taken to mean the file is over the limit. The ScriptException
            // thrown here passes the catch below, whose filter does not list that type.
            byte[] bytes = BoundedFile.ReadAllBytes(path, MaxBytes)
                ?? throw new ScriptException($"script {EchoText.Safe(path, MaxPathShown)}: is larger than {MaxBytes} bytes");
            // GetString keeps a leading byte order mark, which would stick to the first frame
            // number and make it fail to parse, so it is trimmed off.
            text = new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptException($"script {EchoText.Safe(path, MaxPathShown)}: cannot read it ({e.Message})");
        }
        return Parse(path, text);
    }

    public static InputScript Parse(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var commands = new List<ScriptCommand>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Splitting on '\n' leaves a '\r' at the end of lines from CRLF files. The comment
            // goes before the trim, so a line holding only a comment comes out empty and is
            // skipped.
            string line = StripComment(lines[i].TrimEnd('\r')).Trim();
            if (line.Length == 0)
            {
                continue;
            }
            commands.Add(ParseLine(line, i + 1, name));
        }
        // Lines need not be in frame order: InputScript sorts them by frame, and commands on the
        // same frame keep their line order.
        return new InputScript(commands);
    }

    private static ScriptCommand ParseLine(string line, int lineNo, string name)
    {
        string[] t = line.Split(Spaces, StringSplitOptions.RemoveEmptyEntries);
        long wanted = WholeNumber(t[0], "frame", name, lineNo);
        if (wanted < 0)
        {
            throw Fail(name, lineNo, $"frame {wanted} is negative");
        }
        if (wanted > LastFrame)
        {
            throw Fail(name, lineNo, $"frame {wanted} is beyond frame {LastFrame}, the last a run can reach");
        }
        int frame = (int)wanted;
        if (t.Length < 2)
        {
            throw Fail(name, lineNo, $"frame {frame} has no command after it");
        }
        string command = t[1].ToLowerInvariant();
        int args = t.Length - 2;
        switch (command)
        {
            case "press":
                Arity(command, "KEY", 1, args, name, lineNo);
                return new ScriptCommand(lineNo, frame, ScriptCommandKind.Press, Button(t[2], name, lineNo), 1);
            case "hold":
                Arity(command, "KEY N", 2, args, name, lineNo);
                return new ScriptCommand(lineNo, frame, ScriptCommandKind.Hold, Button(t[2], name, lineNo), Count(t[3], frame, command, name, lineNo));
            case "click":
                Arity(command, "X Y", 2, args, name, lineNo);
                return new ScriptCommand(lineNo, frame, ScriptCommandKind.Click,
                    From: new Vec2(Coordinate(t[2], "X", name, lineNo), Coordinate(t[3], "Y", name, lineNo)));
            case "drag":
                Arity(command, "X1 Y1 X2 Y2 N", 5, args, name, lineNo);
                return new ScriptCommand(lineNo, frame, ScriptCommandKind.Drag,
                    Count: Count(t[6], frame, command, name, lineNo),
                    From: new Vec2(Coordinate(t[2], "X1", name, lineNo), Coordinate(t[3], "Y1", name, lineNo)),
                    To: new Vec2(Coordinate(t[4], "X2", name, lineNo), Coordinate(t[5], "Y2", name, lineNo)));
            case "screenshot":
                Arity(command, "FILE", 1, args, name, lineNo);
                if (!t[2].EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                {
                    throw Fail(name, lineNo, $"screenshot file '{EchoText.Safe(t[2])}' must end in .png");
                }
                return new ScriptCommand(lineNo, frame, ScriptCommandKind.Screenshot, File: t[2]);
            case "pad":
                return PadLine(t, frame, name, lineNo);
            case "quit":
                Arity(command, "no arguments", 0, args, name, lineNo);
                return new ScriptCommand(lineNo, frame, ScriptCommandKind.Quit);
            default:
                throw Fail(name, lineNo, $"unknown command '{EchoText.Safe(t[1])}' (use press, hold, click, drag, pad, screenshot or quit)");
        }
    }

    /// <summary>"pad N connect [NAME]" or "pad N disconnect": a pad plugged in (reporting NAME) or pulled out.</summary>
    private static ScriptCommand PadLine(string[] t, int frame, string name, int lineNo)
    {
        if (t.Length < 4)
        {
            throw Fail(name, lineNo, "pad takes a pad number and connect or disconnect (pad N connect [NAME], pad N disconnect)");
        }
        long pad = WholeNumber(t[2], "pad", name, lineNo);
        if (pad < 0 || pad >= MaxPads)
        {
            throw Fail(name, lineNo, $"pad {pad} is not one of the pads 0 to {MaxPads - 1}");
        }
        switch (t[3].ToLowerInvariant())
        {
            case "connect":
                string padName = t.Length > 4 ? string.Join(' ', t[4..]) : DefaultPadName;
                return new ScriptCommand(lineNo, frame, ScriptCommandKind.PadConnect, Count: (int)pad, File: padName);
            case "disconnect":
                Arity("pad N disconnect", "", 0, t.Length - 4, name, lineNo);
                return new ScriptCommand(lineNo, frame, ScriptCommandKind.PadDisconnect, Count: (int)pad);
            default:
                throw Fail(name, lineNo, $"pad {pad} '{EchoText.Safe(t[3])}' is neither connect nor disconnect");
        }
    }

    /// <summary>A '#' starts a comment at the start of a line or after a space, so it may appear inside a file name.</summary>
    private static string StripComment(string line)
    {
        for (int i = 0; i < line.Length; i++)
        {
            // "5 press A # jump" is cut to "5 press A ", while "5 screenshot a#1.png" stays whole
            // because its '#' follows a letter.
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1])))
            {
                return line[..i];
            }
        }
        return line;
    }

    private static void Arity(string command, string usage, int wanted, int got, string name, int lineNo)
    {
        if (wanted != got)
        {
            // Two arguments to press give "press takes 1 argument (KEY), got 2"; the usage text is
            // left out when no arguments are wanted.
            string takes = wanted == 0 ? "takes no arguments" : $"takes {wanted} argument{(wanted == 1 ? "" : "s")} ({usage})";
            throw Fail(name, lineNo, $"{command} {takes}, got {got}");
        }
    }

    private static ScriptButton Button(string text, string name, int lineNo) =>
        ScriptKeys.TryParse(text, out ScriptButton b) ? b : throw Fail(name, lineNo, $"unknown key '{EchoText.Safe(text)}'");

    /// <summary>A hold's or drag's length: at least 1, and ending (with its release on the frame after) by the last frame.</summary>
    private static int Count(string text, int frame, string command, string name, int lineNo)
    {
        long n = WholeNumber(text, "N", name, lineNo);
        // A hold of 0 frames would never be down, since ButtonsAt needs a frame from Frame up to
        // but not including Frame + Count.
        if (n < 1)
        {
            throw Fail(name, lineNo, $"N must be at least 1, got {n}");
        }
        // The extra 1 leaves room for the release frame. From frame 2147483640, N = 5 reaches
        // 2147483646, which equals LastFrame and is accepted; N = 6 is refused.
        if (frame + n + 1 > LastFrame)
        {
            throw Fail(name, lineNo, $"{command} from frame {frame} for {n} frames ends beyond frame {LastFrame}, the last a run can reach");
        }
        return (int)n;
    }

    /// <summary>
    /// Only a leading sign is allowed, so "1.5", "1,000" and "1e3" are refused in every culture.
    /// "-3" does parse, which lets the callers report it as negative or too small.
    /// </summary>
    private static long WholeNumber(string text, string what, string name, int lineNo) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v)
            ? v
            : throw Fail(name, lineNo, $"{what} '{EchoText.Safe(text)}' is not a whole number");

    /// <summary>
    /// Decimals and exponents are accepted with '.' as the decimal point, so "1e2" is 100. IsFinite
    /// turns away NaN and infinity, which do parse as floats. Negative values pass.
    /// </summary>
    private static float Coordinate(string text, string what, string name, int lineNo) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            ? v
            : throw Fail(name, lineNo, $"{what} '{EchoText.Safe(text)}' is not a number");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// conditional expressions and the compiler knows the path ends there.
    /// </summary>
    private static ScriptException Fail(string name, int lineNo, string what) => new($"script {EchoText.Safe(name, MaxPathShown)}:{lineNo}: {what}");
}
