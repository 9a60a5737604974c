namespace FuseArena.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on a skeleton: keeps the parameters, runs each
/// layer's states and cross-fades, blends the layers into one pose and writes it to the bones in
/// the animation phase, fires clip events on its object's components, then turns head and chest
/// towards the look-at point. The controller and bones are authored (and survive copies); every
/// value that changes while playing is private run-time state. The parameters have a file of their
/// own (<c>Animator.Parameters.cs</c>), and so have the clip events (<c>Animator.Events.cs</c>).
/// </summary>
public sealed partial class Animator : Component, IStagedLoad
{
    /// <summary>How many cache lines this object spans, for walks that load animators ahead of use.</summary>
    internal const int CacheLines = 4;

    // How much of each bone and each layer a look ahead loads, in cache lines.
    private const int BoneLines = 2;
    private const int LayerLines = 2;

    /// <summary>Shared by every animator that plays it; never changed once bound.</summary>
    public AnimatorController? controller;

    /// <summary>One transform per bone of the controller's rig, in rig order.</summary>
    public Transform[] bones = [];

    /// <summary>Each bone's local position at rest; captured from the bones when left empty.</summary>
    public Vec3[] bindPositions = [];

    /// <summary>Each bone's local rotation at rest; captured from the bones when left empty.</summary>
    public Quat[] bindRotations = [];

    /// <summary>Playback speed of every layer.</summary>
    public float speed = 1f;

    /// <summary>Scales the clips' position offsets to this figure, so one set of clips fits shorter and taller builds.</summary>
    public float offsetScale = 1f;

    private readonly List<string> _pendingEvents = new(8);
    private readonly List<IAnimatorLookAtPass> _lookAtPasses = [];
    private AnimatorController? _bound;
    private float[] _values = [];
    private AnimatorLayerPlayer[] _layers = [];
    private Pose? _pose;
    private List<AnimationEventReceiver>[] _receivers = [];
    private int _componentsSeen = -1;
    private HashSet<string>? _reported;
    private Vec3 _lookAtPosition;
    private float _lookAtWeight;
    private float _lookAtBodyWeight;
    private float _lookAtHeadWeight = 1f;
    private float _lookAtClampWeight = 0.5f;

    internal int SystemSlot { get; set; } = -1;

    /// <summary>A ragdoll mixer whose bodies may place every bone this animator poses; while they do, the pose would only be written over.</summary>
    internal RagdollMixer? Holder { get; set; }

    /// <summary>The blended pose last written to the bones (rest until the first frame; while a limp ragdoll holds them, the one before it went limp).</summary>
    public Pose? CurrentPose => _pose;

    public int LayerCount => EnsureBound() ? _layers.Length : 0;

    public Vec3 LookAtPosition => _lookAtPosition;

    public float LookAtWeight => _lookAtWeight;

    /// <summary>Sets the controller and finds each of its rig's bones by name under (or at) a root, recording their rest pose.</summary>
    public void Bind(AnimatorController animatorController, Transform skeletonRoot)
    {
        ArgumentNullException.ThrowIfNull(animatorController);
        ArgumentNullException.ThrowIfNull(skeletonRoot);
        IReadOnlyList<string> names = animatorController.Rig.BoneNames;
        var found = new Transform[names.Count];
        for (int i = 0; i < names.Count; i++)
        {
            found[i] = (skeletonRoot.Owner.Name == names[i] ? skeletonRoot : skeletonRoot.Find(names[i]))
                       ?? throw new ArgumentException($"no bone '{names[i]}' under '{skeletonRoot.Owner.Name}'", nameof(skeletonRoot));
        }
        controller = animatorController;
        bones = found;
        CaptureBindPose();
        _bound = null;
    }

    /// <summary>Takes the bones' current local poses as their rest pose.</summary>
    public void CaptureBindPose()
    {
        bindPositions = new Vec3[bones.Length];
        bindRotations = new Quat[bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            bindPositions[i] = bones[i]?.LocalPosition ?? Vec3.Zero;
            bindRotations[i] = bones[i]?.LocalRotation ?? Quat.Identity;
        }
    }

