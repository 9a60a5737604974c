namespace FuseArena.Engine;

/// <summary>
/// Reads a file of outside origin only up to a size, so a huge file, or a device or pipe that never
/// ends, is refused after reading one byte past the limit instead of filling the memory.
/// </summary>
public static class BoundedFile
{
    private const int Chunk = 64 * 1024;

    /// <summary>The file's bytes, or null when it holds more than <paramref name="maxBytes"/>; IO errors go to the caller.</summary>
    public static byte[]? ReadAllBytes(string path, int maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var kept = new MemoryStream();
        var buffer = new byte[Chunk];
        int got;
        while ((got = fs.Read(buffer, 0, (int)Math.Min(buffer.Length, maxBytes + 1L - kept.Length))) > 0)
        {
            kept.Write(buffer, 0, got);
            if (kept.Length > maxBytes)
            {
                return null;
            }
        }
        return kept.ToArray();
    }
}
