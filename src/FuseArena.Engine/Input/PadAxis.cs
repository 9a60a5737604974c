namespace FuseArena.Engine;

/// <summary>Analogue pad inputs: stick axes in [-1, 1] (y up), triggers in [0, 1].</summary>
public enum PadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
