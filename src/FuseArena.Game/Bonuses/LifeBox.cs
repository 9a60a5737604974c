using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// A rarer floor pickup with a heart on it: the first character able to take surprises that
/// touches it holds an extra life, which saves it once from falling out of the arena.
/// </summary>
public sealed class LifeBox : Component
{
    private Transform? _point;

    protected override void OnStart() => _point = Transform.Parent;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Owner.IsDestroying || other.Owner.GetComponent<CharacherSurprise>() is not { } taker)
        {
            return;
        }
        taker.TakeSurprise(TypeSurprise.ExtraLife);
        Host.Counters.Add(GameCounters.SurprisesTaken);
        GameSounds.Surprise.PlayAt(this, Transform.Position);
        Owner.Destroy();
    }

    protected override void OnDestroyed() => FloorPickups.GiveBack(_point);
}
