namespace FuseArena.Engine;

/// <summary>
/// Everything the backends and the bot have laid down for one frame before it is latched: keys,
/// pad buttons (the device's and the bot's), sticks, triggers, pointer, wheel and window size.
/// Laying the same frames down again, with the same deltas, plays the same game.
/// </summary>
public struct InputFrame : IEquatable<InputFrame>
{
    /// <summary>Bits of <see cref="Flags"/>.</summary>
    public const byte PadConnectedFlag = 1;
    public const byte PointerDownFlag = 2;
    public const byte PointerPressedFlag = 4;
    public const byte SwallowFlag = 8;
    public const byte RightButtonFlag = 16;
    public const byte MiddleButtonFlag = 32;

    /// <summary>One bit per <see cref="Key"/>, by its number.</summary>
    public ulong Keys;

    /// <summary>One bit per <see cref="PadButton"/> held on the device, and on the bot's pad.</summary>
    public ushort Pad;
    public ushort BotPad;

    public byte Flags;

    public Vec2 LeftStick;
    public Vec2 RightStick;
    public Vec2 BotStick;
    public float LeftTrigger;
    public float RightTrigger;
    public Vec2 Pointer;
    public float Scroll;
    public Vec2 Screen;

    /// <summary>Pads 1 to 3: 16 bits of buttons a pad from bit 0, and whether each is plugged in from bit 48; their left sticks.</summary>
    public ulong MorePads;
    public Vec2 Stick1;
    public Vec2 Stick2;
    public Vec2 Stick3;

    public readonly bool Equals(InputFrame other) =>
        Keys == other.Keys && Pad == other.Pad && BotPad == other.BotPad && Flags == other.Flags
        && Same(LeftStick, other.LeftStick) && Same(RightStick, other.RightStick) && Same(BotStick, other.BotStick)
        && Same(LeftTrigger, other.LeftTrigger) && Same(RightTrigger, other.RightTrigger)
        && Same(Pointer, other.Pointer) && Same(Scroll, other.Scroll) && Same(Screen, other.Screen)
        && MorePads == other.MorePads && Same(Stick1, other.Stick1) && Same(Stick2, other.Stick2) && Same(Stick3, other.Stick3);

    public override readonly bool Equals(object? obj) => obj is InputFrame f && Equals(f);

    public override readonly int GetHashCode() => HashCode.Combine(Keys, Pad, BotPad, Flags, BotStick, Pointer);

    public static bool operator ==(InputFrame a, InputFrame b) => a.Equals(b);

    public static bool operator !=(InputFrame a, InputFrame b) => !a.Equals(b);

    // Bit for bit, so -0 and 0 (which a stick can give) are told apart and a frame is laid down exactly.
    private static bool Same(float a, float b) => BitConverter.SingleToUInt32Bits(a) == BitConverter.SingleToUInt32Bits(b);

    private static bool Same(Vec2 a, Vec2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);
}
