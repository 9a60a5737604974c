namespace FuseArena.Engine;

/// <summary>Mouse buttons; the left one is also the pointer.</summary>
public enum MouseButton
{
    Left,
    Right,
    Middle,
}
