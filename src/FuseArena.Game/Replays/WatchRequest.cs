namespace FuseArena.Game;

/// <summary>Where leaving the replay viewer goes: where it was opened from.</summary>
public enum WatchReturn
{
    Menu,
    Replays,
    Daily,
    Result,
}

/// <summary>A level's win or fail window as it stood when "Watch replay" was pressed, to be shown again when the viewer is left.</summary>
/// <param name="Won">The win window; else the fail window.</param>
/// <param name="LevelId">The flow's level index then: after a win it already names the next level.</param>
public sealed record ResultWindow(bool Won, int LevelId, LevelStars Stars, string StarLine);

/// <summary>What the replay viewer is to play, read from a file or handed over in memory, and where leaving it goes.</summary>
public sealed record WatchRequest(string? Path, Replay? Replay, WatchReturn Back = WatchReturn.Menu)
{
    /// <summary>The window to show again when <see cref="Back"/> is <see cref="WatchReturn.Result"/>.</summary>
    public ResultWindow? Result { get; init; }
}
