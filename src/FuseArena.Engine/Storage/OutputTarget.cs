namespace FuseArena.Engine;

/// <summary>
/// What a path given for an output (a report, a recording) leads to. A rename or a removal would
/// replace a device or a pipe with a plain file, so what holds nothing there (a device, a pipe,
/// an empty file) is written in place and never cut or removed; a file with something in it is
/// the writer's own to replace. Links are followed to the file they end at, and stay links.
/// </summary>
public static class OutputTarget
{
    /// <summary>The path to write at, and whether it is written in place rather than made anew.</summary>
    public static (string Path, bool InPlace) Of(string fullPath)
    {
        ArgumentNullException.ThrowIfNull(fullPath);
        var info = new FileInfo(fullPath);
        if (info.LinkTarget is not null)
        {
            FileSystemInfo? end;
            try
            {
                end = info.ResolveLinkTarget(returnFinalTarget: true);
            }
            catch (IOException)
            {
                end = null;
            }
            // A link to what has no name of its own (the pipe or socket behind /dev/stdout) is opened through the link.
            if (end is not FileInfo { Exists: true } file)
            {
                return (fullPath, true);
            }
            info = file;
        }
        return (info.FullName, info.Exists && info.Length == 0);
    }
}
