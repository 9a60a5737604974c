using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Scales the camera's shake by the player's setting, 0 to 200 % of the scene's own strength; reduced motion stills it.</summary>
public sealed class ShakeScale : Component
{
    public ImpulseListener? listener;

    /// <summary>The scene's own gain, at 100 %.</summary>
    public float baseGain = 1f;

    protected override void OnUpdate()
    {
        if (listener is not null)
        {
            GameSettings s = GameSession.Of(Host).Settings;
            listener.Gain = s.ReducedMotion ? 0f : baseGain * s.ShakePercent / 100f;
        }
    }
}
