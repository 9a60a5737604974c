namespace FuseArena.Engine;

/// <summary>
/// One entry of the bindings table: a source and its code (a <see cref="Key"/>,
/// <see cref="PadButton"/>, <see cref="MouseButton"/>, <see cref="PadAxis"/>, or 0 for x and 1
/// for y of mouse motion). On an axis, <see cref="Negative"/> is the key that pushes it the other
/// way, <see cref="Scale"/> multiplies the reading, <see cref="PerSecond"/> turns it into an
/// amount per frame of real time, and <see cref="Gate"/> is a mouse button that must be held.
/// </summary>
public readonly record struct InputBinding(InputSource Source, int Code, int Negative = 0, float Scale = 1f, bool PerSecond = false, int Gate = -1)
{
    public static InputBinding Of(Key key) => new(InputSource.Key, (int)key);

    public static InputBinding Of(PadButton button) => new(InputSource.PadButton, (int)button);

    public static InputBinding Of(MouseButton button) => new(InputSource.MouseButton, (int)button);

    /// <summary>A key pair on an axis: positive minus negative, times the scale.</summary>
    public static InputBinding Keys(Key positive, Key negative, float scale = 1f, bool perSecond = false) =>
        new(InputSource.Key, (int)positive, (int)negative, scale, perSecond);

    public static InputBinding Axis(PadAxis axis, float scale = 1f, bool perSecond = false) => new(InputSource.PadAxis, (int)axis, 0, scale, perSecond);

    public static InputBinding Motion(int axis, float scale, MouseButton? whileHeld = null) =>
        new(InputSource.MouseMotion, axis, 0, scale, false, whileHeld is { } b ? (int)b : -1);

    public static InputBinding WheelNotches(float scale) => new(InputSource.Wheel, 0, 0, scale);
}
