namespace FuseArena.Engine;

/// <summary>
/// Clips blended by one float parameter: between two neighbouring thresholds the two clips mix,
/// beyond the ends the end clip plays alone. All clips share one normalised time, so feet stay in step.
/// </summary>
public sealed class BlendTree1D : Motion
{
    private readonly List<BlendChild> _children = [];

    public BlendTree1D(string name, string parameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        Name = name;
        Parameter = parameter;
    }

    public override string Name { get; }

    public string Parameter { get; }

    public IReadOnlyList<BlendChild> Children => _children;

    /// <summary>Adds a clip; thresholds must rise in the order clips are added.</summary>
    public BlendTree1D Add(AnimationClip clip, float threshold)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_children.Count > 0 && threshold <= _children[^1].Threshold)
        {
            throw new ArgumentException($"blend '{Name}': thresholds must rise ({threshold} after {_children[^1].Threshold})", nameof(threshold));
        }
        _children.Add(new BlendChild(clip, threshold));
        return this;
    }

    /// <summary>The two children that mix at a value and the weight of the second (0 plays the first alone).</summary>
    public (int First, int Second, float Weight) Locate(float value)
    {
        int n = _children.Count;
        if (n == 0)
        {
            return (-1, -1, 0f);
        }
        if (n == 1 || value <= _children[0].Threshold)
        {
            return (0, 0, 0f);
        }
        if (value >= _children[n - 1].Threshold)
        {
            return (n - 1, n - 1, 0f);
        }
        int i = 0;
        while (value > _children[i + 1].Threshold)
        {
            i++;
        }
        float a = _children[i].Threshold;
        float b = _children[i + 1].Threshold;
        return (i, i + 1, (value - a) / (b - a));
    }

    /// <summary>Seconds of one pass at a parameter value: the blend of the mixing clips' lengths.</summary>
    public float LengthAt(float value)
    {
        (int first, int second, float w) = Locate(value);
        return first < 0 ? 1f : MathUtil.Lerp(_children[first].Clip.Length, _children[second].Clip.Length, w);
    }
}
