namespace FuseArena.Engine;

/// <summary>The audio backend of a machine without sound: every sound is skipped.</summary>
public sealed class SilentAudio : IAudioBackend
{
    public static SilentAudio Instance { get; } = new();

    public bool IsAvailable => false;

    public void Play(AudioClip clip, float volume)
    {
    }
}
