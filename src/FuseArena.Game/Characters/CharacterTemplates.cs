using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The arena's character templates: a container with the humanoid character object under it,
/// which carries its own upright capsule body, the animator, the ragdoll mixer, the
/// <see cref="CharacherController"/> and, for enemies, the <see cref="EnemyController"/>; the bomb
/// holder sits on the right hand with an anchor for the held bomb.
/// </summary>
public static class CharacterTemplates
{
    public const string AnchorName = "anchoredBomb";

    /// <summary>The player's look: nobody else wears the top hat.</summary>
    public static HumanoidVariant PlayerLook => HumanoidVariants.Fuse;

    /// <summary>The level's "variant" of the carrier, who walks about with a bomb hanging between two spring hands.</summary>
    public const int PorterVariant = 4;

    /// <summary>The carrier's look: bald, in a hi-vis vest, so the one with a bomb in its arms is known at once.</summary>
    public static HumanoidVariant Porter { get; } = new("Porter", HumanoidBuild.Stocky,
        new Rgba(0.8f, 0.58f, 0.42f), new Rgba(1f, 0.78f, 0.05f), new Rgba(0.2f, 0.22f, 0.28f), new Rgba(0.15f, 0.15f, 0.16f),
        HumanoidHeadwear.None, new Rgba(0f, 0f, 0f));

    /// <summary>The level's "variant" of the still target, which neither moves nor throws.</summary>
    public const int StillTargetVariant = 5;

    /// <summary>The still target's look: a straw dummy in sackcloth under a straw hat, with a target on its chest.</summary>
    public static HumanoidVariant StrawDummy { get; } = new("Dummy", HumanoidBuild.Regular,
        new Rgba(0.93f, 0.8f, 0.46f), new Rgba(0.74f, 0.6f, 0.4f), new Rgba(0.56f, 0.43f, 0.27f), new Rgba(0.42f, 0.31f, 0.19f),
        HumanoidHeadwear.StrawHat, new Rgba(0.96f, 0.86f, 0.42f));

    /// <summary>The enemies' looks by a level's "variant"; each differs from the player and from the others.</summary>
    public static IReadOnlyList<HumanoidVariant> EnemyLooks { get; } =
        [HumanoidVariants.Pip, HumanoidVariants.Bruno, HumanoidVariants.Stretch, HumanoidVariants.Dot, Porter, StrawDummy];

    /// <summary>Bounds of the carrier's wait for a new bomb once its hands are empty, in milliseconds.</summary>
    private const int CarryMinTime = 1500;

    private const int CarryMaxTime = 3000;

    /// <summary>
    /// How fast a carrier turns, in degrees per second: a body that turned at once would swing its
    /// hands round faster than their springs can bring the bomb along.
    /// </summary>
    private const float CarryTurnSpeed = 360f;

    /// <summary>Diameter of the target on a still target's chest, as a share of the chest's width.</summary>
    private const float TargetWidth = 0.95f;

    /// <summary>How far each ring of the target stands in front of the one under it, in metres, so none flickers through another.</summary>
    private const float TargetRingStep = 0.006f;

    private static readonly Rgba TargetRed = new(0.86f, 0.12f, 0.1f);
    private static readonly Rgba TargetWhite = new(0.97f, 0.95f, 0.9f);

    /// <summary>The player's template; its controller's failEvent is for the game manager to bind.</summary>
    public static SceneObject BuildPlayer(BombController[] bombSpawn) => BuildPlayer(bombSpawn, PlayerLook);

    /// <summary>A player's template in another look: a party seat's.</summary>
    public static SceneObject BuildPlayer(BombController[] bombSpawn, HumanoidVariant look)
    {
        GameLayers.Define();
        ArgumentNullException.ThrowIfNull(bombSpawn);
        ArgumentNullException.ThrowIfNull(look);
        SceneObject container = HumanoidFactory.BuildTemplate(look, null, withRagdoll: true);
        container.Name = "Player";
        SceneObject character = HumanoidFactory.CharacterOf(container);
        Dress(character, look, CharacterTuning.Player, bombSpawn, isPlayer: true);
        return container;
    }

