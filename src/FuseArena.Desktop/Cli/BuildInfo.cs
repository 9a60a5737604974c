using System.Reflection;

namespace FuseArena.Desktop.Cli;

/// <summary>The version and commit this executable was built from, as the build stamped them into its metadata.</summary>
internal sealed record BuildInfo(string Version, string Commit, bool IsRelease)
{
    private const string ReleaseBuild = "release";

    /// <summary>This executable's own stamp; a build without one reads as an unknown development build.</summary>
    public static BuildInfo Current { get; } = Read(typeof(BuildInfo).Assembly);

    /// <summary>What --version prints: one line, the version and the commit, and whether it is a development build.</summary>
    public string Line => IsRelease ? $"FuseArena {Version} (commit {Commit})" : $"FuseArena {Version} (commit {Commit}, development build)";

    public static BuildInfo Read(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        string? Get(string key) => assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value;
        return new BuildInfo(
            Get("GameVersion") is { Length: > 0 } v ? v : "0.0.0-dev",
            Get("GameCommit") is { Length: > 0 } c ? c : "unknown",
            Get("GameBuild") == ReleaseBuild);
    }
}
