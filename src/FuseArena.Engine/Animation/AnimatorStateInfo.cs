namespace FuseArena.Engine;

/// <summary>What a layer is playing: the state's name and tag, and how far through it is (1 = one pass; loops keep counting).</summary>
public readonly struct AnimatorStateInfo
{
    private readonly string? _name;
    private readonly string? _tag;

    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float length)
    {
        _name = state?.Name;
        _tag = state?.Tag;
        Loop = state?.Loop ?? false;
        NormalizedTime = normalizedTime;
        Length = length;
    }

    /// <summary>The state's name; empty when nothing plays.</summary>
    public string Name => _name ?? "";

    public string Tag => _tag ?? "";

    public bool Loop { get; }

    public float NormalizedTime { get; }

    /// <summary>Seconds of one pass at the state's current speed.</summary>
    public float Length { get; }

    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);

    public bool IsTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);
}
