namespace FuseArena.Engine;

/// <summary>The physics calls a component can answer, as flags.</summary>
[Flags]
internal enum PhysicsCall
{
    None = 0,
    TriggerEnter = 1,
    TriggerLeave = 2,
    CollisionEnter = 4,
    JointBreak = 8,

    /// <summary>Not yet looked up.</summary>
    Unknown = 1 << 7,
}
