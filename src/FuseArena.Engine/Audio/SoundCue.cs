namespace FuseArena.Engine;

/// <summary>A clip with how it plays: group, loudness, priority, pitch spread and how many may overlap.</summary>
public sealed class SoundCue
{
    public AudioClip? Clip { get; set; }

    public AudioGroup Group { get; set; } = AudioGroup.Effects;

    /// <summary>Loudness in [0, 1].</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>When every voice is busy, a play takes the voice of a lower (or equal, older) priority.</summary>
    public int Priority { get; set; }

    /// <summary>Each play's pitch is 1 ± up to this, so repeats do not sound identical.</summary>
    public float PitchVariation { get; set; } = 0.04f;

    /// <summary>Voices of this clip sounding at once; one more takes the oldest.</summary>
    public int MaxInstances { get; set; } = 4;

    /// <summary>Music dips under this sound.</summary>
    public bool DucksMusic { get; set; }
}
