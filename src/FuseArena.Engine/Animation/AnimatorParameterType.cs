/*
 * Kinds of controller input; AnimatorParameter holds the default of each as a float.
 */
namespace FuseArena.Engine;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}
