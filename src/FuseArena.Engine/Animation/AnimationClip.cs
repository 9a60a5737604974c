namespace FuseArena.Engine;

/// <summary>A pose over time for a rig, with named events at normalised times.</summary>
public abstract class AnimationClip : Motion
{
    private readonly List<AnimationEvent> _events = [];

    protected AnimationClip(string name, float length, bool loop)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        Name = name;
        Length = length;
        Loop = loop;
    }

    public override string Name { get; }

    /// <summary>Seconds one pass of the clip lasts at speed 1.</summary>
    public float Length { get; }

    /// <summary>Whether a state playing the clip repeats it by default.</summary>
    public bool Loop { get; }

    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip AddEvent(string name, float normalizedTime)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _events.Add(new AnimationEvent(name, Math.Clamp(normalizedTime, 0f, 1f)));
        return this;
    }

    /// <summary>Writes the pose at a phase in [0, 1] into a pose that starts at rest.</summary>
    public abstract void Sample(float phase, Pose pose);
}
