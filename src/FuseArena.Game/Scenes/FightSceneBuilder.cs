using FightDemo;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Builds the melee fight: the on-screen stick and the key hint, the orbiting camera, the ring,
/// the player's fighter in its middle and the collective controller that stands a ring of
/// brawlers round it, each in a look and an idle of its own.
/// </summary>
public static class FightSceneBuilder
{
    /// <summary>Brawlers the ring starts with.</summary>
    public const int RingSize = 8;

    /// <summary>
    /// Shapes one body touches at once in the thick of the fight: a brawler's capsule in the
    /// middle of the crowd touches limbs of everyone round it (25 seen, with room to spare).
    /// </summary>
    private const int ContactsInTheCrowd = 48;

    /// <summary>The key hint's bar: its lift off the bottom edge and its size, in canvas units of a 720-high window.</summary>
    private const float HintBarLift = 12f;

    private const float HintBarWidth = 1180f;

    private const float HintBarHeight = 66f;

    /// <summary>Clear room kept between the fighters and the key hint, in canvas units.</summary>
    private const float HintClearance = 12f;

    public const string MoveHint = "Move: WASD / arrows / left stick / drag the left half    ·    Punch: click / J / pad X    ·    Kick: K / pad Y    ·    Run: hold Shift / pad B";

    public const string CameraHint = "Camera: right-drag / Q E R F / right stick    ·    Slow motion: wheel / Z X / triggers    ·    Space: full speed";

    /// <summary>The same two lines with the bound keys filled in (see <see cref="KeyHint"/>), so a rebinding shows here.</summary>
    public const string MoveKeys = "Move: {MoveUp:1}{MoveLeft:1}{MoveDown:1}{MoveRight:1} / drag the left half  ·  Punch: click / {Punch:1}  ·  Kick: {Kick:1}  ·  Run: hold {Run:1}";

    public const string CameraKeys = "Camera: right-drag / {CameraLeft:1} {CameraRight:1} {CameraUp:1} {CameraDown:1}  ·  Slow motion: wheel / {Slower:1} {Faster:1}  ·  {FullSpeed:1}: full speed";

    /// <summary>The two lines after pad input, with the bound buttons as the pad labels them.</summary>
    public const string MovePad = "Move: left stick  ·  Punch: {Punch}  ·  Kick: {Kick}  ·  Run: hold {Run}";

    public const string CameraPad = "Camera: right stick  ·  Slow motion: triggers  ·  {FullSpeed}: full speed";

    private static readonly Rgba Hall = Rgba.FromHex("#1B1620");
    private static readonly Rgba Soft = new(0.86f, 0.88f, 0.95f);
    private static readonly Rgba Panel = new(0.05f, 0.05f, 0.09f, 0.6f);

    public static void Build(Scene scene) => Build(scene, RingSize);

