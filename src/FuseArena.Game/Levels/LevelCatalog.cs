namespace FuseArena.Game;

/// <summary>The game's levels, read from disk once per process and reused by every reload of the game scene.</summary>
public static class LevelCatalog
{
    // A broken file is not remembered as the answer, so a later read reports it afresh.
    private static readonly Lazy<IReadOnlyList<LevelData>> Loaded =
        new(() => LevelLoader.LoadAll(LevelLoader.DefaultDirectory), LazyThreadSafetyMode.PublicationOnly);

    /// <summary>The levels next to the game, read on first use (Desktop asks early, to fail before the window opens); a broken file throws LevelDataException.</summary>
    public static IReadOnlyList<LevelData> Levels => Loaded.Value;
}
