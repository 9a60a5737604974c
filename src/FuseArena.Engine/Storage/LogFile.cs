using System.Globalization;
using System.Text;

namespace FuseArena.Engine;

/// <summary>
/// The game's own log, one timestamped line per entry, in a file of the data directory: every
/// line goes here, while the console shows only what a user must see. Each run starts the file
/// afresh; a run that writes past <see cref="MaxBytes"/> stops with one line saying so, so a
/// long session cannot fill the disk. The file only ever holds whole lines: a line that does not
/// fit (a full disk) is cut away again, the log stops, and whoever opened it is told once.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "fusearena.log";

    /// <summary>The most a run writes to its log, in bytes.</summary>
    public const long MaxBytes = 8L * 1024 * 1024;

    private readonly Stream _stream;
    private readonly Action<string>? _stopped;
    private readonly Lock _gate = new();
    private byte[] _line = new byte[256];
    private long _written;
    private bool _full;

    private LogFile(string path, Stream stream, Action<string>? stopped)
    {
        Path = path;
        _stream = stream;
        _stopped = stopped;
    }

    public string Path { get; }

    /// <summary>
    /// Opens (and empties) the log in the data directory; null and the reason when it cannot be
    /// written. <paramref name="stopped"/> hears once why the log stopped early, if it does.
    /// </summary>
    public static LogFile? Open(string dataDirectory, out string? problem, Action<string>? stopped = null, Func<string, Stream>? openFile = null)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        string path = System.IO.Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            // Unbuffered: each line goes down in one write, so a failing one is known at once.
            Stream stream = openFile?.Invoke(path) ?? new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 0);
            problem = null;
            return new LogFile(path, stream, stopped);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"{path}: {e.Message}";
            return null;
        }
    }

    /// <summary>A sink for <see cref="PlatformLog.AddSink"/>.</summary>
    public void Write(LogLevel level, string line)
    {
        lock (_gate)
        {
            if (_full)
            {
                return;
            }
            string stamp = DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
            if (_written > MaxBytes)
            {
                _full = true;
                Put($"{stamp} the log is full ({MaxBytes / (1024 * 1024)} MiB): nothing more is written this run\n");
                return;
            }
            string kind = level switch
            {
                LogLevel.Warning => "warning ",
                LogLevel.Error => "error ",
                _ => "",
            };
            Put($"{stamp} {kind}{line}\n");
        }
    }

    /// <summary>Writes one whole line, or nothing: a line the disk takes only part of is cut away and the log stops.</summary>
    private void Put(string text)
    {
        int n = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (n > _line.Length)
        {
            _line = new byte[Math.Max(n, _line.Length * 2)];
        }
        n = Encoding.UTF8.GetBytes(text, _line);
        try
        {
            _stream.Write(_line, 0, n);
            _written += n;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            // A disk that fills or goes away mid-run stops the log, never the game.
            _full = true;
            CutBack();
            _stopped?.Invoke($"the log file {Path} stopped: {e.Message}; the rest of this run is not logged there");
        }
    }

    private void CutBack()
    {
        try
        {
            if (_stream.CanSeek && _stream.Length > _written)
            {
                _stream.SetLength(_written);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            // What cannot be cut stays; the log says no more either way.
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _full = true;
            try
            {
                _stream.Dispose();
            }
            catch (IOException)
            {
                // Nothing is buffered: every line went down as it came, or the log had stopped.
            }
        }
    }
}
