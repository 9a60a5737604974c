/*
 * Moves the input state in and out of two value snapshots. ReadFrame and WriteFrame cover the raw
 * side, which backends and the bot fill before a latch; ReadLatch and WriteLatch cover what a
 * latch produced and the next one compares against. To resume a run, take up its latch once, then
 * lay down each following frame before the latch that consumes it, with the same deltas. Button
 * arrays travel as bit masks through Bits and SetBits, while floats and vectors are copied
 * unrounded.
 */
namespace FuseArena.Engine;

// The input model as frames: what one frame laid down, and what the latch carries over, both
// read and laid down whole, so a run can be kept and played again bit for bit.
public sealed partial class InputState
{
    /// <summary>Copies what is laid down now for the next latch.</summary>
    public void ReadFrame(ref InputFrame frame)
    {
        // Each field of the frame is assigned below, so a caller can reuse one struct without
        // clearing it. A field added to InputFrame needs a line here, its mirror in WriteFrame,
        // and a place in InputFrame.Equals.
        frame.Keys = Bits(_rawKeys);
        frame.Pad = (ushort)Bits(_rawPad);
        // Kept apart from the device's buttons because the latch also tracks the device alone
        // (DevicePad); merged masks could not be separated again on replay.
        frame.BotPad = (ushort)Bits(_botPad);
        // Built from zero in a local, so no bit from the frame's earlier use survives. A connected
        // pad plus a latched pointer press gives 1 + 4 = 5.
        byte flags = 0;
        flags |= PadConnected ? InputFrame.PadConnectedFlag : (byte)0;
        flags |= _rawPointerDown ? InputFrame.PointerDownFlag : (byte)0;
        flags |= _rawPointerPressedLatch ? InputFrame.PointerPressedFlag : (byte)0;
        flags |= _swallow ? InputFrame.SwallowFlag : (byte)0;
        flags |= _rawMouse[(int)MouseButton.Right] ? InputFrame.RightButtonFlag : (byte)0;
        flags |= _rawMouse[(int)MouseButton.Middle] ? InputFrame.MiddleButtonFlag : (byte)0;
        frame.Flags = flags;
        frame.LeftStick = _rawLeftStick;
        frame.RightStick = _rawRightStick;
        frame.BotStick = _botStick;
        frame.LeftTrigger = _rawLeftTrigger;
        frame.RightTrigger = _rawRightTrigger;
        frame.Pointer = _rawPointer;
        frame.Scroll = _rawScroll;
        frame.Screen = ScreenSize;
        // The frame's Pad, LeftStick and connected flag are separate from this mask, which with
        // the three sticks below covers pads 1 to 3; entry 0 of the stick array is not read here.
        frame.MorePads = MorePadsBits();
        frame.Stick1 = _rawPadSticks[1];
        frame.Stick2 = _rawPadSticks[2];
        frame.Stick3 = _rawPadSticks[3];
    }

    /// <summary>Lays a frame down in place of every backend and the bot, as it was read.</summary>
    public void WriteFrame(in InputFrame frame)
    {
        // Overwrites held entries as well as setting new ones, so a key down before the call is
        // released if the frame lacks its bit.
        SetBits(_rawKeys, frame.Keys);
        SetBits(_rawPad, frame.Pad);
        SetBits(_botPad, frame.BotPad);
        PadConnected = (frame.Flags & InputFrame.PadConnectedFlag) != 0;
        _rawPointerDown = (frame.Flags & InputFrame.PointerDownFlag) != 0;
        _rawPointerPressedLatch = (frame.Flags & InputFrame.PointerPressedFlag) != 0;
        _swallow = (frame.Flags & InputFrame.SwallowFlag) != 0;
        // The frame has no bit for the left button, so the entry is cleared rather than left at
        // whatever it held before the call.
        _rawMouse[(int)MouseButton.Left] = false;
        _rawMouse[(int)MouseButton.Right] = (frame.Flags & InputFrame.RightButtonFlag) != 0;
        _rawMouse[(int)MouseButton.Middle] = (frame.Flags & InputFrame.MiddleButtonFlag) != 0;
        _rawLeftStick = frame.LeftStick;
        _rawRightStick = frame.RightStick;
        _botStick = frame.BotStick;
        _rawLeftTrigger = frame.LeftTrigger;
        _rawRightTrigger = frame.RightTrigger;
        _rawPointer = frame.Pointer;
        _rawScroll = frame.Scroll;
        ScreenSize = frame.Screen;
        SetMorePadsBits(frame.MorePads);
        _rawPadSticks[1] = frame.Stick1;
        _rawPadSticks[2] = frame.Stick2;
        _rawPadSticks[3] = frame.Stick3;
    }

