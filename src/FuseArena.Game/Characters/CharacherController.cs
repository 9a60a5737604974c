using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The body of every humanoid in the arena, the player's and each enemy's: turns the steering
/// vector into velocity and facing, keeps the character on the floor, lights and throws the held
/// bomb, and carries it through being knocked down, frozen and falling out of the arena.
/// </summary>
public sealed partial class CharacherController : Component, IBlastTarget, IBombHolderOwner
{
    public const string SpeedParameter = "speed";
    public const string GrabParameter = "grab";
    public const string FreezParameter = "freez";
    public const string HitState = "hit";
    public const string DefaultState = "default";

    /// <summary>How long a cold bomb keeps a character frozen, in seconds.</summary>
    public const float FreezeTime = 3f;

    /// <summary>Seconds outside the arena that do not count after a comeback through an extra life.</summary>
    public const float RespawnGrace = 2f;

    /// <summary>How soon after lighting its bomb an enemy may throw it, in seconds.</summary>
    public const float AiThrowDelay = 0.5f;

    /// <summary>How fast a frozen character with nothing under it drops, in units per second.</summary>
    public const float FrozenFallSpeed = 9.81f;

    /// <summary>How fast the body of a knocked-down character sinks under its ragdoll, in units per second.</summary>
    public const float KnockedDownSinkSpeed = 1f;

    /// <summary>The ragdoll's speed away from a blast, as a multiple of the blast's force, before the clamp below.</summary>
    public const float BlastSpeedFactor = 3f;

    /// <summary>That speed is kept between one and this many times the blast's force.</summary>
    public const float BlastSpeedMaxFactor = 2f;

    /// <summary>The upward strength a mine is always dropped with, in the units of powerUp.</summary>
    public const float MineThrowUp = 1f;

    /// <summary>Bounds of a "reshenie" factor's size: at least 1, at most 99, keeping its sign.</summary>
    public const float ReshenieMin = 1f;

    public const float ReshenieMax = 99f;

    /// <summary>How far, in units, the body may sit off the floor before it is put right.</summary>
    private const float HeightTolerance = 0.001f;

    /// <summary>
    /// How far, in units, the limp root bone may get from a knocked-down character's body across the
    /// floor before the body is put under it again.
    /// </summary>
    private const float TrailTolerance = 0.05f;

    /// <summary>
    /// The smallest turn, in degrees, that is given to the body after animation; throws and aim go
    /// by the facing asked for, so only the drawn body lags by up to this much.
    /// </summary>
    private const float FacingTolerance = 1f;

    /// <summary>The colour a frozen character's body turns.</summary>
    private static readonly Rgba FrostTint = new(0f, 1f, 1f, 1f);

    // Found on the character's own object when it wakes.
    [Wired]
    private Rigidbody? body;
    [Wired]
    private Animator? animator;
    [Wired]
    private RagdollMixer? mixer;

    [RuntimeState]
    public bool isAI;

    public GameEvent failEvent = new();

    /// <summary>The ragdoll's root bone; its position is where the character is.</summary>
    [Wired]
    public Rigidbody? root;

    public float timeToStay;

    [RuntimeState]
    public bool blockRotation;

    public float powerForward;

    public float powerUp;

    [RuntimeState]
    public bool isFreeze;

    /// <summary>The alternative body meshes; the first active one shows the frost.</summary>
    public MeshRenderer[] meshRenderers = [];

    internal MeshRenderer? mainRender;

    public CharacherSurprise? surpriseController;

    [Wired]
    public BombTaker? bombTaker;

    internal BombController? bomb;

    internal float timerFreeze;

    [RuntimeState]
    public Vec2 move;

    internal float coolDownResp;

    /// <summary>The layers the floor probe stands on.</summary>
    public int floorTest;

    internal float timerCoolDown;

    /// <summary>Walking speed with a bomb in hand.</summary>
    public float speed;

    public float speedWithOutBomb;

    internal float computeSpeed;

    internal float timerStay;

    private readonly FloorFinder _floor = new();

    // The facing the steering last asked for, the facing last given to the body, and the rotation the body took from it.
    private float _wantedFacing = float.NaN;
    private float _facing = float.NaN;
    private Quat _facingRotation;

    internal bool isStayed;

    /// <summary>Knocked down and limp until the stand-up routine ends; not a permanent death.</summary>
    [RuntimeState]
    public bool isDead;

    /// <summary>Times a blast has knocked this character down, for the level's star of a win without one.</summary>
    [RuntimeState]
    public int knockDowns;

    public float multExplosion = 1f;

    public float upForce = 1f;

    /// <summary>How fast the body turns to the facing asked for, in degrees per second; 0 turns it at once.</summary>
    public float turnSpeed;

    /// <summary>Where the character is: the ragdoll's root bone, which also flies when the body stays behind.</summary>
    public Vec3 Position => root!.Transform.Position;

    public bool isBombReady => bombTaker!.hasBomb;

    /// <summary>The way the character faces, as the steering last turned it: the way it throws and aims.</summary>
    public Vec3 Facing => _wantedFacing == _facing || float.IsNaN(_wantedFacing) || body is null || body.Rotation != _facingRotation
        ? Transform.Forward
        : QuatMath.Yaw(_wantedFacing).Forward();

    bool IBombHolderOwner.isDead => isDead;

    internal Rigidbody? Body => body;

    /// <summary>
    /// The parts are found as soon as the character is live: a blast in the fixed steps of its
    /// first frame comes before its first-frame set-up, and must find a body to throw.
    /// </summary>
    protected override void OnWake()
    {
        mixer = GetComponent<RagdollMixer>();
        animator = GetComponent<Animator>();
        body = GetComponent<Rigidbody>();
    }

    protected override void OnStart()
    {
        bombTaker!.character = this;
        mainRender = null;
        for (int i = 0; i < meshRenderers.Length; i++)
        {
            MeshRenderer? r = meshRenderers[i];
            if (r is not null && r.Owner.ActiveSelf)
            {
                mainRender = r;
                break;
            }
        }
    }

    public static float ClampReshenie(float number) =>
        number > 0f ? Math.Clamp(number, ReshenieMin, ReshenieMax) : Math.Clamp(number, -ReshenieMax, -ReshenieMin);
}
