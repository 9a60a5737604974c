using System.Globalization;

namespace FuseArena.Game;

/// <summary>One setting a replay keeps by name: how its value is read from the settings and put back, as text.</summary>
public sealed record ReplaySetting(string Name, Func<GameSettings, string> Read, Action<GameSettings, string> Apply);

/// <summary>
/// The settings that change what a recorded frame does (where a click lands, what a held key
/// does, how time runs) or what was seen, kept in a replay as a list of names and values taken
/// from the session when its scene began and put back before the replay plays. A new setting is
/// one more row here: the file needs no new layout, and an older game that meets a name it does
/// not know says so before the replay plays. The viewer then shows the game in the watcher's own
/// settings of what is only seen (<see cref="Shown"/>).
/// </summary>
public static class ReplaySettings
{
    /// <summary>The most settings a replay may carry, far past the table's length.</summary>
    public const int MostSettings = 64;

    /// <summary>Every setting a replay keeps, by its name in settings.json.</summary>
    public static IReadOnlyList<ReplaySetting> All { get; } =
    [
        Number("shake", s => s.ShakePercent, (s, v) => s.SetShakePercent(v)),
        Flag("aimPreview", s => s.AimPreview, (s, v) => s.SetAimPreview(v)),
        Flag("reducedFlashing", s => s.ReducedFlashing, (s, v) => s.SetReducedFlashing(v)),
        // The UI's scale moves every button, and so where a recorded click lands.
        Number("uiScale", s => s.UiScale, (s, v) => s.SetUiScale(v)),
        // Reduced motion skips the hit-stop's pause, and toggled actions read a press as a held key.
        Flag("reducedMotion", s => s.ReducedMotion, (s, v) => s.SetReducedMotion(v)),
        Flag("holdToToggle", s => s.HoldToToggle, (s, v) => s.SetHoldToToggle(v)),
    ];

    /// <summary>
    /// The settings that change only what is seen or heard of a game, never what a frame does: a
    /// replay is shown in the watcher's own (a colour-blind watcher keeps their palette, a deaf one
    /// their captions, someone who needs flashes dimmed has them dimmed), whatever its player had.
    /// </summary>
    public static IReadOnlyList<ReplaySetting> Shown { get; } =
    [
        Flag("captions", s => s.Captions, (s, v) => s.SetCaptions(v)),
        Number("palette", s => (int)s.Palette, (s, v) => s.SetPalette((PaletteKind)v)),
        Flag("reducedFlashing", s => s.ReducedFlashing, (s, v) => s.SetReducedFlashing(v)),
    ];

    /// <summary>Puts the watcher's settings of <see cref="Shown"/> into a replayed game's, which keeps every other it was given.</summary>
    public static void ShowAs(GameSettings replayed, GameSettings watcher)
    {
        ArgumentNullException.ThrowIfNull(replayed);
        ArgumentNullException.ThrowIfNull(watcher);
        foreach (ReplaySetting s in Shown)
        {
            s.Apply(replayed, s.Read(watcher));
        }
    }

    /// <summary>The values of the settings a replay keeps, in the table's order.</summary>
    public static KeyValuePair<string, string>[] Take(GameSettings settings, IReadOnlyList<ReplaySetting>? table = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return [.. (table ?? All).Select(s => new KeyValuePair<string, string>(s.Name, s.Read(settings)))];
    }

    /// <summary>Puts the kept values into the settings; the names this game has no such setting for (or whose value it cannot take), for a line before the replay plays.</summary>
    public static IReadOnlyList<string> Restore(GameSettings settings, IReadOnlyList<KeyValuePair<string, string>> values, IReadOnlyList<ReplaySetting>? table = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(values);
        var unknown = new List<string>();
        foreach (KeyValuePair<string, string> v in values)
        {
            ReplaySetting? setting = (table ?? All).FirstOrDefault(s => s.Name == v.Key);
            if (setting is null)
            {
                unknown.Add(v.Key);
                continue;
            }
            setting.Apply(settings, v.Value);
            if (setting.Read(settings) != v.Value)
            {
                unknown.Add(v.Key);
            }
        }
        return unknown;
    }

    /// <summary>The kept names this game would not know, without changing anything.</summary>
    public static IReadOnlyList<string> Unknown(IReadOnlyList<KeyValuePair<string, string>> values) =>
        Restore(GameSettings.InMemory(), values);

    /// <summary>A whole-number setting, kept in invariant digits.</summary>
    public static ReplaySetting Number(string name, Func<GameSettings, int> read, Action<GameSettings, int> apply) =>
        new(name, s => read(s).ToString(CultureInfo.InvariantCulture), (s, v) =>
        {
            if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            {
                apply(s, n);
            }
        });

    /// <summary>An on/off setting, kept as "true" or "false".</summary>
    public static ReplaySetting Flag(string name, Func<GameSettings, bool> read, Action<GameSettings, bool> apply) =>
        new(name, s => read(s) ? "true" : "false", (s, v) =>
        {
            if (v is "true" or "false")
            {
                apply(s, v == "true");
            }
        });
}
