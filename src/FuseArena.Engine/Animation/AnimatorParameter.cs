namespace FuseArena.Engine;

/// <summary>A named input of a controller with its value when an animator starts.</summary>
public readonly record struct AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue);
