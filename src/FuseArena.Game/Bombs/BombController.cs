using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// One bomb, from the holder that makes it to its blast: the fuse with its speeding flicker, the
/// throw, the contact rule of its kind, and the explosion that throws, freezes, sets off and
/// pushes whatever is in reach.
/// </summary>
public sealed partial class BombController : Component
{
    /// <summary>Name of the material colour that flickers while the fuse burns.</summary>
    public const string FlickColor = Material.GlowColor;

    /// <summary>A free bomb this far below the world's origin, in units, has left the arena for good.</summary>
    public const float LostHeight = -60f;

    /// <summary>Seconds after a throw during which the bomb passes through its thrower's limbs.</summary>
    public const float ArmDelay = 0.3f;

    /// <summary>Frames of one flicker (dark and light together) of a freshly lit fuse.</summary>
    public const int FlickerFramesAtLight = 60;

    /// <summary>Frames of one flicker when the fuse has burnt down; it shrinks steadily from the first.</summary>
    public const int FlickerFramesAtBlast = 3;

    /// <summary>Share of the blast's force each bomb of a split keeps, per bomb in the split.</summary>
    public const float SplitForceShare = 0.2f;

    /// <summary>Height the ground mark is projected down from, in units.</summary>
    public const float MarkDropHeight = 20f;

    /// <summary>How far below the blast there must be ground for a mark to be left, in units.</summary>
    public const float GroundCheckDistance = 2f;

    /// <summary>Height of the blast-area marker above the bomb, in units.</summary>
    public const float AreaMarkerLift = 1f;

    /// <summary>Places for the parents a held bomb remembers.</summary>
    public const int ParentSlots = 5;

    private static readonly Quat FacingDown = QuatMath.Euler(90f, 0f, 0f);
    private const int RagdollLayer = GameLayers.Ragdoll;

    [Wired]
    public Rigidbody body = null!;
    public TypeBonusBomb typeBomb;
    [Wired]
    public MeshRenderer? meshRender;

    /// <summary>Layers the blast reaches.</summary>
    public int mask;

    /// <summary>Burning-fuse effect under the bomb, switched on when the fuse is lit.</summary>
    public SceneObject? fireParticle;

    /// <summary>Template of the explosion effect left where the bomb goes off.</summary>
    [Wired]
    public SceneObject? explosion;

    /// <summary>Template of the ground mark projected down onto the spot of the blast.</summary>
    public SceneObject? track;

    /// <summary>Blast radius, the area marker's size and the reference length of the push.</summary>
    public float distance;

    /// <summary>Strength handed to the characters in the blast.</summary>
    public float force;

    /// <summary>Impulse scale for loose bodies and for bombs already going off.</summary>
    public float forceObject;

    /// <summary>Length of the fuse in seconds.</summary>
    public float timeToExplosion;

    /// <summary>Sideways step between the flight directions of split copies.</summary>
    public float multOffset;

    public DecalProjector? areaPref;

    [RuntimeState]
    public DecalProjector? area;

    public bool isHanded;
    public bool isNoTrigered;
    public bool isReady;

    [RuntimeState]
    public bool isReadySkill;

    [RuntimeState]
    public bool isEnded;

    [RuntimeState]
    public GameEvent? fire;

    [RuntimeState]
    public Transform?[] parents;

    public bool isFireded;
    public bool isFired;
    public TrailSparks? trailSpark;

    /// <summary>Extra downward pull of a free-flying bomb, so throws arc down more sharply than gravity alone.</summary>
    public float forceDown;

    [RuntimeState]
    public bool isPhysics;

    /// <summary>Scale of the random spin given at the throw.</summary>
    public float forceTorque;

    public BombController()
    {
        isNoTrigered = true;
        parents = new Transform?[ParentSlots];
    }

    protected override void OnStart() => fire = new GameEvent();

    protected override void OnUpdate()
    {
        UpdateArea();
        if (isPhysics)
        {
            body.AddForce(new Vec3(0f, -forceDown, 0f));
            // A bomb that fell off the arena would otherwise fall (or, unlit, lie) forever.
            if (Transform.Position.Y < LostHeight && !Owner.IsDestroying)
            {
                LeaveCopies();
                Owner.Destroy();
            }
        }
    }

