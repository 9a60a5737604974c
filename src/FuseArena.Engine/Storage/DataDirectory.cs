/*
 * Picks the per-user folder by trying the override, then XDG_DATA_HOME, then the home directory,
 * and only computes the path without creating it.
 */
namespace FuseArena.Engine;

/// <summary>Where per-user files live: $XDG_DATA_HOME/fusearena, else ~/.local/share/fusearena.</summary>
public static class DataDirectory
{
    public const string AppFolder = "fusearena";

    public static string Resolve(string? overridePath = null) =>
        Resolve(overridePath, Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public static string Resolve(string? overridePath, string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            // An override is taken whole, without AppFolder; a relative one such as "saves"
            // resolves against the current directory.
            return Path.GetFullPath(overridePath);
        }
        // The XDG rules say a relative value must be ignored.
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, AppFolder);
        }
        // With a blank home, Path.Combine would give a path relative to the current directory, so
        // the temp folder stands in.
        string baseDir = string.IsNullOrWhiteSpace(home) ? Path.GetTempPath() : home;
        return Path.Combine(baseDir, ".local", "share", AppFolder);
    }
}
