/*
 * Plays the same seeded headless game with and without --verbose, each in its own data folder, and
 * looks for a blast's line in the log file and in the error output.
 */
using System.Text.RegularExpressions;

namespace FuseArena.Desktop.Tests;

public sealed partial class GameLogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fusearena-log-").FullName;

    // The line each blast writes for each character it throws: the push's direction.
    [GeneratedRegex(@"\(-?\d+\.\d\d, -?\d+\.\d\d, -?\d+\.\d\d\)")]
    private static partial Regex BlastLine();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Blasts_are_written_to_the_log_file_and_reach_the_console_only_with_verbose(bool verbose)
    {
        string data = Path.Combine(_dir, verbose ? "verbose" : "quiet");
        string[] args = ["--headless", "--autoplay", "--frames", "1200", "--seed", "3", "--data-dir", data];
        (int code, _, string err) = GameProcess.Run(false, verbose ? [.. args, "--verbose"] : args);
        // Checked first, so that a failed run shows its error output instead of a missing log
        // file.
        Assert.True(code == 0, $"exit {code}: {err}");
        string log = File.ReadAllText(Path.Combine(data, "fusearena.log"));
        Assert.Matches(BlastLine(), log);
        // Comparing with the flag checks both ways: the line must be there with --verbose and
        // absent without it.
        Assert.Equal(verbose, BlastLine().IsMatch(err));
    }
}
