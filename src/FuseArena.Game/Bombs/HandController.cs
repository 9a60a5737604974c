using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// One of a pair of hands that holds a bomb physically: the bomb is a free body that each hand
/// pulls on through a spring of its own. The main hand (the one with an anchor) keeps the pair
/// supplied with a simple bomb whenever both are empty and the character stands, and swaps in a
/// bomb of another kind on request; the partner hand passes requests on to it.
/// </summary>
public sealed class HandController : Component
{
    /// <summary>Stiffness of a hand's spring, in newtons per metre of stretch.</summary>
    public const float SpringStiffness = 1000f;

    /// <summary>Pull above which a hand's spring snaps, in newtons.</summary>
    public const float SpringBreakForce = 100000f;

    /// <summary>
    /// Damping of a hand's spring, in newtons per metre per second: near critical for a 1 kg bomb
    /// on both springs, so a jolt of the hands is taken up in a few steps instead of swinging on.
    /// </summary>
    public const float SpringDamper = 45f;

    /// <summary>Seconds between letting go of the held bomb and the new one of a swap appearing.</summary>
    public const float SwapWait = 0.1f;

    /// <summary>Seconds after a release or a snap before the hand counts as having waited.</summary>
    public const float AfterThrowWait = 1f;

    [Wired]
    public CharacherController? character;

    [RuntimeState]
    public bool hasJoint;

    [RuntimeState]
    public bool hasWaitedAfterThrow;

    public AudioSource? sound;

    /// <summary>On the main hand: its partner.</summary>
    public HandController? leftHand;

    /// <summary>On the partner hand: the main hand.</summary>
    public HandController? rightHand;

    /// <summary>On the main hand: where new bombs appear.</summary>
    public Transform? anchoredBomb;

    /// <summary>Bomb templates by kind; the supply uses the simple one.</summary>
    public BombController[] bombSpawn = [];

    /// <summary>Bounds of the supply delay, in milliseconds.</summary>
    public int MinTime;

    public int MaxTime;

    [RuntimeState]
    public BombController? bomb;

    [RuntimeState]
    public float timer;

    [RuntimeState]
    public bool isTake;

    private SpringJoint? _joint;

    public HandController() => hasWaitedAfterThrow = true;

    protected override void OnStart()
    {
        if (anchoredBomb is not null)
        {
            _ = SpawnBomb();
        }
    }

    public void ResetTimer() => timer = Random.Range(MinTime / 1000f, MaxTime / 1000f);

    private bool Holding => hasJoint || character?.isDead == true || leftHand?.hasJoint == true;

    /// <summary>The supply: a full countdown with both hands empty and the character standing ends in a simple bomb.</summary>
    private async FrameTask SpawnBomb()
    {
        while (true)
        {
            ResetTimer();
            bool waited = false;
            while (timer > 0f)
            {
                timer -= Time.DeltaTime;
                await NextFrame(Resume.Update);
                waited = true;
                if (Holding)
                {
                    break;
                }
            }
            if (!Holding && !isTake)
            {
                SpawnTypeBomb(TypeBonusBomb.Simple);
            }
            // Delays that draw 0 or less would otherwise go round without ever letting the frame end.
            if (!waited)
            {
                await NextFrame(Resume.Update);
            }
        }
    }

    /// <summary>Makes a bomb of the kind at the anchor, upright and free in the world, and hangs it on both hands.</summary>
    public void SpawnTypeBomb(TypeBonusBomb type)
    {
        BombController template = bombSpawn[(int)type];
        SceneObject copy = Instantiate(template.Owner, anchoredBomb!.Position, Quat.Identity);
        BombController? made = copy.GetComponent<BombController>();
        made?.PrepareFuse();
        Rigidbody rig = copy.GetComponent<Rigidbody>()!;
        // The bomb hangs among the carrier's own limbs; it must not be shoved about by them.
        if (character?.GetComponent<RagdollMixer>() is { } mixer && copy.GetComponentInChildren<Collider>() is { } c)
        {
            mixer.IgnoreCollisionsWith(c);
        }
        leftHand!.CreateSpringJoint(rig, true);
        CreateSpringJoint(rig, true);
    }

    /// <summary>Hangs a body on this hand by a new spring, in place of any spring the hand had.</summary>
    public void CreateSpringJoint(Rigidbody rig, bool help)
    {
        ArgumentNullException.ThrowIfNull(rig);
        RemoveJoint();
        bomb = rig.Owner.GetComponent<BombController>();
        if (bomb is not null)
        {
            bomb.isHanded = true;
        }
        hasJoint = true;
        hasWaitedAfterThrow = false;
        SpringJoint joint = Owner.AddComponent<SpringJoint>();
        joint.Spring = SpringStiffness;
        joint.Damper = SpringDamper;
        if (help)
        {
            // The spring draws the bomb's own centre to the hand, whatever offset they had.
            joint.AutoConfigureConnectedAnchor = false;
            joint.ConnectedAnchor = Vec3.Zero;
        }
        joint.BreakForce = SpringBreakForce;
        joint.ConnectedBody = rig;
        _joint = joint;
    }

    /// <summary>Replaces the pair's bomb by one of the kind, 100 ms from now; a request during a swap is dropped.</summary>
    public async FrameTask TakeBomb(TypeBonusBomb type)
    {
        if (leftHand is null)
        {
            if (rightHand is not null)
            {
                _ = rightHand.TakeBomb(type);
            }
            return;
        }
        if (isTake)
        {
            return;
        }
        isTake = true;
        BreakJoint();
        leftHand.BreakJoint();
        if (bomb is not null && bomb.Owner.IsAlive && !bomb.Owner.IsDestroying)
        {
            bomb.Owner.Destroy();
        }
        await WaitSeconds(SwapWait, Resume.Update);
        isTake = false;
        SpawnTypeBomb(type);
    }

    /// <summary>Lets go of the bomb, which stays where it is; a new supply countdown is drawn either way.</summary>
    public void BreakJoint()
    {
        JointReleased();
        if (hasJoint)
        {
            RemoveJoint();
            hasJoint = false;
            hasWaitedAfterThrow = false;
        }
    }

    // A snapped spring is gone from the physics, but the pair still counts as holding until released.
    protected override void OnJointBreak(float force) => JointReleased();

    private void JointReleased()
    {
        ResetTimer();
        _ = WaitAfterThrow();
    }

    private async FrameTask WaitAfterThrow()
    {
        await WaitSeconds(AfterThrowWait, Resume.Update);
        hasWaitedAfterThrow = true;
    }

    private void RemoveJoint()
    {
        if (_joint is not null)
        {
            _joint.DestroySelf();
            _joint = null;
        }
    }

    // A carrier that leaves the game takes its unexploded bomb along rather than dropping it into the void.
    protected override void OnDisable()
    {
        if (anchoredBomb is not null && bomb is not null && !bomb.isFireded && bomb.Owner.IsAlive && !bomb.Owner.IsDestroying && Owner.Scene is not null)
        {
            bomb.Owner.Destroy();
        }
    }
}
