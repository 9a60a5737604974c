namespace FuseArena.Engine;

/// <summary>Game pad buttons by their position (A bottom, B right, X left, Y top).</summary>
public enum PadButton
{
    A,
    B,
    X,
    Y,
    LeftBumper,
    RightBumper,
    Back,
    Start,
    DpadLeft,
    DpadRight,
    DpadUp,
    DpadDown,
}
