namespace FuseArena.Engine;

/// <summary>The window of a headless run: never minimised, never focused, so it never hides the game.</summary>
public sealed class AlwaysVisibleWindow : IWindowState
{
    public static AlwaysVisibleWindow Instance { get; } = new();

    public bool IsMinimized => false;

    public bool IsFocused => false;
}
