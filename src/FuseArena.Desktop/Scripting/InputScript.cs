using FuseArena.Engine;

namespace FuseArena.Desktop.Scripting;

/// <summary>
/// A parsed script, asked frame by frame what it holds down, where its pointer is and what it
/// wants done. Frames are 0-based counts of frames run.
/// </summary>
internal sealed class InputScript
{
    private readonly ScriptCommand[] _commands;

    public InputScript(IEnumerable<ScriptCommand> commands)
    {
        // Sorted by frame so later-starting pointer gestures win when two overlap.
        _commands = [.. commands.OrderBy(c => c.Frame)];
    }

    public IReadOnlyList<ScriptCommand> Commands => _commands;

    /// <summary>
    /// Sets (never clears) the keys and pad buttons the script holds down on this frame: pad 0's in
    /// <paramref name="pads"/>, the other pads' as bits in <paramref name="otherPads"/> by pad number.
    /// </summary>
    public void ButtonsAt(int frame, bool[] keys, bool[] pads, ushort[]? otherPads = null)
    {
        ArgumentNullException.ThrowIfNull(keys);
        ArgumentNullException.ThrowIfNull(pads);
        for (int i = 0; i < _commands.Length; i++)
        {
            ref readonly ScriptCommand c = ref _commands[i];
            if (c.Kind is not (ScriptCommandKind.Press or ScriptCommandKind.Hold) || frame < c.Frame || frame >= c.Frame + c.Count)
            {
                continue;
            }
            if (c.Button.IsPad && c.Button.PadIndex > 0)
            {
                if (otherPads is not null && c.Button.PadIndex < otherPads.Length)
                {
                    otherPads[c.Button.PadIndex] |= (ushort)(1 << (int)c.Button.Pad);
                }
            }
            else if (c.Button.IsPad)
            {
                pads[(int)c.Button.Pad] = true;
            }
            else
            {
                keys[(int)c.Button.Key] = true;
            }
        }
    }

    /// <summary>
    /// The script's pointer on this frame, if a click or drag runs: a click is down on its frame
    /// and up on the next; a drag is down from its frame for N more frames while it moves, then up.
    /// </summary>
    public bool PointerAt(int frame, out Vec2 position, out bool down)
    {
        position = default;
        down = false;
        bool found = false;
        for (int i = 0; i < _commands.Length; i++)
        {
            ref readonly ScriptCommand c = ref _commands[i];
            if (c.Frame > frame)
            {
                break;
            }
            int k = frame - c.Frame;
            if (c.Kind == ScriptCommandKind.Click && k <= 1)
            {
                position = c.From;
                down = k == 0;
                found = true;
            }
            else if (c.Kind == ScriptCommandKind.Drag && k <= c.Count + 1)
            {
                position = k >= c.Count ? c.To : Vec2.Lerp(c.From, c.To, k / (float)c.Count);
                down = k <= c.Count;
                found = true;
            }
        }
        return found;
    }

    /// <summary>
    /// Whether the script has plugged a pad in or pulled it out by this frame, and if so whether it is
    /// in and the name it reports; the script's latest word on a pad stands until its next.
    /// </summary>
    public bool PadAt(int frame, int pad, out bool connected, out string name)
    {
        connected = false;
        name = "";
        bool found = false;
        for (int i = 0; i < _commands.Length && _commands[i].Frame <= frame; i++)
        {
            ref readonly ScriptCommand c = ref _commands[i];
            if (c.Kind is ScriptCommandKind.PadConnect or ScriptCommandKind.PadDisconnect && c.Count == pad)
            {
                connected = c.Kind == ScriptCommandKind.PadConnect;
                name = connected ? c.File! : "";
                found = true;
            }
        }
        return found;
    }

    public bool QuitsAt(int frame)
    {
        for (int i = 0; i < _commands.Length; i++)
        {
            if (_commands[i].Frame == frame && _commands[i].Kind == ScriptCommandKind.Quit)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Adds the files of this frame's screenshot lines to the list.</summary>
    public void ScreenshotsAt(int frame, List<string> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        for (int i = 0; i < _commands.Length; i++)
        {
            if (_commands[i].Frame == frame && _commands[i].Kind == ScriptCommandKind.Screenshot)
            {
                files.Add(_commands[i].File!);
            }
        }
    }
}
