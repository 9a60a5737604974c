using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FuseArena.Engine;

/// <summary>
/// Mixes a character's animation with its ragdoll. In an animated state the bone bodies are
/// kinematic and are moved onto the animated pose at the speed it takes, so they push what they
/// touch; in a limp state they are dynamic and fall from where they were, with the speed they
/// had. Going back to an animated state blends from the pose the ragdoll lies in to the animation
/// over <see cref="blendBackTime"/>. Characters name a state and rely on the root bone's body.
/// </summary>
public sealed class RagdollMixer : Component, IStagedLoad
{
    /// <summary>The states this character knows; asking for another is reported once and ignored.</summary>
    public string[] states = ["default", "hit", "dead"];

    /// <summary>The states in which the bones are physical.</summary>
    public string[] limpStates = ["hit", "dead"];

    /// <summary>Seconds to blend from the physical pose back to the animation.</summary>
    public float blendBackTime = 0.5f;

    /// <summary>The ragdoll's root bone (the hips); its position is the character's location.</summary>
    public Rigidbody? rootBody;

    /// <summary>Every bone body, the root included; each bone's own colliders are the ones on its object.</summary>
    public Rigidbody[] bones = [];

    [RuntimeState]
    public string currentState = "default";

    // A kinematic bone whose pose is farther than this from its body is put there, not swept there.
    private const float TeleportDistance = 1.5f;

    /// <summary>How many cache lines this object spans, for walks that load mixers ahead of use.</summary>
    internal const int CacheLines = 4;

    // How many bones ahead a walk over the bones starts loading a bone's transform and solver body.
    private const int BoneLoadAhead = 2;

    private readonly List<Collider> _colliders = [];
    private readonly List<Collider> _scratch = [];

    // Bone indices with parents before children, so writing world poses in this order is exact.
    private int[] _order = [];

    // Poses relative to the character object: what the kinematic bones are steered onto, and where a blend starts.
    private Vec3[] _targetPos = [];
    private Quat[] _targetRot = [];
    private Vec3[] _startPos = [];
    private Quat[] _startRot = [];
    private Vec3[] _animPos = [];
    private Quat[] _animRot = [];
    private bool _hasTargets;
    private bool _blending;
    private float _blendElapsed;
    private bool _limp;
    private Rigidbody? _ownerBody;
    private RagdollSystem? _system;

    // The character's animator, and whether every bone it poses is one of these bones (worked out once per pair of bone lists).
    private Animator? _animator;
    private Transform[]? _coverOf;
    private Rigidbody[]? _coverWith;
    private bool _covers;

    public Rigidbody? RootBody => rootBody;

    public string CurrentState => currentState;

    public bool IsLimp => Array.IndexOf(limpStates, currentState) >= 0;

    /// <summary>True while the bones are on their way from the physical pose back to the animation.</summary>
    public bool IsBlending => _blending;

    /// <summary>How much of the drawn pose is animation: 0 when limp, rising to 1 over a blend back.</summary>
    public float BlendWeight => _limp ? 0f : _blending ? BlendAt(_blendElapsed) : 1f;

    /// <summary>World position of the root bone: where the character lies while limp, where a get-up starts.</summary>
    public Vec3 RootPosition => rootBody is not null ? rootBody.Position : Owner.Transform.Position;

    /// <summary>Starts a blend into a named state.</summary>
    public void BlendToState(string stateName)
    {
        if (stateName is null || Array.IndexOf(states, stateName) < 0)
        {
            if (Owner.Scene is null)
            {
                return;
            }
            Log.Once($"ragdoll-state:{stateName}", LogLevel.Warning, $"'{Owner.Name}' has no ragdoll state \"{stateName}\"");
            return;
        }
        currentState = stateName;
        EnsurePrepared();
        bool limp = IsLimp;
        if (limp == _limp)
        {
            return;
        }
        _limp = limp;
        if (limp)
        {
            GoLimp();
        }
        else
        {
            StartBlendBack();
        }
    }

    /// <summary>True when every bone moves and turns slower than the given speeds.</summary>
    public bool IsAtRest(float maxSpeed = 0.4f, float maxAngularSpeed = 2f)
    {
        for (int i = 0; i < bones.Length; i++)
        {
            Rigidbody? b = bones[i];
            if (b is null)
            {
                continue;
            }
            if (b.Velocity.Length() > maxSpeed || b.AngularVelocity.Length() > maxAngularSpeed)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Keeps every bone of this ragdoll from touching a collider, such as the character's own capsule.</summary>
    public void IgnoreCollisionsWith(Collider other, bool ignore = true)
    {
        if (other is null || Owner.Scene is null)
        {
            return;
        }
        EnsurePrepared();
        PhysicsWorld world = Scene.GetSystem<PhysicsWorld>();
        for (int i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i] != other)
            {
                world.IgnoreCollision(_colliders[i], other, ignore);
            }
        }
    }

