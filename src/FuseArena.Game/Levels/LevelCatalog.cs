namespace FuseArena.Game;

/// <summary>The game's levels, read from disk once per process and reused by every reload of the game scene.</summary>
public static class LevelCatalog
{
    private static IReadOnlyList<LevelData>? _levels;

    /// <summary>The levels next to the game, read on first use; a broken file throws LevelDataException.</summary>
    public static IReadOnlyList<LevelData> Levels => _levels ??= LevelLoader.LoadAll(LevelLoader.DefaultDirectory);

    /// <summary>Reads the levels now (Desktop does this before opening the window, to fail early).</summary>
    public static IReadOnlyList<LevelData> Load(string directory) => _levels = LevelLoader.LoadAll(directory);

    internal static void Reset() => _levels = null;
}
