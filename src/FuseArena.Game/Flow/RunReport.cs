using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// What one run did, as one JSON object: frames and game time, levels started, won and lost (in
/// all and by level), the game's tallies, the errors the platform log wrote, and the live scene
/// objects and managed heap at the start and at the end, with the peak working set.
/// </summary>
public sealed class RunReport
{
    private readonly GameHost _host;
    private int _errors;
    private int _warnings;

    private RunReport(GameHost host)
    {
        _host = host;
        foreach (string name in GameCounters.All)
        {
            host.Counters.Declare(name);
        }
        host.Log.AddSink(Count);
        StartObjects = LiveObjects(host.Scene);
        StartHeap = GC.GetTotalMemory(forceFullCollection: true);
    }

    public int StartObjects { get; }

    public long StartHeap { get; }

    public int EndObjects { get; private set; }

    public long EndHeap { get; private set; }

    public int ErrorsLogged => _errors;

    /// <summary>Starts counting for a host whose first scene is loaded.</summary>
    public static RunReport Begin(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return new RunReport(host);
    }

    /// <summary>Every object of the scene, active or not, counted through the tree.</summary>
    public static int LiveObjects(Scene? scene)
    {
        if (scene is null)
        {
            return 0;
        }
        int n = 0;
        var stack = new Stack<Transform>();
        foreach (SceneObject root in scene.Roots)
        {
            stack.Push(root.Transform);
        }
        while (stack.Count > 0)
        {
            Transform t = stack.Pop();
            n++;
            for (int i = 0; i < t.ChildCount; i++)
            {
                stack.Push(t.GetChild(i));
            }
        }
        return n;
    }

    /// <summary>Takes the end figures; the report shows them from then on.</summary>
    public void Finish()
    {
        EndObjects = LiveObjects(_host.Scene);
        EndHeap = GC.GetTotalMemory(forceFullCollection: true);
    }

    public string ToJson()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("seed", _host.Random.Seed);
            w.WriteNumber("frames", _host.Time.FrameCount);
            w.WriteNumber("game_seconds", Math.Round(_host.Time.Now, 3));
            var byLevel = new SortedDictionary<int, SortedDictionary<string, long>>();
            foreach ((string name, long value) in _host.Counters.Values)
            {
                int dot = name.LastIndexOf(GameCounters.LevelSeparator);
                if (dot > 0 && int.TryParse(name.AsSpan(dot + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int level))
                {
                    if (!byLevel.TryGetValue(level, out SortedDictionary<string, long>? row))
                    {
                        byLevel[level] = row = new SortedDictionary<string, long>(StringComparer.Ordinal);
                    }
                    row[name[..dot].Replace("levels_", "", StringComparison.Ordinal)] = value;
                    continue;
                }
                w.WriteNumber(name, value);
            }
            w.WriteStartObject("by_level");
            foreach ((int level, SortedDictionary<string, long> row) in byLevel)
            {
                w.WriteStartObject(level.ToString(CultureInfo.InvariantCulture));
                foreach ((string what, long value) in row)
                {
                    w.WriteNumber(what, value);
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            if (GameSession.Of(_host).Party is { } party)
            {
                WriteParty(w, party);
            }
            w.WriteNumber("errors_logged", _errors);
            w.WriteNumber("warnings_logged", _warnings);
            w.WriteNumber("live_objects_start", StartObjects);
            w.WriteNumber("live_objects_end", EndObjects);
            w.WriteNumber("managed_heap_mb_start", Megabytes(StartHeap));
            w.WriteNumber("managed_heap_mb_end", Megabytes(EndHeap));
            using Process self = Process.GetCurrentProcess();
            w.WriteNumber("peak_working_set_mb", Megabytes(self.PeakWorkingSet64));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>A party's run: its matches, rounds, draws and co-op waves, and each seat's round wins, falls and knockdowns.</summary>
    private static void WriteParty(Utf8JsonWriter w, PartyMatch party)
    {
        w.WriteString("party_mode", PartySetup.ModeName(party.Setup.Mode));
        w.WriteNumber("matches_played", party.MatchesPlayed);
        w.WriteNumber("rounds_played", party.RoundsPlayed);
        w.WriteNumber("draws", party.Draws);
        w.WriteNumber("waves_cleared", party.WavesCleared);
        w.WriteStartArray("seats");
        for (int i = 0; i < party.Seats.Count; i++)
        {
            SeatTally t = party.Seats[i];
            w.WriteStartObject();
            w.WriteString("name", party.Setup.Seats[i].NameAt(i));
            w.WriteNumber("round_wins", t.RoundWins);
            w.WriteNumber("falls", t.Falls);
            w.WriteNumber("knockdowns", t.Knockdowns);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// Whether a report could be written to the path, asked before a run so that a long run never
    /// ends on a report with nowhere to go; the reason, or null when it can.
    /// </summary>
    public static string? CheckWritable(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                return $"{path} is a folder";
            }
            (string target, bool inPlace) = OutputTarget.Of(full);
            if (inPlace)
            {
                // Opening a pipe to try it would hand its reader an end of file before the report.
                return null;
            }
            string dir = Path.GetDirectoryName(target)!;
            if (!Directory.Exists(dir))
            {
                return $"the folder {dir} does not exist";
            }
            using (new FileStream(TempOf(target), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Writes the report whole or not at all: a temporary file renamed over the target, or, for a
    /// target that holds nothing (a device, a pipe, an empty file), straight into it. The reason on
    /// failure, else null.
    /// </summary>
    public string? Write(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return e.Message;
        }
        string text = ToJson() + "\n";
        (string target, bool inPlace) = OutputTarget.Of(full);
        if (inPlace)
        {
            return WriteInPlace(target, text);
        }
        string tmp = TempOf(target);
        try
        {
            File.WriteAllText(tmp, text);
            File.Move(tmp, target, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            return e.Message;
        }
    }

    private static string? WriteInPlace(string target, string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        FileStream? stream = null;
        try
        {
            stream = new FileStream(target, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1);
            stream.Write(bytes);
            stream.Flush();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An empty file is put back empty; a device or a pipe cannot take back what it was given.
            try
            {
                if (stream is { CanSeek: true })
                {
                    stream.SetLength(0);
                }
            }
            catch (Exception again) when (again is IOException or NotSupportedException or UnauthorizedAccessException)
            {
            }
            return e.Message;
        }
        finally
        {
            try
            {
                stream?.Dispose();
            }
            catch (IOException)
            {
                // The write's own failure is what the caller hears about.
            }
        }
    }

    private static string TempOf(string full) => full + ".tmp";

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the report's own failure is what the caller hears about.
        }
    }

    private static double Megabytes(long bytes) => Math.Round(bytes / (1024.0 * 1024.0), 2);

    private void Count(LogLevel level, string line)
    {
        if (level == LogLevel.Error)
        {
            _errors++;
        }
        else if (level == LogLevel.Warning)
        {
            _warnings++;
        }
    }
}
