using System.Buffers.Binary;

namespace FuseArena.Engine;

/// <summary>
/// Writes the mix to a 16-bit stereo WAV file as it plays. The header's sizes are filled in when
/// the file is closed; a write that fails (a full disk) stops the recording and says why once.
/// A target that cannot be rewound (a pipe) is written straight through, with the sizes a stream
/// of unknown length gives.
/// </summary>
public sealed class WavFileSink : IAudioSink, IDisposable
{
    private const int HeaderBytes = 44;
    private const int Channels = 2;
    private const int BytesPerSample = 2;

    /// <summary>The size a streamed WAV gives for what is still to come: the most there is.</summary>
    private const uint UnknownSize = uint.MaxValue;

    private readonly FileStream _file;
    private readonly byte[] _bytes = new byte[AudioMixer.MaxBlockFrames * Channels * BytesPerSample];
    private long _dataBytes;
    private bool _closed;

    private WavFileSink(FileStream file, string path)
    {
        _file = file;
        Path = path;
    }

    public string Path { get; }

    /// <summary>Why the recording stopped early, if it did.</summary>
    public string? Failure { get; private set; }

    /// <summary>Opens the file for writing; null and the reason when it cannot be made.</summary>
    public static WavFileSink? Create(string path, out string? error)
    {
        ArgumentNullException.ThrowIfNull(path);
        error = null;
        try
        {
            var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
            var sink = new WavFileSink(file, path);
            sink.WriteHeader();
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot write the sound to {path}: {e.Message}";
            return null;
        }
    }

    public void Write(ReadOnlySpan<short> interleaved)
    {
        if (_closed || Failure is not null)
        {
            return;
        }
        int n = Math.Min(interleaved.Length, _bytes.Length / BytesPerSample);
        for (int i = 0; i < n; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * BytesPerSample), interleaved[i]);
        }
        try
        {
            _file.Write(_bytes, 0, n * BytesPerSample);
            _dataBytes += n * BytesPerSample;
        }
        catch (IOException e)
        {
            Failure = $"the sound recording {Path} stopped: {e.Message}";
        }
    }

    /// <summary>Fills in the sizes and closes the file; what was written stays a valid WAV.</summary>
    public void Dispose()
    {
        if (_closed)
        {
            return;
        }
        _closed = true;
        try
        {
            if (_file.CanSeek)
            {
                _file.Position = 0;
                WriteHeader();
            }
            _file.Flush();
        }
        catch (IOException e)
        {
            Failure ??= $"the sound recording {Path} could not be finished: {e.Message}";
        }
        finally
        {
            _file.Dispose();
        }
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        bool streamed = !_file.CanSeek;
        uint data = streamed ? UnknownSize : (uint)Math.Min(_dataBytes, uint.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], streamed ? UnknownSize : data + HeaderBytes - 8);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], AudioMixer.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], AudioMixer.SampleRate * Channels * BytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], Channels * BytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], BytesPerSample * 8);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        _file.Write(h);
    }
}
