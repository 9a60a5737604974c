using System.Text.Json;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>One of a day's best times: game seconds to the win, and the replay that shows it.</summary>
public sealed record DailyTime(double Seconds, string Replay);

/// <summary>
/// The best ten times of each day's challenge, with the replay file of each, kept in daily.json
/// beside the progress and written whole or not at all; the replays they name are kept for good.
/// Only the last few weeks of days are kept. In memory until a data folder is opened.
/// </summary>
public sealed class DailyScores
{
    public const string FileName = "daily.json";

    /// <summary>Best times kept per day, and days kept.</summary>
    public const int PerDay = 10;

    public const int DaysKept = 60;

    private readonly SortedDictionary<string, List<DailyTime>> _days = new(StringComparer.Ordinal);
    private readonly JsonFile? _file;

    private DailyScores(JsonFile? file) => _file = file;

    public static DailyScores InMemory() => new(null);

    public static DailyScores Open(string directory, PlatformLog log)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(log);
        var scores = new DailyScores(new JsonFile(Path.Combine(directory, FileName), log));
        if (scores._file!.ReadObject("starting with no daily times") is not { } root || !root.TryGetProperty("days", out JsonElement days) || days.ValueKind != JsonValueKind.Object)
        {
            return scores;
        }
        foreach (JsonProperty day in days.EnumerateObject())
        {
            if (day.Value.ValueKind != JsonValueKind.Array)
            {
                continue;
            }
            var times = new List<DailyTime>();
            foreach (JsonElement t in day.Value.EnumerateArray())
            {
                if (t.ValueKind == JsonValueKind.Object && t.TryGetProperty("seconds", out JsonElement s) && s.TryGetDouble(out double seconds) && double.IsFinite(seconds)
                    && t.TryGetProperty("replay", out JsonElement r) && r.ValueKind == JsonValueKind.String)
                {
                    times.Add(new DailyTime(seconds, r.GetString()!));
                }
            }
            scores._days[day.Name] = [.. times.OrderBy(x => x.Seconds).Take(PerDay)];
        }
        return scores;
    }

    /// <summary>A day's best times, fastest first.</summary>
    public IReadOnlyList<DailyTime> Of(string day) => _days.TryGetValue(day, out List<DailyTime>? t) ? t : [];

    /// <summary>Whether a replay file holds one of the kept times, so the replays folder keeps it.</summary>
    public bool Holds(string replayName) => _days.Values.Any(d => d.Any(t => t.Replay == replayName));

    /// <summary>Every replay file a kept time names, as a copy the replays' writer can prune by while the times change.</summary>
    public IReadOnlyCollection<string> HeldReplays() => _days.Values.SelectMany(d => d).Select(t => t.Replay).ToHashSet(StringComparer.Ordinal);

    /// <summary>A won daily kept as a replay: its time joins the day's ten best if it is one of them.</summary>
    public void OnKept(Replay replay, string? path)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (replay.Kind != ReplayKind.Daily || replay.Result != ReplayResult.Won || path is null)
        {
            return;
        }
        Add(replay.Day, replay.GameSeconds, Path.GetFileName(path));
    }

    public void Add(string day, double seconds, string replay)
    {
        ArgumentNullException.ThrowIfNull(day);
        if (!_days.TryGetValue(day, out List<DailyTime>? times))
        {
            _days[day] = times = [];
        }
        times.Add(new DailyTime(seconds, replay));
        times.Sort((a, b) => a.Seconds.CompareTo(b.Seconds));
        if (times.Count > PerDay)
        {
            times.RemoveRange(PerDay, times.Count - PerDay);
        }
        while (_days.Count > DaysKept)
        {
            _days.Remove(_days.Keys.First());
        }
        _file?.Write(w =>
        {
            w.WriteStartObject();
            w.WriteStartObject("days");
            foreach ((string d, List<DailyTime> list) in _days)
            {
                w.WriteStartArray(d);
                foreach (DailyTime t in list)
                {
                    w.WriteStartObject();
                    w.WriteNumber("seconds", Math.Round(t.Seconds, 3));
                    w.WriteString("replay", t.Replay);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        });
    }
}
