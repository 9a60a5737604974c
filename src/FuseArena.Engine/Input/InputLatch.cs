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

    /// <summary>Each eased axis with its value, in name order.</summary>
    public IReadOnlyList<KeyValuePair<string, float>> Eased { get; init; } = [];
}
