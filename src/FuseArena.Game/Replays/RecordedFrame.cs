using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>One frame as a replay keeps it: the input laid down, the window's state and the real delta the host was given.</summary>
public struct RecordedFrame : IEquatable<RecordedFrame>
{
    /// <summary>Bits of <see cref="Window"/>.</summary>
    public const byte MinimizedFlag = 1;
    public const byte FocusedFlag = 2;

    public InputFrame Input;

    public byte Window;

    public float Delta;

    public readonly bool Equals(RecordedFrame other) =>
        Input == other.Input && Window == other.Window && BitConverter.SingleToUInt32Bits(Delta) == BitConverter.SingleToUInt32Bits(other.Delta);

    public override readonly bool Equals(object? obj) => obj is RecordedFrame f && Equals(f);

    public override readonly int GetHashCode() => HashCode.Combine(Input, Window, Delta);

    public static bool operator ==(RecordedFrame a, RecordedFrame b) => a.Equals(b);

    public static bool operator !=(RecordedFrame a, RecordedFrame b) => !a.Equals(b);
}
