using System.Text.Json;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The stars earned on each level, kept in stars.json beside the progress (by level file, so a
/// level added or moved keeps its own), each star kept once earned. The file is written whole or
/// not at all; a damaged one is said once and read as no stars. In memory until a data folder is
/// opened, as on a host that watches a replay.
/// </summary>
public sealed class StarStore
{
    public const string FileName = "stars.json";

    private readonly SortedDictionary<string, LevelStars> _stars = new(StringComparer.Ordinal);
    private readonly JsonFile? _file;

    private StarStore(JsonFile? file) => _file = file;

    public static StarStore InMemory() => new(null);

    public static StarStore Open(string directory, PlatformLog log)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(log);
        var store = new StarStore(new JsonFile(Path.Combine(directory, FileName), log));
        if (store._file!.ReadObject("starting with no stars") is { } root && root.TryGetProperty("levels", out JsonElement levels) && levels.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty p in levels.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int bits))
                {
                    store._stars[p.Name] = (LevelStars)bits & LevelStars.All;
                }
            }
        }
        return store;
    }

    public LevelStars Of(string levelFile) => _stars.TryGetValue(levelFile, out LevelStars s) ? s : LevelStars.None;

    /// <summary>Adds stars to a level's; only a new star writes the file.</summary>
    public void Earn(string levelFile, LevelStars stars)
    {
        ArgumentNullException.ThrowIfNull(levelFile);
        LevelStars had = Of(levelFile);
        LevelStars now = had | (stars & LevelStars.All);
        if (now == had)
        {
            return;
        }
        _stars[levelFile] = now;
        _file?.Write(w =>
        {
            w.WriteStartObject();
            w.WriteStartObject("levels");
            foreach ((string level, LevelStars s) in _stars)
            {
                w.WriteNumber(level, (int)s);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        });
    }
}
