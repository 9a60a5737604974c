using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Builds one round of a party: the arena of the round's level (its pickups, gates and boxes; its
/// waves only in co-op), a character per seat spread over the floor in the seat's look and colour,
/// each steered by its own device, one camera for all, the seats' HUD and the results window, a
/// game manager that hosts the level without touching progress, and the party's rules over it all.
/// </summary>
public static class PartySceneBuilder
{
    /// <summary>How high over a character its seat's marker floats, in units.</summary>
    public const float MarkerHeight = 2.35f;

    /// <summary>The set-up a party opened straight on this scene plays when none was given.</summary>
    public static PartySetup DefaultSetup { get; } = new([new PartySeat(SeatKind.Keys1, Look: 0, Colour: 0), new PartySeat(SeatKind.Bot, Look: 1, Colour: 1)]);

    public static void Build(Scene scene) => Build(scene, LevelCatalog.Levels);

    /// <summary>A round over the given levels; <paramref name="factories"/> replaces what enemies and pickups are made with.</summary>
    public static PartyRules Build(Scene scene, IReadOnlyList<LevelData> levels, GameSceneFactories? factories = null)
    {
        GameLayers.Define();
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(levels);
        scene.Render.Background = ArenaDecor.Sea;
        CharacterPhysics.Configure(scene);
        // The keyboard seats play on their keys as bound under Controls, a party opened straight on this scene too.
        GameControls.Use(scene.Host);
        SettingsBinding.Apply(scene.Host);
        GameSession session = GameSession.Of(scene.Host);
        PartyMatch match = session.Party ??= new PartyMatch(DefaultSetup, scene.Host.Random.Seed);
        PartySetup setup = match.Setup;
        int arena = match.NextArena(levels.Count);
        LevelData stage = levels[arena];
        if (setup.Mode == PartyMode.Versus)
        {
            stage = stage with { WavesNew = [], Enemies = [] };
        }
        Vec3[] starts = PartyStarts.For(stage, setup.Seats.Count);

        (Vec3 center, _) = ArenaBuilder.Footprint(stage.Arena);
        SceneObject cam = GameSceneBuilder.CreateShakenCamera(scene);
        PartyCamera camera = cam.AddComponent<PartyCamera>();
        camera.restPoint = center;
        GameSceneBuilder.AddFeedbackSources(scene);
        SceneObject sun = scene.CreateObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = QuatMath.Euler(50, -30, 0);
        GameSceneBuilder.MakeSolid(ArenaBuilder.Build(scene, stage.Arena));

        BombController[] bombSpawn = BombTemplates.Build();
        EnemyFactory enemies = factories?.Enemies ?? new EnemyRoster(bombSpawn).Create;
        PickupFactory pickups = factories?.Pickups ?? new PickupTemplates().Template;
        SceneObject levelsRoot = scene.CreateObject("Levels");
        Level level = LevelBuilder.Build(scene, stage, arena, levelsRoot.Transform, enemies, pickups, ZoneTemplate.Build().Owner);

        PartyHud hud = PartyHud.Build(scene, setup);
        SceneObject rulesObject = scene.CreateObject("PartyRules");
        rulesObject.SetActive(false);
        PartyRules rules = rulesObject.AddComponent<PartyRules>();
        rules.mode = setup.Mode;
        rules.starts = starts;
        rules.banner = hud.banner;
        rules.resultsWindow = hud.resultsWindow;
        rules.resultsTitle = hud.resultsTitle;
        rules.resultsText = hud.resultsText;
        hud.rules = rules;
        hud.view = camera;
        camera.rules = rules;
        hud.rematch!.OnClick.AddListener(rules.Rematch);
        hud.lobby!.OnClick.AddListener(rules.ToLobby);

        SceneObject[] templates = [.. setup.Seats.Select(s => CharacterTemplates.BuildPlayer(bombSpawn, HumanoidVariants.All[s.Look]))];
        CharacherController Spawn(int seat) => SpawnSeat(scene, rules, seat, setup.Seats[seat], templates[seat], starts[seat], hud.fills[seat], PartySetup.Colours[setup.Seats[seat].Colour].Colour);
        rules.characters = [.. Enumerable.Range(0, setup.Seats.Count).Select(Spawn)];
        rules.respawn = Spawn;

        SceneObject managerObject = scene.CreateObject("GameManager");
        managerObject.SetActive(false);
        GameManager manager = managerObject.AddComponent<GameManager>();
        manager.flow = rules;
        manager.levels = [level];
        manager.selectLevel = 0;
        manager.heightBonusSpawn = GameSceneBuilder.HeightBonusSpawn;
        // Waves are announced in co-op only; a versus round has its own banner.
        manager.textWave = setup.Mode == PartyMode.Coop ? hud.banner : null;
        manager.animTimeWave = GameSceneBuilder.AnimTimeWave;
        SceneMusic.AddTo(scene, SceneMusic.Arena, rules.characters[0].Owner);
        rulesObject.SetActive(true);
        managerObject.SetActive(true);
        scene.GetSystem<FuseGauges>();
        camera.Settle();
        return rules;
    }

    /// <summary>One seat's character at its start, steered by the seat's device, with its own throw button and a marker in its colour.</summary>
    private static CharacherController SpawnSeat(Scene scene, PartyRules rules, int seat, PartySeat who, SceneObject template, Vec3 at, UiImage fill, Rgba colour)
    {
        SceneObject container = scene.Instantiate(template, at, Quat.Identity);
        container.SetActive(false);
        container.Name = $"Seat {seat + 1}";
        CharacherController character = CharacterTemplates.ControllerOf(container);
        ShootButton shoot = container.AddComponent<ShootButton>();
        shoot.contr = character;
        shoot.coolDown = GameSceneBuilder.ThrowCoolDown;
        shoot.image = fill;
        shoot.primaryColor = BombButtonFace.CoolDownColor;
        shoot.secondaryColor = BombButtonFace.HeldColor;
        shoot.shootEvent.AddListener(character.PlayerPushBomb);
        shoot.tryPush.AddListener(character.TryPushBomb);
        SeatInput input = container.AddComponent<SeatInput>();
        input.seat = seat;
        input.controller = character;
        input.shoot = shoot;
        input.rules = rules;
        AddMarker(scene, character.Transform, colour);
        container.SetActive(true);
        if (!who.IsBot)
        {
            // Under the seat's container, so it goes with a character that falls out and is made again.
            ThrowPreview preview = ThrowPreview.Create(scene, character);
            preview.arcColor = colour.WithAlpha(0.9f);
            preview.Owner.Transform.SetParent(container.Transform);
        }
        return character;
    }

    /// <summary>A diamond in the seat's colour over the character's head, unlit so it reads in any light.</summary>
    private static void AddMarker(Scene scene, Transform character, Rgba colour)
    {
        SceneObject marker = scene.CreateObject("SeatMarker", character);
        marker.Transform.LocalPosition = new Vec3(0, MarkerHeight, 0);
        MeshRenderer gem = marker.AddComponent<MeshRenderer>();
        gem.Shape = MeshShape.Box;
        gem.Size = new Vec3(0.32f, 0.32f, 0.32f);
        gem.LocalRotation = QuatMath.Euler(45, 0, 45);
        gem.SharedMaterial = new Material("SeatMarker", colour) { Unlit = true };
        PaletteTint.On(marker, gem.SharedMaterial);
        gem.CastShadow = false;
    }
}
