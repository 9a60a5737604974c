using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// A bomb pickup on the floor: the first hand that touches it gets a bomb of its kind, the level
/// gets its floor point and one count back, and the pickup is gone.
/// </summary>
public sealed class HandHelper : Component
{
    /// <summary>Tag of the collider that collects pickups; its object carries the bomb holder.</summary>
    public const string HandTag = "Hand";

    public TypeBonusBomb type;

    protected override void OnTriggerEnter(Collider other)
    {
        // Two hands in one step: the first takes it, so the level's count and free points stay whole.
        if (Owner.IsDestroying || !other.Owner.CompareTag(HandTag))
        {
            return;
        }
        other.Owner.GetComponent<BombTaker>()?.TakeBomb(type);
        Host.Counters.Add(GameCounters.PickupsTaken);
        Taken();
    }

    /// <summary>The one moment a pickup is collected: the level takes its point and count back, then it goes.</summary>
    private void Taken()
    {
        GameSounds.Pickup.PlayAt(this, Transform.Position);
        if (GameManager.Main?.CurrentLevel is { } level)
        {
            level.RemoveBombTakes(Owner);
            if (Transform.Parent is { } point)
            {
                level.avaiblePoints?.Add(point);
            }
            level.bonusSpawnes--;
        }
        Owner.Destroy();
    }
}
