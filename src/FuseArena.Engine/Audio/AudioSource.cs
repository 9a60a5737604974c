namespace FuseArena.Engine;

/// <summary>
/// Plays a clip through the host's audio backend. Every play starts the clip from its beginning,
/// even while it is still sounding. Without a sound device nothing is heard and the log says
/// so once.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>The same key the desktop uses when it finds no device, so the log says it once in all.</summary>
    public const string SilentLogKey = "audio:none";

    public AudioClip? Clip;

    /// <summary>Loudness in [0, 1].</summary>
    public float Volume = 1f;

    /// <summary>Plays whenever the source becomes enabled; a sound at scene load is the exception, hence off.</summary>
    public bool PlayOnAwake;

    /// <summary>Plays asked for since the source was created, heard or not.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        if (Clip is null)
        {
            return;
        }
        PlayCount++;
        IAudioBackend audio = Host.Audio;
        if (!audio.IsAvailable)
        {
            Log.Once(SilentLogKey, LogLevel.Info, "No sound device: the game runs silently");
            return;
        }
        audio.Play(Clip, Math.Clamp(Volume, 0f, 1f));
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }
}
