using FuseArena.Engine;
using FuseArena.Game;

namespace FightDemo;

/// <summary>
/// An enemy of the fight: it waits in its own idle until the fighter first strikes it (or a
/// fallen body knocks it over), then walks or runs at the fighter, faces it and throws punches in
/// reach. While the fighter is down it holds still.
/// </summary>
public sealed class EnemyController : CharController, IAnimatorLookAtPass
{
    /// <summary>Reach within which the enemy punches, in metres.</summary>
    public const float PunchRange = 1.8f;

    /// <summary>Seconds between one enemy's punches.</summary>
    public const float PunchInterval = 1.5f;

    /// <summary>Beyond this distance from the fighter the enemy runs, in metres.</summary>
    public const float RunDistance = 6f;

    /// <summary>Turning rate: the share of the way to the wanted facing per second.</summary>
    public const float TurnRate = 10f;

    /// <summary>Walking and running speeds, in m/s; a little slower than the fighter's so it can get away.</summary>
    public const float WalkSpeed = 1.7f;
    public const float RunSpeed = 3.8f;

    /// <summary>How near the enemy walks up to the fighter's body before it only turns and punches, in metres.</summary>
    public const float StopDistance = 0.85f;

    [RuntimeState]
    public Transform? targetHead;

    [RuntimeState]
    public Transform? targetBody;

    public bool lookAt = true;

    public int stayId = -1;

    [RuntimeState]
    public SceneObject[] targets = [];

    [RuntimeState]
    public Vec3 moveTargetPosition;

    [RuntimeState]
    public Vec3 inputDirection;

    [RuntimeState]
    public float inputVelocity;

    [RuntimeState]
    public Rigidbody? rb;

    [RuntimeState]
    public Animator? animator;

    [RuntimeState]
    public HitController? hitController;

    [RuntimeState]
    public EnemyCollectiveController? collectiveController;

    [RuntimeState]
    public bool isRun;

    [RuntimeState]
    public bool isAttackState;

    public GameEvent initEvent = new();

    [RuntimeState]
    public float delayAttack;

    /// <summary>Brought into the fight: until then the enemy only waits, wherever its steering points.</summary>
    [RuntimeState]
    private bool _joined;

    [RuntimeState]
    private HitController? _targetHit;

    [RuntimeState]
    private Transform? _targetHitOf;

    public bool IsDead
    {
        get
        {
            hitController ??= GetComponent<HitController>();
            return hitController is not null && hitController.dead;
        }
    }

    /// <summary>Joined the fight by a hit or a flying body.</summary>
    public bool HasJoined => _joined;

    protected override void OnWake()
    {
        rb = GetComponent<Rigidbody>();
        animator = GetComponent<Animator>();
        hitController = GetComponent<HitController>();
    }

    protected override void OnStart()
    {
        rb = GetComponent<Rigidbody>();
        animator = GetComponent<Animator>();
        hitController = GetComponent<HitController>();
        if (animator is not null)
        {
            animator.SetInteger(FightAnimator.StayId, stayId);
            animator.SetTrigger(FightAnimator.Stay);
        }
    }

    /// <summary>Joins the fight (again): stops waiting and aims at the player's fighter.</summary>
    public void Init()
    {
        initEvent.Invoke();
        animator?.SetTrigger(FightAnimator.StayEnd);
        _joined = true;
        if (FighterController.Main is { } main)
        {
            targetHead = main.head;
            targetBody = main.mainParent;
        }
    }

    public void SetMoveTarget(Vec3 pos, bool attack)
    {
        _ = attack;
        moveTargetPosition = pos;
    }

    public void SetEnemyCollectiveController(EnemyCollectiveController c) => collectiveController = c;

    public override void Die() => isAttackState = false;

    protected override void OnUpdate()
    {
        if (hitController is null || animator is null || rb is null)
        {
            return;
        }
        if (hitController.dead)
        {
            inputVelocity = 0f;
            return;
        }
        if (targetHead is not null)
        {
            if (TargetHit() is { dead: true })
            {
                moveTargetPosition = Transform.Position;
                return;
            }
            moveTargetPosition = targetHead.Position;
            inputDirection = targetHead.Position - rb.Position;
        }
        else
        {
            inputDirection = Vec3.Zero;
        }
        float c = Math.Clamp(2f * inputDirection.Length(), -1f, 1f);
        inputVelocity = Math.Abs(c);
        Vec3 steer = (inputDirection * c).Normalized();
        animator.SetFloat(FightAnimator.Direction, VecMath.SignedAngle(Transform.Forward, steer, VecMath.Up) / 180f);
        animator.SetFloat(FightAnimator.Velocity, inputVelocity);
        AnimatorStateInfo state = animator.GetCurrentStateInfo(0);
        isAttacking = state.IsTag(FightAnimator.AttackTag);

        if (targetBody is null)
        {
            return;
        }
        float d = Vec3.Distance(targetBody.Position, rb.Position);
        if (d <= PunchRange && !isRun)
        {
            delayAttack -= Time.DeltaTime;
            if (state.IsName(FightAnimator.DefaultState) && delayAttack <= 0f)
            {
                animator.SetBool(FightAnimator.Side, !animator.GetBool(FightAnimator.Side));
                delayAttack = PunchInterval;
                animator.SetInteger(FightAnimator.Number, Random.Range(0, 3));
                animator.SetTrigger(FightAnimator.Attack);
                hitController.Attack();
            }
        }
        if (d > RunDistance && !isRun)
        {
            isRun = true;
            animator.SetBool(FightAnimator.Run, true);
        }
        else if (d <= RunDistance && isRun)
        {
            animator.SetBool(FightAnimator.Run, false);
            isRun = false;
        }
    }

    protected override void OnAfterAnimation()
    {
        if (rb is null || hitController is null || hitController.dead || (targetBody is null && isAttacking))
        {
            return;
        }
        Vec3 direction = targetBody is not null ? targetBody.Position - rb.Position : Transform.Forward;
        TurnTowards(rb, direction, Time.DeltaTime * TurnRate);
    }

    protected override void OnFixedStep()
    {
        if (rb is null || hitController is null || hitController.dead)
        {
            return;
        }
        float speed = 0f;
        if (_joined && targetBody is not null && TargetHit() is not { dead: true })
        {
            Vec3 gap = targetBody.Position - rb.Position;
            gap.Y = 0f;
            float room = gap.Length() - StopDistance;
            // Never overshoot the stop distance within one step.
            speed = Math.Min(StateSpeed(animator, inputVelocity, WalkSpeed, RunSpeed), Math.Max(0f, room) / Math.Max(Time.FixedDeltaTime, 1e-4f));
        }
        Drive(rb, inputDirection, speed);
    }

    public void OnLookAtPass(Animator a)
    {
        ArgumentNullException.ThrowIfNull(a);
        if (!lookAt || targetHead is null)
        {
            return;
        }
        a.SetLookAtWeight(1f, 0.5f);
        a.SetLookAtPosition(targetHead.Position);
    }

    private HitController? TargetHit()
    {
        if (_targetHitOf != targetBody)
        {
            _targetHitOf = targetBody;
            _targetHit = targetBody?.Owner.GetComponent<HitController>();
        }
        return _targetHit;
    }
}