    protected internal override void OnEnable()
    {
        _system = Scene.GetSystem<RagdollSystem>();
        _system.Add(this);
        _animator = Owner.GetComponent<Animator>();
        if (_animator is not null)
        {
            _animator.Holder = this;
        }
        Prepare();
        _limp = IsLimp;
        for (int i = 0; i < bones.Length; i++)
        {
            if (bones[i] is { } b)
            {
                b.IsKinematic = !_limp;
            }
        }
        IgnoreOwnColliders();
    }

    protected internal override void OnStart() => IgnoreOwnColliders();

    protected internal override void OnDisable()
    {
        _system?.Remove(this);
        _system = null;
        if (_animator is not null && _animator.Holder == this)
        {
            _animator.Holder = null;
        }
        _animator = null;
        _hasTargets = false;
        _blending = false;
    }

    /// <summary>
    /// Before a physics step: animated bones get the velocity that lands them on their pose; limp bones stay
    /// where the physics has them. <paramref name="ahead"/>: the scene is crowded, so bones are loaded ahead.
    /// </summary>
    internal void Drive(float dt, bool ahead)
    {
        if (_order.Length != bones.Length)
        {
            return;
        }
        if (_limp)
        {
            // A blast may set a bone far above its speed cap; capped before the step, the joints take a smaller jolt.
            for (int i = 0; i < bones.Length; i++)
            {
                if (bones[i] is { Body: { } body, IsFrozen: false } rb)
                {
                    PhysicsWorld.CapSpeed(rb, body);
                }
            }
            // A limp bone is not dragged along when code moves the character object above it.
            for (int k = 0; k < _order.Length; k++)
            {
                if (bones[_order[k]] is { Body: not null, IsFrozen: false } rb && rb.Pose.Version != rb.SyncedVersion)
                {
                    HoldPhysicalPose(betweenSteps: false);
                    break;
                }
            }
            return;
        }
        if (!_hasTargets)
        {
            return;
        }
        OwnerPose(dt, out Vec3 p, out Quat r);
        for (int i = 0; i < bones.Length; i++)
        {
            if (ahead && i + BoneLoadAhead < bones.Length)
            {
                bones[i + BoneLoadAhead]?.LoadAhead();
            }
            Rigidbody? rb = bones[i];
            RigidBody? b = rb?.Body;
            if (rb is null || b is null || rb.IsFrozen || !rb.IsKinematic)
            {
                continue;
            }
            Quat tr = Quat.Normalize(r * _targetRot[i]);
            Vec3 tp = p + Vec3.Transform(_targetPos[i], r);
            Vec3 move = tp + Vec3.Transform(rb.ComOffset, tr) - (Vec3)b.Position;
            Quat turn = Quat.Normalize(tr * Quat.Inverse((Quat)b.Orientation));
            if (turn.W < 0f)
            {
                turn = -turn;
            }
            float angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
            if (move.LengthSquared() > TeleportDistance * TeleportDistance || !move.IsFinite())
            {
                // Too far to travel in one step (code placed the character): the engine puts the body on its transform.
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                continue;
            }
            float s = MathF.Sqrt(Math.Max(0f, 1f - turn.W * turn.W));
            Vec3 spin = s > 1e-6f ? new Vec3(turn.X, turn.Y, turn.Z) * (angle / (s * dt)) : Vec3.Zero;
            b.Velocity = move / dt;
            b.AngularVelocity = spin;
            if (!b.IsActive)
            {
                b.SetActivationState(true);
            }
            rb.SyncedVersion = rb.Pose.Version;
        }
    }

    /// <summary>
    /// Starts loading the lists this mixer works through, a stage before their contents: right after a crowded
    /// step none is in the cache. The walk loaded the mixer itself a stage earlier, so this has them in hand.
    /// </summary>
    void IStagedLoad.LoadListsAhead()
    {
        CacheAhead.Array(bones);
        CacheAhead.Array(_order);
        CacheAhead.Array(_targetPos);
        CacheAhead.Array(_targetRot);
        CacheAhead.Array(_animPos);
        CacheAhead.Array(_animRot);
    }

