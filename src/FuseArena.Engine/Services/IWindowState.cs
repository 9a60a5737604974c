namespace FuseArena.Engine;

/// <summary>What the desktop window reports about itself, read once a frame by the social overlay.</summary>
public interface IWindowState
{
    bool IsMinimized { get; }

    bool IsFocused { get; }
}
