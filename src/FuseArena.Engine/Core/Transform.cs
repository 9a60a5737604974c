namespace FuseArena.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. Parents, children and the
/// lists the walks below follow are in <c>Transform.Hierarchy.cs</c>.
/// </summary>
public sealed partial class Transform
{
    /// <summary>How many cache lines this object spans, for walks that load transforms ahead of use.</summary>
    internal const int CacheLines = 3;

    // Cache lines a walk's look ahead loads of each transform below (the flags and versions a walk reads,
    // and the local pose), and the first room for the list of them.
    private const int ReachLines = 2;
    private const int ReachRoom = 16;

    private readonly List<Transform> _children = [];
    // The children that the walks marking a subtree out of date must visit, as a bare array: physics runs
    // them over every moving character each step. Leaves are left out (a character is two thirds meshes,
    // face marks and trinkets, cold in the cache by then): a leaf finds out on its next read instead, from
    // its parent's version. A leaf whose version physics peeks at is walked all the same.
    private Transform[] _walk = [];
    // Every transform the walks from here reach, gathered again after the hierarchy below changed: a walk
    // over a skeleton cold in the cache starts loading all its bones at once instead of waiting on each in turn.
    private Transform[] _reach = [];
    private int _reachCount;
    private bool _reachStale = true;
    private bool _outOfWalk;
    private bool _versionPeeked;
    private int _parentVersion;
    private Vec3 _localPosition;
    private Quat _localRotation = Quat.Identity;
    private Vec3 _localScale = Vec3.One;

    // The world pose is cached until this transform or an ancestor changes: characters, bones and
    // bodies read it many times a frame, and walking up the hierarchy each time was a hot spot.
    // The world rotation (with the scale) has a flag of its own: a move that only changes positions,
    // as a character's body carried across the floor does, leaves every rotation below it valid.
    private bool _worldValid;
    private bool _rotationValid;
    private int _version;
    private bool _unitScaleChain;
    private Vec3 _worldPosition;
    private Quat _worldRotation = Quat.Identity;
    private Vec3 _lossyScale = Vec3.One;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    /// <summary>
    /// Bumped on every change to this transform or an ancestor's, so caches can tell a move by code.
    /// Reading it brings the world pose up to date, so that the next change above is seen here.
    /// </summary>
    public int Version
    {
        get
        {
            EnsureWorld();
            return _version;
        }
    }

    /// <summary>
    /// The version without bringing the world pose up to date, for a caller about to write the pose anyway.
    /// It tells a change since a read of <see cref="Version"/> just as well for a transform marked with
    /// <see cref="MarkVersionPeeked"/>: that one falls out of date only through a change that bumps its version.
    /// </summary>
    internal int PeekVersion => _version;

    public Transform GetChild(int index) => _children[index];

