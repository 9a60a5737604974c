using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Keeps every canvas of its scene at the player's UI scale. It reads the setting every frame, so
/// a step on the settings screen shows at once in whatever scene is open.
/// </summary>
public sealed class UiScaleFollower : Component
{
    /// <summary>Sets the scene's UI scale from the settings now, for the scene's first frame.</summary>
    public static void Apply(Scene scene, GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(settings);
        scene.GetSystem<UiSystem>().Scale = settings.UiScale / 100f;
    }

    protected override void OnUpdate() => Apply(Scene, GameSession.Of(Host).Settings);
}
