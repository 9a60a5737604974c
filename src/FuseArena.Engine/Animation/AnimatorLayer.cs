namespace FuseArena.Engine;

/// <summary>
/// A state machine whose pose overrides the layers below it, by a weight and optionally only on
/// the bones of a mask (an arms-only "hold" layer over the walking legs).
/// </summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _anyState = [];
    private readonly Dictionary<string, AnimatorState> _byName = new(StringComparer.Ordinal);
    private readonly AnimatorController _owner;
    private AnimatorState? _defaultState;
    private string? _weightParameter;
    private float _weightBlendTime;

    internal AnimatorLayer(AnimatorController owner, int index, string name, float weight, BoneMask? mask)
    {
        _owner = owner;
        Index = index;
        Name = name;
        DefaultWeight = weight;
        Mask = mask;
    }

    public int Index { get; }

    public string Name { get; }

    /// <summary>The layer's weight when an animator starts; the first layer always counts fully.</summary>
    public float DefaultWeight { get; }

    public BoneMask? Mask { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state a new animator starts in: the first one added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _defaultState;
        set
        {
            _owner.EnsureEditable();
            if (value is not null && value.Layer != this)
            {
                throw new ArgumentException($"'{value.Name}' is not a state of layer '{Name}'", nameof(value));
            }
            _defaultState = value;
        }
    }

    /// <summary>A float parameter (clamped to [0, 1]) the layer's weight is multiplied by, or null.</summary>
    public string? WeightParameter
    {
        get => _weightParameter;
        set
        {
            _owner.EnsureEditable();
            _weightParameter = value;
        }
    }

    /// <summary>Seconds the effective weight takes to go from 0 to 1, so a jumping parameter does not snap the pose.</summary>
    public float WeightBlendTime
    {
        get => _weightBlendTime;
        set
        {
            _owner.EnsureEditable();
            _weightBlendTime = MathF.Max(0f, value);
        }
    }

    internal int WeightParameterIndex { get; set; } = -1;

    public AnimatorState AddState(string name, Motion? motion)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _owner.EnsureEditable();
        if (_byName.ContainsKey(name))
        {
            throw new ArgumentException($"layer '{Name}' already has a state '{name}'", nameof(name));
        }
        var s = new AnimatorState(_owner, this, _states.Count, name, motion);
        _states.Add(s);
        _byName[name] = s;
        _defaultState ??= s;
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        _owner.EnsureEditable();
        if (destination.Layer != this)
        {
            throw new ArgumentException($"'{destination.Name}' is not a state of layer '{Name}'", nameof(destination));
        }
        var t = new AnimatorTransition(_owner, null, destination);
        _anyState.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name) => _byName.TryGetValue(name, out AnimatorState? s) ? s : null;
}