    public Vec3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            TouchPosition();
        }
    }

    public Quat LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = SafeNormalize(value);
            Touch();
        }
    }

    public Vec3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Touch();
        }
    }

    public Vec3 Position
    {
        get
        {
            EnsureWorld();
            return _worldPosition;
        }
        set
        {
            _localPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
            TouchPosition();
        }
    }

    public Quat Rotation
    {
        get
        {
            EnsureWorld();
            return _worldRotation;
        }
        set
        {
            Quat v = SafeNormalize(value);
            _localRotation = Parent is null ? v : Quat.Normalize(Quat.Inverse(Parent.Rotation) * v);
            Touch();
        }
    }

    /// <summary>World scale as the product of local scales (exact for unrotated or uniform scales).</summary>
    public Vec3 LossyScale
    {
        get
        {
            EnsureWorld();
            return _lossyScale;
        }
    }

    public Vec3 Forward
    {
        get => Rotation.Forward();
        set => Rotation = QuatMath.LookRotation(value, VecMath.Up);
    }

    public Vec3 Up => Rotation.Up();

    public Vec3 Right => Rotation.Right();

    public void SetPositionAndRotation(Vec3 position, Quat rotation) => SetPositionAndRotation(position, rotation, false);

    /// <summary>
    /// The same, and with <paramref name="rotationsBelowToo"/> a move alone also puts the rotations below out
    /// of date. Physics asks for it: a character's capsule moves while its bone bodies, written right after it,
    /// turn, and one walk over the skeleton then does what would take two. A rotation worked out again from
    /// unchanged local poses is the same to the bit, so nothing read changes.
    /// </summary>
    internal void SetPositionAndRotation(Vec3 position, Quat rotation, bool rotationsBelowToo)
    {
        // One pass over the subtree instead of two: physics writes every body's pose this way each step.
        Quat v = SafeNormalize(rotation);
        Quat localRotation = v;
        Vec3 localPosition = position;
        Transform? parent = Parent;
        if (parent is not null)
        {
            // The parent's inverse turn serves both conversions, as the rotation and position setters would each work it out.
            parent.EnsureWorld();
            Quat inverse = Quat.Inverse(parent._worldRotation);
            localRotation = Quat.Normalize(inverse * v);
            localPosition = parent._unitScaleChain
                ? Vec3.Transform(position - parent._worldPosition, inverse)
                : parent.InverseTransformPoint(position);
        }
        // Resting bodies are written back unchanged every step; their subtrees need no refresh.
        if (localRotation == _localRotation)
        {
            if (localPosition != _localPosition)
            {
                _localPosition = localPosition;
                if (rotationsBelowToo)
                {
                    Touch();
                }
                else
                {
                    TouchPosition();
                }
            }
            return;
        }
        _localRotation = localRotation;
        _localPosition = localPosition;
        Touch();
    }

    /// <summary>A point in this transform's local space, in world space.</summary>
    public Vec3 TransformPoint(Vec3 local)
    {
        EnsureWorld();
        if (_unitScaleChain)
        {
            return Vec3.Transform(local, _worldRotation) + _worldPosition;
        }
        Vec3 p = Vec3.Transform(local * _localScale, _localRotation) + _localPosition;
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    public Vec3 InverseTransformPoint(Vec3 world)
    {
        EnsureWorld();
        if (_unitScaleChain)
        {
            return Vec3.Transform(world - _worldPosition, Quat.Inverse(_worldRotation));
        }
        Vec3 p = Parent is null ? world : Parent.InverseTransformPoint(world);
        p = Vec3.Transform(p - _localPosition, Quat.Inverse(_localRotation));
        return SafeDivide(p, _localScale);
    }

    public Vec3 TransformDirection(Vec3 local) => Vec3.Transform(local, Rotation);

    public Vec3 InverseTransformDirection(Vec3 world) => Vec3.Transform(world, Quat.Inverse(Rotation));

    /// <summary>Turns the forward axis toward a world point, keeping up near the world's up.</summary>
    public void LookAt(Vec3 worldPoint)
    {
        Vec3 d = worldPoint - Position;
        if (d.LengthSquared() > 1e-12f)
        {
            Rotation = QuatMath.LookRotation(d, VecMath.Up);
        }
    }

    public void Rotate(Vec3 eulerDegrees) => LocalRotation = _localRotation * QuatMath.Euler(eulerDegrees);

    /// <summary>World matrix (row-vector convention: scale, then rotation, then translation).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                              Matrix4x4.CreateTranslation(_localPosition);
            return Parent is null ? local : local * Parent.WorldMatrix;
        }
    }

    /// <summary>Writes a local pose without refreshing the subtree; the caller refreshes a common ancestor after.</summary>
    internal void SetLocalPoseQuietly(Vec3 position, Quat rotation, Vec3 scale)
    {
        _localPosition = position;
        _localRotation = SafeNormalize(rotation);
        _localScale = scale;
    }

    /// <summary>Marks this transform and everything below it as changed.</summary>
    internal void Refresh() => Touch();

    internal void SetLocalPose(Vec3 position, Quat rotation, Vec3 scale)
    {
        _localPosition = position;
        _localRotation = SafeNormalize(rotation);
        _localScale = scale;
        Touch();
    }

    private void EnsureWorld()
    {
        if (_outOfWalk && MissedChangeAbove)
        {
            // A leaf left out of its parent's walks finds out here that something above it changed.
            Touch();
        }
        if (_worldValid)
        {
            return;
        }
        Transform? parent = Parent;
        if (parent is null)
        {
            _worldPosition = _localPosition;
            if (!_rotationValid)
            {
                _worldRotation = _localRotation;
                _lossyScale = _localScale;
                _unitScaleChain = _localScale == Vec3.One;
                _rotationValid = true;
            }
        }
        else
        {
            parent.EnsureWorld();
            _parentVersion = parent._version;
            if (!_rotationValid)
            {
                _worldRotation = Quat.Normalize(parent._worldRotation * _localRotation);
                _lossyScale = parent._lossyScale * _localScale;
                _unitScaleChain = parent._unitScaleChain && _localScale == Vec3.One;
                _rotationValid = true;
            }
            // The parent is up to date here, so its unit-scale shortcut is taken without asking it again.
            _worldPosition = parent._unitScaleChain
                ? Vec3.Transform(_localPosition, parent._worldRotation) + parent._worldPosition
                : parent.TransformPoint(_localPosition);
        }
        _worldValid = true;
    }

    /// <summary>Marks this transform and everything below it as changed, rotations included.</summary>
    private void Touch()
    {
        if (MarkChanged())
        {
            // Leaves have no walk to load, and are most transforms: they are spared the look up of their scene.
            if (_walk.Length != 0 && Owner.Scene is { Crowded: true })
            {
                LoadReachAhead();
            }
            TouchChildren();
        }
    }

    /// <summary>Bumps the version and puts the world pose out of date; true when it was in date, so the transforms below must follow.</summary>
    private bool MarkChanged()
    {
        _version++;
        // Already wholly out of date, so is everything below (a valid transform's parent is always valid, one
        // detached for destruction aside):
        // the walk would only look at each child to leave it be. Physics writes a skeleton's bones right
        // after the body above them put them out of date, and the children are cold in the cache by then.
        bool below = _worldValid || _rotationValid;
        _worldValid = false;
        _rotationValid = false;
        return below;
    }

    // A child already out of date has its whole subtree out of date, and its version moved after it was
    // last read: nothing below it needs another visit. Physics writing each bone of a skeleton in turn
    // would otherwise walk the bones below every one of them. A child whose position alone is out of
    // date is visited once more to put its rotations out of date too. The flags are tested here, before
    // the call, so that a child with nothing to do costs no call.
    private void TouchChildren()
    {
        foreach (Transform child in _walk)
        {
            if (child._worldValid)
            {
                // Loaded already by the walk's start: the child's own look ahead would only repeat it.
                child.MarkChanged();
                child.TouchChildren();
            }
            else if (child._rotationValid)
            {
                child._rotationValid = false;
                child.TouchChildren();
            }
        }
    }

    /// <summary>Marks the world positions of this transform and everything below it as changed; every rotation stays.</summary>
    private void TouchPosition()
    {
        _version++;
        _worldValid = false;
        foreach (Transform child in _walk)
        {
            if (child._worldValid)
            {
                child.TouchPosition();
            }
        }
    }

    private static Quat SafeNormalize(Quat q)
    {
        float l = q.LengthSquared();
        return l > 1e-12f && float.IsFinite(l) ? Quat.Normalize(q) : Quat.Identity;
    }

    private static Vec3 SafeDivide(Vec3 a, Vec3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);
}
