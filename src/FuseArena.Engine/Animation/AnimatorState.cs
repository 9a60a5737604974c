/*
 * Holds one node of a layer's state graph: a motion, its playback settings and the transitions
 * that leave it. The property setters and AddTransition call the owning controller's
 * EnsureEditable before they change anything, so a throw there leaves the state as it was. The
 * With methods go through those setters and return the state, so calls can be chained.
 */
namespace FuseArena.Engine;

/// <summary>A named state of a layer: what it plays, how fast, and where it can go next.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = [];
    private readonly AnimatorController _owner;
    private string _tag = "";
    private float _speed = 1f;
    private string? _speedParameter;
    private bool _loop;

    internal AnimatorState(AnimatorController owner, AnimatorLayer layer, int index, string name, Motion? motion)
    {
        _owner = owner;
        Layer = layer;
        Index = index;
        Name = name;
        Motion = motion;
        // A clip hands over its own Loop as the starting value, and setting Loop later changes
        // only this state, not the clip. A blend or a null motion starts out looping.
        _loop = motion switch
        {
            AnimationClip c => c.Loop,
            BlendTree1D => true,
            _ => true,
        };
    }

    public AnimatorLayer Layer { get; }

    public int Index { get; }

    public string Name { get; }

    /// <summary>What the state plays; null leaves the layers below showing (an empty state).</summary>
    public Motion? Motion { get; }

    public string Tag
    {
        get => _tag;
        set
        {
            _owner.EnsureEditable();
            _tag = value ?? "";
        }
    }

    public float Speed
    {
        get => _speed;
        set
        {
            _owner.EnsureEditable();
            _speed = value;
        }
    }

    /// <summary>A float parameter the speed is multiplied by, or null.</summary>
    public string? SpeedParameter
    {
        get => _speedParameter;
        set
        {
            _owner.EnsureEditable();
            _speedParameter = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _owner.EnsureEditable();
            _loop = value;
        }
    }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>
    /// Starts at -1, which is no valid index, so an unset value cannot pass for parameter 0.
    /// </summary>
    internal int SpeedParameterIndex { get; set; } = -1;

    internal int BlendParameterIndex { get; set; } = -1;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        _owner.EnsureEditable();
        // Only the layer is compared, so a state may be its own destination.
        if (destination.Layer != Layer)
        {
            throw new ArgumentException($"'{Name}' and '{destination.Name}' are on different layers", nameof(destination));
        }
        var t = new AnimatorTransition(_owner, this, destination);
        _transitions.Add(t);
        return t;
    }

    public AnimatorState WithTag(string tag)
    {
        Tag = tag;
        return this;
    }

    /// <summary>
    /// Leaving out the parameter clears SpeedParameter: WithSpeed(2f) after WithSpeed(1f, "pace")
    /// ends with speed 2 and no multiplier.
    /// </summary>
    public AnimatorState WithSpeed(float speed, string? parameter = null)
    {
        Speed = speed;
        SpeedParameter = parameter;
        return this;
    }

    public AnimatorState WithLoop(bool loop)
    {
        Loop = loop;
        return this;
    }

    /// <summary>Seconds of one pass at speed 1 (for a blend, at the blend parameter's value).</summary>
    internal float LengthAt(float blendValue) => Motion switch
    {
        AnimationClip c => c.Length,
        BlendTree1D b => b.LengthAt(blendValue),
        _ => 1f,
    };
}
