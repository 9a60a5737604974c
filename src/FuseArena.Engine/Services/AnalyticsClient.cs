using System.Globalization;
using System.Text;
using System.Text.Json;

namespace FuseArena.Engine;

/// <summary>
/// The desktop analytics client: each event becomes one JSON line of analytics.jsonl in the data
/// directory. Lines wait in memory until SendNow, which appends and flushes them: whole lines or
/// none, since a failed append (a full disk) cuts the file back to where it was and keeps the
/// lines queued for the next send.
/// </summary>
public sealed class AnalyticsClient : IAnalyticsClient
{
    public const string FileName = "analytics.jsonl";

    /// <summary>Events kept while the file cannot be written, so a short outage loses nothing; older ones go first.</summary>
    public const int MaxQueued = 1024;

    private readonly List<string> _queue = [];
    private readonly List<string> _sent = [];
    private readonly PlatformLog _log;
    private readonly TimeProvider _clock;
    private readonly Func<string, Stream> _openFile;

    private AnalyticsClient(string? path, PlatformLog log, TimeProvider? clock, Func<string, Stream>? openFile)
    {
        FilePath = path;
        _log = log;
        _clock = clock ?? TimeProvider.System;
        _openFile = openFile ?? OpenFile;
    }

    /// <summary>The file the events go to, or null for a client that keeps them in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Events reported and not yet sent.</summary>
    public int QueuedCount => _queue.Count;

    /// <summary>The lines a memory-only client has sent, for tests and the headless game.</summary>
    public IReadOnlyList<string> SentLines => _sent;

    /// <param name="openFile">Opens the file for reading and writing, created if missing; tests pass a stream that runs out of room.</param>
    public static AnalyticsClient Open(string directory, PlatformLog log, TimeProvider? clock = null, Func<string, Stream>? openFile = null)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(log);
        return new AnalyticsClient(Path.Combine(directory, FileName), log, clock, openFile);
    }

    public static AnalyticsClient InMemory(PlatformLog log, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        return new AnalyticsClient(null, log, clock, null);
    }

    public void ReportEvent(string name, IEnumerable<KeyValuePair<string, object>> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        if (_queue.Count == MaxQueued)
        {
            _queue.RemoveAt(0);
        }
        _queue.Add(FormatLine(name, parameters, _clock.GetUtcNow()));
    }

    public void SendNow()
    {
        if (_queue.Count == 0)
        {
            return;
        }
        if (FilePath is null)
        {
            _sent.AddRange(_queue);
            _queue.Clear();
            return;
        }
        var text = new StringBuilder();
        foreach (string line in _queue)
        {
            text.Append(line).Append('\n');
        }
        byte[] bytes = Encoding.UTF8.GetBytes(text.ToString());
        Stream? file = null;
        long before = -1;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            file = _openFile(FilePath);
            before = file.Length;
            if (before > 0 && file.CanRead && !EndsWithNewline(file))
            {
                // A torn last line (a crash mid-write) must not swallow the start of ours.
                bytes = [(byte)'\n', .. bytes];
            }
            file.Seek(0, SeekOrigin.End);
            file.Write(bytes);
            if (file is FileStream fs)
            {
                fs.Flush(flushToDisk: true);
            }
            else
            {
                file.Flush();
            }
            _queue.Clear();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            CutBack(file, before);
            // Reports are a courtesy to us, never a reason to stop the player's game.
            _log.Once("analytics-write", LogLevel.Warning, $"cannot write analytics to {FilePath}: {ex.Message}; the events wait for the next send");
        }
        finally
        {
            file?.Dispose();
        }
    }

    /// <summary>
    /// The events of an analytics file, oldest first. A line that is not a whole JSON object (left
    /// by a crash, or by an older game on a full disk) is skipped and counted, never fatal.
    /// </summary>
    public static List<JsonElement> ReadEvents(string path, out int skipped)
    {
        ArgumentNullException.ThrowIfNull(path);
        skipped = 0;
        var events = new List<JsonElement>();
        if (!File.Exists(path))
        {
            return events;
        }
        foreach (string line in File.ReadLines(path))
        {
            if (line.Length == 0)
            {
                continue;
            }
            try
            {
                using JsonDocument doc = JsonDocument.Parse(line);
                if (doc.RootElement.ValueKind == JsonValueKind.Object)
                {
                    events.Add(doc.RootElement.Clone());
                    continue;
                }
            }
            catch (JsonException)
            {
            }
            skipped++;
        }
        return events;
    }

    /// <summary>Unbuffered, so nothing is left to flush after a failed write has been cut back.</summary>
    private static FileStream OpenFile(string path) =>
        new(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);

    private static bool EndsWithNewline(Stream file)
    {
        file.Seek(-1, SeekOrigin.End);
        return file.ReadByte() == '\n';
    }

    /// <summary>Cuts a failed append back to the length the file had before it: whole lines or none.</summary>
    private void CutBack(Stream? file, long length)
    {
        if (file is null || length < 0)
        {
            return;
        }
        try
        {
            file.SetLength(length);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Once("analytics-cut", LogLevel.Warning, $"cannot cut {FilePath} back after a failed write: {ex.Message}");
        }
    }

    /// <summary>One event as a JSON object: name, UTC time, parameter values and their types.</summary>
    public static string FormatLine(string name, IEnumerable<KeyValuePair<string, object>> parameters, DateTimeOffset utcNow)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", name);
            w.WriteString("time", utcNow.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteStartObject("params");
            foreach (KeyValuePair<string, object> p in parameters)
            {
                WriteValue(w, p.Key, p.Value);
            }
            w.WriteEndObject();
            w.WriteStartObject("types");
            foreach (KeyValuePair<string, object> p in parameters)
            {
                w.WriteString(p.Key, TypeName(p.Value));
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, string key, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(key); break;
            case int i: w.WriteNumber(key, i); break;
            case long l: w.WriteNumber(key, l); break;
            case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
            case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
            case bool b: w.WriteBoolean(key, b); break;
            default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    private static string TypeName(object? value) => value switch
    {
        null => "null",
        int => "int32",
        long => "int64",
        float => "float",
        double => "double",
        bool => "bool",
        string => "string",
        _ => value.GetType().Name,
    };
}
