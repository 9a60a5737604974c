using System.Security.Cryptography;

namespace FuseArena.Game;

/// <summary>The SHA-256 of a level file's bytes as they lie beside the game, in hex; empty when the file cannot be read.</summary>
public static class LevelFileHash
{
    public static string Of(string fileName, string? directory = null)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        if (fileName.Length == 0)
        {
            return "";
        }
        try
        {
            byte[] bytes = File.ReadAllBytes(Path.Combine(directory ?? LevelLoader.DefaultDirectory, Path.GetFileName(fileName)));
            return Convert.ToHexStringLower(SHA256.HashData(bytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "";
        }
    }
}
