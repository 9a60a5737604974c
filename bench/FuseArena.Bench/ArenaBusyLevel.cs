using FuseArena.Engine;
using FuseArena.Game;

namespace FuseArena.Bench;

/// <summary>
/// The bench's busy arena: the real game scene on a walled 24 by 24 floor, eight enemies in a
/// ring around the player, bombs held and kept in the air, and a few characters held limp. The
/// player stands in the middle aiming a bomb, so the aim preview works all the while.
/// </summary>
internal sealed class ArenaBusyLevel : IDisposable
{
    private const float Half = 12f;

    private readonly List<BombController> _bombs = new(128);
    private readonly List<CharacherController> _characters = new(16);
    private readonly List<BombController> _made = new(128);
    private readonly HashSet<BombController> _known = [];
    private readonly HashSet<BombController> _shown = [];
    private readonly HashSet<BombController> _flying = [];
    private readonly int _targetBombs;
    private BombController? _mineTemplate;

    private ArenaBusyLevel(HeadlessHost headless, int targetBombs)
    {
        Headless = headless;
        _targetBombs = targetBombs;
    }

    public HeadlessHost Headless { get; }

    /// <summary>Blasts so far: each one plays the shared sound once.</summary>
    public int Blasts => AudioStarter.source?.PlayCount ?? 0;

    /// <summary>
    /// Bombs made so far (by a holder's refill or by this bench topping up, hidden ones too) and
    /// bombs shown for the first time: either copies objects or gives a body to the physics.
    /// </summary>
    public int BombsMade { get; private set; }

    /// <summary>Bombs that have left a hand so far: each throw copies an area marker.</summary>
    public int Thrown { get; private set; }

    /// <summary>Pickups taken, gates raised, copies made and surprises taken so far.</summary>
    public long BonusTally
    {
        get
        {
            RunCounters c = Headless.Host.Counters;
            return c[GameCounters.PickupsTaken] + c[GameCounters.ZonesRaised] + c[GameCounters.CopiesMade] + c[GameCounters.SurprisesTaken];
        }
    }

    /// <summary>
    /// Changes so far that copy, show or put away objects: a pickup placed or taken, a gate raised
    /// or gone, a split, a surprise taken, a character fallen out of the arena.
    /// </summary>
    public int BonusEvents
    {
        get
        {
            Level? level = GameManager.Main?.CurrentLevel;
            return HashCode.Combine(BonusTally, Headless.Host.Counters[GameCounters.FallenOut],
                level?.takesBombs?.Count, level?.zonesSpawned, level?.bonusSpawnes);
        }
    }

    public static ArenaBusyLevel Start(int enemies, int bombs, int limp) => Start(Level(enemies), bombs, limp);

    /// <summary>A given level of the game, kept busy the same way.</summary>
    public static ArenaBusyLevel Start(LevelData level, int bombs, int limp)
    {
        var registry = new SceneRegistry();
        registry.Register(GameScenes.Game, "game", scene => GameSceneBuilder.Build(scene, [level]));
        var host = new HeadlessHost(registry, GameScenes.Game, seed: 11);
        host.Host.RethrowErrors = false;
        var busy = new ArenaBusyLevel(host, bombs);
        // From the second run of a process on, the game manager starts the level at its wake.
        if (GameManager.gameState != GameState.Play)
        {
            GameManager.Main!.StartLevelUI();
        }
        host.Step(2);
        busy.Setup(limp);
        return busy;
    }

    private static LevelData Level(int enemies)
    {
        var ring = new EnemyData[enemies];
        for (int i = 0; i < enemies; i++)
        {
            float a = i * MathF.Tau / enemies;
            ring[i] = new EnemyData(i % EnemyVariants.Count, new Vec3(MathF.Sin(a) * 7f, 0, MathF.Cos(a) * 7f));
        }
        var wallColor = Rgba.FromHex("#C97B63");
        return new LevelData
        {
            FileName = "bench.json",
            Name = "Bench",
            Arena = new ArenaData(
                [new BoxData(new Vec3(0, -0.5f, 0), new Vec3(Half * 2, 1, Half * 2))],
                [
                    new BoxData(new Vec3(0, 1.5f, Half), new Vec3(Half * 2, 3, 0.6f), wallColor),
                    new BoxData(new Vec3(0, 1.5f, -Half), new Vec3(Half * 2, 3, 0.6f), wallColor),
                    new BoxData(new Vec3(Half, 1.5f, 0), new Vec3(0.6f, 3, Half * 2), wallColor),
                    new BoxData(new Vec3(-Half, 1.5f, 0), new Vec3(0.6f, 3, Half * 2), wallColor),
                ]),
            BoundsLevel = new Aabb(new Vec3(0, 3, 0), new Vec3(Half + 4, 30, Half + 4)),
            PlayerStart = Vec3.Zero,
            // Pickups of every kind and surprise boxes keep coming, and gates keep rising, all run long.
            MinTime = 700,
            MaxTime = 1400,
            Bombs = [.. PickupKinds.Names],
            BonusPoints = [new Vec3(-4, 0, -4), new Vec3(4, 0, -4), new Vec3(-4, 0, 4), new Vec3(4, 0, 4), new Vec3(0, 0, 9), new Vec3(0, 0, -9)],
            X5Zones = [new Vec3(-9, 0, 0), new Vec3(9, 0, 0), new Vec3(0, 0, 5)],
            XZoneTimeLife = 4f,
            XZoneHeightSpawn = 1.2f,
            XZonesMaxInLevel = 2,
            XZoneTimeToSpawn = 1500,
            XZoneMinMult = 2,
            XZoneMaxMult = 5,
            WavesNew = [new WaveData(ring)],
        };
    }

