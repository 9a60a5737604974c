namespace FuseArena.Engine;

/// <summary>A per-scene service the frame loop drives (physics, animation, effects).</summary>
public abstract class SceneSystem
{
    public Scene Scene { get; internal set; } = null!;

    /// <summary>Systems run in ascending order within each phase.</summary>
    public virtual int Order => 0;

    /// <summary>Called once when the system is added to its scene.</summary>
    protected internal virtual void Initialize()
    {
    }

    /// <summary>Runs once per fixed step, after every component's fixed-step callback.</summary>
    protected internal virtual void FixedStep(float dt)
    {
    }

    /// <summary>Runs in the animation phase, after the frame's update.</summary>
    protected internal virtual void Animate(float dt)
    {
    }

    /// <summary>Runs after the after-animation callbacks, just before drawing.</summary>
    protected internal virtual void BeforeDraw()
    {
    }

    /// <summary>Runs when the scene is unloaded, after every object is destroyed.</summary>
    protected internal virtual void Shutdown()
    {
    }
}
