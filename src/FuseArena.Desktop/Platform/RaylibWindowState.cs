using FuseArena.Engine;
using Raylib_cs;

namespace FuseArena.Desktop.Platform;

/// <summary>The window's minimised and focus state as raylib reports it.</summary>
internal sealed class RaylibWindowState : IWindowState
{
    public bool IsMinimized => Raylib.IsWindowMinimized();

    public bool IsFocused => Raylib.IsWindowFocused();
}
