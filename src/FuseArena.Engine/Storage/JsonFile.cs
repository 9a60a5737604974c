using System.Text;
using System.Text.Json;

namespace FuseArena.Engine;

/// <summary>
/// A small JSON file of the data directory that is never left half written and never lost. It is
/// written whole to FILE.tmp, which then replaces it by rename; a file that cannot be read at all
/// is reported once and kept as FILE.bad (one copy) before the first save replaces it; a temporary
/// file left by a save that was killed is removed when the file is read.
/// </summary>
public sealed class JsonFile
{
    public const string TempSuffix = AtomicFile.TempSuffix;
    public const string BadSuffix = ".bad";

    /// <summary>Largest file read, in bytes: these files hold a few keys, and a huge one is not ours.</summary>
    public const int MaxBytes = 1 << 20;

    private static readonly JsonWriterOptions Indented = new() { Indented = true };

    private readonly PlatformLog _log;
    private bool _keepBadCopy;

    public JsonFile(string path, PlatformLog log)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = path;
        _log = log;
    }

    public string FilePath { get; }

    public string TempPath => FilePath + TempSuffix;

    public string BadPath => FilePath + BadSuffix;

    /// <summary>
    /// The file's top-level object, or null when there is none to use: a missing file quietly, an
    /// unreadable one with one warning that ends in <paramref name="fallback"/> (such as
    /// "starting with no saved progress"). The element outlives the file's document.
    /// </summary>
    public JsonElement? ReadObject(string fallback)
    {
        ArgumentNullException.ThrowIfNull(fallback);
        RemoveStaleTemp();
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
            {
                return null;
            }
            byte[]? read = BoundedFile.ReadAllBytes(FilePath, MaxBytes);
            if (read is null)
            {
                return Unreadable($"{FilePath} is larger than {MaxBytes} bytes", fallback);
            }
            bytes = read;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Unreadable($"cannot read {FilePath} ({ex.Message})", fallback);
        }
        if (Encoding.UTF8.GetString(bytes).Trim().Length == 0)
        {
            return Unreadable($"{FilePath} is empty", fallback);
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                ? doc.RootElement.Clone()
                : Unreadable($"{FilePath} does not hold a JSON object", fallback);
        }
        catch (JsonException ex)
        {
            return Unreadable($"{FilePath} is not valid JSON ({ex.Message})", fallback);
        }
    }

    /// <summary>
    /// Writes the whole file, or nothing: on any failure the old file stands as it was, the
    /// temporary file is removed and the failure is reported once. True when written.
    /// </summary>
    public bool Write(Action<Utf8JsonWriter> writeObject)
    {
        ArgumentNullException.ThrowIfNull(writeObject);
        try
        {
            AtomicFile.Write(FilePath, s =>
            {
                using var w = new Utf8JsonWriter(s, Indented);
                writeObject(w);
            }, () =>
            {
                if (_keepBadCopy && File.Exists(FilePath))
                {
                    File.Copy(FilePath, BadPath, overwrite: true);
                }
            });
            _keepBadCopy = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Once("write:" + FilePath, LogLevel.Warning, $"cannot save {FilePath}: {ex.Message}");
            return false;
        }
    }

    private JsonElement? Unreadable(string why, string fallback)
    {
        _keepBadCopy = true;
        _log.Once("read:" + FilePath, LogLevel.Warning, $"{why}; {fallback}; it is kept as {Path.GetFileName(BadPath)} at the first save");
        return null;
    }

    private void RemoveStaleTemp() => AtomicFile.TryDelete(TempPath);
}
