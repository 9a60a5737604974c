namespace FuseArena.Engine;

/// <summary>
/// Writes a file whole or not at all: into FILE.tmp, flushed to the disk, then renamed over FILE.
/// A reader never sees a half file, and a failed write (a full disk, a folder that cannot be
/// written) leaves FILE as it was and no temporary file behind.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Writes through <paramref name="write"/>; any IOException or UnauthorizedAccessException goes
    /// to the caller after the temporary file is removed. <paramref name="beforeReplace"/> runs once
    /// the new content is safely down, just before it replaces the old file.
    /// </summary>
    /// <param name="openTemp">Opens the temporary file for writing; tests pass a stream that runs out of room.</param>
    public static void Write(string path, Action<Stream> write, Action? beforeReplace = null, Func<string, Stream>? openTemp = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(write);
        string full = Path.GetFullPath(path);
        string tmp = full + TempSuffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (Stream s = openTemp?.Invoke(tmp) ?? new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(s);
                if (s is FileStream fs)
                {
                    fs.Flush(flushToDisk: true);
                }
                else
                {
                    s.Flush();
                }
            }
            beforeReplace?.Invoke();
            File.Move(tmp, full, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>Removes a file if it is there; one that will not go is left for the next write to replace.</summary>
    public static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _ = ex;
        }
    }
}
