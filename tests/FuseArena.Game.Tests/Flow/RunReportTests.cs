/*
 * Checks the report a run leaves behind: what it counts, and how it is written to a file, a device
 * or a pipe. RunReport.Begin attaches to a host, the game is then played through FlowRig, and
 * Finish closes the tallies before ToJson or Write is used. Write and CheckWritable return null on
 * success and a text that says what went wrong otherwise.
 */
using System.Diagnostics;
using System.Text.Json;
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class RunReportTests
{
    /// <summary>
    /// The root element is cloned because it would be unusable once the JsonDocument it came from
    /// is disposed on return.
    /// </summary>
    private static JsonElement Parse(RunReport report)
    {
        report.Finish();
        using JsonDocument doc = JsonDocument.Parse(report.ToJson());
        return doc.RootElement.Clone();
    }

    [Fact]
    public void A_win_a_reload_and_a_loss_are_counted_in_all_and_by_level()
    {
        using var rig = new FlowRig(TestLevels.Many(3));
        // Begins before Play so that the first level start is counted too: one start from Play and
        // one from the reload make the two expected below.
        RunReport report = RunReport.Begin(rig.Host);
        rig.Play();
        rig.Win();
        rig.Reload();
        rig.Manager.player!.GetComponent<StandInPlayer>()!.Fail();
        // A second end of the same level counts for nothing.
        rig.Manager.LevelFinish();
        rig.Step();
        rig.Host.Log.Error("something broke");

        JsonElement r = Parse(report);
        Assert.Equal(2, r.GetProperty("levels_started").GetInt32());
        Assert.Equal(1, r.GetProperty("levels_won").GetInt32());
        Assert.Equal(1, r.GetProperty("levels_lost").GetInt32());
        JsonElement byLevel = r.GetProperty("by_level");
        Assert.Equal(["1", "2"], byLevel.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1, byLevel.GetProperty("1").GetProperty("won").GetInt32());
        // Under by_level an outcome that did not happen has no entry at all, unlike the tallies at
        // the top, which are written even at 0.
        Assert.False(byLevel.GetProperty("1").TryGetProperty("lost", out _));
        Assert.Equal(1, byLevel.GetProperty("2").GetProperty("lost").GetInt32());
        Assert.Equal(1, r.GetProperty("errors_logged").GetInt32());
        Assert.Equal(rig.Host.Time.FrameCount, r.GetProperty("frames").GetInt64());
        // Every tally the game keeps is there, even one that stayed 0, and the scene is still whole.
        Assert.All(GameCounters.All, name => Assert.True(r.TryGetProperty(name, out _), name));
        Assert.Equal(0, r.GetProperty("bombs_thrown").GetInt32());
        // No frame has passed since Parse finished the report, so counting the scene's objects now
        // must give the same number.
        Assert.Equal(RunReport.LiveObjects(rig.Host.Scene), r.GetProperty("live_objects_end").GetInt32());
        Assert.True(r.GetProperty("live_objects_start").GetInt32() > 10);
    }

    [Fact]
    public void A_report_that_cannot_be_written_says_why_and_leaves_no_file()
    {
        using var rig = new FlowRig(TestLevels.Many(1));
        RunReport report = RunReport.Begin(rig.Host);
        report.Finish();
        string blocked = Path.Combine(rig.DataDir, "not-a-folder");
        // A plain file takes the place of the folder, so no file can be created beneath it,
        // whatever rights the test runs with.
        File.WriteAllText(blocked, "");
        string path = Path.Combine(blocked, "report.json");

        Assert.NotNull(RunReport.CheckWritable(path));
        string? problem = report.Write(path);

        Assert.False(string.IsNullOrWhiteSpace(problem));
        // The pattern's trailing star also finds leftovers such as a temporary file whose name
        // begins with report.json.
        Assert.Empty(Directory.GetFiles(rig.DataDir, "report.json*", SearchOption.AllDirectories));
        // The same finished report must still be writable elsewhere after the failed attempt.
        Assert.Null(report.Write(Path.Combine(rig.DataDir, "report.json")));
        Assert.Null(RunReport.CheckWritable(Path.Combine(rig.DataDir, "report.json")));
    }

    [SkippableFact]
    public void A_report_to_a_device_or_a_pipe_goes_into_it_and_leaves_it_as_it_was()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/dev/null"), "needs Linux's /dev/null and mkfifo");
        using var rig = new FlowRig(TestLevels.Many(1));
        RunReport report = RunReport.Begin(rig.Host);
        report.Finish();

        // Through a link, as to /dev/stdout: the link and the device stay what they were.
        string link = Path.Combine(rig.DataDir, "to-null.json");
        File.CreateSymbolicLink(link, "/dev/null");
        Assert.Null(RunReport.CheckWritable(link));
        Assert.Null(report.Write(link));
        // Moving a finished temporary file over the path would replace the link with a plain file.
        // The unchanged target shows that the report was written through it, and the search for
        // .tmp files shows that none was left in the folder.
        Assert.Equal("/dev/null", new FileInfo(link).LinkTarget);
        Assert.Equal(0, new FileInfo("/dev/null").Length);
        Assert.Empty(Directory.GetFiles(rig.DataDir, "*.tmp"));

        // A pipe's reader gets the whole report, and the pipe is still a pipe.
        string pipe = Path.Combine(rig.DataDir, "report.pipe");
        using (Process made = Process.Start("mkfifo", pipe))
        {
            made.WaitForExit();
            Skip.If(made.ExitCode != 0, "mkfifo failed");
        }
        // Opening a pipe blocks until its other end is open too, so the reader waits on its own
        // task before the report is written.
        Task<string> reader = Task.Run(() => File.ReadAllText(pipe));
        // The check must not open and close the pipe: the waiting reader would take that as the
        // end and return an empty text.
        Assert.Null(RunReport.CheckWritable(pipe));
        Assert.Null(report.Write(pipe));
        Assert.True(reader.Wait(TimeSpan.FromSeconds(10)), "the pipe's reader got nothing");
        Assert.EndsWith("}\n", reader.Result, StringComparison.Ordinal);
        Assert.Equal(rig.Host.Time.FrameCount, JsonDocument.Parse(reader.Result).RootElement.GetProperty("frames").GetInt64());
        // A pipe has no length of its own; a plain file put in its place would show the size of
        // the report.
        Assert.Equal(0, new FileInfo(pipe).Length);
    }
}
