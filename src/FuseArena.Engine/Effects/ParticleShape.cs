namespace FuseArena.Engine;

/// <summary>Where particles are born and which way they fly, around the system's local up axis.</summary>
public enum ParticleShape
{
    /// <summary>Inside a ball of the shape radius, flying outwards in every direction.</summary>
    Sphere,

    /// <summary>The upper half of that ball, flying outwards and upwards.</summary>
    Hemisphere,

    /// <summary>On a disc of the shape radius, flying up within the shape angle of the up axis.</summary>
    Cone,
}
