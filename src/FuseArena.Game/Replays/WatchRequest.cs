namespace FuseArena.Game;

/// <summary>What the replay viewer is to play, read from a file or handed over in memory, and whether leaving it opens the Replays screen.</summary>
public sealed record WatchRequest(string? Path, Replay? Replay, bool BackToReplays);
