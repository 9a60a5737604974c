/*
 * Checks what happens when a screenshot cannot be written, first by calling ScreenCapture.Write
 * directly and then by running the whole game as a process. Write returns null on success and
 * otherwise the reason as text, and the game turns such a failure into error lines and a failing
 * exit code.
 */
using FuseArena.Desktop.Platform;

namespace FuseArena.Desktop.Tests;

public sealed class ScreenshotTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fusearena-shots-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void A_picture_that_cannot_go_down_whole_says_why_and_leaves_the_old_file_and_no_piece()
    {
        // The kernel's own full disk: every write to it fails with "No space left on device".
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full on this system");
        string path = Path.Combine(_dir, "shot.png");
        File.WriteAllText(path, "the last good picture");

        // The last argument opens the stream to write to; this one ignores the path it is given
        // and opens the full device instead.
        string? problem = ScreenCapture.Write(path, new byte[100_000], _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write));

        Assert.NotNull(problem);
        Assert.StartsWith($"screenshot {path}: cannot be written (No space left on device", problem, StringComparison.Ordinal);
        Assert.Equal("the last good picture", File.ReadAllText(path));
        // Only the old picture may be in the folder, so a partly written file left beside it would
        // fail here.
        Assert.Equal([path], Directory.GetFiles(_dir));
        // Without the opener the same path can be written, and the old content is replaced.
        Assert.Null(ScreenCapture.Write(path, [1, 2, 3]));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
    }

    [SkippableFact]
    public void A_run_whose_screenshot_cannot_be_saved_ends_with_an_error_line_and_a_failing_exit()
    {
        string? noDisplay = DisplayProbe.FindProblem(Environment.GetEnvironmentVariable);
        Skip.If(noDisplay is not null, $"no display: {noDisplay}");
        // A file where the picture's folder should be fails for root too.
        string blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "");

        (int code, _, string err) = GameProcess.Run(true, "--frames", "2", "--data-dir", Path.Combine(_dir, "data"),
            "--screenshot", Path.Combine(blocked, "shot.png"));

        Assert.Equal(DesktopApp.ExitFailed, code);
        Assert.Contains($"error: screenshot {Path.Combine(blocked, "shot.png")}: cannot be written (", err, StringComparison.Ordinal);
        // The run must report twice: a line for the picture when it fails, and this count.
        Assert.Contains("FuseArena: 1 screenshot could not be saved", err, StringComparison.Ordinal);
    }
}
