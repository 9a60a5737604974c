using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Holds a rigid body named in level data; nothing reads it, so it can sit on any object without effect.</summary>
public sealed class ClayCostyll : Component
{
    /// <summary>The rigid body it names.</summary>
    public Rigidbody? body;
}
