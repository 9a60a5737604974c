using System.Globalization;
using System.Text.Json;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>One file of the replays folder as the Replays screen lists it: the replay, or why it cannot be played.</summary>
public sealed record ReplayEntry(string Path, Replay? Replay, string? Problem, bool Starred)
{
    public string Name => System.IO.Path.GetFileName(Path);
}

/// <summary>
/// The replays folder of the data directory: every kept run as its own file, written whole or
/// not at all, the newest <see cref="KeepLast"/> kept and the starred ones kept for good, the
/// stars in index.json beside them. A folder that cannot be written is said once, and the game
/// plays on. A replay handed over with <see cref="SaveLater"/> is coded, written and pruned on one
/// writer off the game thread, one replay after another in the order they came, so the frame
/// that starts the next level does not wait for the disk.
/// </summary>
public sealed class ReplayLibrary
{
    public const string FolderName = "replays";

    public const string IndexName = "index.json";

    /// <summary>Replays kept besides the starred ones; older ones go as new ones come.</summary>
    public const int KeepLast = 30;

    /// <summary>Seconds the game waits at most for the writer when it needs the folder whole (its list, the end of the run).</summary>
    public const double WaitSeconds = 30;

    private readonly PlatformLog _log;
    private readonly JsonFile _index;
    private readonly SortedSet<string> _starred = new(StringComparer.Ordinal);

    // The writer prunes while the Replays screen may star or delete: the stars are shared under this.
    private readonly Lock _gate = new();

    // The writer's queue has a lock of its own, so handing a replay over never waits for a prune.
    private readonly Lock _queue = new();
    private Task _writes = Task.CompletedTask;
    private int _pending;

    private ReplayLibrary(string folder, PlatformLog log)
    {
        Folder = folder;
        _log = log;
        _index = new JsonFile(System.IO.Path.Combine(folder, IndexName), log);
        if (_index.ReadObject("no replay is starred") is { } root && root.TryGetProperty("starred", out JsonElement list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement e in list.EnumerateArray())
            {
                if (e.ValueKind == JsonValueKind.String && e.GetString() is { } name)
                {
                    _starred.Add(name);
                }
            }
        }
    }

    public string Folder { get; }

    /// <summary>
    /// The names of the replays kept for good besides the starred ones (the daily challenge's best
    /// times). Asked on the thread that hands a replay over, so the writer prunes from a copy.
    /// </summary>
    public Func<IReadOnlyCollection<string>>? KeepAlso { get; set; }

    /// <summary>Replays handed over and not yet written (or given up).</summary>
    public int Pending => Volatile.Read(ref _pending);

