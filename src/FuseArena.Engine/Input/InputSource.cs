namespace FuseArena.Engine;

/// <summary>What a binding reads.</summary>
public enum InputSource
{
    /// <summary>A keyboard key; on an axis, a pair of keys (positive, negative).</summary>
    Key,
    PadButton,
    MouseButton,
    PadAxis,

    /// <summary>Pointer movement in pixels (x right, y up), optionally only while a mouse button is held.</summary>
    MouseMotion,

    /// <summary>Wheel notches, positive away from the user.</summary>
    Wheel,
}