    /// <summary>The state a layer is in; during a cross-fade, the state it is leaving.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if (!EnsureBound())
        {
            return default;
        }
        AnimatorLayerPlayer p = Layer(layer);
        return new AnimatorStateInfo(p.Current, p.CurrentTime, p.LengthOf(p.Current, this));
    }

    /// <summary>The state a layer is cross-fading into, or an empty info.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        if (!EnsureBound())
        {
            return default;
        }
        AnimatorLayerPlayer p = Layer(layer);
        return p.Next is null ? default : new AnimatorStateInfo(p.Next, p.NextTime, p.LengthOf(p.Next, this));
    }

    public bool IsInTransition(int layer) => EnsureBound() && Layer(layer).InTransition;

    public int GetLayerIndex(string layerName) => EnsureBound() ? _bound!.LayerIndex(layerName) : -1;

    public float GetLayerWeight(int layer) => EnsureBound() ? Layer(layer).UserWeight : 0f;

    /// <summary>Sets an override layer's weight (multiplied by its weight parameter, if it has one); the first layer always counts fully.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (EnsureBound())
        {
            Layer(layer).UserWeight = Math.Clamp(weight, 0f, 1f);
        }
    }

    /// <summary>Jumps to a state at once; layer -1 picks the first layer that has it.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (FindState(stateName, layer, out AnimatorLayerPlayer? p, out AnimatorState? s))
        {
            p.Play(s, normalizedTime);
        }
    }

    /// <summary>Cross-fades to a state over the given seconds; layer -1 picks the first layer that has it.</summary>
    public void CrossFade(string stateName, float seconds, int layer = -1)
    {
        if (FindState(stateName, layer, out AnimatorLayerPlayer? p, out AnimatorState? s))
        {
            p.CrossFade(s, seconds, 0f);
        }
    }

    public void SetLookAtPosition(Vec3 point) => _lookAtPosition = point;

    /// <summary>
    /// How much the look-at turns the figure: overall weight, the share of the chest (body) and of
    /// the head, and the clamp (0 free, 1 no turn at all, 0.5 up to 90 degrees off the facing).
    /// </summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float clampWeight = 0.5f)
    {
        _lookAtWeight = Math.Clamp(weight, 0f, 1f);
        _lookAtBodyWeight = Math.Clamp(bodyWeight, 0f, 1f);
        _lookAtHeadWeight = Math.Clamp(headWeight, 0f, 1f);
        _lookAtClampWeight = Math.Clamp(clampWeight, 0f, 1f);
    }

    protected internal override void OnEnable()
    {
        Scene.GetSystem<AnimationSystem>().Add(this);
        EnsureBound();
    }

    protected internal override void OnDisable() => Scene.FindSystem<AnimationSystem>()?.Remove(this);

    /// <summary>
    /// Starts loading the lists this animator works through, a stage before their contents: in a crowd none
    /// is still in the cache. The walk loaded the animator itself a stage earlier, so this has them in hand.
    /// </summary>
    void IStagedLoad.LoadListsAhead()
    {
        CacheAhead.Array(bones);
        CacheAhead.Array(bindPositions);
        CacheAhead.Array(bindRotations);
        CacheAhead.Object(_layers, 1);
        CacheAhead.Object(_pose, 1);
    }

    /// <summary>Starts loading what those lists point to, just before the animator's turn: its bones, its pose and its layers.</summary>
    void IStagedLoad.LoadAhead()
    {
        CacheAhead.All(bones, bones.Length, BoneLines);
        _pose?.LoadAhead();
        CacheAhead.All(_layers, _layers.Length, LayerLines);
    }

    /// <summary>One frame of animation: advance, blend, pose the bones, look at, then deliver the events passed.</summary>
    internal void Evaluate(float dt)
    {
        if (!EnsureBound())
        {
            return;
        }
        float step = dt * speed;
        Pose pose = _pose!;
        bool fading = false;
        for (int i = 0; i < _layers.Length; i++)
        {
            _layers[i].UpdateWeight(dt, this);
            _layers[i].Advance(step, this);
            fading |= _layers[i].InTransition;
        }
        // While a limp ragdoll holds every bone, the states and their clocks still run but no pose is
        // sampled or written: a layer's pose depends on nothing but its state and time, except where a
        // cross-fade is cut short and fades from the pose as it stood, so during a fade it is sampled still.
        bool held = Holder is { } holder && holder.HoldsPoseOf(this);
        if (!held || fading)
        {
            for (int i = 0; i < _layers.Length; i++)
            {
                AnimatorLayerPlayer p = _layers[i];
                p.Sample(this, i == 0 ? null : pose);
                if (i == 0)
                {
                    pose.CopyFrom(p.Output);
                }
                else
                {
                    pose.BlendTowards(p.Output, p.Weight, p.Layer.Mask);
                }
            }
        }
        if (!held)
        {
            ApplyPose(pose);
        }
        RefreshReceivers();
        RunLookAt(held);
        DeliverEvents();
    }

    private void ApplyPose(Pose pose)
    {
        int n = Math.Min(bones.Length, pose.BoneCount);
        // Every bone is written first and the skeleton refreshed once from its top bones after, rather
        // than each bone refreshing its whole subtree again.
        for (int i = 0; i < n; i++)
        {
            Transform b = bones[i];
            if (b is null)
            {
                continue;
            }
            b.SetLocalPoseQuietly(bindPositions[i] + pose.GetOffset(i) * offsetScale, Quat.Normalize(bindRotations[i] * pose.GetRotation(i)), b.LocalScale);
        }
        Transform[] tops = TopBones();
        for (int i = 0; i < tops.Length; i++)
        {
            tops[i].Refresh();
        }
    }

    private Transform[]? _topBones;
    private Transform[]? _topBonesOf;

    /// <summary>The bones with no other bone above them: refreshing these refreshes the whole skeleton.</summary>
    private Transform[] TopBones()
    {
        if (_topBones is not null && ReferenceEquals(_topBonesOf, bones))
        {
            return _topBones;
        }
        var tops = new List<Transform>();
        foreach (Transform b in bones)
        {
            if (b is null)
            {
                continue;
            }
            bool covered = false;
            for (Transform? t = b.Parent; t is not null && !covered; t = t.Parent)
            {
                covered = Array.IndexOf(bones, t) >= 0;
            }
            if (!covered)
            {
                tops.Add(b);
            }
        }
        _topBonesOf = bones;
        return _topBones = [.. tops];
    }

    private void RunLookAt(bool held)
    {
        for (int i = 0; i < _lookAtPasses.Count; i++)
        {
            try
            {
                _lookAtPasses[i].OnLookAtPass(this);
            }
#pragma warning disable CA1031 // A faulty look-at callback must not stop the animation.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Host.ReportError(ex, $"{_lookAtPasses[i].GetType().Name}.OnLookAtPass on '{Owner.Name}'");
            }
        }
        if (_lookAtWeight <= 0f || held)
        {
            return;
        }
        AnimationRig rig = _bound!.Rig;
        Transform? head = rig.HeadIndex >= 0 && rig.HeadIndex < bones.Length ? bones[rig.HeadIndex] : null;
        Transform? chest = rig.ChestIndex >= 0 && rig.ChestIndex < bones.Length ? bones[rig.ChestIndex] : null;
        LookAtSolver.Apply(Transform, chest, head, _lookAtPosition, _lookAtWeight, _lookAtBodyWeight, _lookAtHeadWeight, _lookAtClampWeight);
    }

    private bool EnsureBound()
    {
        AnimatorController? c = controller;
        if (c is null)
        {
            return false;
        }
        if (ReferenceEquals(_bound, c))
        {
            return true;
        }
        c.Compile();
        int n = c.Rig.BoneCount;
        if (bones.Length != n)
        {
            throw new InvalidOperationException($"Animator on '{Owner.Name}': controller '{c.Name}' needs {n} bones, {bones.Length} are bound");
        }
        if (bindPositions.Length != n || bindRotations.Length != n)
        {
            CaptureBindPose();
        }
        IReadOnlyList<AnimatorParameter> ps = c.Parameters;
        _values = new float[ps.Count];
        for (int i = 0; i < ps.Count; i++)
        {
            _values[i] = ps[i].DefaultValue;
        }
        _layers = new AnimatorLayerPlayer[c.Layers.Count];
        for (int i = 0; i < _layers.Length; i++)
        {
            _layers[i] = new AnimatorLayerPlayer(c.Layers[i], n);
        }
        _pose = new Pose(n);
        _componentsSeen = -1;
        _bound = c;
        return true;
    }

    private AnimatorLayerPlayer Layer(int layer)
    {
        if (layer < 0 || layer >= _layers.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), $"controller '{_bound!.Name}' has {_layers.Length} layers");
        }
        return _layers[layer];
    }

    private bool FindState(string stateName, int layer, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AnimatorLayerPlayer? player, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AnimatorState? state)
    {
        player = null;
        state = null;
        if (!EnsureBound())
        {
            Report(stateName, "has no controller; state");
            return false;
        }
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer)
            {
                continue;
            }
            state = _layers[i].Layer.FindState(stateName);
            if (state is not null)
            {
                player = _layers[i];
                return true;
            }
        }
        Report(stateName, "has no state");
        return false;
    }
}