    /// <summary>Starts loading this mixer's bone bodies, just before its turn.</summary>
    void IStagedLoad.LoadAhead() => CacheAhead.All(bones, bones.Length, Rigidbody.CacheLines);

    /// <summary>
    /// Animation phase, after the animators: limp bones are drawn where the physics has them, blending ones
    /// between that and the animation. <paramref name="ahead"/>: the scene is crowded, so bones are loaded ahead.
    /// </summary>
    internal void Mix(float dt, bool ahead)
    {
        if (_order.Length != bones.Length)
        {
            return;
        }
        if (_limp)
        {
            // Per-frame code may have carried the bones along with the character since the interpolation: put them back on it.
            HoldPhysicalPose(betweenSteps: true);
            return;
        }
        Transform owner = Owner.Transform;
        Vec3 p = owner.Position;
        Quat r = owner.Rotation;
        Quat inv = Quat.Inverse(r);
        for (int i = 0; i < bones.Length; i++)
        {
            if (ahead && i + BoneLoadAhead < bones.Length)
            {
                bones[i + BoneLoadAhead]?.LoadAhead();
            }
            if (bones[i] is not { } rb)
            {
                continue;
            }
            Transform t = rb.Pose;
            _animPos[i] = Vec3.Transform(t.Position - p, inv);
            _animRot[i] = Quat.Normalize(inv * t.Rotation);
        }
        float w = 1f;
        if (_blending)
        {
            _blendElapsed += Math.Max(0f, dt);
            w = BlendAt(_blendElapsed);
            _blending = w < 1f;
        }
        if (!_blending)
        {
            // Fully animated: the animator's pose stands as it wrote it.
            _animPos.AsSpan(0, bones.Length).CopyTo(_targetPos);
            _animRot.AsSpan(0, bones.Length).CopyTo(_targetRot);
            _hasTargets = true;
            return;
        }
        for (int k = 0; k < _order.Length; k++)
        {
            int i = _order[k];
            if (bones[i] is not { } rb)
            {
                continue;
            }
            Vec3 lp = Vec3.Lerp(_startPos[i], _animPos[i], w);
            Quat lr = Quat.Normalize(Quat.Slerp(_startRot[i], _animRot[i], w));
            _targetPos[i] = lp;
            _targetRot[i] = lr;
            rb.Pose.SetPositionAndRotation(p + Vec3.Transform(lp, r), Quat.Normalize(r * lr));
        }
        _hasTargets = true;
    }

    /// <summary>
    /// True while limp with every bone the animator poses among these bodies' bones: the animation
    /// phase then puts each of them on its body after the animators, whatever they wrote.
    /// </summary>
    internal bool HoldsPoseOf(Animator animator)
    {
        if (!_limp || _system is null || _order.Length != bones.Length)
        {
            return false;
        }
        if (!ReferenceEquals(_coverOf, animator.bones) || !ReferenceEquals(_coverWith, bones))
        {
            _coverOf = animator.bones;
            _coverWith = bones;
            _covers = Covers(animator.bones);
        }
        if (!_covers)
        {
            return false;
        }
        for (int i = 0; i < bones.Length; i++)
        {
            if (bones[i] is { Body: null })
            {
                return false;
            }
        }
        return true;
    }

    private bool Covers(Transform[] posed)
    {
        for (int i = 0; i < posed.Length; i++)
        {
            Transform? t = posed[i];
            if (t is null)
            {
                continue;
            }
            bool found = false;
            for (int j = 0; j < bones.Length && !found; j++)
            {
                found = bones[j] is { } rb && rb.Owner.Transform == t;
            }
            if (!found)
            {
                return false;
            }
        }
        return true;
    }

    private float BlendAt(float elapsed) => blendBackTime > 0f && float.IsFinite(blendBackTime) ? MathUtil.SmoothStep01(elapsed / blendBackTime) : 1f;

    private void GoLimp()
    {
        _blending = false;
        for (int i = 0; i < bones.Length; i++)
        {
            if (bones[i] is not { } rb)
            {
                continue;
            }
            // The kinematic speeds are the animation's own; the switch would zero them.
            Vec3 v = rb.Velocity;
            Vec3 w = rb.AngularVelocity;
            rb.IsKinematic = false;
            if (rb.Body is not null)
            {
                rb.Velocity = v;
                rb.AngularVelocity = w;
            }
        }
    }

