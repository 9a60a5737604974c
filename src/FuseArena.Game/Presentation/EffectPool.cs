using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Copies of short-lived effects (blasts, ground marks) kept for reuse: an effect that has run its
/// course is switched off instead of destroyed and switched on again at the next spot. Each
/// template keeps at most <see cref="MaxPerTemplate"/> copies; past that the oldest one starts
/// over where it is needed, so a chain of thousands of blasts copies no more than that and the
/// frame after it switches on no more than that. Ground marks of every kind together lie no more
/// than <see cref="MaxMarks"/> at once, so a long fight never blackens the floor.
/// </summary>
public sealed class EffectPool : SceneSystem
{
    /// <summary>Copies of one effect alive at once; more than a screen can show apart in one chain.</summary>
    public const int MaxPerTemplate = 48;

    /// <summary>Ground marks lying at once, over every template; a new one past that switches the oldest off.</summary>
    public const int MaxMarks = 8;

    private readonly Dictionary<SceneObject, Slot> _slots = new(ReferenceEqualityComparer.Instance);

    // The marks laid last, oldest at _nextMark: the one a new mark past the cap replaces.
    private readonly SceneObject?[] _marks = new SceneObject?[MaxMarks];
    private readonly SceneObject?[] _markTemplates = new SceneObject?[MaxMarks];
    private int _nextMark;

    /// <summary>Copies made so far, over every template, for the bench and tests.</summary>
    public int Made { get; private set; }

    /// <summary>Shows the effect at a spot: a copy that has finished, else a new copy up to the cap, else the oldest copy started over.</summary>
    public SceneObject Spawn(SceneObject template, Vec3 position, Quat rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_slots.TryGetValue(template, out Slot? slot))
        {
            slot = new Slot();
            _slots[template] = slot;
        }
        List<SceneObject> copies = slot.Copies;
        copies.RemoveAll(static c => !c.IsAlive);
        SceneObject? copy = null;
        for (int i = 0; i < copies.Count && copy is null; i++)
        {
            SceneObject c = copies[(slot.Next + i) % copies.Count];
            if (!c.ActiveSelf)
            {
                copy = c;
            }
        }
        if (copy is null && copies.Count < MaxPerTemplate)
        {
            copy = Scene.Instantiate(template, position, rotation);
            PoolOwned(copy);
            copies.Add(copy);
            Made++;
            return copy;
        }
        if (copy is null)
        {
            copy = copies[slot.Next % copies.Count];
            slot.Next = (slot.Next + 1) % copies.Count;
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
            StartOver(copy);
            return copy;
        }
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Lays a ground mark as <see cref="Spawn"/> shows an effect; past <see cref="MaxMarks"/> lying at once, the oldest goes.</summary>
    public SceneObject SpawnMark(SceneObject template, Vec3 position, Quat rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        // Past the cap, the oldest mark of the same kind moves to the new spot and starts its fade
        // again: switching one off and another on for every blast made a long chain crawl.
        if (_marks[_nextMark] is { IsAlive: true, ActiveSelf: true } oldest && ReferenceEquals(_markTemplates[_nextMark], template))
        {
            oldest.Transform.Position = position;
            oldest.Transform.Rotation = rotation;
            StartOver(oldest);
            _nextMark = (_nextMark + 1) % MaxMarks;
            return oldest;
        }
        SceneObject mark = Spawn(template, position, rotation);
        // A copy the pool handed back again must not stand twice in the list, nor switch itself off.
        int at = Array.IndexOf(_marks, mark);
        if (at >= 0)
        {
            _marks[at] = null;
            _markTemplates[at] = null;
        }
        if (_marks[_nextMark] is { IsAlive: true, ActiveSelf: true } other)
        {
            other.SetActive(false);
        }
        _marks[_nextMark] = mark;
        _markTemplates[_nextMark] = template;
        _nextMark = (_nextMark + 1) % MaxMarks;
        return mark;
    }

    /// <summary>
    /// A copy still showing starts over where it now stands, as a fresh copy would; done in place
    /// rather than by switching it off and on, which would take every one of its particle systems
    /// out of the effects' list and put it back.
    /// </summary>
    private static void StartOver(SceneObject copy)
    {
        bool restarted = false;
        if (copy.GetComponent<ParticleSystem>() is { } particles)
        {
            particles.Stop();
            particles.Clear();
            particles.Play();
            restarted = true;
        }
        if (copy.GetComponent<AutoDestruct>() is { } fade)
        {
            fade.StartOver();
            restarted = true;
        }
        if (!restarted)
        {
            copy.SetActive(false);
            copy.SetActive(true);
        }
    }

    /// <summary>The copy's own end (its particles out, its fade over) switches it off for the pool instead of destroying it.</summary>
    private static void PoolOwned(SceneObject copy)
    {
        if (copy.GetComponent<EffectAutoDestruct>() is { } effect)
        {
            effect.OnlyDeactivate = true;
        }
        if (copy.GetComponent<AutoDestruct>() is { } fade)
        {
            fade.OnlyDeactivate = true;
        }
    }

    private sealed class Slot
    {
        public readonly List<SceneObject> Copies = new(MaxPerTemplate);
        public int Next;
    }
}
