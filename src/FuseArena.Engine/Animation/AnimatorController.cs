/*
 * Collects the parameters, layers and event names of a character's animation, then checks and
 * freezes them. The Add methods, and the editing members of the layers, call EnsureEditable, which
 * throws once IsCompiled is set. Compile comes after all authoring: it walks each layer's
 * any-state transitions and states, turns parameter names into slots and gathers the events of
 * their clips. A slot is a position in _parameters, so that list may only grow at its end. Layer
 * players later read values by slot instead of by name.
 */
namespace FuseArena.Engine;

/// <summary>
/// The authored description of how a character animates: parameters, layers of states and
/// transitions. Built once by code and shared by every animator (and every copy) that uses it;
/// it becomes read-only the first time an animator binds to it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = [];
    /// <summary>
    /// Maps a name to its position in _parameters; AddParameter grows both together. Ordinal
    /// comparison makes names case-sensitive.
    /// </summary>
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorLayer> _layers = [];
    private readonly Dictionary<string, int> _eventIndex = new(StringComparer.Ordinal);
    private readonly List<string> _eventNames = [];

    public AnimatorController(string name, AnimationRig rig)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(rig);
        Name = name;
        Rig = rig;
    }

    public string Name { get; }

    public AnimationRig Rig { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    /// <summary>True once an animator has bound to it; from then on it cannot change.</summary>
    public bool IsCompiled { get; private set; }

    /// <summary>Every event name any clip of the controller can fire.</summary>
    public IReadOnlyList<string> EventNames => _eventNames;

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);

    /// <summary>
    /// Stored as 1 or 0, which suits the comparison with zero that AnimatorCondition.Holds makes
    /// for If and IfNot.
    /// </summary>
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    public AnimatorLayer AddLayer(string name, float weight = 1f, BoneMask? mask = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        EnsureEditable();
        // A mask has to cover as many bones as the rig, or its entries would not line up with the
        // layer's pose.
        if (mask is not null && mask.BoneCount != Rig.BoneCount)
        {
            throw new ArgumentException($"layer '{name}': the mask is for another rig", nameof(mask));
        }
        // The count before the add becomes the index, so the first layer gets 0, the index
        // AnimatorLayerPlayer gives full weight. An authored weight of 1.5 is stored as 1.
        var layer = new AnimatorLayer(this, _layers.Count, name, Math.Clamp(weight, 0f, 1f), mask);
        _layers.Add(layer);
        return layer;
    }

    public int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out int i) ? i : -1;

    public int LayerIndex(string name)
    {
        // AddLayer does not refuse a repeated name, so the lowest index wins.
        for (int i = 0; i < _layers.Count; i++)
        {
            if (_layers[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }

    internal int EventIndex(string name) => _eventIndex.TryGetValue(name, out int i) ? i : -1;

    internal void EnsureEditable()
    {
        if (IsCompiled)
        {
            throw new InvalidOperationException($"controller '{Name}' is in use by an animator and can no longer change");
        }
    }

    /// <summary>Checks the authoring and resolves every parameter name to its slot, once.</summary>
    internal void Compile()
    {
        // Several animators can share one controller; after the first successful pass the rest
        // return here.
        if (IsCompiled)
        {
            return;
        }
        if (_layers.Count == 0)
        {
            throw new InvalidOperationException($"controller '{Name}' has no layers");
        }
        foreach (AnimatorLayer layer in _layers)
        {
            // A layer without a default state cannot be played: AnimatorLayerPlayer takes
            // DefaultState as its starting state without a null check.
            if (layer.DefaultState is null)
            {
                throw new InvalidOperationException($"controller '{Name}': layer '{layer.Name}' has no states");
            }
            // A slot of -1 means no parameter scales the weight. A name that is set must belong to
            // a Float, otherwise Resolve throws.
            layer.WeightParameterIndex = layer.WeightParameter is null ? -1 : Resolve(layer.WeightParameter, AnimatorParameterType.Float, layer.Name);
            foreach (AnimatorTransition t in layer.AnyStateTransitions)
            {
                CompileTransition(t);
            }
            foreach (AnimatorState s in layer.States)
            {
                s.SpeedParameterIndex = s.SpeedParameter is null ? -1 : Resolve(s.SpeedParameter, AnimatorParameterType.Float, s.Name);
                if (s.Motion is BlendTree1D blend)
                {
                    if (blend.Children.Count == 0)
                    {
                        throw new InvalidOperationException($"controller '{Name}': blend '{blend.Name}' has no clips");
                    }
                    // Unlike the weight and speed parameters, this one is required, because
                    // sampling a blend reads its value without testing for -1.
                    s.BlendParameterIndex = Resolve(blend.Parameter, AnimatorParameterType.Float, s.Name);
                    foreach (BlendChild c in blend.Children)
                    {
                        AddEvents(c.Clip);
                    }
                }
                else if (s.Motion is AnimationClip clip)
                {
                    AddEvents(clip);
                }
                foreach (AnimatorTransition t in s.Transitions)
                {
                    CompileTransition(t);
                }
            }
        }
        // Set last, so a failed check leaves the controller editable. Compile can then run again
        // after a correction: slots are overwritten and events already gathered are not added
        // twice.
        IsCompiled = true;
    }

    private void CompileTransition(AnimatorTransition t)
    {
        string where = $"{t.Source?.Name ?? "any state"} -> {t.Destination.Name}";
        // With neither a condition nor an exit time, nothing would hold the transition back, so it
        // is refused here.
        if (t.Conditions.Count == 0 && !t.HasExitTime)
        {
            throw new InvalidOperationException($"controller '{Name}': transition {where} has neither a condition nor an exit time");
        }
        foreach (AnimatorCondition c in t.Conditions)
        {
            int i = ParameterIndex(c.Parameter);
            if (i < 0)
            {
                throw new InvalidOperationException($"controller '{Name}': transition {where} tests unknown parameter '{c.Parameter}'");
            }
            AnimatorParameterType type = _parameters[i].Type;
            // Pairs each mode with the types it can judge. A Trigger may be tested with If but not
            // with IfNot, and exact comparison is kept to Int, since Holds truncates and a Float
            // of 2.7 would match 2.
            bool fits = c.Mode switch
            {
                AnimatorConditionMode.If => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                AnimatorConditionMode.IfNot => type is AnimatorParameterType.Bool,
                AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
                _ => type is AnimatorParameterType.Int,
            };
            if (!fits)
            {
                throw new InvalidOperationException($"controller '{Name}': transition {where} cannot test {type} '{c.Parameter}' with {c.Mode}");
            }
            c.ParameterIndex = i;
            c.ParameterType = type;
        }
    }

    private int Resolve(string parameter, AnimatorParameterType type, string where)
    {
        int i = ParameterIndex(parameter);
        // The type must match exactly; an Int is refused where a Float is asked for.
        if (i < 0 || _parameters[i].Type != type)
        {
            throw new InvalidOperationException($"controller '{Name}': '{where}' needs a {type} parameter '{parameter}'");
        }
        return i;
    }

    private void AddEvents(AnimationClip clip)
    {
        foreach (AnimationEvent e in clip.Events)
        {
            // Clips may share event names. The first sight of a name takes the next position in
            // _eventNames, and later ones change nothing, so index and list stay in step.
            if (_eventIndex.TryAdd(e.Name, _eventNames.Count))
            {
                _eventNames.Add(e.Name);
            }
        }
    }

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        EnsureEditable();
        // TryAdd reserves the position the parameter is about to take and refuses a duplicate
        // before either collection changes.
        if (!_parameterIndex.TryAdd(name, _parameters.Count))
        {
            throw new ArgumentException($"controller '{Name}' already has a parameter '{name}'", nameof(name));
        }
        _parameters.Add(new AnimatorParameter(name, type, value));
        return this;
    }
}
