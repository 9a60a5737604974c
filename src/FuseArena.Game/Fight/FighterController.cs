using FuseArena.Engine;
using FuseArena.Game;

namespace FightDemo;

/// <summary>
/// The player's fighter: steers by the on-screen stick's handle (which the keyboard and pad move
/// too), faces the nearest standing enemy within reach, strikes when the attack button is let go
/// (and kicks when the kick button is), runs while the run button is held, and looks at what it
/// faces.
/// </summary>
public sealed class FighterController : CharController, IAnimatorLookAtPass
{
    /// <summary>How far, in canvas units, the stick's handle travels for full speed.</summary>
    public const float HandleRange = 100f;

    /// <summary>Walking speed at a full stick, and running speed, in m/s.</summary>
    public const float WalkSpeed = 2.4f;
    public const float RunSpeed = 5f;

    /// <summary>Forward speed of a strike's lunge, in m/s, so a blow closes a small gap.</summary>
    public const float LungeSpeed = 2f;

    /// <summary>Enemies nearer than this may be faced, in metres.</summary>
    public const float TargetRange = 2f;

    /// <summary>Seconds between target searches.</summary>
    public const float FindTargetInterval = 0.2f;

    /// <summary>Seconds of the head's turn towards a new look-at point.</summary>
    public const float LookAtBlendTime = 2f;

    /// <summary>Turning rate: the share of the way to the wanted facing per second.</summary>
    public const float TurnRate = 50f;

#pragma warning disable CA2211 // One fighter per process; each new fight scene's fighter resets it.
    public static FighterController? Main;

    /// <summary>Picks the range of attack numbers; nothing in the game changes it.</summary>
    public static float force = 100f;
#pragma warning restore CA2211

    public Transform? head;

    public Transform? mainParent;

    [RuntimeState]
    public Transform? target;

    [RuntimeState]
    public Vec3 lookAtPos;

    [RuntimeState]
    public float lookAtTimer;

    public bool lookAt = true;

    [RuntimeState]
    public SceneObject[] targets = [];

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
    public Transform? cam;

    [RuntimeState]
    public float findTargetTimer;

    [RuntimeState]
    public bool isFocused;

    [RuntimeState]
    public bool isRun;

    public Transform? joystickHandle;

    [RuntimeState]
    public HitController? reservedHitTarget;

    [RuntimeState]
    public FaceCOntroller? faceCont;

    public Hand? lHand;

    public Hand? rHand;

    public Hand? lFoot;

    public Hand? rFoot;

    [RuntimeState]
    public float timerDead;

    [RuntimeState]
    private UiRect? _handleRect;

    protected override void OnWake()
    {
        Main = this;
        rb = GetComponent<Rigidbody>();
        animator = GetComponent<Animator>();
        hitController = GetComponent<HitController>();
    }

    protected override void OnStart()
    {
        rb = GetComponent<Rigidbody>();
        animator = GetComponent<Animator>();
        hitController = GetComponent<HitController>();
        faceCont = GetComponent<FaceCOntroller>();
        cam = Scene.FindSystem<RenderRegistry>()?.MainCamera?.Transform;
        targets = Scene.FindObjectsWithTag(FightNames.EnemyTag);
        _handleRect = joystickHandle?.Owner.GetComponent<UiRect>();
    }

    /// <summary>The attack numbers a force draws from, lower bound included and upper excluded.</summary>
    public static (int Min, int Max) AttackRange(float force) => force switch
    {
        <= 100f => (0, 3),
        <= 200f => (3, 7),
        < 400f => (10, 13),
        _ => (20, 22),
    };

    /// <summary>Which hit boxes an attack number strikes with.</summary>
    public static (bool Fists, bool Feet) LimbsFor(int number) => number switch
    {
        0 or 1 or 2 or 3 or 5 or 6 or 11 or 20 => (true, false),
        4 or 10 or 12 => (false, true),
        _ => (true, true),
    };

    protected override void OnUpdate()
    {
        if (animator is null || hitController is null)
        {
            return;
        }
        float dt = Time.DeltaTime;
        Vec2 stick = HandleLocal();
        inputDirection = Vec3.Normalize(new Vec3(stick.X, 5f, stick.Y));
        inputVelocity = Math.Min(1f, Math.Max(Math.Abs(stick.X), Math.Abs(stick.Y)) / HandleRange);
        animator.SetFloat(FightAnimator.Direction, VecMath.SignedAngle(Transform.Forward, inputDirection, VecMath.Up) / 180f);
        animator.SetFloat(FightAnimator.Velocity, inputVelocity);

        AnimatorStateInfo state = animator.GetCurrentStateInfo(0);
        isAttacking = state.IsTag(FightAnimator.AttackTag);
        float t = state.NormalizedTime;

        if (hitController.dead)
        {
            timerDead -= dt;
            if (timerDead <= 0f)
            {
                hitController.Revive();
            }
            return;
        }

        if (state.IsName(FightAnimator.DefaultState) || (t > 0.5f && isAttacking))
        {
            FindTarget();
            if (Input.GetButtonUp("Fire1") && !isRun)
            {
                StartAttack(kick: false);
            }
            else if (Input.GetButtonUp("Fire2") && !isRun)
            {
                StartAttack(kick: true);
            }
        }

        if (GameSession.Of(Host).Settings.HoldToToggle)
        {
            // A press starts the run and the next one ends it, for players who cannot hold a key.
            if (Input.GetButtonDown("Fire3"))
            {
                isRun = !isRun;
                animator.SetBool(FightAnimator.Run, isRun);
            }
        }
        else
        {
            if (Input.GetButtonDown("Fire3"))
            {
                isRun = true;
                animator.SetBool(FightAnimator.Run, true);
            }
            if (Input.GetButtonUp("Fire3"))
            {
                animator.SetBool(FightAnimator.Run, false);
                isRun = false;
            }
        }

        Vec3 point = target is not null ? target.Position + VecMath.Up : Transform.TransformPoint(new Vec3(0f, 1.5f, 1f));
        if (lookAtTimer > 0f)
        {
            lookAtTimer -= dt;
            lookAtPos = Vec3.Lerp(lookAtPos, point, Math.Clamp((LookAtBlendTime - lookAtTimer) * 0.5f, 0f, 1f));
        }
        else
        {
            lookAtPos = point;
        }
    }

