namespace FuseArena.Engine;

/// <summary>How a push given to a rigid body is read.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the next fixed step.</summary>
    Force,

    /// <summary>An acceleration, acting over the next fixed step whatever the mass.</summary>
    Acceleration,

    /// <summary>An impulse that changes the velocity at once, divided by the mass.</summary>
    Impulse,

    /// <summary>A change of velocity applied at once, whatever the mass.</summary>
    VelocityChange,
}
