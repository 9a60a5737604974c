using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Places surprise boxes at points of its own, up to a number out at once. Nothing in the game
/// drives it: levels place their boxes through their floor spawner; it is here for scenes that
/// want boxes of their own.
/// </summary>
public sealed class SurpriseSpawner : Component
{
    public SurpriseBox? boxTemplate;
    public int maxSpawned;

    [RuntimeState]
    public int curSpawn;

    public Transform[] pointsSpawn = [];

    /// <summary>Height above its point at which a box appears, in world units.</summary>
    public float heightSpawn = 1f;

    [RuntimeState]
    public List<Transform> awaiblePoints = [];

    public float minTimeSpawn;
    public float maxTimeSpawn;
    public float timer;
    public bool drawPoints;

    public void SpawnSurprise()
    {
        if (curSpawn >= maxSpawned || boxTemplate is null)
        {
            return;
        }
        Transform? point = TakeRandomPoint();
        if (point is null)
        {
            return;
        }
        curSpawn++;
        Instantiate(boxTemplate.Owner, point.Position + VecMath.Up * heightSpawn, Quat.Identity, point);
    }

    public Transform? TakeRandomPoint()
    {
        if (awaiblePoints.Count == 0)
        {
            return null;
        }
        Transform point = awaiblePoints[Random.Range(0, awaiblePoints.Count)];
        awaiblePoints.Remove(point);
        return point;
    }

    public void TakePoint(Transform point)
    {
        curSpawn--;
        awaiblePoints.Add(point);
    }
}