    /// <summary>The attack numbers of the kick button: a front kick and a round kick, both with the feet only.</summary>
    public static ReadOnlySpan<int> KickNumbers => [4, 10];

    private void StartAttack(bool kick)
    {
        animator!.SetBool(FightAnimator.Side, !animator.GetBool(FightAnimator.Side));
        (int min, int max) = AttackRange(force);
        ReadOnlySpan<int> kicks = KickNumbers;
        animator.SetInteger(FightAnimator.Number, kick ? kicks[Random.Range(0, kicks.Length)] : Random.Range(min, max));
        FootOrLeg(animator.GetInteger(FightAnimator.Number));
        animator.SetTrigger(FightAnimator.Attack);
        hitController!.Attack();
        faceCont?.ChangeFace(HumanoidFaces.Fierce);
    }

    /// <summary>Faces the nearest standing enemy within reach, looking again every fifth of a second.</summary>
    public void FindTarget()
    {
        if (isRun)
        {
            isFocused = false;
            findTargetTimer = 0f;
            target = null;
            reservedHitTarget = null;
            lookAtTimer = LookAtBlendTime;
            return;
        }
        if (findTargetTimer > 0f)
        {
            findTargetTimer -= Time.DeltaTime;
            return;
        }
        if (targets.Length == 0)
        {
            targets = Scene.FindObjectsWithTag(FightNames.EnemyTag);
        }
        HitController? best = null;
        float bestDistance = 5f;
        Vec3 me = Transform.Position;
        for (int i = 0; i < targets.Length; i++)
        {
            SceneObject o = targets[i];
            if (!SceneObject.Exists(o) || o.GetComponent<HitController>() is not { dead: false } h)
            {
                continue;
            }
            float d = Vec3.Distance(me, o.Transform.Position);
            if (d < TargetRange && d < bestDistance)
            {
                best = h;
                bestDistance = d;
            }
        }
        isFocused = best is not null;
        target = best?.head;
        reservedHitTarget = best;
        findTargetTimer = FindTargetInterval;
        lookAtTimer = LookAtBlendTime;
    }

    public void ChangeTarget(Transform? newTarget, HitController? newHitController)
    {
        target = newTarget;
        reservedHitTarget = newHitController;
        lookAtTimer = LookAtBlendTime;
    }

    /// <summary>Switches on the hit boxes the attack strikes with and off the others.</summary>
    public void FootOrLeg(int animnumber)
    {
        (bool fists, bool feet) = LimbsFor(animnumber);
        SetEnabled(lHand, fists);
        SetEnabled(rHand, fists);
        SetEnabled(lFoot, feet);
        SetEnabled(rFoot, feet);
    }

    public override void Die()
    {
    }

    protected override void OnAfterAnimation()
    {
        if (rb is null || (target is null && isAttacking))
        {
            return;
        }
        Vec3 direction = Transform.Forward;
        if (target is not null)
        {
            direction = target.Position - rb.Position;
        }
        else if (inputVelocity > 0f)
        {
            direction = inputDirection;
        }
        TurnTowards(rb, direction, Time.DeltaTime * TurnRate);
    }

    protected override void OnFixedStep()
    {
        if (hitController is null || hitController.dead)
        {
            return;
        }
        float speed = StateSpeed(animator, inputVelocity, WalkSpeed, RunSpeed);
        if (isAttacking)
        {
            // A strike steps in a little while it winds up.
            AnimatorStateInfo s = animator!.GetCurrentStateInfo(0);
            Drive(rb, Transform.Forward, s.NormalizedTime < 0.4f ? LungeSpeed : 0f);
            return;
        }
        Drive(rb, inputDirection, speed);
    }

    public void OnLookAtPass(Animator a)
    {
        ArgumentNullException.ThrowIfNull(a);
        if (!lookAt)
        {
            return;
        }
        a.SetLookAtWeight(1f, 0.5f);
        a.SetLookAtPosition(lookAtPos);
    }

    /// <summary>
    /// The handle's offset in canvas units, turned so that pushing up walks away from the camera
    /// wherever it has orbited to.
    /// </summary>
    private Vec2 HandleLocal()
    {
        if (joystickHandle is null)
        {
            return Vec2.Zero;
        }
        Vec2 local = _handleRect is not null ? _handleRect.AnchoredPosition : new Vec2(joystickHandle.LocalPosition.X, joystickHandle.LocalPosition.Y);
        if (cam is null || local == Vec2.Zero)
        {
            return local;
        }
        Vec3 turned = QuatMath.Yaw(QuatMath.YawDegrees(cam.Rotation)).Rotate(new Vec3(local.X, 0f, local.Y));
        return new Vec2(turned.X, turned.Z);
    }

    private static void SetEnabled(Hand? h, bool on)
    {
        if (h is not null)
        {
            h.Enabled = on;
        }
    }
}
