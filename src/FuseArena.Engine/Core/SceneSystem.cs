namespace FuseArena.Engine;

/// <summary>
/// A per-scene service the frame loop drives (physics, animation, effects). A system names the
/// frame phases it joins when it is made and is run once in each of them, in ascending
/// <see cref="Order"/> with the other systems of that phase.
/// </summary>
public abstract class SceneSystem
{
    private readonly FramePhase[] _phases;

    protected SceneSystem(params FramePhase[] phases)
    {
        ArgumentNullException.ThrowIfNull(phases);
        foreach (FramePhase p in phases)
        {
            if (p is FramePhase.Time or FramePhase.SceneChange || !Enum.IsDefined(p))
            {
                throw new ArgumentOutOfRangeException(nameof(phases), p, $"{GetType().Name} cannot join the {p} phase: the host alone runs it");
            }
        }
        _phases = [.. phases.Distinct()];
    }

    public Scene Scene { get; internal set; } = null!;

    /// <summary>Systems run in ascending order within each phase.</summary>
    public virtual int Order => 0;

    /// <summary>The phases this system runs in.</summary>
    public IReadOnlyList<FramePhase> Phases => _phases;

    /// <summary>Called once when the system is added to its scene.</summary>
    protected internal virtual void Initialize()
    {
    }

    /// <summary>
    /// Runs once in each phase the system joined; in <see cref="FramePhase.FixedSteps"/> once per
    /// fixed step, after every component's fixed-step callback. <c>Scene.Host.Time.DeltaTime</c>
    /// is the step's or the frame's duration accordingly.
    /// </summary>
    protected internal virtual void Run(FramePhase phase)
    {
    }

    /// <summary>Runs when the scene is unloaded, after every object is destroyed.</summary>
    protected internal virtual void Shutdown()
    {
    }
}
