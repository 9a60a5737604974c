/*
 * Runs the game as a child process with --crash-test, in a window and headless, and checks the
 * exit code, the error output and the files the crash leaves in the data folder. Each case writes
 * its saves first, starts the process on that folder, and reads everything back once the run has
 * returned an exit code. A separate test fills a LogTail in this process and needs neither folder
 * nor display.
 */
using System.Text.RegularExpressions;
using FuseArena.Desktop.Crash;
using FuseArena.Desktop.Platform;

namespace FuseArena.Desktop.Tests;

/// <summary>
/// What escapes the frame loop, through the game's own process: one report in the data folder,
/// one line naming it, a crash's exit code, and the player's progress and settings as they were.
/// </summary>
public sealed partial class CrashReportTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has a root folder of its own
    /// and Dispose removes only that one.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("fusearena-crash-").FullName;

    /// <summary>
    /// The saved LevelId is 3, while the report is expected to name level 4: the two numbers differ
    /// by one.
    /// </summary>
    private const string Prefs = "{\n  \"LevelId\": 3,\n  \"LevelMax\": 5\n}";
    /// <summary>
    /// The report must hold this text character for character, so its spacing and key order are
    /// part of what is checked.
    /// </summary>
    private const string Settings = "{\"masterVolume\":40,\"effectsVolume\":70,\"shake\":50,\"aimPreview\":false}";

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_crash_in_a_frame_leaves_a_full_report_one_line_and_the_saves_untouched(bool headless)
    {
        if (!headless)
        {
            string? noDisplay = DisplayProbe.FindProblem(Environment.GetEnvironmentVariable);
            Skip.If(noDisplay is not null, $"no display: {noDisplay}");
        }
        string data = Path.Combine(_dir, headless ? "headless" : "window");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), Prefs);
        File.WriteAllText(Path.Combine(data, "settings.json"), Settings);
        // Read back as bytes before the run, so that the comparison at the end also catches a
        // rewrite that changes only the encoding or the whitespace.
        byte[] prefs = File.ReadAllBytes(Path.Combine(data, "prefs.json"));
        byte[] settings = File.ReadAllBytes(Path.Combine(data, "settings.json"));
        string[] args = headless ? ["--headless", "--crash-test", "--data-dir", data] : ["--crash-test", "--data-dir", data];

        (int code, string output, string err) = GameProcess.Run(withDisplay: !headless, args);

        Assert.Equal(DesktopApp.ExitCrashed, code);
        Assert.Empty(output);
        // Dropping empty pieces removes the one after the final newline; Single then fails on no
        // line as well as on a second one, such as a stack trace.
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        string report = Assert.Single(Directory.GetFiles(data, "crash-*.txt"));
        Assert.Matches(ReportName(), Path.GetFileName(report));
        Assert.Equal($"FuseArena: crashed (CrashTestException: --crash-test: the crash asked for, in frame {CrashTestSystem.CrashFrame}); the crash report is {report}", line);
        string text = File.ReadAllText(report);
        Assert.Matches(@"(?m)^version: 0\.0\.0-dev$", text);
        Assert.Matches(@"(?m)^commit: (\w+) \(development build\)$", text);
        Assert.Matches(@"(?m)^os: \S.*$", text);
        Assert.Matches(headless ? @"(?m)^renderer: headless$" : @"(?m)^renderer: .+ / .+$", text);
        Assert.Matches(headless ? @"(?m)^window: none \(headless\)$" : @"(?m)^window: \d+x\d+", text);
        // The (?m) makes ^ and $ match at each line of the report, so a field may stand anywhere
        // but must fill its line.
        Assert.Matches(@"(?m)^level: 4 'Four Corners', in the menu$", text);
        Assert.Matches($@"(?m)^frame: {CrashTestSystem.CrashFrame}$", text);
        Assert.Contains(Settings, text, StringComparison.Ordinal);
        Assert.Contains("CrashTestException: --crash-test", text, StringComparison.Ordinal);
        Assert.Contains("at FuseArena.Desktop.Crash.CrashTestSystem.Run", text, StringComparison.Ordinal);
        // The first line kept must be the one that opens with the version, straight after the
        // heading.
        Assert.Matches(@"(?m)^the last \d+ lines of the log:\n\d\d:\d\d:\d\d\.\d{3} FuseArena 0\.0\.0-dev", text);
        Assert.Equal(prefs, File.ReadAllBytes(Path.Combine(data, "prefs.json")));
        Assert.Equal(settings, File.ReadAllBytes(Path.Combine(data, "settings.json")));
        Assert.Contains("crashed: CrashTestException", File.ReadAllText(Path.Combine(data, "fusearena.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void The_log_tail_keeps_the_last_lines_in_order()
    {
        var tail = new LogTail();
        for (int i = 0; i < LogTail.Capacity + 50; i++)
        {
            tail.Write(Engine.LogLevel.Info, $"line {i}");
        }
        IReadOnlyList<string> lines = tail.Lines();

        Assert.Equal(LogTail.Capacity, lines.Count);
        // Lines are numbered from 0 and 50 more than the capacity are written, so 0 to 49 are
        // pushed out and 50 is the oldest left. Only the end is compared, since the tail puts text
        // of its own before the message.
        Assert.EndsWith(" line 50", lines[0], StringComparison.Ordinal);
        Assert.EndsWith($" line {LogTail.Capacity + 49}", lines[^1], StringComparison.Ordinal);
    }

    [GeneratedRegex(@"^crash-\d{4}-\d{2}-\d{2}-\d{6}\.txt$")]
    private static partial Regex ReportName();

    public void Dispose()
    {
        try
        {
            // A folder that cannot be deleted for an IOException does not fail a test that has
            // passed.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
