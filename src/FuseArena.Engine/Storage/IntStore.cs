using System.Text;
using System.Text.Json;

namespace FuseArena.Engine;

/// <summary>
/// The persistent integer key-value store. Every change is written at once to a temporary file
/// that replaces prefs.json by rename, so a crash mid-write never leaves a half file behind.
/// </summary>
public sealed class IntStore
{
    public const string FileName = "prefs.json";

    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly PlatformLog _log;

    private IntStore(string? path, PlatformLog log)
    {
        FilePath = path;
        _log = log;
    }

    /// <summary>The file behind the store, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    public int Count => _values.Count;

    public static IntStore InMemory(PlatformLog log) => new(null, log);

    /// <summary>Opens the store in a directory; an unreadable file is reported once and read as empty.</summary>
    public static IntStore Open(string directory, PlatformLog log)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(log);
        var store = new IntStore(Path.Combine(directory, FileName), log);
        store.Load();
        return store;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out int old) && old == value)
        {
            return;
        }
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            Save();
        }
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    private void Load()
    {
        string path = FilePath!;
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Report($"cannot read {path} ({ex.Message}); starting with no saved progress");
            return;
        }
        if (bytes.Length == 0 || Encoding.UTF8.GetString(bytes).Trim().Length == 0)
        {
            Report($"{path} is empty; starting with no saved progress");
            return;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Report($"{path} does not hold a JSON object; starting with no saved progress");
                return;
            }
            var read = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                {
                    Report($"{path}: key \"{p.Name}\" is not a 32-bit integer; starting with no saved progress");
                    return;
                }
                read[p.Name] = v;
            }
            foreach (KeyValuePair<string, int> kv in read)
            {
                _values[kv.Key] = kv.Value;
            }
        }
        catch (JsonException ex)
        {
            Report($"{path} is not valid JSON ({ex.Message}); starting with no saved progress");
        }
    }

    private void Save()
    {
        if (FilePath is null)
        {
            return;
        }
        string tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (KeyValuePair<string, int> kv in _values)
                {
                    w.WriteNumber(kv.Key, kv.Value);
                }
                w.WriteEndObject();
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The old file stays as it was; progress lives on in memory for this run.
            _log.Once("prefs-write", LogLevel.Warning, $"cannot save progress to {FilePath}: {ex.Message}");
        }
    }

    private void Report(string message) => _log.Once("prefs-read", LogLevel.Warning, message);
}
