using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Scales the camera's shake by the player's setting, 0 to 200 % of the scene's own strength.</summary>
public sealed class ShakeScale : Component
{
    public ImpulseListener? listener;

    /// <summary>The scene's own gain, at 100 %.</summary>
    public float baseGain = 1f;

    protected override void OnUpdate()
    {
        if (listener is not null)
        {
            listener.Gain = baseGain * GameSession.Of(Host).Settings.ShakePercent / 100f;
        }
    }
}
