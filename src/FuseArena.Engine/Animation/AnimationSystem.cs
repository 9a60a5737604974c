/*
 * Keeps a flat list of animators and evaluates each once per run of the animation phase. Every
 * listed animator stores its own index in SystemSlot, which makes Add and Remove constant-time and
 * must be updated whenever an entry moves. Removal during a run only blanks the entry, and Compact
 * closes the gaps once the loop is over.
 */
namespace FuseArena.Engine;

/// <summary>Advances and poses every enabled animator of the scene in the animation phase, from a list rather than a tree walk.</summary>
public sealed class AnimationSystem() : SceneSystem(FramePhase.Animation)
{
    /// <summary>
    /// An entry is null only where an animator was removed during a run and Compact has not yet
    /// closed the gap.
    /// </summary>
    private readonly List<Animator?> _animators = [];
    private bool _iterating;
    private bool _holes;

    /// <summary>Animators pose before anything else of the phase runs, so mixers and look-at see this frame's pose.</summary>
    public override int Order => -100;

    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _animators.Count; i++)
            {
                if (_animators[i] is not null)
                {
                    n++;
                }
            }
            return n;
        }
    }

    internal void Add(Animator animator)
    {
        // A slot of 0 or more means the animator is already listed, so adding it twice does
        // nothing.
        if (animator.SystemSlot >= 0)
        {
            return;
        }
        animator.SystemSlot = _animators.Count;
        _animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        int slot = animator.SystemSlot;
        // The slot is checked against the list itself, so an animator this system does not hold is
        // ignored.
        if (slot < 0 || slot >= _animators.Count || _animators[slot] != animator)
        {
            return;
        }
        animator.SystemSlot = -1;
        // Moving entries now could make the loop skip an animator or evaluate one twice, so the
        // place is kept and marked empty.
        if (_iterating)
        {
            _animators[slot] = null;
            _holes = true;
            return;
        }
        int last = _animators.Count - 1;
        // The last entry fills the gap: removing slot 1 of four moves slot 3 to 1. List order is
        // therefore not preserved.
        if (slot != last)
        {
            Animator? moved = _animators[last];
            _animators[slot] = moved;
            if (moved is not null)
            {
                moved.SystemSlot = slot;
            }
        }
        _animators.RemoveAt(last);
    }

    protected internal override void Run(FramePhase phase)
    {
        float dt = Scene.Host.Time.DeltaTime;
        _iterating = true;
        try
        {
            // The count is taken once, so animators added while others evaluate wait for the next
            // run.
            int n = _animators.Count;
            bool ahead = Scene.Crowded;
            for (int i = 0; i < n; i++)
            {
                if (ahead)
                {
                    CacheAhead.Staged(_animators, i, Animator.CacheLines);
                }
                Animator? a = _animators[i];
                if (a is null)
                {
                    continue;
                }
                try
                {
                    a.Evaluate(dt);
                }
#pragma warning disable CA1031 // One broken animator must not stop the others from posing.
                catch (Exception ex)
#pragma warning restore CA1031
                {
                    Scene.Host.ReportError(ex, $"Animator on '{a.Owner.Name}'");
                }
            }
        }
        finally
        {
            _iterating = false;
        }
        if (_holes)
        {
            Compact();
        }
    }

    /// <summary>
    /// Slides the remaining animators down in order and renumbers them: [A, null, C] becomes [A,
    /// C], with C's slot going from 2 to 1.
    /// </summary>
    private void Compact()
    {
        _holes = false;
        int w = 0;
        for (int r = 0; r < _animators.Count; r++)
        {
            Animator? a = _animators[r];
            if (a is null)
            {
                continue;
            }
            a.SystemSlot = w;
            _animators[w++] = a;
        }
        _animators.RemoveRange(w, _animators.Count - w);
    }
}