    /// <summary>The library of a data directory; the folder is made at the first save.</summary>
    public static ReplayLibrary Open(string dataDirectory, PlatformLog log)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        ArgumentNullException.ThrowIfNull(log);
        return new ReplayLibrary(System.IO.Path.Combine(dataDirectory, FolderName), log);
    }

    /// <summary>Writes a replay as a new file now, after those handed over before; its path, or null when it could not be kept (said once in the log).</summary>
    public string? Save(Replay replay, Func<string, Stream>? openTemp = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        WaitForWrites();
        return Write(replay, KeepAlso?.Invoke() ?? [], openTemp);
    }

    /// <summary>
    /// Hands a replay to the writer and returns at once; <paramref name="written"/> is then called
    /// on the writer with the file's path, or null when it could not be kept. The replay must not
    /// change after this: the writer reads it while the game goes on.
    /// </summary>
    public void SaveLater(Replay replay, Action<Replay, string?>? written = null, Func<string, Stream>? openTemp = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        IReadOnlyCollection<string> alsoKept = KeepAlso?.Invoke() ?? [];
        lock (_queue)
        {
            Interlocked.Increment(ref _pending);
            _writes = _writes.ContinueWith(_ => WriteLater(replay, alsoKept, written, openTemp), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>Waits until every replay handed over is written or given up; false when the writer took longer than <paramref name="seconds"/>.</summary>
    public bool WaitForWrites(double seconds = WaitSeconds)
    {
        Task last;
        lock (_queue)
        {
            last = _writes;
        }
        return last.Wait(TimeSpan.FromSeconds(seconds));
    }

    private void WriteLater(Replay replay, IReadOnlyCollection<string> alsoKept, Action<Replay, string?>? written, Func<string, Stream>? openTemp)
    {
        string? path = null;
        try
        {
            path = Write(replay, alsoKept, openTemp);
        }
#pragma warning disable CA1031 // A fault in coding one replay must not end the game or the writer: it is said, and the next one is written.
        catch (Exception e)
#pragma warning restore CA1031
        {
            _log.Once("replay-fault", LogLevel.Error, $"cannot keep a replay: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ").Trim()}");
        }
        finally
        {
            written?.Invoke(replay, path);
            Interlocked.Decrement(ref _pending);
        }
    }

    private string? Write(Replay replay, IReadOnlyCollection<string> alsoKept, Func<string, Stream>? openTemp)
    {
        string path = FreeName(replay);
        try
        {
            byte[] bytes = replay.ToBytes();
            AtomicFile.Write(path, s => s.Write(bytes), openTemp: openTemp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Once("replay-write", LogLevel.Warning, $"cannot keep the replay {System.IO.Path.GetFileName(path)} in {Folder}: {e.Message.ReplaceLineEndings(" ").Trim()}");
            return null;
        }
        Prune(alsoKept);
        return path;
    }

    /// <summary>Every replay file, newest first, each read and checked; the replays still being written are waited for, so the list has them.</summary>
    public IReadOnlyList<ReplayEntry> List()
    {
        WaitForWrites();
        var entries = new List<ReplayEntry>();
        foreach (string path in Files().Reverse())
        {
            Replay? r = ReplayFile.Read(path, out string? problem);
            entries.Add(new ReplayEntry(path, r, problem, IsStarred(System.IO.Path.GetFileName(path))));
        }
        return entries;
    }

    public bool IsStarred(string name)
    {
        lock (_gate)
        {
            return _starred.Contains(name);
        }
    }

    /// <summary>Stars or unstars a replay; a starred one is never pruned. False when the stars could not be saved.</summary>
    public bool SetStar(string name, bool starred)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_gate)
        {
            if (starred ? !_starred.Add(name) : !_starred.Remove(name))
            {
                return true;
            }
            return SaveIndex();
        }
    }

    /// <summary>Deletes a replay and its star; false when it could not be removed.</summary>
    public bool Delete(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        string path = System.IO.Path.Combine(Folder, System.IO.Path.GetFileName(name));
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"cannot delete the replay {path}: {e.Message}");
            return false;
        }
        lock (_gate)
        {
            if (_starred.Remove(System.IO.Path.GetFileName(name)))
            {
                SaveIndex();
            }
        }
        return true;
    }

    /// <summary>A file name from when and what was played, e.g. 2027-01-04-153300-level01.replay; a second one in the same second gets -2.</summary>
    public static string NameFor(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        string when = replay.RecordedAt.UtcDateTime.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
        string what = replay.Kind switch
        {
            ReplayKind.Fight => "fight",
            ReplayKind.Party => "party",
            ReplayKind.Daily => string.Create(CultureInfo.InvariantCulture, $"daily-level{replay.Level + 1:00}"),
            _ => string.Create(CultureInfo.InvariantCulture, $"level{replay.Level + 1:00}"),
        };
        return $"{when}-{what}";
    }

    private string FreeName(Replay replay)
    {
        string stem = System.IO.Path.Combine(Folder, NameFor(replay));
        string path = stem + ReplayFile.Extension;
        for (int n = 2; File.Exists(path); n++)
        {
            path = string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}{ReplayFile.Extension}");
        }
        return path;
    }

    /// <summary>The replay files, oldest first: their names begin with the time they were kept.</summary>
    private string[] Files()
    {
        if (!Directory.Exists(Folder))
        {
            return [];
        }
        try
        {
            string[] files = Directory.GetFiles(Folder, "*" + ReplayFile.Extension);
            // Without the extension, so a second replay of the same second ("…-level01-2") sorts after the first.
            return [.. files.OrderBy(f => System.IO.Path.GetFileNameWithoutExtension(f), StringComparer.Ordinal)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Once("replay-list", LogLevel.Warning, $"cannot list the replays in {Folder}: {e.Message}");
            return [];
        }
    }

    /// <summary>Removes the oldest replays past the newest <see cref="KeepLast"/>; under the stars' lock, so one starred meanwhile stays.</summary>
    private void Prune(IReadOnlyCollection<string> alsoKept)
    {
        lock (_gate)
        {
            string[] unstarred = [.. Files().Where(f => !_starred.Contains(System.IO.Path.GetFileName(f)) && !alsoKept.Contains(System.IO.Path.GetFileName(f)))];
            for (int i = 0; i < unstarred.Length - KeepLast; i++)
            {
                AtomicFile.TryDelete(unstarred[i]);
            }
        }
    }

    private bool SaveIndex() => _index.Write(w =>
    {
        w.WriteStartObject();
        w.WriteStartArray("starred");
        foreach (string name in _starred)
        {
            w.WriteStringValue(name);
        }
        w.WriteEndArray();
        w.WriteEndObject();
    });
}
