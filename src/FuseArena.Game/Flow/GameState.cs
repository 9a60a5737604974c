namespace FuseArena.Game;

/// <summary>Whether a level is being played; only a level in play can end.</summary>
public enum GameState
{
    Menu = 0,
    Play = 1,
}
