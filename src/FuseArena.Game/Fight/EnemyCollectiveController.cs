using FuseArena.Engine;

namespace FightDemo;

/// <summary>
/// Makes the ring of enemies around the fighter when the scene starts, deals them places on an
/// inner and an outer ring, and now and then picks one on the inner ring as the attacker.
/// </summary>
public sealed class EnemyCollectiveController : Component
{
    /// <summary>Radius of the ring the enemies stand on at the start, in metres.</summary>
    public const float StartRadius = 4f;

    /// <summary>Radii of the inner and outer rings of places, in metres.</summary>
    public const float InnerRadius = 2f;
    public const float OuterRadius = 5f;

    /// <summary>Seconds between attacker picks, drawn from this range.</summary>
    public const float AttackTimerMin = 0.2f;
    public const float AttackTimerMax = 2f;

    [RuntimeState]
    public Enemy[] enemies = [];

    public SceneObject? enemyTemplate;

    /// <summary>Looks to dress the ring in, one per slot in turn; empty makes every enemy from <see cref="enemyTemplate"/>.</summary>
    public SceneObject[] enemyTemplates = [];

    public int enemiesCount = 20;

    public Transform? targetBody;

    public Transform? targetHead;

    [RuntimeState]
    public HitController? targetHitController;

    public int maxCurrentEnemies = 5;

    [RuntimeState]
    public float rotation;

    [RuntimeState]
    public float attackTimer;

    protected override void OnStart()
    {
        targetHitController = targetBody?.Owner.GetComponent<HitController>();
        int count = Math.Max(0, enemiesCount);
        enemies = new Enemy[count];
        Vec3 center = targetBody?.Position ?? Transform.Position;
        for (int i = 0; i < count; i++)
        {
            enemies[i] = new Enemy();
            SceneObject? template = enemyTemplates.Length > 0 ? enemyTemplates[i % enemyTemplates.Length] : enemyTemplate;
            if (template is null)
            {
                continue;
            }
            Quat r = QuatMath.Yaw((float)i / count * 360f);
            SceneObject copy = Instantiate(template, center + r.Forward() * StartRadius, r);
            EnemyController? enemy = copy.GetComponentInChildren<Redirector>()?.enemyController;
            if (enemy is null)
            {
                continue;
            }
            enemy.collectiveController = this;
            enemy.targetHead = targetHead;
            enemy.targetBody = targetBody;
            enemies[i].controller = enemy;
            enemies[i].tr = enemy.Transform;
        }
        NewEnemiesCircle();
    }

    /// <summary>Deals the ring places afresh: a random number of inner places at a random turn, the rest outside.</summary>
    public void NewEnemiesCircle()
    {
        maxCurrentEnemies = Random.Range(Math.Max(2, maxCurrentEnemies - 1), 7);
        rotation = Random.Range(0f, 360f);
        foreach (Enemy e in enemies)
        {
            e.number = -1;
            e.current = false;
            if (e.controller is not null)
            {
                e.controller.isAttackState = false;
            }
        }
        for (int place = 0; place < maxCurrentEnemies; place++)
        {
            Enemy? e = NearestFree(PlacePosition(place, true), living: true);
            if (e is not null)
            {
                e.current = true;
                e.number = place;
            }
        }
        int outer = Math.Max(0, enemies.Length - maxCurrentEnemies);
        for (int place = 0; place < outer; place++)
        {
            Enemy? e = NearestFree(PlacePosition(place, false), living: false);
            if (e is not null)
            {
                e.number = place;
            }
        }
    }

    /// <summary>Where a ring place lies around the fighter.</summary>
    public Vec3 PlacePosition(int place, bool inner)
    {
        int count = inner ? maxCurrentEnemies : Math.Max(1, enemies.Length - maxCurrentEnemies);
        Vec3 center = targetBody?.Position ?? Transform.Position;
        Quat r = QuatMath.Yaw(rotation + place * 360f / Math.Max(1, count));
        return center + r.Forward() * (inner ? InnerRadius : OuterRadius);
    }

    protected override void OnUpdate()
    {
        if (attackTimer <= 0f && targetHitController is not { dead: true })
        {
            int place = Random.Range(0, Math.Max(1, maxCurrentEnemies));
            foreach (Enemy e in enemies)
            {
                if (e.current && e.number == place && e.controller is not null)
                {
                    e.controller.isAttackState = true;
                }
            }
            attackTimer = Random.Range(AttackTimerMin, AttackTimerMax);
        }
        else
        {
            attackTimer -= Time.DeltaTime;
        }
        Vec3 fighter = targetBody?.Position ?? Transform.Position;
        foreach (Enemy e in enemies)
        {
            if (e.controller is null || e.number < 0)
            {
                continue;
            }
            e.controller.moveTargetPosition = e.current ? fighter : PlacePosition(e.number, false);
        }
    }

    /// <summary>The free enemy nearest a point; a later one at an equal distance wins.</summary>
    private Enemy? NearestFree(Vec3 point, bool living)
    {
        Enemy? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (Enemy e in enemies)
        {
            if (e.number >= 0 || e.tr is null || (living && e.controller is { IsDead: true }))
            {
                continue;
            }
            float d = Vec3.Distance(e.tr.Position, point);
            if (d <= bestDistance)
            {
                best = e;
                bestDistance = d;
            }
        }
        return best;
    }
}
