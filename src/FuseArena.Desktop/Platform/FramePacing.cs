using Raylib_cs;

namespace FuseArena.Desktop.Platform;

/// <summary>
/// The window's frame rate cap and vertical sync, applied between frames and only when they
/// change: raylib sleeps out the rest of a capped frame, and vsync waits for the display.
/// </summary>
internal sealed class FramePacing
{
    private int? _cap;
    private bool? _vsync;

    /// <summary>The cap in force, in frames per second; 0 for none.</summary>
    public int Cap => _cap ?? 0;

    public bool VSync => _vsync ?? false;

    public void Apply(bool vsync, int cap)
    {
        if (_vsync != vsync)
        {
            if (vsync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
            _vsync = vsync;
        }
        if (_cap != cap)
        {
            Raylib.SetTargetFPS(cap);
            _cap = cap;
        }
    }
}
