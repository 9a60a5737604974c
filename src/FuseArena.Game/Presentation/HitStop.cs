using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// A blink of near-stillness when a blast knocks a character down, so the hit is felt: game time
/// runs at <see cref="Slow"/> for <see cref="Length"/> real seconds through a time-scale factor of
/// its own (it stacks with the pause and the overlay), at most once per <see cref="Gap"/>; never
/// under reduced motion.
/// </summary>
public sealed class HitStop : Component
{
    public const string TimeScaleFactor = "hitstop";

    /// <summary>Game time speed during the stop, real seconds it lasts, and the least real time between two stops.</summary>
    public const float Slow = 0.05f;

    public const float Length = 0.06f;

    public const float Gap = 0.4f;

    [RuntimeState]
    private double _endsAt = -1;

    [RuntimeState]
    private double _lastAt = double.NegativeInfinity;

    public bool IsStopping => _endsAt >= 0;

    /// <summary>Starts a stop in the host's current scene, unless one ran a moment ago.</summary>
    public static void Trigger(GameHost host) => GameSession.Of(host).HitStop?.Begin();

    public void Begin()
    {
        double now = Time.UnscaledNow;
        if (now - _lastAt < Gap || GameSession.Of(Host).Settings.ReducedMotion)
        {
            return;
        }
        _lastAt = now;
        _endsAt = now + Length;
        Time.SetTimeScaleFactor(TimeScaleFactor, Slow);
    }

    protected override void OnWake()
    {
        GameSession.Of(Host).HitStop = this;
        Time.SetTimeScaleFactor(TimeScaleFactor, 1f);
    }

    protected override void OnUpdate()
    {
        if (_endsAt >= 0 && Time.UnscaledNow >= _endsAt)
        {
            _endsAt = -1;
            Time.SetTimeScaleFactor(TimeScaleFactor, 1f);
        }
    }

    protected override void OnDestroyed()
    {
        GameSession session = GameSession.Of(Host);
        if (session.HitStop == this)
        {
            session.HitStop = null;
            Time.SetTimeScaleFactor(TimeScaleFactor, 1f);
        }
    }
}
