namespace FuseArena.Engine;

/// <summary>A named moment of a clip, as normalised time in [0, 1]; it calls the method of that name on the animator's object.</summary>
public readonly record struct AnimationEvent(string Name, float Time);
