using System.Runtime.CompilerServices;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Applies the player's settings to a host at once and on every change: the mixer's volumes,
/// the stored key bindings, the aim preview. The window applies its own (size, full screen,
/// anti-aliasing, the frame counter) from the same settings.
/// </summary>
public static class SettingsBinding
{
    private static readonly ConditionalWeakTable<GameHost, object> Attached = [];

    /// <summary>Applies the settings now and keeps applying them to this host; a second call only applies them again.</summary>
    public static void Apply(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!Attached.TryGetValue(host, out _))
        {
            Attached.Add(host, new object());
            var weak = new WeakReference<GameHost>(host);
            GameSettings.Current.Changed += s =>
            {
                if (weak.TryGetTarget(out GameHost? h))
                {
                    ApplyAudio(h, s);
                    ThrowPreview.Shown = s.AimPreview;
                }
            };
        }
        GameSettings settings = GameSettings.Current;
        ApplyAudio(host, settings);
        ThrowPreview.Shown = settings.AimPreview;
        host.Input.Bindings.Load(settings.Bindings);
    }

    private static void ApplyAudio(GameHost host, GameSettings s)
    {
        host.Mixer.MasterVolume = s.MasterVolume / 100f;
        host.Mixer.EffectsVolume = s.EffectsVolume / 100f;
    }
}
