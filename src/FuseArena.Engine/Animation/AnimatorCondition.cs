/*
 * Tests one parameter's value for a transition: the controller's Compile fills in the slot and
 * type, and Holds then judges the value handed to it.
 */
namespace FuseArena.Engine;

/// <summary>One test of a parameter that a transition needs.</summary>
public sealed class AnimatorCondition
{
    internal AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    public string Parameter { get; }

    public AnimatorConditionMode Mode { get; }

    public float Threshold { get; }

    /// <summary>
    /// Stays -1 until CompileTransition finds the parameter's slot.
    /// </summary>
    internal int ParameterIndex { get; set; } = -1;

    internal AnimatorParameterType ParameterType { get; set; }

    /// <summary>
    /// Values of all parameter types arrive as floats, so Equals and NotEqual truncate both sides:
    /// 2.7 equals a threshold of 2.
    /// </summary>
    internal bool Holds(float value) => Mode switch
    {
        AnimatorConditionMode.If => value != 0f,
        AnimatorConditionMode.IfNot => value == 0f,
        AnimatorConditionMode.Greater => value > Threshold,
        AnimatorConditionMode.Less => value < Threshold,
        AnimatorConditionMode.Equals => (int)value == (int)Threshold,
        AnimatorConditionMode.NotEqual => (int)value != (int)Threshold,
        _ => false,
    };
}
