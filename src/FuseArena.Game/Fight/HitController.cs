using System.Globalization;
using FuseArena.Engine;
using FuseArena.Game;

namespace FightDemo;

/// <summary>
/// The hit system's side of one fighter: who it has struck in the current attack, whether a blow
/// counts, the fall into a limp ragdoll and the stand-up once the body lies still. An enemy also
/// falls when a fallen body flies into it.
/// </summary>
public sealed class HitController : Component
{
    /// <summary>Seconds from the fall to the player's own revival attempt.</summary>
    public const float PlayerReviveDelay = 0.7f;

    /// <summary>Speed above which a fallen body knocks down the enemy it flies into, in m/s.</summary>
    public const float KnockDownSpeed = 1f;

    /// <summary>Root-bone speeds under which a fallen fighter may stand up, in m/s and rad/s.</summary>
    public const float ReviveMaxSpeed = 0.4f;
    public const float ReviveMaxAngularSpeed = 2f;

    /// <summary>How hard a counted blow throws the fallen body: a share of the striking box's speed, in m/s, kept within a range.</summary>
    public const float KnockShare = 0.9f;
    public const float KnockMin = 4.5f;
    public const float KnockMax = 8.5f;

    /// <summary>Upward speed a counted blow adds, in m/s, so the body lifts off and flies into others.</summary>
    public const float KnockLift = 2.2f;

    /// <summary>The player's fighter is only knocked off its feet, not across the ring: its throw in m/s, and its lift.</summary>
    public const float PlayerKnockMin = 1.2f;
    public const float PlayerKnockMax = 2.5f;
    public const float PlayerKnockLift = 0.8f;

    /// <summary>Seconds after the player's fighter stands up in which blows do not count on it: its get-up and a breath, so a crowd cannot floor it again as it rises.</summary>
    public const float PlayerGrace = 2f;

    /// <summary>How far, in metres, a fallen fighter's capsule may lag its body before it is moved under it.</summary>
    public const float FollowSlack = 0.01f;

    /// <summary>Share of a flying body's speed passed on to the enemy it knocks down.</summary>
    public const float ChainShare = 0.6f;

    public bool isPlayer;

    public SceneObject[] hitBodyParts = [];

    public Transform? head;

    public SceneObject? hitParticle;

    public bool canDie;

    [RuntimeState]
    public CharController? charController;

    [RuntimeState]
    public Animator? animator;

    [RuntimeState]
    public Rigidbody? rb;

    [RuntimeState]
    public Collider? col;

    [RuntimeState]
    public RagdollMixer? ragdollMixer;

    [RuntimeState]
    public List<HitController> hitTargets = [];

    [RuntimeState]
    public bool dead;

    [RuntimeState]
    public float deadTimer;

    public float deadTime = 1.5f;

    [RuntimeState]
    public int health;

    [RuntimeState]
    public FaceCOntroller? faceCont;

    /// <summary>Seconds left of the player's grace after standing up.</summary>
    [RuntimeState]
    public float graceTimer;

    private BodyLanding _landing;

    /// <summary>The fighter's own parts are found as soon as it is live, so a blow in its first frame finds them.</summary>
    protected override void OnWake()
    {
        charController = GetComponent<CharController>();
        animator = GetComponent<Animator>();
        rb = GetComponent<Rigidbody>();
        col = GetComponent<Collider>();
        ragdollMixer = GetComponent<RagdollMixer>();
        faceCont = GetComponent<FaceCOntroller>();
    }

    /// <summary>A new attack: everyone may be struck once again.</summary>
    public void Attack() => hitTargets.Clear();

    public bool CanHitThisTarget(HitController t) =>
        charController is not null && charController.isAttacking && !dead && !hitTargets.Contains(t);

    public void GiveHit(HitController t) => hitTargets.Add(t);

    /// <summary>A blow from another fighter's hit box; true when it counted.</summary>
    public bool TakeHit(SceneObject go, Vec3 point, Vec3 impulse, bool leg)
    {
        if (dead)
        {
            return false;
        }
        if (charController is EnemyController enemy)
        {
            enemy.Init();
        }
        if (Array.IndexOf(hitBodyParts, go) < 0 || graceTimer > 0f)
        {
            return false;
        }
        if (canDie)
        {
            Die();
            float blow = new Vec3(impulse.X, 0f, impulse.Z).Length() * KnockShare;
            float speed = isPlayer ? Math.Clamp(blow, PlayerKnockMin, PlayerKnockMax) : Math.Clamp(blow, KnockMin, KnockMax);
            Throw(KnockDirection(impulse, point), speed);
        }
        if (hitParticle is not null)
        {
            Instantiate(hitParticle, point, Quat.Identity);
        }
        Landed(point, leg);
        return true;
    }

    /// <summary>Every counted blow passes here once, at its contact point: the place for its sound.</summary>
    private void Landed(Vec3 point, bool leg) => (leg ? GameSounds.Kick : GameSounds.Punch).PlayAt(this, point);

