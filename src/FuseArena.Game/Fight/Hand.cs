using FuseArena.Engine;

namespace FightDemo;

/// <summary>
/// A fist's or foot's hit box. Standing fighters' bones follow their animation as kinematic
/// bodies, which the physics never reports touching, so the box tests its own overlap every
/// physics step of an attack and treats a part it did not touch the step before as a new contact.
/// </summary>
public sealed class Hand : Component
{
    /// <summary>How far beyond the bone's own shape the box reaches, in metres.</summary>
    public const float Reach = 0.06f;

    /// <summary>Most parts one box can touch at once; more are ignored until the next step.</summary>
    private const int MaxTouches = 8;

    [RuntimeState]
    public Redirector? redirector;

    [RuntimeState]
    public HitController? hitController;

    /// <summary>The last two per-step velocities of the box.</summary>
    [RuntimeState]
    public Vec3[] velocities = new Vec3[2];

    [RuntimeState]
    public Vec3 oldPos;

    public bool leg;

    /// <summary>The box's centre relative to its bone, and its radius.</summary>
    public Vec3 center;

    public float radius = 0.08f;

    /// <summary>Layers the box strikes: standing fighters.</summary>
    public int hitMask = 1 << FightNames.FighterLayer;

    private readonly Collider[] _found = new Collider[24];
    private readonly Collider?[] _touching = new Collider?[MaxTouches];
    private readonly Collider?[] _touchingNow = new Collider?[MaxTouches];
    private bool _hasOldPos;
    private PhysicsWorld? _world;

    /// <summary>The averaged velocity passed with a hit.</summary>
    public Vec3 AverageVelocity => (velocities[0] + velocities[1]) * 0.5f;

    /// <summary>Where the box is in the world.</summary>
    public Vec3 WorldCenter => Transform.TransformPoint(center);

    protected override void OnStart()
    {
        redirector = GetComponentInParent<Redirector>();
        hitController = redirector?.hitController;
        _world = Scene.GetSystem<PhysicsWorld>();
    }

    protected override void OnDisable()
    {
        Array.Clear(_touching);
        _hasOldPos = false;
    }

    protected override void OnFixedStep()
    {
        // Only an attacking fighter can land anything; without an attack the box need not look, nor keep its speed.
        if (hitController?.charController is not { isAttacking: true })
        {
            if (_hasOldPos)
            {
                Array.Clear(_touching);
                velocities[0] = velocities[1] = Vec3.Zero;
                _hasOldPos = false;
            }
            return;
        }
        Vec3 pos = Transform.Position;
        float dt = Time.FixedDeltaTime;
        velocities[0] = velocities[1];
        velocities[1] = _hasOldPos && dt > 0f ? (pos - oldPos) / dt : Vec3.Zero;
        oldPos = pos;
        _hasOldPos = true;

        Vec3 c = WorldCenter;
        _world ??= Scene.GetSystem<PhysicsWorld>();
        int n = _world.OverlapSphere(c, radius + Reach, _found, hitMask, QueryTriggers.Ignore);
        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            Collider other = _found[i];
            bool wasTouching = Array.IndexOf(_touching, other) >= 0;
            if (kept < MaxTouches)
            {
                _touchingNow[kept++] = other;
            }
            if (!wasTouching)
            {
                Touch(other, c);
            }
        }
        Array.Clear(_touching);
        Array.Copy(_touchingNow, _touching, kept);
        Array.Clear(_touchingNow);
    }

    /// <summary>A new contact with another collider: a hit when it is another fighter's body part and this fighter may strike it.</summary>
    public void Touch(Collider other, Vec3 handCenter)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!Enabled)
        {
            return;
        }
        Transform? theirs = FightNames.RagdollOf(other.Transform.Parent);
        if (theirs is null || theirs == FightNames.RagdollOf(Transform))
        {
            return;
        }
        HitController? target = theirs.Owner.GetComponent<Redirector>()?.hitController;
        if (target is null || hitController is null || !hitController.CanHitThisTarget(target))
        {
            return;
        }
        if (target.TakeHit(other.Owner, ContactPoint(other, handCenter), AverageVelocity, false))
        {
            hitController.GiveHit(target);
        }
    }

    /// <summary>The point of the box's surface facing the struck part: where the hit shows.</summary>
    private Vec3 ContactPoint(Collider other, Vec3 handCenter)
    {
        Vec3 toward = other.Bounds.Center - handCenter;
        float d = toward.Length();
        return d > 1e-5f ? handCenter + toward / d * Math.Min(radius, d) : handCenter;
    }
}
