namespace FuseArena.Engine;

/// <summary>Where sounds go: a sound device, or nowhere.</summary>
public interface IAudioBackend
{
    bool IsAvailable { get; }

    /// <summary>Plays a clip from its start at a volume in [0, 1].</summary>
    void Play(AudioClip clip, float volume);
}
