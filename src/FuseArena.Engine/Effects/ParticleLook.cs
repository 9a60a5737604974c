namespace FuseArena.Engine;

/// <summary>What one particle looks like when drawn.</summary>
public enum ParticleLook
{
    /// <summary>A round quad that always faces the camera.</summary>
    Billboard,

    /// <summary>A small ball, for chunky debris.</summary>
    Sphere,
}
