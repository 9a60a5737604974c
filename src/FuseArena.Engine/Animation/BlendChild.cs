namespace FuseArena.Engine;

/// <summary>One clip of a one-dimensional blend and the parameter value at which it plays alone.</summary>
public readonly record struct BlendChild(AnimationClip Clip, float Threshold);
