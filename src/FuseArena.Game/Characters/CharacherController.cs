using System.Globalization;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The body of every humanoid in the arena, the player's and each enemy's: turns the steering
/// vector into velocity and facing, keeps the character on the floor, lights and throws the held
/// bomb, and carries it through being knocked down, frozen and falling out of the arena.
/// </summary>
public sealed class CharacherController : Component, IBlastTarget, IBombHolderOwner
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

    public float multExplosion = 1f;

    public float upForce = 1f;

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

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        timerCoolDown -= dt;
        if (!BoundsStep(dt))
        {
            return;
        }

        if (isFreeze)
        {
            if (!FloorProbe(out _))
            {
                Vec3 r = root!.Position;
                body!.Position = new Vec3(r.X, body.Position.Y - FrozenFallSpeed * dt, r.Z);
            }
            else
            {
                body!.Velocity = Vec3.Zero;
            }
            return;
        }

        if (isDead)
        {
            // The body trails the limp root bone and sinks slowly, so it is under the ragdoll when it stands up.
            // Placing it drags every bone under it, so it is placed only once the root has got away
            // from it; a ragdoll lying still leaves it be.
            Vec3 r = root!.Position;
            Vec3 b = body!.Position;
            float dx = r.X - b.X;
            float dz = r.Z - b.Z;
            if (dx * dx + dz * dz > TrailTolerance * TrailTolerance)
            {
                body.Position = new Vec3(r.X, b.Y, r.Z);
            }
            // The sinking is a speed: a capsule shoved by another while lying would otherwise drift
            // (even rise) for good, and only the limp root moves it sideways now.
            body.Velocity = new Vec3(0f, -KnockedDownSinkSpeed, 0f);
            animator!.SetFloat(SpeedParameter, 0f);
            animator.SetFloat(GrabParameter, 0f);
            return;
        }

        bool hasBomb = bombTaker!.hasBomb;
        animator!.SetFloat(SpeedParameter, move.Length());
        animator.SetFloat(GrabParameter, hasBomb ? 1f : 0f);

        if (FloorProbe(out Vec3 floor))
        {
            // Only the height is put right, as a nudge that keeps the body drawn smoothly; a nudge too
            // small to see is skipped, since each one moves the body in the solver.
            float rise = floor.Y - body!.Position.Y;
            if (MathF.Abs(rise) > HeightTolerance)
            {
                body.Shift(new Vec3(0f, rise, 0f));
            }
        }
        else
        {
            mixer!.BlendToState(HitState);
            isDead = true;
            _ = Stay();
        }

        if (surpriseController is not null && surpriseController.speedUp)
        {
            computeSpeed = surpriseController.speedUpSpeed;
        }
        else
        {
            computeSpeed = hasBomb ? speed : speedWithOutBomb;
        }
    }

    protected override void OnAfterAnimation()
    {
        if (blockRotation || isFreeze || isDead)
        {
            return;
        }
        move.X = -move.X;
        float a = VecMath.Angle(VecMath.Ahead, move);
        if (move.X > 0f)
        {
            a = -a;
        }
        _wantedFacing = a;
        // Setting the rotation moves the body in the solver and every bone under it: only when the facing
        // turns by more than can be seen (the steering eases round a little every frame).
        if (!(MathF.Abs(a - _facing) < FacingTolerance) || body!.Rotation != _facingRotation)
        {
            _facing = a;
            _facingRotation = QuatMath.Yaw(a);
            body!.Rotation = _facingRotation;
            _facingRotation = body.Rotation;
        }
    }

    protected override void OnFixedStep()
    {
        if (isFreeze || isDead)
        {
            return;
        }
        move = move.Normalized();
        body!.Velocity = new Vec3(-computeSpeed * move.X, 0f, computeSpeed * move.Y);
    }

    /// <summary>
    /// The arena box test; false when this frame's work ends here. Heights are capped at the box's
    /// centre, so a character thrown high above the arena still counts as inside.
    /// </summary>
    private bool BoundsStep(float dt)
    {
        Level? level = GameManager.Main?.CurrentLevel;
        if (level is null)
        {
            // Outside a level (preview, showcase) there is no arena box to leave.
            return true;
        }
        Aabb box = level.boundsLevel;
        float cy = box.Center.Y;
        Vec3 p = Position;
        Vec3 q = Transform.Position;
        var a = new Vec3(p.X, Math.Min(p.Y, cy), p.Z);
        var b = new Vec3(q.X, Math.Min(q.Y, cy), q.Z);
        if (box.Contains(a) && box.Contains(b))
        {
            return true;
        }

        if (coolDownResp > 0f)
        {
            coolDownResp -= dt;
            return false;
        }

        if (surpriseController is not null && surpriseController.ExtraLife)
        {
            coolDownResp = RespawnGrace;
            surpriseController.ExtraLife = false;
            mixer!.BlendToState(DefaultState);
            Transform.Position = Vec3.Zero;
            return false;
        }

        Host.Counters.Add(GameCounters.FallenOut);
        GameSounds.FallIntoSea.PlayAt(this, Position);
        failEvent.Invoke();
        // The level counts the enemies left by the containers under its groups, so leave the group first.
        SceneObject container = Transform.Parent?.Owner ?? Owner;
        container.Transform.SetParent(null);
        if (isAI)
        {
            level.DeathEnemy();
        }
        container.SetActive(false);
        return true;
    }

    /// <summary>A ball swept down through the feet; the point is the floor under the character.</summary>
    private bool FloorProbe(out Vec3 point) => _floor.Find(Scene.GetSystem<PhysicsWorld>(), Transform.Position, floorTest, out point);

    /// <summary>A blast knocks the character down and throws its ragdoll away from the bomb.</summary>
    public void TakeExplosion(Transform point, float dist, float force)
    {
        ArgumentNullException.ThrowIfNull(point);
        if (surpriseController is not null && surpriseController.shield)
        {
            return;
        }
        Vec3 r = root!.Position;
        Vec3 p = point.Position;
        var d = new Vec3(r.X - p.X, 0f, r.Z - p.Z);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", d.X, d.Y, d.Z));
        if (BlastSpeedFactor * force < 0f)
        {
            return;
        }
        float s = Math.Clamp(BlastSpeedFactor * force, force, BlastSpeedMaxFactor * force);
        mixer!.BlendToState(HitState);
        isFreeze = false;
        animator!.SetFloat(FreezParameter, 1f);
        Host.Counters.Add(GameCounters.KnockedDown, isDead ? 0 : 1);
        isDead = true;
        GameSounds.KnockDown.PlayAt(this, r);
        HitStop.Trigger(Host);
        root.Velocity = d.Normalized() * s * multExplosion + new Vec3(0f, upForce, 0f);
        _ = Stay();
    }

    /// <summary>A cold blast freezes the character for a while; another one only restarts the clock.</summary>
    public void TakeFreeze() => _ = Freeze();

    private async FrameTask Freeze()
    {
        if (surpriseController is not null && surpriseController.shield)
        {
            return;
        }
        float previous = timerFreeze;
        timerFreeze = FreezeTime;
        if (previous > 0f)
        {
            return;
        }
        isFreeze = true;
        GameSounds.Freeze.PlayAt(this, Position);
        body!.Velocity = Vec3.Zero;
        animator!.SetFloat(FreezParameter, 0f);
        // The renderer's own material, so the frost never shows on another character.
        Material? frost = mainRender?.Material;
        if (frost is not null)
        {
            frost.Color = FrostTint;
        }
        while (timerFreeze > 0f)
        {
            timerFreeze -= Time.DeltaTime;
            await NextFrame(Resume.Update);
        }
        isFreeze = false;
        GameSounds.Thaw.PlayAt(this, Position);
        if (frost is not null)
        {
            frost.Color = Rgba.White;
        }
        animator.SetFloat(FreezParameter, 1f);
    }

    /// <summary>Stands the character up once it has lain timeToStay since the last hit.</summary>
    public async FrameTask Stay()
    {
        timerStay = 0f;
        if (isStayed)
        {
            return;
        }
        isStayed = true;
        while (true)
        {
            if (timerStay >= timeToStay)
            {
                mixer!.BlendToState(DefaultState);
                isStayed = false;
                isDead = false;
                return;
            }
            timerStay += Time.DeltaTime;
            await NextFrame(Resume.BeforeUpdate);
        }
    }

    /// <summary>Lights the held bomb, or throws it once lit; a mine goes at once, unlit.</summary>
    public void PushBomb()
    {
        BombTaker taker = bombTaker!;
        if (!taker.hasBomb || isDead || isFreeze)
        {
            return;
        }
        BombController? b = taker.bomb;
        if (b is null)
        {
            // Something else hangs on the anchor; there is nothing of ours to light or throw.
            return;
        }
        if (b.typeBomb == TypeBonusBomb.Mines)
        {
            b.Drop(powerForward, ThrowUp(b), Facing);
            taker.bomb = null;
            _ = ClearOfOwnBomb(b);
        }
        else if (!b.isFired)
        {
            _ = b.FireFit();
            if (isAI)
            {
                timerCoolDown = AiThrowDelay;
            }
        }
        else if (timerCoolDown <= 0f)
        {
            b.Drop(powerForward, ThrowUp(b), Facing);
            taker.bomb = null;
            _ = ClearOfOwnBomb(b);
        }
    }

    /// <summary>The upward strength a throw of this bomb gets: a mine always goes with 1.</summary>
    public float ThrowUp(BombController b) => b.typeBomb == TypeBonusBomb.Mines ? MineThrowUp : powerUp;

    /// <summary>The impulse the next throw of the held bomb will give it, as PushBomb passes it to Drop.</summary>
    public Vec3 ThrowImpulse(BombController b) => BombController.LaunchImpulse(powerForward, ThrowUp(b), Facing);

    /// <summary>
    /// A bomb leaves from inside the thrower's swinging arm: for its arming time it passes through
    /// the thrower's own limbs instead of being knocked down at their feet.
    /// </summary>
    private async FrameTask ClearOfOwnBomb(BombController thrown)
    {
        Collider? c = thrown.GetComponentInChildren<Collider>();
        if (c is null || mixer is null)
        {
            return;
        }
        mixer.IgnoreCollisionsWith(c);
        await WaitSeconds(BombController.ArmDelay, Resume.Update);
        mixer.IgnoreCollisionsWith(c, false);
    }

    /// <summary>The throw button: with empty hands it summons a simple bomb already burning.</summary>
    public void PlayerPushBomb()
    {
        if (isDead || isFreeze)
        {
            return;
        }
        BombTaker taker = bombTaker!;
        if (taker.hasBomb)
        {
            PushBomb();
            return;
        }
        taker.TakeBomb(TypeBonusBomb.Simple);
        if (taker.bomb is { } fresh)
        {
            _ = fresh.FireFit();
        }
    }

    /// <summary>The throw button while a bomb is in hand or the cooldown is on.</summary>
    public void TryPushBomb()
    {
        if (!isDead && !isFreeze && bombTaker!.hasBomb)
        {
            PushBomb();
        }
    }

    public static float ClampReshenie(float number) =>
        number > 0f ? Math.Clamp(number, ReshenieMin, ReshenieMax) : Math.Clamp(number, -ReshenieMax, -ReshenieMin);
}
