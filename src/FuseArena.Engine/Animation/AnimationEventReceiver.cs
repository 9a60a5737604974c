namespace FuseArena.Engine;

/// <summary>A component and the compiled call of its method for one event name.</summary>
internal readonly record struct AnimationEventReceiver(Component Target, Action<Component> Call);
