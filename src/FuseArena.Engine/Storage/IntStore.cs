using System.Text.Json;

namespace FuseArena.Engine;

/// <summary>
/// The persistent integer key-value store, kept in prefs.json through <see cref="JsonFile"/>: every
/// change is written at once, whole or not at all. A key whose value is not a 32-bit integer is
/// reported once and written back as it was, so one bad value never costs the other keys.
/// </summary>
public sealed class IntStore
{
    public const string FileName = "prefs.json";

    private const string Fallback = "starting with no saved progress";

    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);

    /// <summary>Keys read from the file whose values the store cannot use, as their JSON text.</summary>
    private readonly SortedDictionary<string, string> _kept = new(StringComparer.Ordinal);
    private readonly JsonFile? _file;
    private readonly PlatformLog _log;

    private IntStore(string? path, PlatformLog log)
    {
        FilePath = path;
        _log = log;
        _file = path is null ? null : new JsonFile(path, log);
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

    /// <summary>Every usable key with its value, in key order.</summary>
    public IReadOnlyDictionary<string, int> Values => _values;

    /// <summary>A store in memory holding the given keys, as a copy of another store might start.</summary>
    public static IntStore InMemory(PlatformLog log, IEnumerable<KeyValuePair<string, int>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        IntStore store = InMemory(log);
        foreach (KeyValuePair<string, int> kv in values)
        {
            store._values[kv.Key] = kv.Value;
        }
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
        _kept.Remove(key);
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key) | _kept.Remove(key))
        {
            Save();
        }
    }

    public void DeleteAll()
    {
        _values.Clear();
        _kept.Clear();
        Save();
    }

    private void Load()
    {
        if (_file!.ReadObject(Fallback) is not { } root)
        {
            return;
        }
        var bad = new List<string>();
        foreach (JsonProperty p in root.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v))
            {
                _values[p.Name] = v;
                _kept.Remove(p.Name);
            }
            else
            {
                _values.Remove(p.Name);
                _kept[p.Name] = p.Value.GetRawText();
                bad.Add(p.Name);
            }
        }
        if (bad.Count > 0)
        {
            string keys = string.Join(", ", bad.Distinct().Select(k => $"\"{EchoText.Safe(k)}\""));
            Report($"{FilePath}: {keys} {(bad.Count == 1 ? "is not a 32-bit integer; it is" : "are not 32-bit integers; they are")} ignored and kept in the file as written, the other keys are read");
        }
    }

    private void Save() => _file?.Write(w =>
    {
        w.WriteStartObject();
        // Both lists are sorted: merge them so the file stays in key order.
        foreach (string key in _values.Keys.Concat(_kept.Keys).Order(StringComparer.Ordinal))
        {
            w.WritePropertyName(key);
            if (_values.TryGetValue(key, out int v))
            {
                w.WriteNumberValue(v);
            }
            else
            {
                w.WriteRawValue(_kept[key]);
            }
        }
        w.WriteEndObject();
    });

    private void Report(string message) => _log.Once("prefs-read", LogLevel.Warning, message);
}
