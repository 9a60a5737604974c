namespace FuseArena.Desktop.Rendering;

/// <summary>How many samples each pixel of the drawn frame takes; the value is the sample count.</summary>
public enum AntiAliasing
{
    Off = 0,
    X2 = 2,
    X4 = 4,
}
