using System.Security.Cryptography;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Reads a replay file of outside origin and says in one line what is wrong with one that cannot
/// be played: missing or unreadable, empty, too large, not a replay at all, cut short, changed
/// (its own checksum no longer matches) or of a later format. Nothing here throws for a bad file.
/// </summary>
public static class ReplayFile
{
    /// <summary>The largest replay read: an hour at a few bytes a frame is well under a megabyte, so anything this big is not ours.</summary>
    public const int MaxBytes = 16 << 20;

    public const string Extension = ".replay";

    /// <summary>The replay in the file, or null and the reason it cannot be played.</summary>
    public static Replay? Read(string path, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[]? bytes;
        try
        {
            bytes = BoundedFile.ReadAllBytes(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot be read ({OneLine(e.Message)})";
            return null;
        }
        if (bytes is null)
        {
            problem = $"is larger than {MaxBytes >> 20} MiB, so it is not a replay";
            return null;
        }
        return Parse(bytes, out problem);
    }

    /// <summary>The replay in the bytes, or null and the reason it cannot be played.</summary>
    public static Replay? Parse(ReadOnlySpan<byte> bytes, out string? problem)
    {
        problem = Check(bytes);
        if (problem is not null)
        {
            return null;
        }
        try
        {
            return Replay.Parse(bytes);
        }
        catch (ReplayFormatException e)
        {
            problem = e.Message;
            return null;
        }
    }

    private static string? Check(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length == 0)
        {
            return "is empty";
        }
        ReadOnlySpan<byte> magic = Replay.Magic;
        if (bytes.Length < magic.Length || !bytes[..magic.Length].SequenceEqual(magic))
        {
            return "is not a FuseArena replay";
        }
        if (bytes.Length < Replay.FrameBytes)
        {
            return "is cut short";
        }
        uint declared = (uint)(bytes[8] | (bytes[9] << 8) | (bytes[10] << 16) | (bytes[11] << 24));
        if (bytes.Length < declared)
        {
            return $"is cut short ({bytes.Length} of its {declared} bytes)";
        }
        if (bytes.Length != declared || declared < Replay.FrameBytes + Replay.TrailerBytes)
        {
            return "has been changed or damaged (it is not the length it says)";
        }
        Span<byte> hash = stackalloc byte[Replay.TrailerBytes];
        SHA256.HashData(bytes[..^Replay.TrailerBytes], hash);
        if (!hash.SequenceEqual(bytes[^Replay.TrailerBytes..]))
        {
            return "has been changed or damaged (its checksum does not match)";
        }
        return null;
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ").Trim();
}