    /// <summary>An enemy's template in the look of a level's variant (clamped to the known looks).</summary>
    public static SceneObject BuildEnemy(int variant, BombController[] bombSpawn)
    {
        GameLayers.Define();
        ArgumentNullException.ThrowIfNull(bombSpawn);
        int index = Math.Clamp(variant, 0, EnemyLooks.Count - 1);
        HumanoidVariant look = EnemyLooks[index];
        bool porter = index == PorterVariant;
        bool still = index == StillTargetVariant;
        SceneObject container = HumanoidFactory.BuildTemplate(look, porter ? ArenaAnimator.Carrier : null, withRagdoll: true);
        container.Name = "Enemy " + look.Name;
        SceneObject character = HumanoidFactory.CharacterOf(container);
        // A carrier's right hand is busy with its load: it throws only what it picks up from the floor.
        // A still target's hand is never filled at all.
        CharacherController c = Dress(character, look, CharacterTuning.Enemy, bombSpawn, isPlayer: porter || still);
        if (porter)
        {
            CarryBetweenHands(character, c);
        }
        if (still)
        {
            AddTarget(character, new HumanoidProportions(look.Build));
        }
        EnemyController ai = character.AddComponent<EnemyController>();
        ai.controller = c;
        ai.distance = CharacterTuning.Enemy.RingDistance;
        ai.still = still;
        return container;
    }

    /// <summary>
    /// Two spring hands that keep a simple bomb hanging in front of the carrier; its bombs are free
    /// bodies, so the springs can move them. A blast that reaches the carrier sets its load off too.
    /// </summary>
    private static void CarryBetweenHands(SceneObject character, CharacherController c)
    {
        BombController[] carried = BombTemplates.Build();
        foreach (BombController b in carried)
        {
            b.body.IsKinematic = false;
        }
        var anchor = new SceneObject("Carried bomb");
        anchor.Transform.SetParent(character.Transform, keepWorldPose: false);
        anchor.Transform.LocalPosition = CarryPoint(character);

        HandController main = HumanoidFactory.BoneOf(character, HumanoidBones.HandR).Owner.AddComponent<HandController>();
        HandController partner = HumanoidFactory.BoneOf(character, HumanoidBones.HandL).Owner.AddComponent<HandController>();
        c.turnSpeed = CarryTurnSpeed;
        main.character = c;
        main.leftHand = partner;
        main.anchoredBomb = anchor.Transform;
        main.bombSpawn = carried;
        main.MinTime = CarryMinTime;
        main.MaxTime = CarryMaxTime;
        partner.character = c;
        partner.rightHand = main;
        partner.MinTime = CarryMinTime;
        partner.MaxTime = CarryMaxTime;
    }

    /// <summary>
    /// Where a standing carrier holds its hands, in the character's own space: a new bomb appears
    /// there, between them, rather than being yanked up into them by the springs.
    /// </summary>
    private static Vec3 CarryPoint(SceneObject character)
    {
        Animator animator = character.GetComponent<Animator>()!;
        Transform[] bones = animator.bones;
        var pose = new Pose(bones.Length);
        HumanoidClips.Idle.Sample(0f, pose);
        ArenaAnimator.CarryClip.Sample(0f, pose);
        var rest = new Quat[bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            rest[i] = bones[i].LocalRotation;
            bones[i].LocalRotation = Quat.Normalize(animator.bindRotations[i] * pose.GetRotation(i));
        }
        Vec3 between = (HumanoidFactory.BoneOf(character, HumanoidBones.HandL).Position + HumanoidFactory.BoneOf(character, HumanoidBones.HandR).Position) * 0.5f;
        for (int i = 0; i < bones.Length; i++)
        {
            bones[i].LocalRotation = rest[i];
        }
        return character.Transform.InverseTransformPoint(between);
    }

