/*
 * Window state that a test sets; both flags start false.
 */
namespace FuseArena.Engine.Tests;

internal sealed class TestWindow : IWindowState
{
    public bool IsMinimized { get; set; }

    public bool IsFocused { get; set; }
}
