using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Applies the player's settings to a host at once and on every change: the mixer's volumes, the
/// open scene's UI scale and the stored key bindings. The aim preview and the camera read the settings themselves; the
/// window applies its own (size, full screen, anti-aliasing, the frame counter) from the same settings.
/// </summary>
public static class SettingsBinding
{
    /// <summary>Applies the session's settings now and keeps applying them to this host; a second call only applies them again.</summary>
    public static void Apply(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        GameSession session = GameSession.Of(host);
        GameSettings settings = session.Settings;
        if (session.BoundSettings != settings)
        {
            session.BoundSettings = settings;
            settings.Changed += s =>
            {
                ApplyAudio(host, s);
                // A step on the settings screen rescales the scene that shows it at once.
                if (host.Scene?.FindSystem<UiSystem>() is { } ui)
                {
                    ui.Scale = s.UiScale / 100f;
                }
            };
        }
        ApplyAudio(host, settings);
        IReadOnlyList<string> fellBack = host.Input.Bindings.Load(settings.Bindings);
        if (fellBack.Count > 0)
        {
            string message = $"{settings.FilePath ?? GameSettings.FileName}: key bindings this game cannot use, left at their defaults: {string.Join(", ", fellBack)}";
            host.Log.Once("settings-bindings:" + message, LogLevel.Warning, message);
        }
    }

    /// <summary>Sets every canvas of a scene being built to the player's UI scale; later changes follow through <see cref="Apply"/>.</summary>
    public static void ApplyUiScale(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.GetSystem<UiSystem>().Scale = GameSession.Of(scene.Host).Settings.UiScale / 100f;
    }

    private static void ApplyAudio(GameHost host, GameSettings s)
    {
        host.Mixer.MasterVolume = s.MasterVolume / 100f;
        host.Mixer.EffectsVolume = s.EffectsVolume / 100f;
    }
}
