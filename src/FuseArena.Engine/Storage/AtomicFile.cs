using System.Text.Json;

namespace FuseArena.Engine;

/// <summary>
/// Small files that must never be left half written or crash the game when damaged: a write goes
/// to a temporary file that replaces the real one by rename, and a read of a missing, empty,
/// unreadable or non-JSON-object file says why instead of throwing.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes the bytes through a temporary file and a rename; returns the problem, or null when written.</summary>
    public static string? Write(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        string tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }

    /// <summary>
    /// Reads a file that should hold one JSON object. A missing file gives null and no problem;
    /// anything else that is not a JSON object gives null and says what is wrong.
    /// </summary>
    public static JsonDocument? ReadJsonObject(string path, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        problem = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot read it ({ex.Message})";
            return null;
        }
        try
        {
            JsonDocument doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
            {
                return doc;
            }
            doc.Dispose();
            problem = "it does not hold a JSON object";
        }
        catch (JsonException ex)
        {
            problem = bytes.Length == 0 ? "it is empty" : $"it is not valid JSON ({ex.Message})";
        }
        return null;
    }
}
