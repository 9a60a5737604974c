namespace FuseArena.Engine;

// Every pad on its own, as a party reads them: one seat a pad, each pad's buttons and stick its
// device's alone (the bot's pad is never merged in), with its own arrival and loss. Pad 0 is also
// the pad the rest of the model reads as before, merged with the bot's, for the single-player game.
public sealed partial class InputState
{
    /// <summary>Pads the model reads on their own, numbered from 0 as raylib numbers them.</summary>
    public const int MaxPads = 4;

    // Raw state of pads 1 to 3 (pad 0's is the model's own pad above): buttons as bits, the left stick, connected as bit p.
    private readonly ushort[] _rawPadBits = new ushort[MaxPads];
    private readonly Vec2[] _rawPadSticks = new Vec2[MaxPads];
    private byte _rawPadsIn;

    // Latched: every pad's device buttons now and at the latch before, its stick, and which pads are in.
    private readonly ushort[] _padBits = new ushort[MaxPads];
    private readonly ushort[] _prevPadBits = new ushort[MaxPads];
    private readonly Vec2[] _padSticks = new Vec2[MaxPads];
    private byte _padsIn;
    private byte _padsWereIn;

    // Backend side.

    /// <summary>A button of pad <paramref name="pad"/>; pad 0's is the model's pad, as <see cref="SetPadButton(PadButton, bool)"/> sets it.</summary>
    public void SetPadButton(int pad, PadButton button, bool down)
    {
        CheckPad(pad);
        if (pad == 0)
        {
            SetPadButton(button, down);
            return;
        }
        ushort bit = (ushort)(1 << (int)button);
        _rawPadBits[pad] = down ? (ushort)(_rawPadBits[pad] | bit) : (ushort)(_rawPadBits[pad] & ~bit);
    }

    /// <summary>Whether pad <paramref name="pad"/> is plugged in, and its left stick; pad 0 keeps its right stick.</summary>
    public void SetPadState(int pad, bool connected, Vec2 leftStick)
    {
        CheckPad(pad);
        if (pad == 0)
        {
            SetPad(connected, leftStick, _rawRightStick);
            return;
        }
        byte bit = (byte)(1 << pad);
        _rawPadsIn = connected ? (byte)(_rawPadsIn | bit) : (byte)(_rawPadsIn & ~bit);
        _rawPadSticks[pad] = connected ? leftStick : Vec2.Zero;
    }

    // Game side.

    /// <summary>Whether pad <paramref name="pad"/> was plugged in at this frame's latch; any other number is no pad.</summary>
    public bool IsPadConnected(int pad) => pad is >= 0 and < MaxPads && (_padsIn & (1 << pad)) != 0;

    /// <summary>True on the one frame pad <paramref name="pad"/> went from connected to gone.</summary>
    public bool PadDroppedAt(int pad) => pad is >= 0 and < MaxPads && (_padsWereIn & (1 << pad)) != 0 && (_padsIn & (1 << pad)) == 0;

    /// <summary>Pad <paramref name="pad"/>'s own left stick, dead zone applied; zero for a pad that is not there.</summary>
    public Vec2 PadStick(int pad) => pad is >= 0 and < MaxPads ? _padSticks[pad] : Vec2.Zero;

    /// <summary>Whether pad <paramref name="pad"/> itself holds a button (the bot's pad never counts).</summary>
    public bool GetPadButton(int pad, PadButton b) => pad is >= 0 and < MaxPads && (_padBits[pad] & (1 << (int)b)) != 0;

    /// <summary>Whether pad <paramref name="pad"/> itself pressed a button this frame.</summary>
    public bool GetPadButtonDown(int pad, PadButton b) =>
        pad is >= 0 and < MaxPads && (_padBits[pad] & (1 << (int)b)) != 0 && (_prevPadBits[pad] & (1 << (int)b)) == 0;

    private static void CheckPad(int pad)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pad);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(pad, MaxPads);
    }

    /// <summary>Latches every pad on its own; pad 0 from the model's raw pad, the others from their raw state.</summary>
    private void LatchPads(Vec2 deviceStick)
    {
        _padsWereIn = _padsIn;
        _padsIn = (byte)((_rawPadsIn & ~1) | (PadConnected ? 1 : 0));
        _prevPadBits[0] = _padBits[0];
        _padBits[0] = (ushort)Bits(_rawPad);
        _padSticks[0] = PadConnected ? deviceStick : Vec2.Zero;
        for (int p = 1; p < MaxPads; p++)
        {
            _prevPadBits[p] = _padBits[p];
            _padBits[p] = _rawPadBits[p];
            _padSticks[p] = DeadZone(_rawPadSticks[p]);
        }
    }

    private void SwallowPads() => Array.Copy(_padBits, _prevPadBits, MaxPads);

    private void ReleasePads()
    {
        Array.Clear(_rawPadBits);
        Array.Clear(_rawPadSticks);
    }

    /// <summary>Pads 1 to 3 as a frame carries them: 16 bits of buttons a pad from bit 0, then whether each is in from bit 48.</summary>
    private ulong MorePadsBits()
    {
        ulong bits = 0;
        for (int p = 1; p < MaxPads; p++)
        {
            bits |= (ulong)_rawPadBits[p] << ((p - 1) * 16);
            bits |= (_rawPadsIn & (1 << p)) != 0 ? 1UL << (48 + p - 1) : 0UL;
        }
        return bits;
    }

    private void SetMorePadsBits(ulong bits)
    {
        _rawPadsIn = 0;
        for (int p = 1; p < MaxPads; p++)
        {
            _rawPadBits[p] = (ushort)(bits >> ((p - 1) * 16));
            _rawPadsIn |= (bits & (1UL << (48 + p - 1))) != 0 ? (byte)(1 << p) : (byte)0;
        }
    }

    private static ulong Pack(ushort[] perPad)
    {
        ulong bits = 0;
        for (int p = 0; p < MaxPads; p++)
        {
            bits |= (ulong)perPad[p] << (p * 16);
        }
        return bits;
    }

    private static void Unpack(ushort[] perPad, ulong bits)
    {
        for (int p = 0; p < MaxPads; p++)
        {
            perPad[p] = (ushort)(bits >> (p * 16));
        }
    }
}