    /// <summary>A red and white target strapped flat to the front of the chest, moving with it when the body flies.</summary>
    private static void AddTarget(SceneObject character, HumanoidProportions pr)
    {
        Transform chest = HumanoidFactory.BoneOf(character, HumanoidBones.Chest);
        var red = new Material("Target red", TargetRed);
        var white = new Material("Target white", TargetWhite);
        Quat facing = QuatMath.Euler(90f, 0f, 0f);
        float width = 2f * pr.ChestRadius * TargetWidth;
        Material[] rings = [red, white, red];
        for (int i = 0; i < rings.Length; i++)
        {
            float d = width * (rings.Length - i) / rings.Length;
            var at = new Vec3(0f, pr.ChestUp * 0.5f, pr.ChestRadius + TargetRingStep * (i + 1));
            MeshRenderer ring = HumanoidParts.Add(chest, "Target", MeshShape.Cylinder, at, new Vec3(d, TargetRingStep, d), rings[i], facing);
            ring.CastShadow = false;
        }
    }

    /// <summary>The player standing at a point of the scene (a copy of <see cref="BuildPlayer"/>); bind its failEvent to the game's loss.</summary>
    public static SceneObject CreatePlayer(Scene scene, Vec3 at, BombController[] bombSpawn)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.Instantiate(BuildPlayer(bombSpawn), at, Quat.Identity);
    }

    /// <summary>The character of a template or copy built here.</summary>
    public static CharacherController ControllerOf(SceneObject container) =>
        HumanoidFactory.CharacterOf(container).GetComponent<CharacherController>()
        ?? throw new ArgumentException($"'{container.Name}' is no arena character", nameof(container));

    private static CharacherController Dress(SceneObject character, HumanoidVariant variant, CharacterTuning tune, BombController[] bombSpawn, bool isPlayer)
    {
        HumanoidLook look = character.GetComponent<HumanoidLook>()!;
        var pr = new HumanoidProportions(variant.Build);

        character.Layer = GameLayers.Character;
        Rigidbody body = character.AddComponent<Rigidbody>();
        body.Mass = tune.Mass;
        body.UseGravity = false;
        body.AngularDrag = 0f;
        // Upright always: the controller turns it after animation and sets its velocity every step.
        body.LockedAxes = AxisLock.RotationX | AxisLock.RotationY | AxisLock.RotationZ;
        CapsuleCollider capsule = character.AddComponent<CapsuleCollider>();
        float height = pr.TopOfHead;
        capsule.Radius = tune.CapsuleRadius;
        capsule.Height = height;
        capsule.Center = new Vec3(0f, height * 0.5f, 0f);
        capsule.Friction = 0f;

        // The mixer keeps this capsule off the character's own bones.
        RagdollMixer mixer = character.GetComponent<RagdollMixer>()!;

        SceneObject hand = HumanoidFactory.BoneOf(character, HumanoidBones.HandR).Owner;
        var anchor = new SceneObject(AnchorName);
        anchor.Transform.SetParent(hand.Transform, keepWorldPose: false);
        anchor.Transform.LocalPosition = new Vec3(0f, -pr.HandRadius * 1.6f, pr.HandRadius * 0.6f);
        BombTaker taker = hand.AddComponent<BombTaker>();
        taker.isPlayer = isPlayer;
        taker.bombSpawn = [.. bombSpawn];
        taker.MinTime = tune.RefillMinTime;
        taker.MaxTime = tune.RefillMaxTime;
        taker.anchoredBomb = anchor.Transform;

        CharacherSurprise surprise = character.AddComponent<CharacherSurprise>();
        surprise.speedUpSpeed = tune.SpeedUpSpeed;
        SurpriseMarkers.Attach(character, surprise, height);

        CharacherController c = character.AddComponent<CharacherController>();
        c.root = mixer.rootBody;
        c.timeToStay = tune.TimeToStay;
        c.powerForward = tune.PowerForward;
        c.powerUp = tune.PowerUp;
        c.meshRenderers = look.mainRender is { } torso ? [torso] : [];
        c.surpriseController = surprise;
        c.bombTaker = taker;
        c.floorTest = Layers.MaskOf(GameLayers.Ground);
        c.speed = tune.Speed;
        c.speedWithOutBomb = tune.SpeedWithOutBomb;
        c.multExplosion = tune.MultExplosion;
        c.upForce = tune.UpForce;
        return c;
    }
}