    private void StartBlendBack()
    {
        Transform owner = Owner.Transform;
        Vec3 p = owner.Position;
        Quat inv = Quat.Inverse(owner.Rotation);
        for (int i = 0; i < bones.Length; i++)
        {
            if (bones[i] is not { } rb)
            {
                continue;
            }
            rb.IsKinematic = true;
            // The blend starts from the body's true pose, kept relative to the character so it goes where the character is put.
            _startPos[i] = Vec3.Transform(rb.Position - p, inv);
            _startRot[i] = Quat.Normalize(inv * rb.Rotation);
            _targetPos[i] = _startPos[i];
            _targetRot[i] = _startRot[i];
        }
        _hasTargets = true;
        _blendElapsed = 0f;
        _blending = BlendAt(0f) < 1f;
    }

    /// <summary>Writes each limp bone's physical pose: its last step's before a step, the interpolated one within a frame.</summary>
    private void HoldPhysicalPose(bool betweenSteps)
    {
        float alpha = betweenSteps ? Scene.Host.Time.FixedStepAlpha : 1f;
        for (int k = 0; k < _order.Length; k++)
        {
            if (bones[_order[k]] is { Body: not null } rb)
            {
                rb.DrawnPose(alpha, out Vec3 p, out Quat r);
                Transform t = rb.Pose;
                // Untouched since the engine put this very pose on it (a placed parent touches it too):
                // placing it again would find nothing to change.
                if (t.Version == rb.SyncedVersion && p == rb.WrittenPosition && r == rb.WrittenRotation)
                {
                    continue;
                }
                t.SetPositionAndRotation(p, r);
                rb.NoteWritten(p, r);
            }
        }
        // Versions are noted once every bone is placed: placing a parent touches its children too.
        for (int i = 0; i < bones.Length; i++)
        {
            if (bones[i] is { Body: not null } rb)
            {
                rb.SyncedVersion = rb.Pose.Version;
                rb.DrawnBetween = betweenSteps && rb.IsSmoothed;
            }
        }
    }

    /// <summary>Where the character object will be after this step: its body's pose moved on by its velocity.</summary>
    private void OwnerPose(float dt, out Vec3 position, out Quat rotation)
    {
        // Looked up again while missing: the character's body may be added after the mixer woke.
        Rigidbody? ob = _ownerBody is { Body: not null } ? _ownerBody : _ownerBody = Owner.GetComponent<Rigidbody>();
        if (ob is { Body: not null, IsFrozen: false })
        {
            position = ob.Position + ob.Velocity * dt;
            rotation = ob.Rotation;
            return;
        }
        position = Owner.Transform.Position;
        rotation = Owner.Transform.Rotation;
    }

    private void EnsurePrepared()
    {
        if (_order.Length != bones.Length)
        {
            Prepare();
        }
    }

    private void Prepare()
    {
        int n = bones.Length;
        if (_targetPos.Length != n)
        {
            _targetPos = new Vec3[n];
            _targetRot = new Quat[n];
            _startPos = new Vec3[n];
            _startRot = new Quat[n];
            _animPos = new Vec3[n];
            _animRot = new Quat[n];
            _hasTargets = false;
        }
        var order = new int[n];
        var depth = new int[n];
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            int d = 0;
            for (Transform? t = bones[i]?.Owner.Transform.Parent; t is not null; t = t.Parent)
            {
                d++;
            }
            depth[i] = d;
        }
        // Insertion sort keeps bones of equal depth in their given order.
        for (int i = 1; i < n; i++)
        {
            int o = order[i];
            int j = i - 1;
            while (j >= 0 && depth[order[j]] > depth[o])
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = o;
        }
        _order = order;
        _ownerBody = Owner.GetComponent<Rigidbody>();
        _colliders.Clear();
        for (int i = 0; i < n; i++)
        {
            if (bones[i] is { } rb)
            {
                _scratch.Clear();
                rb.Owner.GetComponents(_scratch);
                _colliders.AddRange(_scratch);
            }
        }
        _scratch.Clear();
        if (Owner.Scene is null)
        {
            return;
        }
        // Bones of one character never touch each other: the joints and limits keep them in shape.
        PhysicsWorld world = Scene.GetSystem<PhysicsWorld>();
        for (int i = 0; i < _colliders.Count; i++)
        {
            for (int j = i + 1; j < _colliders.Count; j++)
            {
                world.IgnoreCollision(_colliders[i], _colliders[j]);
            }
        }
    }

    /// <summary>The character's own colliders (its capsule) never touch its bones.</summary>
    private void IgnoreOwnColliders()
    {
        EnsurePrepared();
        _scratch.Clear();
        Owner.GetComponents(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            IgnoreCollisionsWith(_scratch[i]);
        }
        _scratch.Clear();
    }
}
