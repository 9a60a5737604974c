using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>What every floor pickup does as it goes: the level being played gets its point and one count back.</summary>
public static class FloorPickups
{
    public static void GiveBack(Transform? point)
    {
        // When the whole scene goes there is no level left to give anything back to.
        if (GameManager.Main?.CurrentLevel is not { } level || level.Owner.IsDestroying)
        {
            return;
        }
        if (point is not null)
        {
            level.avaiblePoints?.Add(point);
        }
        level.bonusSpawnes--;
    }
}
