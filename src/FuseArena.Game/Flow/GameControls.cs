using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>The arena's actions and the pause, with their default keys and pad buttons.</summary>
public static class GameControls
{
    public const string Arena = "Arena";

    public const string MoveUp = "MoveUp";
    public const string MoveDown = "MoveDown";
    public const string MoveLeft = "MoveLeft";
    public const string MoveRight = "MoveRight";
    public const string Bomb = "Bomb";
    public const string Pause = "Pause";

    /// <summary>Adds the actions to a table (once; a second call changes nothing).</summary>
    public static void Define(InputBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        bindings.Define(MoveUp, "Move up", Arena, Key.W, Key.Up, PadButton.DpadUp);
        bindings.Define(MoveDown, "Move down", Arena, Key.S, Key.Down, PadButton.DpadDown);
        bindings.Define(MoveLeft, "Move left", Arena, Key.A, Key.Left, PadButton.DpadLeft);
        bindings.Define(MoveRight, "Move right", Arena, Key.D, Key.Right, PadButton.DpadRight);
        bindings.Define(Bomb, "Light / throw bomb", Arena, Key.Space, Key.None, PadButton.A);
        bindings.Define(Pause, "Pause", InputBindings.Everywhere, Key.Escape, Key.P, PadButton.Start);
    }
}
