using FuseArena.Desktop.Scripting;
using FuseArena.Engine;
using Raylib_cs;
using MouseButton = FuseArena.Engine.MouseButton;

namespace FuseArena.Desktop.Platform;

/// <summary>
/// Copies keyboard, mouse (as the pointer), wheel and game pads 0 to 3 into the engine's input
/// model once per frame, then lays the script's input for that frame on top. Pad 0 is the pad the
/// single-player game reads; the others play party seats of their own.
/// </summary>
internal sealed class RaylibInput
{
    private const int Pad = 0;

    /// <summary>
    /// Indexed by the engine's enum value and holding raylib's code. The array lengths below come
    /// from these tables, so one index means the same button in both.
    /// </summary>
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    private static readonly GamepadButton[] PadMap = BuildPadMap();

    private readonly bool[] _keys = new bool[KeyMap.Length];
    private readonly bool[] _pads = new bool[PadMap.Length];
    private readonly ushort[] _otherPads = new ushort[InputState.MaxPads];
    private readonly InputScript? _script;
    private bool _padWasConnected;
    /// <summary>
    /// True from a scripted pointer frame until the real mouse takes over; only then is
    /// `_scriptPointer` used.
    /// </summary>
    private bool _scriptOwnsPointer;
    private Vec2 _scriptPointer;

    public RaylibInput(InputScript? script) => _script = script;

    public void Poll(InputState input, int frame)
    {
        ArgumentNullException.ThrowIfNull(input);
        for (int i = 1; i < KeyMap.Length; i++)
        {
            _keys[i] = Raylib.IsKeyDown(KeyMap[i]);
        }
        bool padConnected = Raylib.IsGamepadAvailable(Pad);
        if (_script is not null && _script.PadAt(frame, Pad, out bool scriptedPad, out string scriptedName))
        {
            // Once a script has plugged the pad in or pulled it out, its word stands over the device's.
            padConnected = scriptedPad;
            if (scriptedPad)
            {
                input.SetPadName(scriptedName);
            }
        }
        else if (padConnected && !_padWasConnected)
        {
            // Asked once a connection, since the name is a new string each time.
            input.SetPadName(Raylib.GetGamepadName_(Pad));
        }
        _padWasConnected = padConnected;
        for (int i = 0; i < PadMap.Length; i++)
        {
            _pads[i] = padConnected && Raylib.IsGamepadButtonDown(Pad, PadMap[i]);
        }
        Array.Clear(_otherPads);
        _script?.ButtonsAt(frame, _keys, _pads, _otherPads);
        for (int i = 1; i < _keys.Length; i++)
        {
            input.SetKey((Key)i, _keys[i]);
        }
        for (int i = 0; i < _pads.Length; i++)
        {
            input.SetPadButton((PadButton)i, _pads[i]);
        }

        if (padConnected)
        {
            // raylib's stick y grows downwards; the engine's grows upwards.
            var left = new Vec2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
            var right = new Vec2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY));
            input.SetPad(true, left, right);
            // raylib reports a trigger from -1 (released) to 1; some drivers read 0 until the first pull, so only the upper half counts.
            input.SetPadTriggers(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger));
        }
        else
        {
            input.SetPad(false, Vec2.Zero, Vec2.Zero);
            input.SetPadTriggers(0f, 0f);
        }
        PollOtherPads(input, frame);
        input.SetMouseButton(MouseButton.Right, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetMouseButton(MouseButton.Middle, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));

        Vec2 mouse = Raylib.GetMousePosition();
        bool mouseDown = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        if (_script is not null && _script.PointerAt(frame, out Vec2 scripted, out bool scriptedDown))
        {
            input.SetPointer(scripted, scriptedDown || mouseDown);
            _scriptOwnsPointer = true;
            _scriptPointer = scripted;
        }
        else
        {
            // After a scripted gesture the pointer stays where the script left it until the real mouse moves or presses.
            if (_scriptOwnsPointer && (mouseDown || Raylib.GetMouseDelta() != Vec2.Zero))
            {
                _scriptOwnsPointer = false;
            }
            input.SetPointer(_scriptOwnsPointer ? _scriptPointer : mouse, mouseDown);
        }

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            input.AddScroll(wheel);
        }
        input.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Pads 1 to 3: each its buttons and left stick; a script's word on a pad stands over the device's, as for pad 0.</summary>
    private void PollOtherPads(InputState input, int frame)
    {
        for (int pad = 1; pad < InputState.MaxPads; pad++)
        {
            bool connected = Raylib.IsGamepadAvailable(pad);
            if (_script is not null && _script.PadAt(frame, pad, out bool scripted, out _))
            {
                connected = scripted;
            }
            bool device = connected && Raylib.IsGamepadAvailable(pad);
            for (int i = 0; i < PadMap.Length; i++)
            {
                bool down = (device && Raylib.IsGamepadButtonDown(pad, PadMap[i])) || (_otherPads[pad] & (1 << i)) != 0;
                input.SetPadButton(pad, (PadButton)i, down);
            }
            Vec2 stick = device ? new Vec2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)) : Vec2.Zero;
            input.SetPadState(pad, connected, stick);
        }
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        // Sized by the number of `Key` values, so these must run from 0 without gaps or an index
        // falls outside the table.
        var map = new KeyboardKey[Enum.GetValues<Key>().Length];
        for (int i = 0; i < 26; i++)
        {
            // Needs the letters in sequence in both enums: `i` = 2 pairs `Key.A + 2` with
            // `KeyboardKey.C`.
            map[(int)Key.A + i] = KeyboardKey.A + i;
        }
        for (int i = 0; i < 10; i++)
        {
            map[(int)Key.D0 + i] = KeyboardKey.Zero + i;
        }
        for (int i = 0; i < 12; i++)
        {
            map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        }
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        return map;
    }

    private static GamepadButton[] BuildPadMap()
    {
        var map = new GamepadButton[Enum.GetValues<PadButton>().Length];
        // raylib names face buttons by position, so A is the lower one of the right-hand group.
        map[(int)PadButton.A] = GamepadButton.RightFaceDown;
        map[(int)PadButton.B] = GamepadButton.RightFaceRight;
        map[(int)PadButton.X] = GamepadButton.RightFaceLeft;
        map[(int)PadButton.Y] = GamepadButton.RightFaceUp;
        // The bumpers are raylib's first trigger buttons; the analogue triggers are read as axes
        // in `Poll`.
        map[(int)PadButton.LeftBumper] = GamepadButton.LeftTrigger1;
        map[(int)PadButton.RightBumper] = GamepadButton.RightTrigger1;
        map[(int)PadButton.Back] = GamepadButton.MiddleLeft;
        map[(int)PadButton.Start] = GamepadButton.MiddleRight;
        map[(int)PadButton.DpadLeft] = GamepadButton.LeftFaceLeft;
        map[(int)PadButton.DpadRight] = GamepadButton.LeftFaceRight;
        map[(int)PadButton.DpadUp] = GamepadButton.LeftFaceUp;
        map[(int)PadButton.DpadDown] = GamepadButton.LeftFaceDown;
        return map;
    }
}