    /// <summary>The impulse a throw gives the bomb; the aim preview flies the same one.</summary>
    public static Vec3 LaunchImpulse(float powerForward, float powerUp, Vec3 napr) => VecMath.Up * powerUp + napr * powerForward;

    /// <summary>Throws the bomb along <paramref name="napr"/>; it is armed for contact 300 ms later.</summary>
    public void Drop(float powerForward, float powerUp, Vec3 napr) => _ = Throw(powerForward, powerUp, napr);

    private async FrameTask Throw(float powerForward, float powerUp, Vec3 napr)
    {
        Transform.SetParent(null, keepWorldPose: true);
        Host.Counters.Add(GameCounters.BombsThrown);
        body.IsKinematic = false;
        isNoTrigered = false;
        isPhysics = true;
        body.AddForce(LaunchImpulse(powerForward, powerUp, napr), ForceMode.Impulse);
        GameSounds.Throw.PlayAt(this, Transform.Position);
        float r1 = Random.Range(-1f, 1f);
        float r2 = Random.Range(-1f, 1f);
        float r3 = Random.Range(-1f, 1f);
        body.AddTorque(new Vec3(r1, r2, r3) * forceTorque, ForceMode.Impulse);
        Owner.Tag = "Untagged";
        CreateArea();
        await WaitSeconds(ArmDelay, Resume.Update);
        isReady = true;
        isReadySkill = true;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        GameSounds.Bounce.Impact(this, Transform.Position, isPhysics ? collision.RelativeVelocity.Length() : 0f);
        if (!isReadySkill)
        {
            return;
        }
        SceneObject other = collision.SceneObject;
        switch (typeBomb)
        {
            case TypeBonusBomb.Simple:
            case TypeBonusBomb.Bounces:
                if (other.Layer == RagdollLayer)
                {
                    Fire();
                }
                break;
            case TypeBonusBomb.Clay:
                if (!isEnded)
                {
                    if (collision.Rigidbody is { } rb)
                    {
                        CreateClayJoint(rb);
                    }
                    else
                    {
                        // Nothing to ride on: pin the bomb where it is in the world.
                        Owner.AddComponent<FixedJoint>();
                    }
                    GameSounds.Stick.PlayAt(this, Transform.Position);
                    isEnded = true;
                }
                break;
        }
    }

    /// <summary>Sticks the bomb to <paramref name="rb"/>, which then carries it along.</summary>
    public void CreateClayJoint(Rigidbody rb)
    {
        FixedJoint joint = Owner.AddComponent<FixedJoint>();
        joint.EnableCollision = false;
        joint.ConnectedBody = rb;
        isEnded = true;
    }

    /// <summary>Shows the blast radius under a free bomb.</summary>
    public void CreateArea()
    {
        if (areaPref is null)
        {
            return;
        }
        SceneObject marker = Instantiate(areaPref.Owner, Vec3.Zero, FacingDown);
        area = marker.GetComponent<DecalProjector>();
        UpdateArea();
    }

    public void UpdateArea()
    {
        if (area is null)
        {
            return;
        }
        area.Transform.Position = Transform.Position + new Vec3(0f, AreaMarkerLift, 0f);
        area.OrthographicSize = distance;
        // The danger ring tells the kind by colour too, so it takes the player's palette.
        area.Material.Color = Palette.Of(Host).Ring(typeBomb).WithAlpha(area.Material.Color.A);
    }

    /// <summary>Whether <paramref name="par"/> was seen before; an unseen one is remembered while there is room.</summary>
    public bool CheckOut(Transform par)
    {
        for (int i = 0; i < parents.Length; i++)
        {
            if (parents[i] is null)
            {
                parents[i] = par;
                return false;
            }
            if (parents[i] == par)
            {
                return true;
            }
        }
        return false;
    }

    protected override void OnDestroyed()
    {
        // Only a blast shakes the camera: a bomb swapped out of a hand, lost or taken along by its carrier leaves quietly.
        if (isFireded && cameraShake.impulse is { } shake && shake.Owner.Scene == Owner.Scene && shake.Owner.IsAlive)
        {
            shake.GenerateImpulse();
        }
        if (area is not null)
        {
            area.Owner.Destroy();
        }
    }
}
