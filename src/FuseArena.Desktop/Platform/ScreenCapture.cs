using FuseArena.Engine;
using Raylib_cs;

namespace FuseArena.Desktop.Platform;

/// <summary>
/// Saves what has been drawn so far this frame as a PNG; call before EndDrawing swaps it away.
/// The picture is encoded in memory and written whole or not at all, so a full disk or a folder
/// that cannot be written gives a reason, never a 0-byte file reported as saved.
/// </summary>
internal static unsafe class ScreenCapture
{
    /// <summary>Null when saved, else the one-line reason it was not.</summary>
    public static string? Save(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Flush raylib's pending batch so the read-back holds everything drawn.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8)
            {
                png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            }
            if (png == null || size <= 0)
            {
                return $"screenshot {path}: could not be encoded as PNG";
            }
            try
            {
                return Write(path, new ReadOnlySpan<byte>(png, size).ToArray());
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Writes the encoded picture whole or not at all; null when written, else why not.</summary>
    /// <param name="openTemp">Opens the file written before the rename; tests pass one on a full disk.</param>
    public static string? Write(string path, byte[] png, Func<string, Stream>? openTemp = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(png);
        try
        {
            AtomicFile.Write(path, s => s.Write(png), openTemp: openTemp);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"screenshot {path}: cannot be written ({OneLine(e.Message)})";
        }
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ").Trim();
}
