using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// One arena: its bounds, its waves of enemies (groups whose direct children are enemy
/// containers), the floor pickups it keeps placing and the points multiplier zones rise from.
/// Once activated it runs itself until the scene is reloaded.
/// </summary>
public sealed class Level : Component
{
    /// <summary>Most floor pickups standing on the arena at once.</summary>
    public const int MaxFloorPickups = 3;

    /// <summary>
    /// Enemies of the later waves copied per frame once the level is in play: the frame the level
    /// starts in copies only its first wave's, and the rest follow behind it, long before any is needed.
    /// </summary>
    public const int EnemiesCopiedPerFrame = 2;

    /// <summary>A zone stands as its point's orientation turned by -90 degrees about the point's own x axis.</summary>
    private static readonly Quat ZoneTurn = QuatMath.Euler(-90f, 0f, 0f);

    private readonly List<(EnemyData Enemy, Transform Group)> _pendingEnemies = [];
    private EnemyFactory? _enemyFactory;
    private int _nextPending;

    public Transform? enemies;
    public SceneObject[] bombs = [];
    public int MaxTime;
    public int MinTime;
    public Component[] spawnZonesBoms = [];
    public Component[] spawnZonesChars = [];
    public Transform[] bonusPoints = [];
    [RuntimeState]
    public List<SceneObject>? takesBombs;
    public int counterEnemies;
    public Aabb boundsLevel;

    /// <summary>Where an extra life brings a character back: a point over floor.</summary>
    public Vec3 comebackPoint;
    public bool drawBounds;
    public SceneObject? xZonePref;
    public Transform[] x5Zones = [];
    public float xZoneTimeLife;
    public float xZoneHeightSpawn;
    public int xZonesMaxInLevel;
    public int xZoneTimeToSpawn;
    public int xZoneMaxMult;
    public int xZoneMinMult;
    [RuntimeState]
    public int zonesSpawned;
    [RuntimeState]
    public List<Transform>? aviablesSpawnForZones;
    public WavesEnemies[] waves = [];
    public Transform[] wavesNew = [];
    [RuntimeState]
    public int waveId;
    [RuntimeState]
    public int bonusSpawnes;
    [RuntimeState]
    public List<Transform>? avaiblePoints;
    public bool drawPoints;

    /// <summary>The wave group being played.</summary>
    public Transform? currentWaveNew => waveId >= 0 && waveId < wavesNew.Length ? wavesNew[waveId] : null;

    /// <summary>Enemies still to copy into their (inactive) wave groups.</summary>
    public int PendingEnemies => _pendingEnemies.Count - _nextPending;

    /// <summary>Leaves an enemy of a later wave to be copied into its group once the level is in play.</summary>
    public void CopyLater(EnemyFactory factory, EnemyData enemy, Transform group)
    {
        _enemyFactory = factory;
        _pendingEnemies.Add((enemy, group));
    }

    protected override void OnUpdate() => CopyPending(EnemiesCopiedPerFrame);

    /// <summary>Copies up to this many of the enemies left to copy, in the order they were left.</summary>
    private void CopyPending(int most)
    {
        for (int n = 0; n < most && _nextPending < _pendingEnemies.Count; n++)
        {
            (EnemyData enemy, Transform group) = _pendingEnemies[_nextPending++];
            _enemyFactory!(Scene, enemy, group);
        }
    }

    protected override void OnStart()
    {
        takesBombs = new List<SceneObject>(64);
        avaiblePoints = [.. bonusPoints];
        aviablesSpawnForZones = [.. x5Zones];
        _ = SpawnBomb();
        SpawnZones();
        _ = GameManager.Main?.ShowWave(waveId);
        currentWaveNew?.Owner.SetActive(true);
    }

    /// <summary>Places a floor pickup after every random wait, for as long as the level exists.</summary>
    private async FrameTask SpawnBomb()
    {
        while (true)
        {
            int wait = Random.Range(MinTime, MaxTime);
            await WaitSeconds(wait / 1000f, Resume.BeforeUpdate);
            Spawn();
        }
    }

    public void Spawn()
    {
        if (bonusSpawnes >= MaxFloorPickups)
        {
            return;
        }
        Transform? point = TakeRandomPoint();
        if (point is null)
        {
            return;
        }
        if (bombs.Length == 0)
        {
            // The loader refuses such a level; a level built in code without pickups just keeps its point.
            avaiblePoints!.Add(point);
            return;
        }
        SceneObject template = bombs[Random.Range(0, bombs.Length)];
        float height = GameManager.Main?.heightBonusSpawn ?? 0f;
        SceneObject copy = Instantiate(template, point.Position + VecMath.Up * height, Quat.Identity, point);
        takesBombs!.Add(copy);
        bonusSpawnes++;
    }

