/*
 * Calls DesktopApp.Run inside the test process, with string writers in place of the console and an
 * environment lookup that answers null to every name. Each test passes a command line through the
 * Run helper and checks the exit code and the lines written. The codes told apart here are 0 for a
 * request answered, 1 for no display and 2 for a bad option or script.
 */
namespace FuseArena.Desktop.Tests;

/// <summary>The executable's outcomes that need no window: every one is one line and an exit code.</summary>
public class DesktopAppTests
{
    private static (int Code, string[] Out, string[] Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // No display in the environment, so nothing here can open a window.
        int code = DesktopApp.Run(args, _ => null, stdout, stderr);
        return (code, Lines(stdout), Lines(stderr));
    }

    /// <summary>
    /// Empty pieces are dropped, so the newline that ends the output does not count as a line, and
    /// blank lines in between go unseen.
    /// </summary>
    private static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Without_a_display_it_says_so_in_one_line_and_fails()
    {
        (int code, string[] output, string[] err) = Run("--frames", "5");

        Assert.Equal(1, code);
        Assert.Empty(output);
        Assert.Equal(["FuseArena: no display found (DISPLAY is not set); run it on a desktop or under xvfb-run"], err);
    }

    [Fact]
    public void A_bad_option_fails_with_its_reason_and_the_usage()
    {
        (int code, _, string[] err) = Run("--frames", "many");

        Assert.Equal(2, code);
        // The reason must come first and the usage after it, so the order of the two lines is
        // checked as well.
        Assert.Equal("FuseArena: --frames: 'many' is not a whole number of at least 1", err[0]);
        Assert.StartsWith("usage: FuseArena", err[1]);
    }

    [Fact]
    public void A_bad_script_is_reported_before_any_window_is_needed()
    {
        string path = Path.Combine(Path.GetTempPath(), $"fusearena-{Guid.NewGuid():N}.txt");
        // The fault is in the third line and the second is blank: the message must say 3, so blank
        // lines have to be counted.
        File.WriteAllText(path, "0 press Space\n\n2 hold Q zero\n");
        try
        {
            (int code, _, string[] err) = Run("--script", path);

            // With no display in the environment, a 2 here rather than a 1 shows that the script
            // was read before the display was looked for.
            Assert.Equal(2, code);
            Assert.Equal([$"script {path}:3: N 'zero' is not a whole number"], err);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Version_prints_one_line_with_the_version_and_the_commit()
    {
        (int code, string[] output, string[] err) = Run("--version");

        Assert.Equal(0, code);
        // Either seven hex digits or the word unknown is accepted, so the test also passes on a
        // build that knows no commit.
        Assert.Matches(@"^FuseArena 0\.0\.0-dev \(commit ([0-9a-f]{7}|unknown), development build\)$", Assert.Single(output));
        Assert.Empty(err);
    }

    [Fact]
    public void Help_prints_the_usage_and_succeeds()
    {
        (int code, string[] output, string[] err) = Run("--help");

        Assert.Equal(0, code);
        Assert.Contains(output, l => l.Contains("--script FILE", StringComparison.Ordinal));
        Assert.Empty(err);
    }
}
