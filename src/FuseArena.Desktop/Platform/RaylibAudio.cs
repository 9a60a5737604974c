using FuseArena.Engine;
using Raylib_cs;

namespace FuseArena.Desktop.Platform;

/// <summary>
/// Feeds the mixer's output to one raylib audio stream. Only made when the device is ready:
/// raylib crashes when audio is used without one. The mix arrives once a frame; a small queue
/// evens out frames that come early or late.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioSink, IDisposable
{
    /// <summary>Stereo samples in each of the stream's two buffers: about 46 ms.</summary>
    private const int StreamFrames = 2048;

    /// <summary>The most the queue holds ahead of the device; older sound is dropped so latency stays short.</summary>
    private const int MaxQueuedFrames = StreamFrames * 3;

    private readonly short[] _queue = new short[MaxQueuedFrames * 2];
    private readonly short[] _chunk = new short[StreamFrames * 2];
    private AudioStream _stream;
    private int _head;
    private int _count;
    private bool _disposed;

    private RaylibAudio(AudioStream stream) => _stream = stream;

    /// <summary>Opens the sound device and its stream; null (said once in the log) when there is none.</summary>
    public static RaylibAudio? Open(PlatformLog log, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (SoundDeviceProbe.MayHaveDevice(environment))
        {
            Raylib.InitAudioDevice();
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Once("audio:none", LogLevel.Info, "no sound device: running silently");
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        AudioStream stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 16, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            log.Once("audio:none", LogLevel.Warning, "the sound device would not open a stream: running silently");
            return null;
        }
        Raylib.PlayAudioStream(stream);
        return new RaylibAudio(stream);
    }

    public void Write(ReadOnlySpan<short> interleaved)
    {
        if (_disposed)
        {
            return;
        }
        int frames = interleaved.Length / 2;
        for (int i = 0; i < frames; i++)
        {
            if (_count == MaxQueuedFrames)
            {
                _head = (_head + 1) % MaxQueuedFrames;
                _count--;
            }
            int at = (_head + _count) % MaxQueuedFrames;
            _queue[2 * at] = interleaved[2 * i];
            _queue[2 * at + 1] = interleaved[2 * i + 1];
            _count++;
        }
        Feed();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Raylib.UnloadAudioStream(_stream);
        _stream = default;
        Raylib.CloseAudioDevice();
    }

    /// <summary>Fills each buffer the device has finished with; a queue that runs short is padded with silence.</summary>
    private void Feed()
    {
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            int take = Math.Min(_count, StreamFrames);
            for (int i = 0; i < take; i++)
            {
                int at = (_head + i) % MaxQueuedFrames;
                _chunk[2 * i] = _queue[2 * at];
                _chunk[2 * i + 1] = _queue[2 * at + 1];
            }
            Array.Clear(_chunk, take * 2, (StreamFrames - take) * 2);
            _head = (_head + take) % MaxQueuedFrames;
            _count -= take;
            fixed (short* data = _chunk)
            {
                Raylib.UpdateAudioStream(_stream, data, StreamFrames);
            }
        }
    }
}