    /// <summary>The scene with a given number of brawlers; returns the fighter's object.</summary>
    public static SceneObject Build(Scene scene, int enemies)
    {
        ArgumentNullException.ThrowIfNull(scene);
        GameLayers.Define();
        scene.Render.Background = Hall;
        scene.Render.AmbientColor = new Rgba(0.5f, 0.46f, 0.5f);
        scene.Render.FogColor = Hall;
        scene.Render.FogStart = 16f;
        scene.Render.FogEnd = 34f;

        // The stick comes first, so the keys move its handle before the fighter reads it in the same frame.
        (Joystick stick, Label status) = BuildOverlay(scene);

        SceneObject camObject = scene.CreateObject("Main Camera");
        camObject.AddComponent<Camera>();
        ImpulseListener listener = camObject.AddComponent<ImpulseListener>();
        listener.Gain = 1f;
        listener.MaxOffset = 0.3f;
        SceneObject shake = scene.CreateObject("CameraShake");
        ImpulseSource impulse = shake.AddComponent<ImpulseSource>();
        impulse.DefaultVelocity = new Vec3(0.05f, -0.12f, 0f);
        impulse.DecayTime = 0.2f;
        shake.AddComponent<cameraShake>();
        CaptionStrip.AddTo(scene);
        SceneMusic.AddTo(scene, SceneMusic.Fight);

        SceneObject sun = scene.CreateObject("Sun");
        DirectionalLight light = sun.AddComponent<DirectionalLight>();
        light.Color = new Rgba(1f, 0.93f, 0.82f);
        light.Intensity = 1.1f;
        sun.Transform.Rotation = QuatMath.Euler(62, 35, 0);

        FightStage.Build(scene);
        // The whole crowd may end up in one heap of limp bodies: one group of touching bodies for the solver.
        PhysicsWorld physics = scene.GetSystem<PhysicsWorld>();
        physics.ReserveIslandMembers((enemies + 1) * (HumanoidBones.All.Count + 1));
        physics.ReserveContactsPerBody(ContactsInTheCrowd);

        SceneObject hitBurst = FightEffects.HitBurst();
        SceneObject fighterObject = scene.Instantiate(FightTemplates.BuildFighter(hitBurst), Vec3.Zero, Quat.Identity);
        SceneObject character = HumanoidFactory.CharacterOf(fighterObject);
        FighterController fighter = character.GetComponent<FighterController>()!;
        fighter.joystickHandle = stick.Handle!.Transform;
        HitController fighterHit = character.GetComponent<HitController>()!;

        CameraOrbit orbit = camObject.AddComponent<CameraOrbit>();
        orbit.target = fighterHit;
        orbit.speed = 4f;
        // Looking down steeply enough that the one the fighter faces shows over its hat.
        orbit.rotX = 40f;
        // The camera sits below the orbit of the head, so the picture centres on the body rather than over it.
        orbit.height = -0.7f;
        // The fighters are kept above the key hint, which covers the foot of the picture.
        orbit.frameArea = orbit.frameArea with { Bottom = -1f + 2f * (HintBarLift + HintBarHeight + HintClearance) / 720f };

        SceneObject crowd = scene.CreateObject("Enemies");
        EnemyCollectiveController collective = crowd.AddComponent<EnemyCollectiveController>();
        collective.enemiesCount = enemies;
        collective.targetBody = fighter.mainParent;
        collective.targetHead = fighter.head;
        IReadOnlyList<HumanoidVariant> looks = FightLooks.Brawlers;
        int kinds = Math.Min(Math.Max(enemies, 1), looks.Count);
        var templates = new SceneObject[kinds];
        for (int i = 0; i < kinds; i++)
        {
            templates[i] = FightTemplates.BuildEnemy(looks[i], i % FightIdles.All.Count, hitBurst);
        }
        collective.enemyTemplates = templates;
        collective.enemyTemplate = templates[0];

        FightHud hud = status.Owner.AddComponent<FightHud>();
        hud.collective = collective;
        hud.label = status;
        PauseMenu.AddTo(scene);
        return character;
    }

    private static (Joystick Stick, Label Status) BuildOverlay(Scene scene)
    {
        SceneObject canvas = UiBuilder.CreateCanvas(scene, "Canvas", sortOrder: 10).Owner;
        Joystick stick = UiBuilder.AddJoystick(canvas, "Joystick", Vec2.Zero, new Vec2(0.5f, 1f));
        canvas.AddComponent<JoystickKeys>().joystick = stick;

        Label title = UiBuilder.AddLabel(canvas, "Title", "Brawl", UiAnchor.TopLeft, new Vec2(36, -22), new Vec2(300, 48), 36f);
        title.Bold = true;
        title.Align = TextAlign.Left;
        title.Color = new Rgba(1f, 0.83f, 0.34f);
        title.Effect = TextEffect.Outline;
        title.EffectColor = new Rgba(0.2f, 0.1f, 0.04f, 0.8f);

        Label status = UiBuilder.AddLabel(canvas, "Status", "", UiAnchor.TopRight, new Vec2(-36, -26), new Vec2(520, 40), 26f);
        status.Align = TextAlign.Right;
        status.Bold = true;
        status.Effect = TextEffect.Shadow;

        UiImage bar = UiBuilder.AddImage(canvas, "HintBar", UiAnchor.Bottom, new Vec2(0, HintBarLift), new Vec2(HintBarWidth, HintBarHeight), Panel, ImageShape.RoundedRectangle);
        bar.CornerRadius = 16f;
        Label move = UiBuilder.AddLabel(bar.Owner, "MoveHint", MoveHint, UiAnchor.Top, new Vec2(0, -6), new Vec2(1150, 26), 18f);
        KeyHint moveKeys = move.Owner.AddComponent<KeyHint>();
        moveKeys.format = MoveKeys;
        moveKeys.padFormat = MovePad;
        move.Color = Soft;
        Label cam = UiBuilder.AddLabel(bar.Owner, "CameraHint", CameraHint, UiAnchor.Bottom, new Vec2(0, 8), new Vec2(1150, 26), 18f);
        KeyHint camKeys = cam.Owner.AddComponent<KeyHint>();
        camKeys.format = CameraKeys;
        camKeys.padFormat = CameraPad;
        cam.Color = Soft;
        return (stick, status);
    }
}