    public Transform? TakeRandomPoint()
    {
        if (avaiblePoints is null || avaiblePoints.Count == 0)
        {
            return null;
        }
        Transform point = avaiblePoints[Random.Range(0, avaiblePoints.Count)];
        avaiblePoints.Remove(point);
        return point;
    }

    /// <summary>
    /// Hands the unclaimed floor pickup nearest to a point to the caller, earliest placed first among
    /// equals. Pickups that have gone meanwhile (a surprise box taken) are dropped from the list.
    /// </summary>
    public SceneObject? TakeBomb(Vec3 point)
    {
        if (takesBombs is null)
        {
            return null;
        }
        takesBombs.RemoveAll(static o => !o.IsAlive || o.IsDestroying);
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < takesBombs.Count; i++)
        {
            float d = Vec3.Distance(takesBombs[i].Transform.Position, point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = takesBombs[i];
            }
        }
        if (best is not null)
        {
            RemoveBombTakes(best);
        }
        return best;
    }

    public void RemoveBombTakes(SceneObject obj) => takesBombs?.Remove(obj);

    /// <summary>Called by an enemy that has failed, after it has left its wave group.</summary>
    public void DeathEnemy()
    {
        if (CheckWin())
        {
            GameManager.Main?.LevelFinish();
        }
    }

    public bool CheckWin()
    {
        Transform? wave = currentWaveNew;
        if (wave is not null && wave.ChildCount > 0)
        {
            return false;
        }
        if (enemies is not null && enemies.ChildCount > 0)
        {
            return false;
        }
        if (waveId >= wavesNew.Length - 1)
        {
            return true;
        }
        waveId++;
        _ = NextWave();
        return false;
    }

    /// <summary>Announces the new wave and brings its enemies in once the banner has gone.</summary>
    private async FrameTask NextWave()
    {
        GameManager? manager = GameManager.Main;
        if (manager is not null)
        {
            await manager.ShowWave(waveId);
        }
        // The banner belongs to the game manager, so make sure this level has not gone meanwhile.
        if (!Owner.IsAlive || Owner.IsDestroying)
        {
            return;
        }
        // A wave cleared before its followers were all copied gets them now, before it counts its enemies.
        CopyPending(int.MaxValue);
        currentWaveNew?.Owner.SetActive(true);
    }

    /// <summary>A point drawn uniformly in a box, each axis between its minimum and maximum.</summary>
    public Vec3 TakeSpawnPoint(Aabb bound)
    {
        Vec3 min = bound.Min, max = bound.Max;
        float x = Random.Range(min.X, max.X);
        float y = Random.Range(min.Y, max.Y);
        float z = Random.Range(min.Z, max.Z);
        return new Vec3(x, y, z);
    }

    /// <summary>Starts raising multiplier zones, one attempt every xZoneTimeToSpawn ms; none at the start.</summary>
    public void SpawnZones() => _ = SpawnZonesRoutine();

    private async FrameTask SpawnZonesRoutine()
    {
        while (true)
        {
            await WaitSeconds(xZoneTimeToSpawn / 1000f, Resume.BeforeUpdate);
            SpawnXZone();
        }
    }

    /// <summary>Raises one zone at a free point, unless none is free or the level already has its most.</summary>
    public void SpawnXZone()
    {
        if (aviablesSpawnForZones is null || aviablesSpawnForZones.Count == 0)
        {
            return;
        }
        if (zonesSpawned >= xZonesMaxInLevel || xZonePref is null)
        {
            return;
        }
        zonesSpawned++;
        Host.Counters.Add(GameCounters.ZonesRaised);
        Transform point = aviablesSpawnForZones[Random.Range(0, aviablesSpawnForZones.Count)];
        aviablesSpawnForZones.Remove(point);
        SceneObject zone = Instantiate(xZonePref, point.Position, Quat.Identity, point);
        zone.Transform.Rotation = point.Rotation * ZoneTurn;
        int mult = Random.Range(xZoneMinMult, xZoneMaxMult);
        zone.GetComponent<BonusController>()?.Init(mult, xZoneTimeLife, xZoneHeightSpawn);
    }

    /// <summary>A zone at the end of its life gives its point back.</summary>
    public void GiveBackXZone(Transform tr)
    {
        if (aviablesSpawnForZones is null)
        {
            return;
        }
        aviablesSpawnForZones.Add(tr);
        zonesSpawned--;
    }
}
