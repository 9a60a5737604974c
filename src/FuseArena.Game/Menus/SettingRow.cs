namespace FuseArena.Game;

/// <summary>
/// One line of the settings screen: what it is called, its value as shown, and how a step left or
/// right changes it; the arrows stop at the ends, the row's own button goes round.
/// </summary>
public sealed record SettingRow(string Caption, Func<GameSettings, string> Value, Action<GameSettings, int, bool> Step);