    private void Setup(int limp)
    {
        CharacherController player = PlayerController.main!;
        // The player stays in the middle, shielded, so the enemies hunt it for the whole run.
        if (player.surpriseController is { } s)
        {
            s.TakeSurprise(TypeSurprise.Shield);
            s.timerSurprise = float.MaxValue;
        }
        _mineTemplate = player.bombTaker!.bombSpawn[(int)TypeBonusBomb.Mines];
        _characters.Clear();
        Headless.Scene.FindComponents(_characters);
        int limped = 0;
        foreach (CharacherController c in _characters)
        {
            if (c.isAI && limped < limp)
            {
                // A stand-up that never comes: these lie limp for the whole run.
                c.timeToStay = float.MaxValue;
                c.TakeExplosion(c.Transform, 0f, 0f);
                limped++;
            }
        }
        TopUp();
    }

    /// <summary>Keeps the bomb count up, the loose bombs in the air and a bomb in the player's hand; runs between frames, outside the timing.</summary>
    public void KeepBusy(int frame)
    {
        TopUp();
        // An unlit bomb, so the player aims all the while and never blows itself up; a blast that reaches it takes it, and another comes.
        if (PlayerController.main is { bombTaker: { } hand } && !hand.hasBomb)
        {
            hand.TakeBomb(TypeBonusBomb.Simple);
        }
        if (frame % 45 == 0)
        {
            for (int i = 0; i < _bombs.Count; i++)
            {
                BombController b = _bombs[i];
                if (b.isPhysics && b.body is { } rb && rb.Velocity.LengthSquared() < 1f)
                {
                    float a = (frame + i * 37) * 0.61f;
                    rb.Velocity = new Vec3(MathF.Sin(a) * 3f, 7f, MathF.Cos(a) * 3f);
                }
            }
        }
    }

    public int CountBombs()
    {
        Refresh();
        return _bombs.Count;
    }

    /// <summary>Characters still in the arena: one fallen out is put away with its bodies.</summary>
    public int CountCharacters() => CountInArena(limpOnly: false);

    public int CountLimp() => CountInArena(limpOnly: true);

    private int CountInArena(bool limpOnly)
    {
        int n = 0;
        foreach (CharacherController c in _characters)
        {
            if ((!limpOnly || c.isDead) && c.Owner.ActiveInHierarchy)
            {
                n++;
            }
        }
        return n;
    }

    private void Refresh()
    {
        _bombs.Clear();
        Headless.Scene.FindComponents(_bombs);
        for (int i = _bombs.Count - 1; i >= 0; i--)
        {
            if (_bombs[i].isFireded || !_bombs[i].Owner.IsAlive)
            {
                _bombs.RemoveAt(i);
            }
        }
        // A refill into a hidden hand makes its bomb inactive; it is counted when made and again when first shown.
        _made.Clear();
        Headless.Scene.FindComponents(_made, includeInactive: true);
        foreach (BombController b in _made)
        {
            if (_known.Add(b))
            {
                BombsMade++;
            }
        }
        foreach (BombController b in _bombs)
        {
            if (_shown.Add(b))
            {
                BombsMade++;
            }
            if (b.isPhysics && _flying.Add(b))
            {
                Thrown++;
            }
        }
    }

    /// <summary>Throws unlit mines in from around the arena until the count is reached: mines go off only in a blast.</summary>
    private void TopUp()
    {
        Refresh();
        GameRandom random = Headless.Host.Random;
        for (int n = _bombs.Count; n < _targetBombs && _mineTemplate is not null; n++)
        {
            var at = new Vec3(random.Range(-Half + 2, Half - 2), random.Range(2f, 5f), random.Range(-Half + 2, Half - 2));
            SceneObject o = Headless.Scene.Instantiate(_mineTemplate.Owner, at, Quat.Identity);
            BombController mine = o.GetComponent<BombController>()!;
            mine.Drop(3f, 4f, Vec3.Normalize(new Vec3(-at.X, 0, -at.Z) + new Vec3(0.01f, 0, 0)));
            _bombs.Add(mine);
        }
    }

    /// <summary>
    /// Ends the level as a scene change would: its objects are destroyed and their waiting routines
    /// dropped, which hands their boxes back to the pools of this thread. A host only quit keeps them,
    /// and after a few runs in one process the next run's routines found those pools empty.
    /// </summary>
    public void Dispose()
    {
        Headless.Host.Quit();
        Headless.Scene.Unload();
        Headless.Host.Routines.DropDead();
    }
}
