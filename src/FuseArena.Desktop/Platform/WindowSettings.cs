using FuseArena.Desktop.Rendering;
using FuseArena.Game;
using Raylib_cs;

namespace FuseArena.Desktop.Platform;

/// <summary>
/// The player's settings that belong to the window: full screen, window size and anti-aliasing
/// (the frame counter is drawn by the frame stats overlay). A change made on the settings screen
/// is applied between two frames, on the window's own thread.
/// </summary>
internal sealed class WindowSettings
{
    private bool _dirty = true;
    private bool _fullscreenAsked;
    private (int Width, int Height)? _appliedSize;
    private AntiAliasingMode? _appliedAa;

    public WindowSettings(GameSettings settings, bool fullscreenAsked)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Settings = settings;
        // --fullscreen wins over a stored window until the player changes a setting.
        _fullscreenAsked = fullscreenAsked;
        settings.Changed += _ =>
        {
            _dirty = true;
            _fullscreenAsked = false;
        };
    }

    public GameSettings Settings { get; }

    /// <summary>The anti-aliasing a --aa option did not decide: the setting's, or null to let the renderer choose.</summary>
    public AntiAliasing? AntiAliasing => Settings.AntiAliasing switch
    {
        AntiAliasingMode.Off => Rendering.AntiAliasing.Off,
        AntiAliasingMode.X2 => Rendering.AntiAliasing.X2,
        AntiAliasingMode.X4 => Rendering.AntiAliasing.X4,
        _ => null,
    };

    /// <summary>Applies what changed; returns true when the anti-aliasing must be set up again.</summary>
    public bool Apply()
    {
        if (!_dirty)
        {
            return false;
        }
        _dirty = false;
        bool wantFull = Settings.Fullscreen || _fullscreenAsked;
        if (wantFull != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
        }
        (int w, int h) size = Settings.Window;
        if (!wantFull && _appliedSize != size)
        {
            // The first pass keeps the window the game opened with unless a size was stored.
            if (_appliedSize is not null || (size.w, size.h) != (GameWindow.Width, GameWindow.Height))
            {
                Raylib.SetWindowSize(size.w, size.h);
            }
        }
        _appliedSize = size;
        bool aaChanged = _appliedAa is not null && _appliedAa != Settings.AntiAliasing;
        _appliedAa = Settings.AntiAliasing;
        return aaChanged;
    }
}
