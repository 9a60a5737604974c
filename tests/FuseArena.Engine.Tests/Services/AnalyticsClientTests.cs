/*
 * Checks the analytics client against real files, each test in a temporary directory that it
 * deletes at the end. ReportEvent only queues an event; SendNow appends the queue to the file as
 * one JSON line per event, and ReadEvents reads the lines back. FixedClock pins the time stamps
 * and RoomLimitedStream imitates a disk that fills up. The rule behind the failure tests is that
 * an event stays queued until its whole line is in the file, so a failed write neither loses it
 * nor leaves a piece of it behind.
 */
namespace FuseArena.Engine.Tests;

public class AnalyticsClientTests
{
    /// <summary>
    /// 14:07 at an offset of two hours is 12:07 UTC, so a client that forgets to convert writes the
    /// wrong hour. The single-digit parts and the 9 milliseconds also show that values are padded
    /// with zeros, as in "08.009Z".
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2031, 5, 6, 14, 7, 8, 9, TimeSpan.FromHours(2));

    /// <summary>
    /// Keeps the pairs in the order given, which the expected JSON text relies on. The values are
    /// boxed with their own types, so 3, 1.5f and 5L come out as "int32", "float" and "int64".
    /// </summary>
    private static KeyValuePair<string, object>[] Params(params (string Key, object Value)[] p) =>
        [.. p.Select(x => new KeyValuePair<string, object>(x.Key, x.Value))];

    [Fact]
    public void Events_wait_for_send_now_then_append_one_line_each_with_types_and_utc_time()
    {
        DirectoryInfo dir = Directory.CreateTempSubdirectory("fusearena-analytics-");
        try
        {
            var log = new PlatformLog();
            AnalyticsClient client = AnalyticsClient.Open(dir.FullName, log, new FixedClock(Noon));
            string path = Path.Combine(dir.FullName, AnalyticsClient.FileName);

            client.ReportEvent("level_start", Params(("level_number", 3)));
            // Reporting alone must not even create the file.
            Assert.False(File.Exists(path));
            client.SendNow();
            client.ReportEvent("level_finish", Params(("level_number", 3), ("result", "win")));
            client.SendNow();

            string[] lines = File.ReadAllLines(path);
            Assert.Equal(
            [
                """{"event":"level_start","time":"2031-05-06T12:07:08.009Z","params":{"level_number":3},"types":{"level_number":"int32"}}""",
                """{"event":"level_finish","time":"2031-05-06T12:07:08.009Z","params":{"level_number":3,"result":"win"},"types":{"level_number":"int32","result":"string"}}""",
            ], lines);

            // A later client, as after a restart, appends rather than replaces.
            AnalyticsClient.Open(dir.FullName, log, new FixedClock(Noon)).ReportEvent("x", Params(("f", 1.5f), ("b", true), ("l", 5L)));
            AnalyticsClient again = AnalyticsClient.Open(dir.FullName, log, new FixedClock(Noon));
            again.ReportEvent("x", Params(("f", 1.5f), ("b", true), ("l", 5L)));
            again.SendNow();
            lines = File.ReadAllLines(path);
            // Three and not four: the client before "again" reported an event but was never told
            // to send, so that event stayed in its own queue.
            Assert.Equal(3, lines.Length);
            Assert.Contains("\"params\":{\"f\":1.5,\"b\":true,\"l\":5},\"types\":{\"f\":\"float\",\"b\":\"bool\",\"l\":\"int64\"}", lines[2], StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_failed_write_is_logged_once_keeps_the_events_and_the_game_goes_on()
    {
        DirectoryInfo dir = Directory.CreateTempSubdirectory("fusearena-analytics-");
        try
        {
            // A file where the data directory should be: no permission trick needed, so it fails as root too.
            string blocked = Path.Combine(dir.FullName, "blocked");
            File.WriteAllText(blocked, "");
            var lines = new List<string>();
            var log = new PlatformLog();
            // Added before the client is opened, so that no line it logs can be missed.
            log.AddSink((_, l) => lines.Add(l));
            AnalyticsClient client = AnalyticsClient.Open(Path.Combine(blocked, "data"), log);

            client.ReportEvent("level_start", Params(("level_number", 1)));
            client.SendNow();
            client.ReportEvent("level_start", Params(("level_number", 2)));
            client.SendNow();

            // Both sends failed, but only the first may log.
            Assert.Single(lines);
            Assert.Contains("cannot write analytics", lines[0], StringComparison.Ordinal);
            // The second event is queued behind the first, and neither failed send drops anything.
            Assert.Equal(2, client.QueuedCount);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_write_that_runs_out_of_room_leaves_the_file_as_it_was_and_the_line_follows_whole_later()
    {
        DirectoryInfo dir = Directory.CreateTempSubdirectory("fusearena-analytics-");
        try
        {
            var lines = new List<string>();
            var log = new PlatformLog();
            log.AddSink((_, l) => lines.Add(l));
            long room = long.MaxValue;
            // The last argument replaces the way the client opens its file. A buffer size of 0
            // makes each write reach the file at once, so a partial write is really there to be
            // cut away. The lambda reads the variable room at each write, so changing it later
            // moves the limit.
            AnalyticsClient client = AnalyticsClient.Open(dir.FullName, log, new FixedClock(Noon),
                p => new RoomLimitedStream(new FileStream(p, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, 0), () => room));
            string path = Path.Combine(dir.FullName, AnalyticsClient.FileName);
            client.ReportEvent("level_start", Params(("level_number", 1)));
            client.SendNow();
            byte[] before = File.ReadAllBytes(path);

            // Room for a piece of the next line only, twice over: the piece is cut away each time.
            room = before.Length + 25;
            client.ReportEvent("level_finish", Params(("level_number", 1), ("result", "win")));
            // The stream has 25 bytes left, fewer than the line needs, so it writes 25 and throws.
            // The client must then shorten the file to its former length.
            client.SendNow();
            Assert.Equal(before, File.ReadAllBytes(path));
            // The retry meets the same 25 bytes of room only because the first piece was removed.
            client.SendNow();
            Assert.Equal(before, File.ReadAllBytes(path));
            Assert.Equal(1, client.QueuedCount);
            Assert.Single(lines);

            room = long.MaxValue;
            // The event goes out from the queue without being reported again, and a skipped count
            // of 0 shows that no fragment was left between the lines.
            client.SendNow();
            List<System.Text.Json.JsonElement> events = AnalyticsClient.ReadEvents(path, out int skipped);
            Assert.Equal(0, skipped);
            Assert.Equal(["level_start", "level_finish"], events.Select(e => e.GetProperty("event").GetString()));
            Assert.Equal(0, client.QueuedCount);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Broken_lines_already_in_the_file_are_skipped_on_read_and_a_torn_tail_does_not_swallow_the_next_line()
    {
        DirectoryInfo dir = Directory.CreateTempSubdirectory("fusearena-analytics-");
        try
        {
            string path = Path.Combine(dir.FullName, AnalyticsClient.FileName);
            // Holds two whole events, a line cut off in the middle, valid JSON that is not an
            // object, and a torn tail with no line end.
            File.WriteAllText(path, "{\"event\":\"a\"}\n{\"event\":\"level_fin\n[1]\n{\"event\":\"b\"}\n{\"event\":\"le");
            AnalyticsClient client = AnalyticsClient.Open(dir.FullName, new PlatformLog(), new FixedClock(Noon));
            client.ReportEvent("c", Params());
            // The file does not end in a newline, so the client must start a new line first, or
            // "c" would be joined to the torn tail and lost with it.
            client.SendNow();

            List<System.Text.Json.JsonElement> events = AnalyticsClient.ReadEvents(path, out int skipped);
            Assert.Equal(["a", "b", "c"], events.Select(e => e.GetProperty("event").GetString()));
            // The cut line, the array and the torn tail, each counted once.
            Assert.Equal(3, skipped);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
