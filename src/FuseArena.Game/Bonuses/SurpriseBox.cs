using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// A surprise on the floor: it draws a shield or a speed burst for itself, gives it to the first
/// character able to take surprises that touches it, and hands its floor point and count back to
/// the level when it goes.
/// </summary>
public sealed class SurpriseBox : Component
{
    /// <summary>Seconds a shield lasts.</summary>
    public const float ShieldTime = 5f;

    /// <summary>Seconds a speed burst lasts.</summary>
    public const float SpeedUpTime = 3f;

    [RuntimeState]
    public TypeSurprise type;

    /// <summary>How long a surprise lasts; an extra life lasts until it is used, so it has no time.</summary>
    public static float GetTimer(TypeSurprise type) => type switch
    {
        TypeSurprise.Shield => ShieldTime,
        TypeSurprise.SpeedUp => SpeedUpTime,
        _ => 0f,
    };

    /// <summary>The floor point the box stands under; kept, since a destroyed box has left its parent by the time it is told.</summary>
    private Transform? _point;

    protected override void OnStart()
    {
        // A box gives a shield or a speed burst, never an extra life.
        type = (TypeSurprise)Random.Range(0, 2);
        _point = Transform.Parent;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Owner.IsDestroying || other.Owner.GetComponent<CharacherSurprise>() is not { } taker)
        {
            return;
        }
        taker.TakeSurprise(type);
        Host.Counters.Add(GameCounters.SurprisesTaken);
        GameSounds.Surprise.PlayAt(this, Transform.Position);
        Owner.Destroy();
    }

    protected override void OnDestroyed() => FloorPickups.GiveBack(_point);
}
