using System.Globalization;

namespace FuseArena.Engine;

/// <summary>
/// The game's own log, one timestamped line per entry, in a file of the data directory: every
/// line goes here, while the console shows only what a user must see. Each run starts the file
/// afresh; a run that writes past <see cref="MaxBytes"/> stops with one line saying so, so a
/// long session cannot fill the disk.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "fusearena.log";

    /// <summary>The most a run writes to its log, in bytes.</summary>
    public const long MaxBytes = 8L * 1024 * 1024;

    private readonly StreamWriter _writer;
    private readonly Lock _gate = new();
    private bool _full;

    private LogFile(string path, StreamWriter writer)
    {
        Path = path;
        _writer = writer;
    }

    public string Path { get; }

    /// <summary>Opens (and empties) the log in the data directory; null and the reason when it cannot be written.</summary>
    public static LogFile? Open(string dataDirectory, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        string path = System.IO.Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            problem = null;
            return new LogFile(path, new StreamWriter(stream) { AutoFlush = true });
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
            try
            {
                string stamp = DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
                string kind = level switch
                {
                    LogLevel.Warning => "warning ",
                    LogLevel.Error => "error ",
                    _ => "",
                };
                if (_writer.BaseStream.Position > MaxBytes)
                {
                    _full = true;
                    _writer.WriteLine($"{stamp} the log is full ({MaxBytes / (1024 * 1024)} MiB): nothing more is written this run");
                    return;
                }
                _writer.WriteLine($"{stamp} {kind}{line}");
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A disk that fills or goes away mid-run stops the log, never the game.
                _full = true;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _full = true;
            _writer.Dispose();
        }
    }
}
