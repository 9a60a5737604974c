using System.Globalization;
using FuseArena.Desktop.Platform;
using FuseArena.Engine;

namespace FuseArena.Desktop;

/// <summary>Photo mode's pictures: what has been drawn so far this frame, saved as a PNG in pictures/ in the data folder.</summary>
internal static class Photos
{
    public const string FolderName = "pictures";

    /// <summary>Saves the picture; the one line photo mode shows, saying where it went or why it did not.</summary>
    public static string Take(string dataDir, PlatformLog log)
    {
        string folder = Path.Combine(dataDir, FolderName);
        string stem = Path.Combine(folder, DateTime.Now.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture));
        string path = stem + ".png";
        for (int n = 2; File.Exists(path); n++)
        {
            path = string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}.png");
        }
        string? problem = ScreenCapture.Save(path);
        if (problem is not null)
        {
            log.Warn(problem);
            return $"not saved: {problem}";
        }
        log.Info($"photo saved as {path}");
        return $"saved {Path.Combine(FolderName, Path.GetFileName(path))} in {dataDir}";
    }
}
