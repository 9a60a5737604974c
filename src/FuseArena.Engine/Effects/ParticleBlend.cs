namespace FuseArena.Engine;

/// <summary>How the renderer mixes particles into the picture.</summary>
public enum ParticleBlend
{
    /// <summary>Ordinary transparency: smoke, dust.</summary>
    Alpha,

    /// <summary>Light added to what lies behind: sparks, flashes, fire.</summary>
    Additive,
}
