using FuseArena.Engine;

namespace FuseArena.Desktop.Scripting;

/// <summary>
/// The script's keys, pad buttons and pointer, fed to the input model with no device behind
/// them: what a window gets from the same script while nobody touches the machine.
/// </summary>
internal sealed class HeadlessInput
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadCount = Enum.GetValues<PadButton>().Length;

    private readonly InputScript? _script;
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _pads = new bool[PadCount];
    private readonly ushort[] _otherPads = new ushort[InputState.MaxPads];
    // An untouched mouse rests in the middle of a fresh virtual screen, over the middle of the window.
    private Vec2 _pointer = new(GameWindow.Width / 2f, GameWindow.Height / 2f);

    public HeadlessInput(InputScript? script) => _script = script;

    public void Poll(InputState input, int frame)
    {
        ArgumentNullException.ThrowIfNull(input);
        Array.Clear(_keys);
        Array.Clear(_pads);
        Array.Clear(_otherPads);
        _script?.ButtonsAt(frame, _keys, _pads, _otherPads);
        for (int i = 1; i < KeyCount; i++)
        {
            input.SetKey((Key)i, _keys[i]);
        }
        for (int i = 0; i < PadCount; i++)
        {
            input.SetPadButton((PadButton)i, _pads[i]);
        }
        // The game plays with pad 0; a script's pad lines plug it in and pull it out.
        if (_script is not null && _script.PadAt(frame, 0, out bool connected, out string name))
        {
            input.SetPad(connected, Vec2.Zero, Vec2.Zero);
            if (connected)
            {
                input.SetPadName(name);
            }
        }
        else
        {
            input.SetPad(false, Vec2.Zero, Vec2.Zero);
        }
        // Pads 1 to 3 play only in a party, once a script's pad line has plugged them in.
        for (int pad = 1; pad < InputState.MaxPads; pad++)
        {
            bool pluggedIn = _script is not null && _script.PadAt(frame, pad, out bool plugged, out _) && plugged;
            for (int b = 0; b < PadCount; b++)
            {
                input.SetPadButton(pad, (PadButton)b, (_otherPads[pad] & (1 << b)) != 0);
            }
            input.SetPadState(pad, pluggedIn, Vec2.Zero);
        }
        bool down = false;
        if (_script is not null && _script.PointerAt(frame, out Vec2 scripted, out bool scriptedDown))
        {
            _pointer = scripted;
            down = scriptedDown;
        }
        input.SetPointer(_pointer, down);
        input.SetScreenSize(GameWindow.Width, GameWindow.Height);
    }
}
