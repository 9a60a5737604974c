namespace FuseArena.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The platform log: every line goes to each sink; "once" lines are written once per key.</summary>
public sealed class PlatformLog
{
    private readonly List<Action<LogLevel, string>> _sinks = [];
    private readonly HashSet<string> _onceKeys = new(StringComparer.Ordinal);

    // The first scene is built on a worker while the window opens, and both may write a line.
    private readonly Lock _gate = new();

    public void AddSink(Action<LogLevel, string> sink) => _sinks.Add(sink);

    public void RemoveSink(Action<LogLevel, string> sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warn(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes the line only the first time this key is used, so a recurring fault is reported once.</summary>
    public bool Once(string key, LogLevel level, string message)
    {
        lock (_gate)
        {
            if (!_onceKeys.Add(key))
            {
                return false;
            }
            Write(level, message);
            return true;
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            for (int i = 0; i < _sinks.Count; i++)
            {
                _sinks[i](level, message);
            }
        }
    }
}
