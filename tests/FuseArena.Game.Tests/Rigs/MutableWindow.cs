using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>A window whose state the test sets.</summary>
internal sealed class MutableWindow : IWindowState
{
    public bool IsMinimized { get; set; }

    public bool IsFocused { get; set; }
}
