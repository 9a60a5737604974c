/*
 * Stores every parameter as a float in _values, whatever its declared type, and checks name and
 * type on each public access. Setters and getters go through Slot, which gives the index or logs
 * and returns -1, so a bad name changes nothing and reads as zero or false. Transitions skip that
 * check and use parameter indexes directly: ConditionsHold tests, and ConsumeTriggers clears the
 * triggers of a transition that is taken.
 */
namespace FuseArena.Engine;

// The parameters: set and read by name, tested by transitions, and triggers used up by the ones taken.
public sealed partial class Animator
{
    /// <summary>
    /// Asks without logging and ignores the type, so it suits parameters that may be absent.
    /// </summary>
    public bool HasParameter(string name) => EnsureBound() && _bound!.ParameterIndex(name) >= 0;

    public void SetFloat(string name, float value)
    {
        int i = Slot(name, AnimatorParameterType.Float);
        if (i >= 0)
        {
            _values[i] = value;
        }
    }

    public float GetFloat(string name)
    {
        int i = Slot(name, AnimatorParameterType.Float);
        return i >= 0 ? _values[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        int i = Slot(name, AnimatorParameterType.Int);
        if (i >= 0)
        {
            // Kept as a float, which is exact for whole numbers up to 16,777,216 either side of
            // zero.
            _values[i] = value;
        }
    }

    public int GetInteger(string name)
    {
        int i = Slot(name, AnimatorParameterType.Int);
        return i >= 0 ? (int)_values[i] : 0;
    }

    public void SetBool(string name, bool value)
    {
        int i = Slot(name, AnimatorParameterType.Bool);
        if (i >= 0)
        {
            _values[i] = value ? 1f : 0f;
        }
    }

    public bool GetBool(string name)
    {
        int i = Slot(name, AnimatorParameterType.Bool);
        return i >= 0 && _values[i] != 0f;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name)
    {
        int i = Slot(name, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            // A trigger is a flag, not a count: setting it twice before a transition uses it has
            // the effect of setting it once.
            _values[i] = 1f;
        }
    }

    public void ResetTrigger(string name)
    {
        int i = Slot(name, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _values[i] = 0f;
        }
    }

    /// <summary>Whether a trigger is still waiting for a transition to use it.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = Slot(name, AnimatorParameterType.Trigger);
        return i >= 0 && _values[i] != 0f;
    }

    internal float ValueAt(int parameter) => _values[parameter];

    /// <summary>
    /// All conditions must hold, so a transition without conditions passes. Testing changes
    /// nothing, which lets several transitions be tried before one is taken.
    /// </summary>
    internal bool ConditionsHold(AnimatorTransition t)
    {
        IReadOnlyList<AnimatorCondition> cs = t.Conditions;
        for (int i = 0; i < cs.Count; i++)
        {
            if (!cs[i].Holds(_values[cs[i].ParameterIndex]))
            {
                return false;
            }
        }
        return true;
    }

    internal void ConsumeTriggers(AnimatorTransition t)
    {
        IReadOnlyList<AnimatorCondition> cs = t.Conditions;
        for (int i = 0; i < cs.Count; i++)
        {
            // Only triggers are used up; floats, integers and bools keep their values after the
            // transition.
            if (cs[i].ParameterType == AnimatorParameterType.Trigger)
            {
                _values[cs[i].ParameterIndex] = 0f;
            }
        }
    }

    /// <summary>The slot of a parameter of the given type, or -1 after logging (once per name) why it was ignored.</summary>
    private int Slot(string name, AnimatorParameterType type)
    {
        if (!EnsureBound())
        {
            Report(name, "has no controller; parameter");
            return -1;
        }
        int i = _bound!.ParameterIndex(name);
        if (i < 0)
        {
            Report(name, "has no parameter");
            return -1;
        }
        // Types must match exactly: SetFloat on an Int parameter is refused, not converted.
        if (_bound.Parameters[i].Type != type)
        {
            Report(name, "used the wrong type for parameter");
            return -1;
        }
        return i;
    }

    private void Report(string name, string why)
    {
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        // Keyed by name alone, so a later problem of another kind with the same name is not
        // logged. This keeps a call repeated each frame from flooding the log.
        if (!_reported.Add(name))
        {
            return;
        }
        // With no owner or scene there is no log to reach, and the message is not even built, so
        // reading Owner.Name inside it cannot fail on null.
        Owner?.Scene?.Host.Log.Warn($"Animator on '{Owner.Name}' ({controller?.Name ?? "no controller"}) {why} '{name}'; ignored");
    }
}
