/*
 * Checks LogFile against real files in a temporary directory. xUnit builds a new instance for each
 * test and disposes it afterwards, so no test sees another's log. The tests that write do so
 * inside a using block and read the file back once the log is closed.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fusearena-logfile-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Each_run_starts_the_log_afresh_with_one_stamped_line_per_entry_and_its_level()
    {
        using (LogFile first = LogFile.Open(_dir, out _)!)
        {
            first.Write(LogLevel.Info, "from the last run");
        }
        // Opening the same directory again must drop the first run's entry, or the count below
        // would be 3.
        using (LogFile log = LogFile.Open(_dir, out string? problem)!)
        {
            Assert.Null(problem);
            var pl = new PlatformLog();
            pl.AddSink(log.Write);
            pl.Info("(1.00, 0.00, -2.50)");
            pl.Warn("no sound device");
        }
        string[] lines = File.ReadAllLines(Path.Combine(_dir, LogFile.FileName));
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} \(1\.00, 0\.00, -2\.50\)$", lines[0]);
        Assert.EndsWith(" warning no sound device", lines[1]);
    }

    [Fact]
    public void A_data_directory_that_cannot_hold_the_log_is_reported_with_its_path()
    {
        // A plain file stands where the directory should be, so no log can be created beneath it.
        string blocked = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocked, "not a directory");
        Assert.Null(LogFile.Open(blocked, out string? problem));
        Assert.Contains(blocked, problem);
    }

    [Fact]
    public void A_full_disk_leaves_only_whole_lines_and_the_log_says_once_that_it_stopped()
    {
        string path = Path.Combine(_dir, LogFile.FileName);
        long room = long.MaxValue;
        var said = new List<string>();
        // The stream calls the lambda at each write, so changing room later fills or frees the
        // disk while the log is open. Buffer size 0 turns off FileStream's own buffering.
        using (LogFile log = LogFile.Open(_dir, out _, said.Add,
            p => new RoomLimitedStream(new FileStream(p, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, 0), () => room))!)
        {
            log.Write(LogLevel.Info, "first");
            log.Write(LogLevel.Warning, "second");
            // Room for a piece of the next line only.
            room = new FileInfo(path).Length + 10;
            // Only 10 bytes fit before the stream throws. The file must still end with a newline
            // after "second", so that piece may not remain.
            log.Write(LogLevel.Info, "a line the disk has room for only a piece of");
            log.Write(LogLevel.Error, "after it");
            // Room coming back must not restart the log: the next entry is expected to be missing
            // too.
            room = long.MaxValue;
            log.Write(LogLevel.Info, "once there is room again");
        }
        string text = File.ReadAllText(path);
        Assert.EndsWith("\n", text, StringComparison.Ordinal);
        string[] lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" first", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" warning second", lines[1], StringComparison.Ordinal);
        string stop = Assert.Single(said);
        Assert.Contains(path, stop, StringComparison.Ordinal);
        Assert.Contains("No space left on device", stop, StringComparison.Ordinal);
    }
}
