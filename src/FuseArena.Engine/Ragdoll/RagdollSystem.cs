namespace FuseArena.Engine;

/// <summary>
/// Drives every enabled ragdoll mixer of the scene: before each physics step it steers the
/// animated bones onto their poses, and in the animation phase, after the animators, it reads
/// the animated pose, blends it with the physical one and writes what is drawn.
/// </summary>
public sealed class RagdollSystem() : SceneSystem(FramePhase.FixedSteps, FramePhase.Animation)
{
    private readonly List<RagdollMixer> _mixers = [];

    /// <summary>After the animators (which pose first) and before the physics step of the fixed phase.</summary>
    public override int Order => -50;

    public int Count => _mixers.Count;

    internal void Add(RagdollMixer mixer)
    {
        if (!_mixers.Contains(mixer))
        {
            _mixers.Add(mixer);
        }
    }

    internal void Remove(RagdollMixer mixer) => _mixers.Remove(mixer);

    protected internal override void Run(FramePhase phase)
    {
        float dt = Scene.Host.Time.DeltaTime;
        if (phase == FramePhase.FixedSteps)
        {
            Drive(dt);
        }
        else
        {
            Mix(dt);
        }
    }

    private void Drive(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }
        bool ahead = Scene.Crowded;
        for (int i = 0; i < _mixers.Count; i++)
        {
            if (ahead)
            {
                CacheAhead.Staged(_mixers, i, RagdollMixer.CacheLines);
            }
            _mixers[i].Drive(dt, ahead);
        }
    }

    private void Mix(float dt)
    {
        bool ahead = Scene.Crowded;
        for (int i = 0; i < _mixers.Count; i++)
        {
            if (ahead)
            {
                CacheAhead.Staged(_mixers, i, RagdollMixer.CacheLines);
            }
            _mixers[i].Mix(dt, ahead);
        }
    }
}
