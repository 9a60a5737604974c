namespace FuseArena.Engine;

/// <summary>
/// What the input model carries from one frame into the next: the keys, buttons and pointer as
/// last latched (so the next frame knows what was pressed before) and the eased axes. With the
/// next frames' <see cref="InputFrame"/>s it gives the same readings as the frames first gave.
/// </summary>
public sealed record InputLatch
{
    public ulong Keys { get; init; }

    public ushort Pad { get; init; }

    /// <summary>The device's own pad buttons at the last latch, without the bot's.</summary>
    public ushort DevicePad { get; init; }

    /// <summary>Left, right and middle mouse buttons, one bit each.</summary>
    public byte Mouse { get; init; }

    public bool DeviceStickWasOut { get; init; }

    public bool PointerHeld { get; init; }

    public bool PointerClaimed { get; init; }

    public bool HasPointer { get; init; }

    public Vec2 LastPointer { get; init; }

    /// <summary>The readings of the last latch itself, for whatever reads them before the next one (a scene waking).</summary>
    public ulong PrevKeys { get; init; }

    public ushort PrevPad { get; init; }

    public byte PrevMouse { get; init; }

    public Vec2 LeftStick { get; init; }

    public Vec2 RightStick { get; init; }

    public float LeftTrigger { get; init; }

    public float RightTrigger { get; init; }

    public Vec2 PointerPosition { get; init; }

    public Vec2 PointerDelta { get; init; }

    public bool PointerPressed { get; init; }

    public bool PointerReleased { get; init; }

    public float Scroll { get; init; }

    public bool DeviceInputStarted { get; init; }

    public float FrameDelta { get; init; }

    /// <summary>The pad's presence at the last latch, whose change the next latch reports, and what came of it there.</summary>
    public bool PadWasConnected { get; init; }

    public bool PadDropped { get; init; }

    public bool PadArrived { get; init; }

    /// <summary>The device last used and the pad's name, which hints name their keys and buttons by.</summary>
    public InputDevice LastDevice { get; init; }

    public int DeviceVersion { get; init; }

    public string PadName { get; init; } = "";

    /// <summary>Every pad on its own at the last latch: 16 bits of device buttons a pad (pad 0 lowest), now and at the latch before.</summary>
    public ulong PadsNow { get; init; }

    public ulong PadsBefore { get; init; }

    /// <summary>Which pads were in at the last latch and at the one before, one bit a pad.</summary>
    public byte PadsIn { get; init; }

    public byte PadsWereIn { get; init; }

    /// <summary>Each pad's own left stick at the last latch, pad 0 first; empty reads as all centred.</summary>
    public IReadOnlyList<Vec2> PadSticks { get; init; } = [];

    /// <summary>Each eased axis with its value, in name order.</summary>
    public IReadOnlyList<KeyValuePair<string, float>> Eased { get; init; } = [];
}
