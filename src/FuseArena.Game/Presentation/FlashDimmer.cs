using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Turns a blast's flash down to a soft glow when the player asks for reduced flashing, at the moment the blast appears.</summary>
public sealed class FlashDimmer : Component
{
    /// <summary>How much of its brightness a flash keeps under reduced flashing.</summary>
    public const float ReducedAlpha = 0.2f;

    [RuntimeState]
    private ColorRange? _full;

    protected override void OnEnable()
    {
        if (GetComponent<ParticleSystem>() is not { } ps)
        {
            return;
        }
        _full ??= ps.StartColor;
        ColorRange full = _full.Value;
        ps.StartColor = GameSession.Of(Host).Settings.ReducedFlashing
            ? new ColorRange(full.A.WithAlpha(full.A.A * ReducedAlpha), full.B.WithAlpha(full.B.A * ReducedAlpha))
            : full;
    }
}