    /// <summary>What the last latch leaves for the next one.</summary>
    public InputLatch ReadLatch()
    {
        // A new list, so later easing does not alter a latch already taken. Sorting by ordinal
        // name makes the order independent of both insertion order and culture.
        var eased = new List<KeyValuePair<string, float>>(_eased);
        eased.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return new InputLatch
        {
            Keys = Bits(_keys),
            Pad = (ushort)Bits(_pad),
            DevicePad = (ushort)Bits(_prevDevicePad),
            Mouse = (byte)Bits(_mouse),
            DeviceStickWasOut = _deviceStickWasOut,
            PointerHeld = PointerHeld,
            PointerClaimed = PointerClaimed,
            HasPointer = _hasPointer,
            LastPointer = _lastPointer,
            PrevKeys = Bits(_prevKeys),
            PrevPad = (ushort)Bits(_prevPad),
            PrevMouse = (byte)Bits(_prevMouse),
            LeftStick = LeftStick,
            RightStick = RightStick,
            LeftTrigger = LeftTrigger,
            RightTrigger = RightTrigger,
            PointerPosition = PointerPosition,
            PointerDelta = PointerDelta,
            PointerPressed = PointerPressed,
            PointerReleased = PointerReleased,
            Scroll = Scroll,
            DeviceInputStarted = DeviceInputStarted,
            FrameDelta = _frameDelta,
            PadWasConnected = _padWasConnected,
            PadDropped = PadDropped,
            PadArrived = PadArrived,
            LastDevice = LastDevice,
            DeviceVersion = DeviceVersion,
            PadName = PadName,
            PadsNow = Pack(_padBits),
            PadsBefore = Pack(_prevPadBits),
            PadsIn = _padsIn,
            PadsWereIn = _padsWereIn,
            PadSticks = [.. _padSticks],
            Eased = eased,
        };
    }

    /// <summary>Takes up a latch read from another run, as if its frames had been played here.</summary>
    public void WriteLatch(InputLatch latch)
    {
        // Checked before the first assignment, so a null latch throws with the state untouched.
        ArgumentNullException.ThrowIfNull(latch);
        SetBits(_keys, latch.Keys);
        SetBits(_pad, latch.Pad);
        SetBits(_prevDevicePad, latch.DevicePad);
        SetBits(_mouse, latch.Mouse);
        _deviceStickWasOut = latch.DeviceStickWasOut;
        PointerHeld = latch.PointerHeld;
        PointerClaimed = latch.PointerClaimed;
        _hasPointer = latch.HasPointer;
        _lastPointer = latch.LastPointer;
        // The previous masks are restored beside the current ones because a press is the
        // difference between them; restoring only one side could make a held key look newly
        // pressed.
        SetBits(_prevKeys, latch.PrevKeys);
        SetBits(_prevPad, latch.PrevPad);
        SetBits(_prevMouse, latch.PrevMouse);
        LeftStick = latch.LeftStick;
        RightStick = latch.RightStick;
        LeftTrigger = latch.LeftTrigger;
        RightTrigger = latch.RightTrigger;
        PointerPosition = latch.PointerPosition;
        PointerDelta = latch.PointerDelta;
        PointerPressed = latch.PointerPressed;
        PointerReleased = latch.PointerReleased;
        Scroll = latch.Scroll;
        DeviceInputStarted = latch.DeviceInputStarted;
        _frameDelta = latch.FrameDelta;
        _padWasConnected = latch.PadWasConnected;
        PadDropped = latch.PadDropped;
        PadArrived = latch.PadArrived;
        LastDevice = latch.LastDevice;
        DeviceVersion = latch.DeviceVersion;
        PadName = latch.PadName;
        Unpack(_padBits, latch.PadsNow);
        Unpack(_prevPadBits, latch.PadsBefore);
        _padsIn = latch.PadsIn;
        _padsWereIn = latch.PadsWereIn;
        for (int p = 0; p < MaxPads; p++)
        {
            // A latch may carry fewer sticks than MaxPads, and its default list is empty. With one
            // stick stored, pad 0 takes it and the others are centred, so no old reading remains.
            _padSticks[p] = p < latch.PadSticks.Count ? latch.PadSticks[p] : Vec2.Zero;
        }
        // Cleared first, since an axis absent from the latch would otherwise keep its value from
        // the run being replaced.
        _eased.Clear();
        foreach (KeyValuePair<string, float> e in latch.Eased)
        {
            _eased[e.Key] = e.Value;
        }
    }

    /// <summary>
    /// Entry i becomes bit i, so {true, false, true} gives 1 + 4 = 5. The array must have at most
    /// 64 entries: a ulong shift uses only the low six bits of its count, so entry 64 would land on
    /// bit 0. Callers that cast to ushort or byte keep just the low 16 or 8 bits.
    /// </summary>
    private static ulong Bits(bool[] flags)
    {
        ulong bits = 0;
        for (int i = 0; i < flags.Length; i++)
        {
            if (flags[i])
            {
                bits |= 1UL << i;
            }
        }
        return bits;
    }

    /// <summary>
    /// The inverse of Bits, filling the existing array in place: 5 into three entries gives true,
    /// false, true. Bits past the array's length are ignored, and the same limit of 64 entries
    /// applies.
    /// </summary>
    private static void SetBits(bool[] flags, ulong bits)
    {
        for (int i = 0; i < flags.Length; i++)
        {
            flags[i] = (bits & (1UL << i)) != 0;
        }
    }
}
