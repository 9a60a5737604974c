using FuseArena.Engine;
using Raylib_cs;

namespace FuseArena.Desktop.Platform;

/// <summary>
/// Plays the engine's clips through raylib's sound device. Only made when the device is ready:
/// raylib crashes when sounds are used without one.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>Marks a clip that failed to load, so it is not tried again on every play.</summary>
    private static readonly object Unplayable = new();

    private readonly List<ClipVoices> _loaded = [];
    private readonly PlatformLog _log;
    private bool _disposed;

    private RaylibAudio(PlatformLog log) => _log = log;

    public bool IsAvailable => !_disposed;

    /// <summary>Opens the sound device; silent audio (said once in the log) when there is none.</summary>
    public static IAudioBackend Open(PlatformLog log, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (SoundDeviceProbe.MayHaveDevice(environment))
        {
            Raylib.InitAudioDevice();
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Once("audio:none", LogLevel.Info, "no sound device: running silently");
            return SilentAudio.Instance;
        }
        return new RaylibAudio(log);
    }

    public void Play(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_disposed || ReferenceEquals(clip.BackendHandle, Unplayable))
        {
            return;
        }
        if (clip.BackendHandle is not ClipVoices voices)
        {
            voices = Load(clip)!;
            if (voices is null)
            {
                clip.BackendHandle = Unplayable;
                _log.Once($"audio:bad:{clip.Name}", LogLevel.Warning, $"sound '{clip.Name}' could not be loaded; it stays silent");
                return;
            }
            clip.BackendHandle = voices;
            _loaded.Add(voices);
        }
        Sound voice = voices.NextVoice();
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (ClipVoices v in _loaded)
        {
            v.Unload();
        }
        _loaded.Clear();
        Raylib.CloseAudioDevice();
    }

    private static ClipVoices? Load(AudioClip clip)
    {
        if (clip.Samples.Length == 0)
        {
            return null;
        }
        fixed (float* data = clip.Samples)
        {
            // 32-bit samples are read as floats; raylib copies them into its own buffer.
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            Sound sound = Raylib.LoadSoundFromWave(wave);
            return Raylib.IsSoundValid(sound) ? new ClipVoices(sound) : null;
        }
    }
}
