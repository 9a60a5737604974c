using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Builds the game scene: camera and sun, the analytics wrapper and the social SDK start-up, the
/// arena of the level about to be played and that level as an inactive tree, the player, the
/// windows and banner, and the one GameManager bound to all of them.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>How high above its floor-spawn point a pickup appears.</summary>
    public const float HeightBonusSpawn = 0.6f;

    /// <summary>How long the wave banner stays up, in milliseconds.</summary>
    public const int AnimTimeWave = 1500;

    public static void Build(Scene scene)
    {
        // A daily challenge plays its level, twisted, for as long as it lasts (retries too); the menu ends it.
        GameSession session = GameSession.Of(scene.Host);
        if (!GameManager.isStarted)
        {
            session.Daily = null;
        }
        DailyChallenge? daily = session.Daily;
        int picked = MainMenu.TakePendingLevel(scene.Host, -1);
        IReadOnlyList<LevelData> levels = daily is null ? LevelCatalog.Levels : daily.Levels(LevelCatalog.Levels);
        Build(scene, levels, daily?.Level ?? picked).daily = daily;
    }

    /// <summary>The game scene over the given levels; <paramref name="factories"/> replaces what its characters and pickups are made with.</summary>
    public static GameManager Build(Scene scene, IReadOnlyList<LevelData> levels, int selectLevel = -1, GameSceneFactories? factories = null)
    {
        GameLayers.Define();
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(levels);
        if (levels.Count == 0)
        {
            throw new LevelDataException("levels: the game needs at least one level");
        }
        // The camera looks down on the arena, so what lies around it is the sea far below.
        scene.Render.Background = ArenaDecor.Sea;
        // Held bombs sit inside their holders' capsules and bombs meet characters through their bones: a capsule would shove its holder and hide the bones.
        CharacterPhysics.Configure(scene);

        // The scene is rebuilt for every level, so only the arena about to be played is drawn;
        // this is the same choice the game manager makes when it wakes.
        int current = GameManager.ResolveLevelIndex(scene.Host.Prefs.GetInt(GameManager.LevelKey), selectLevel, levels.Count);
        LevelData stage = levels[current];

        FollowCamera follow = AddCamera(scene, stage.Arena);
        AddFeedbackSources(scene);
        SceneObject sun = scene.CreateObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = QuatMath.Euler(50, -30, 0);

        // The analytics wrapper wakes before the game manager, which may report at its own wake.
        scene.CreateObject("Analytics").AddComponent<AM_Analytics>();
        scene.CreateObject("SocialSDK").AddComponent<FBInitialize>();

        MakeSolid(ArenaBuilder.Build(scene, stage.Arena));

        SceneObject levelsRoot = scene.CreateObject("Levels");
        // One set of bomb templates for every hand in the scene.
        BombController[] bombSpawn = BombTemplates.Build();
        // The camera keeps the longest throw the player can make here in view, and is placed once it knows it.
        float gravity = scene.FindSystem<PhysicsWorld>()?.Gravity.Y ?? -9.81f;
        follow.reach = ThrowReach.ForLevel(stage, bombSpawn, CharacterTuning.Player, gravity, scene.Host.Time.FixedDeltaTime);
        follow.Settle();
        EnemyFactory enemies = factories?.Enemies ?? new EnemyRoster(bombSpawn).Create;
        PickupFactory pickups = factories?.Pickups ?? new PickupTemplates().Template;
        SceneObject zone = ZoneTemplate.Build().Owner;
        // A scene plays one level (a win or a retry builds the scene again), so only that level's
        // tree is built now: the others' enemy copies were most of the scene's objects and of its build.
        Level BuildLevel(int i) => LevelBuilder.Build(scene, levels[i], i, levelsRoot.Transform, enemies, pickups, zone);
        var built = new Level?[levels.Count];
        built[current] = BuildLevel(current);

        GameWindows windows = GameWindows.Build(scene);
        (SceneObject player, GameEvent failEvent) = factories?.Player is { } makePlayer
            ? makePlayer(scene, stage.PlayerStart)
            : CreatePlayer(scene, stage.PlayerStart, bombSpawn, windows, follow, levels);
        player.SetActive(false);

        GameManager manager = scene.CreateObject("GameManager").AddComponent<GameManager>();
        manager.levels = built;
        manager.levelBuilder = BuildLevel;
        manager.selectLevel = selectLevel;
        manager.player = player;
        manager.winWindow = windows.Win;
        manager.failWindow = windows.Fail;
        manager.menuWindow = windows.Menu;
        SceneMusic.AddTo(scene, SceneMusic.Arena, player);
        manager.heightBonusSpawn = HeightBonusSpawn;
        manager.textWave = windows.Banner;
        StarKeeper stars = manager.Owner.AddComponent<StarKeeper>();
        stars.levels = [.. levels];
        stars.row = windows.WinStars;
        stars.line = windows.StarLine;
        manager.stars = stars;
        manager.animTimeWave = AnimTimeWave;

        windows.PlayButton.onClick.AddListener(manager.StartLevelUI);
        windows.NextButton.onClick.AddListener(manager.NextLevelUI);
        windows.RetryButton.onClick.AddListener(manager.RestartLevelUI);
        failEvent.AddListener(manager.LevelFail);
        GameMenus.Add(scene, windows, manager, levels);
        // The readouts of burning fuses, made now and lent to bombs as they are lit.
        scene.GetSystem<FuseGauges>();
        return manager;
    }

    /// <summary>Seconds the throw button needs to fill again after it summoned a bomb.</summary>
    public const float ThrowCoolDown = 1.2f;

    /// <summary>
    /// The player's character, inactive until the level starts, with its input: the stick's
    /// handle and the axes steer it, the throw button summons and throws, and the arrow over its
    /// head shows a ready bomb. The camera follows its root bone.
    /// </summary>
    private static (SceneObject, GameEvent) CreatePlayer(Scene scene, Vec3 at, BombController[] bombSpawn, GameWindows windows, FollowCamera follow, IReadOnlyList<LevelData> levels)
    {
        SceneObject player = scene.Instantiate(CharacterTemplates.BuildPlayer(bombSpawn), at, Quat.Identity);
        player.SetActive(false);
        CharacherController character = CharacterTemplates.ControllerOf(player);

        PlayerController input = player.AddComponent<PlayerController>();
        input.handle = windows.Joystick.Handle!.Transform;
        input.controller = character;
        input.arrow = CreateArrow(scene, character.Transform, 2.55f);

        ShootButton shoot = windows.ThrowButton.Owner.AddComponent<ShootButton>();
        shoot.contr = character;
        shoot.coolDown = ThrowCoolDown;
        shoot.primaryColor = BombButtonFace.CoolDownColor;
        shoot.secondaryColor = BombButtonFace.HeldColor;
        shoot.image = windows.ThrowFill;
        windows.ThrowButton.Owner.GetComponent<BombButtonFace>()!.button = shoot;
        shoot.shootEvent.AddListener(character.PlayerPushBomb);
        shoot.tryPush.AddListener(character.TryPushBomb);
        windows.ThrowButton.OnClick.AddListener(shoot.Shoot);
        PlayAids.Add(scene, windows, character, shoot, levels);

        follow.target = character.root?.Transform ?? character.Transform;
        return (player, character.failEvent);
    }

    /// <summary>
    /// The camera above and behind the player: it keeps a throw's reach round the player in view
    /// clear of the HUD, leans towards the arena's centre, and shakes with every impulse of the
    /// shared source.
    /// </summary>
    private static FollowCamera AddCamera(Scene scene, ArenaData arena)
    {
        (Vec3 center, _) = ArenaBuilder.Footprint(arena);
        SceneObject cam = CreateShakenCamera(scene);
        FollowCamera follow = cam.AddComponent<FollowCamera>();
        follow.restPoint = center;
        follow.floorHeight = center.Y - 2f;
        return follow;
    }

    /// <summary>The main camera, shaking with every impulse of the shared source.</summary>
    internal static SceneObject CreateShakenCamera(Scene scene)
    {
        SceneObject cam = scene.CreateObject("Main Camera");
        cam.AddComponent<Camera>();
        ImpulseListener listener = cam.AddComponent<ImpulseListener>();
        listener.Gain = 1.6f;
        listener.MaxOffset = 1.2f;
        return cam;
    }

    /// <summary>The one camera-shake source every bomb shakes through, and the one sound every blast plays.</summary>
    internal static void AddFeedbackSources(Scene scene)
    {
        SceneObject shake = scene.CreateObject("CameraShake");
        ImpulseSource impulse = shake.AddComponent<ImpulseSource>();
        impulse.DefaultVelocity = new Vec3(0f, -0.3f, 0.1f);
        impulse.DecayTime = 0.45f;
        shake.AddComponent<cameraShake>();

        AudioStarter.AddTo(scene);
        CaptionStrip.AddTo(scene);
    }

    /// <summary>
    /// A bright marker that floats and turns over the player's head while a bomb is ready: a
    /// diamond pointing down under a short stem. It draws unlit so it reads in any light.
    /// </summary>
    internal static SceneObject CreateArrow(Scene scene, Transform character, float height)
    {
        var glow = new Material("Arrow", new Rgba(1f, 0.86f, 0.2f)) { Unlit = true };
        SceneObject arrow = scene.CreateObject("Arrow", character);
        arrow.Transform.LocalPosition = new Vec3(0, height, 0);
        SceneObject spin = scene.CreateObject("Spin", arrow.Transform);
        Spinner spinner = spin.AddComponent<Spinner>();
        spinner.degreesPerSecond = 120f;
        spinner.bobHeight = 0.15f;
        spinner.bobSpeed = 4f;
        MeshRenderer head = spin.AddComponent<MeshRenderer>();
        head.Shape = MeshShape.Box;
        head.Size = new Vec3(0.36f, 0.36f, 0.12f);
        head.LocalRotation = QuatMath.Euler(0, 0, 45);
        head.SharedMaterial = glow;
        head.CastShadow = false;
        MeshRenderer stem = spin.AddComponent<MeshRenderer>();
        stem.Shape = MeshShape.Box;
        stem.Size = new Vec3(0.14f, 0.34f, 0.1f);
        stem.Center = new Vec3(0, 0.3f, 0);
        stem.SharedMaterial = glow;
        stem.CastShadow = false;
        arrow.SetActive(false);
        return arrow;
    }

    /// <summary>Floors and walls get box colliders of their drawn size on the ground layer: what characters stand on and bombs bounce off.</summary>
    internal static void MakeSolid(SceneObject arena)
    {
        int ground = GameLayers.Ground;
        foreach (Transform part in arena.Transform.Children)
        {
            SceneObject o = part.Owner;
            if (o.GetComponent<Collider>() is not null || o.GetComponent<MeshRenderer>() is not MeshRenderer r)
            {
                continue;
            }
            o.Layer = ground;
            o.AddComponent<BoxCollider>().Size = r.Size;
        }
    }
}
