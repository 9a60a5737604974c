using Raylib_cs;

namespace FuseArena.Desktop.Platform;

/// <summary>Saves what has been drawn so far this frame as a PNG; call before EndDrawing swaps it away.</summary>
internal static class ScreenCapture
{
    /// <summary>Null when saved, else the one-line reason it was not.</summary>
    public static string? Save(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string full;
        try
        {
            full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"screenshot {path}: cannot create its folder ({e.Message})";
        }
        // Flush raylib's pending batch so the read-back holds everything drawn.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, full) ? null : $"screenshot {path}: could not be written";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