    public void Die()
    {
        faceCont?.ChangeFace(HumanoidFaces.Dizzy);
        GameSounds.Hit.PlayAt(this, Transform.Position);
        Host.Counters.Add(isPlayer ? GameCounters.FighterDown : GameCounters.BrawlersDown);
        dead = true;
        if (charController is FighterController fighter)
        {
            fighter.timerDead = PlayerReviveDelay;
        }
        deadTimer = isPlayer ? deadTime * 0.5f : deadTime;
        ragdollMixer?.BlendToState(FightNames.DeadState);
        animator?.SetBool(FightAnimator.Dead, true);
        if (!isPlayer)
        {
            FightNames.SetLayerDeep(Owner, FightNames.FallenLayer);
        }
        // Brawlers' too, not only the player's: the capsule trails the limp body unseen, and kept solid
        // on the fallen layer it would shove whoever the body lies against and floor brawlers that touch it.
        if (rb is not null)
        {
            rb.IsKinematic = true;
        }
        if (col is not null)
        {
            col.Enabled = false;
        }
        charController?.Die();
        health++;
    }

    protected override void OnAfterAnimation()
    {
        if (!dead)
        {
            graceTimer = Math.Max(0f, graceTimer - Time.DeltaTime);
            return;
        }
        deadTimer -= Time.DeltaTime;
        _landing.Update(this, ragdollMixer?.RootBody);
        if (rb is not null && ragdollMixer is not null)
        {
            // Moved only when the body has: a still capsule does not make the limp bones hold their pose again.
            Vec3 r = ragdollMixer.RootPosition;
            Vec3 p = rb.Position;
            if (Math.Abs(p.X - r.X) + Math.Abs(p.Z - r.Z) > FollowSlack)
            {
                rb.Position = new Vec3(r.X, p.Y, r.Z);
            }
        }
        if (deadTimer <= 0f)
        {
            Revive();
        }
    }

    /// <summary>Stands the fighter up, but only once its body has come to rest.</summary>
    public void Revive()
    {
        Rigidbody? root = ragdollMixer?.RootBody;
        if (root is not null && (root.Velocity.Length() > ReviveMaxSpeed || root.AngularVelocity.Length() > ReviveMaxAngularSpeed))
        {
            return;
        }
        if (rb is not null && root is not null)
        {
            rb.Rotation = YawOf(-root.Rotation.Forward(), rb.Rotation);
        }
        animator?.SetTrigger(FightAnimator.ReviveUp);
        animator?.SetBool(FightAnimator.Dead, false);
        dead = false;
        if (rb is not null)
        {
            rb.IsKinematic = false;
        }
        if (col is not null)
        {
            col.Enabled = true;
        }
        FightNames.SetLayerDeep(Owner, FightNames.FighterLayer);
        ragdollMixer?.BlendToState(FightNames.DefaultState);
        faceCont?.ChangeFace(HumanoidFaces.Smile);
        if (isPlayer)
        {
            graceTimer = PlayerGrace;
        }
    }

    /// <summary>A fallen enemy's body flying into this enemy's capsule knocks it down too.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (charController is not EnemyController enemy || collision.SceneObject.Layer != FightNames.FallenLayer)
        {
            return;
        }
        Vec3 v = collision.Rigidbody?.Velocity ?? Vec3.Zero;
        float speed = v.Length();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"fallen body struck {(Transform.Parent ?? Transform).Owner.Name} at {speed:F2} m/s"));
        if (speed <= KnockDownSpeed || dead)
        {
            return;
        }
        enemy.Init();
        GameSounds.BodyFall.PlayAt(this, Transform.Position);
        Die();
        Throw(KnockDirection(v, collision.SceneObject.Transform.Position), speed * ChainShare);
        Landed(collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position, false);
    }

    /// <summary>Which way a blow sends the body: along the blow, or away from where it landed when the blow is too slow to tell.</summary>
    private Vec3 KnockDirection(Vec3 blow, Vec3 from)
    {
        var flat = new Vec3(blow.X, 0f, blow.Z);
        if (flat.LengthSquared() > 0.25f)
        {
            return flat.Normalized();
        }
        Vec3 away = Transform.Position - from;
        away.Y = 0f;
        return away.LengthSquared() > 1e-6f ? away.Normalized() : Transform.Rotation.Forward() * -1f;
    }

    /// <summary>Sends the limp body flying: every bone takes the same push, so it flies whole.</summary>
    private void Throw(Vec3 direction, float speed)
    {
        if (ragdollMixer is null || !ragdollMixer.IsLimp)
        {
            return;
        }
        Vec3 push = direction * speed + VecMath.Up * (isPlayer ? PlayerKnockLift : KnockLift);
        Rigidbody[] bones = ragdollMixer.bones;
        for (int i = 0; i < bones.Length; i++)
        {
            if (bones[i] is { } b && !b.IsKinematic)
            {
                b.Velocity += push;
            }
        }
    }

    private static Quat YawOf(Vec3 direction, Quat fallback)
    {
        var flat = new Vec3(direction.X, 0f, direction.Z);
        return flat.LengthSquared() < 1e-8f ? fallback : QuatMath.YawOnly(QuatMath.LookRotation(flat.Normalized(), VecMath.Up));
    }
}
