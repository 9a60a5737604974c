/*
 * Reads the architecture page as text and compares it with the code and the working tree. Both
 * tests find the repository by walking up from the test's output folder, then scan the page line
 * by line with a regular expression: one gathers phase names from table rows, the other gathers
 * paths in backticks.
 */
using System.Text.RegularExpressions;
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>The design page is only worth reading while it matches the code: its phases and its paths are checked here.</summary>
public partial class DesignDocTests
{
    private static string RepoRoot()
    {
        string? dir = AppContext.BaseDirectory;
        // Climbs one folder at a time until the solution file is found. GetDirectoryName returns
        // null above the drive's root, which ends the loop and leads to the exception.
        while (dir is not null && !File.Exists(Path.Combine(dir, "FuseArena.slnx")))
        {
            dir = Path.GetDirectoryName(dir);
        }
        return dir ?? throw new InvalidOperationException("the repository's root (FuseArena.slnx) is not above the test's folder");
    }

    private static string[] Lines() => File.ReadAllLines(Path.Combine(RepoRoot(), "docs", "ARCHITECTURE.md"));

    [Fact]
    public void The_frame_table_lists_every_phase_once_in_the_hosts_order()
    {
        List<string> rows = [];
        foreach (string line in Lines())
        {
            Match m = PhaseRow().Match(line);
            if (m.Success)
            {
                rows.Add(m.Groups[1].Value);
            }
        }
        // Enum.GetNames is ordered by value, so a missing, repeated or misplaced row fails.
        Assert.Equal(Enum.GetNames<FramePhase>(), rows);
    }

    [Fact]
    public void Every_path_the_page_names_exists()
    {
        string root = RepoRoot();
        List<string> missing = [];
        foreach (string line in Lines())
        {
            foreach (Match m in RepoPath().Matches(line))
            {
                // With a trailing slash, GetFileName would return an empty name.
                string path = m.Groups[1].Value.TrimEnd('/');
                string? dir = Path.GetDirectoryName(Path.Combine(root, path));
                string name = Path.GetFileName(path);
                bool found = name.Contains('*', StringComparison.Ordinal)
                    ? dir is not null && Directory.Exists(dir) && Directory.EnumerateFileSystemEntries(dir, name).Any()
                    : File.Exists(Path.Combine(root, path)) || Directory.Exists(Path.Combine(root, path));
                if (!found)
                {
                    missing.Add(path);
                }
            }
        }
        Assert.Empty(missing);
    }

    /// <summary>
    /// A row such as "| 3 | `Name` |" yields Name; it must start the line.
    /// </summary>
    [GeneratedRegex(@"^\| \d+ \| `(\w+)` \|")]
    private static partial Regex PhaseRow();

    /// <summary>
    /// Only paths under these four folders count, and they cannot contain spaces.
    /// </summary>
    [GeneratedRegex(@"`((?:src|tests|bench|docs)/[^`\s]+)`")]
    private static partial Regex RepoPath();
}
