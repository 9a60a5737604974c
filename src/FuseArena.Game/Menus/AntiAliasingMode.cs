namespace FuseArena.Game;

/// <summary>The anti-aliasing a player asks for; Auto leaves the choice to the renderer.</summary>
public enum AntiAliasingMode
{
    Auto = 0,
    Off = 1,
    X2 = 2,
    X4 = 4,
}
