using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace FuseArena.Game;

/// <summary>
/// What a replay records of the game that made it, to tell before it plays whether this game
/// could play it differently: the release version, and a hash of the simulation's source (the
/// engine's and the game's code and Jitter2's version, stamped by the build) and of the runtime
/// it runs on. Neither proves a replay plays alike; the fingerprints checked once a second do.
/// </summary>
public static class GameBuild
{
    /// <summary>The release version ("0.0.0-dev" for a development build).</summary>
    public static string Version { get; } = Metadata("GameVersion") is { Length: > 0 } v ? v : "0.0.0-dev";

    /// <summary>Sixteen hex digits of the simulation's source and the runtime's version; empty for a build that was not stamped.</summary>
    public static string SimHash { get; } = Hash(Metadata("SimulationSource"));

    private static string? Metadata(string key) =>
        typeof(GameBuild).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value;

    private static string Hash(string? source) => source is not { Length: > 0 }
        ? ""
        : Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes($"{source} .NET {Environment.Version}")))[..16];
}
