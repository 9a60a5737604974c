using System.Buffers.Binary;

namespace FuseArena.Engine;

/// <summary>
/// Writes the mix to a 16-bit stereo WAV file as it plays. The header's sizes are filled in when
/// the file is closed. A write that fails (a full disk) stops the recording and is said at once,
/// through the callback given at creation; what did reach the disk is kept as a valid WAV, and a
/// file that got no sound at all is not left behind. A target that cannot be rewound (a pipe) is
/// written straight through, with the sizes a stream of unknown length gives.
/// </summary>
public sealed class WavFileSink : IAudioSink, IDisposable
{
    private const int HeaderBytes = 44;
    private const int Channels = 2;
    private const int BytesPerSample = 2;
    private const int FrameBytes = Channels * BytesPerSample;

    /// <summary>The size a streamed WAV gives for what is still to come: the most there is.</summary>
    private const uint UnknownSize = uint.MaxValue;

    private readonly Stream _file;
    /// <summary>The recording makes or overwrites this file, so it may cut it and remove it; a device or a pipe it only writes to.</summary>
    private readonly bool _ownFile;

    /// <summary>The file the path leads to, at the end of any links.</summary>
    private readonly string _target;
    private readonly Action<string>? _failed;
    private readonly byte[] _bytes = new byte[AudioMixer.MaxBlockFrames * FrameBytes];
    private long _dataBytes;
    private bool _closed;

    private WavFileSink(Stream file, string path, string target, bool ownFile, Action<string>? failed)
    {
        _file = file;
        Path = path;
        _target = target;
        _ownFile = ownFile;
        _failed = failed;
    }

    public string Path { get; }

    /// <summary>Why the recording stopped early, if it did.</summary>
    public string? Failure { get; private set; }

    /// <summary>
    /// Opens the file for writing; null and the reason when it cannot be made. A failure later on
    /// is passed to <paramref name="failed"/> once, as it happens.
    /// </summary>
    public static WavFileSink? Create(string path, out string? error, Action<string>? failed = null, Func<string, Stream>? openFile = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        error = null;
        Stream? file = null;
        string target = path;
        bool ownFile = false;
        try
        {
            // What holds nothing there may be a device or a pipe: written to, never cut or removed.
            (target, bool inPlace) = OutputTarget.Of(System.IO.Path.GetFullPath(path));
            ownFile = !inPlace;
            // Unbuffered: each block goes down as it is mixed, so a failing write is known at once.
            file = openFile?.Invoke(target) ?? new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.Read, 0);
            var sink = new WavFileSink(file, path, target, ownFile, failed);
            sink.WriteHeader();
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot write the sound to {path}: {e.Message}";
            if (file is not null)
            {
                file.Dispose();
                if (ownFile)
                {
                    TryDelete(target);
                }
            }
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
            _failed?.Invoke(Failure);
        }
    }

    /// <summary>
    /// Fills in the sizes and closes the file; what was written stays a valid WAV, cut to the whole
    /// frames that reached the disk, and a file with no sound in it is removed.
    /// </summary>
    public void Dispose()
    {
        if (_closed)
        {
            return;
        }
        _closed = true;
        bool remove = false;
        try
        {
            if (_ownFile)
            {
                long kept = Math.Min(_dataBytes, Math.Max(0, _file.Length - HeaderBytes)) / FrameBytes * FrameBytes;
                remove = Failure is not null && kept == 0;
                if (!remove)
                {
                    if (_file.Length != HeaderBytes + kept)
                    {
                        _file.SetLength(HeaderBytes + kept);
                    }
                    _dataBytes = kept;
                    _file.Position = 0;
                    WriteHeader();
                }
            }
            else if (_file.CanSeek)
            {
                _file.Position = 0;
                WriteHeader();
            }
            _file.Flush();
        }
        catch (IOException e)
        {
            if (Failure is null)
            {
                Failure = $"the sound recording {Path} could not be finished: {e.Message}";
                _failed?.Invoke(Failure);
            }
        }
        finally
        {
            _file.Dispose();
        }
        if (remove)
        {
            TryDelete(_target);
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
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], AudioMixer.SampleRate * FrameBytes);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], FrameBytes);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], BytesPerSample * 8);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        _file.Write(h);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The failure already said is what matters; a file that cannot go stays.
        }
    }
}
