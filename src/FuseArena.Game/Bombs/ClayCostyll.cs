using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Holds a rigid body named in level data; nothing reads it, so it can sit on any object without effect.</summary>
public sealed class ClayCostyll : Component
{
    /// <summary>The rigid body component it names (typed loosely until the physics layer's body type is in the engine).</summary>
    public Component? body;
}
