using System.Globalization;
using FuseArena.Engine;

namespace FuseArena.Desktop.Crash;

/// <summary>
/// The last lines of the run's log, kept in memory as the log file writes them, so a crash
/// report can carry them even when the log file could not be opened or has stopped growing.
/// </summary>
internal sealed class LogTail
{
    /// <summary>Lines a crash report carries.</summary>
    public const int Capacity = 200;

    private readonly string[] _lines = new string[Capacity];
    private readonly Lock _gate = new();
    private int _next;
    private int _count;

    /// <summary>A sink for <see cref="PlatformLog.AddSink"/>, stamping lines as the log file does.</summary>
    public void Write(LogLevel level, string line)
    {
        string stamp = DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
        string kind = level switch
        {
            LogLevel.Warning => "warning ",
            LogLevel.Error => "error ",
            _ => "",
        };
        lock (_gate)
        {
            _lines[_next] = $"{stamp} {kind}{line}";
            _next = (_next + 1) % Capacity;
            _count = Math.Min(_count + 1, Capacity);
        }
    }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<string> Lines()
    {
        lock (_gate)
        {
            var lines = new string[_count];
            int first = (_next - _count + Capacity) % Capacity;
            for (int i = 0; i < _count; i++)
            {
                lines[i] = _lines[(first + i) % Capacity];
            }
            return lines;
        }
    }
}
