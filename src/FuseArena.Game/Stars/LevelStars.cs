namespace FuseArena.Game;

/// <summary>The three stars of a level: won it, won it within its par time, won it without being knocked down.</summary>
[Flags]
public enum LevelStars
{
    None = 0,
    Won = 1,
    Par = 2,
    Untouched = 4,
    All = Won | Par | Untouched,
}

/// <summary>What the stars of one win come to.</summary>
public static class StarRules
{
    /// <summary>The stars of a win that took <paramref name="seconds"/> of game time, with the player knocked down <paramref name="knockDowns"/> times.</summary>
    public static LevelStars ForWin(double seconds, float parSeconds, int knockDowns) =>
        LevelStars.Won
        | (seconds <= parSeconds ? LevelStars.Par : LevelStars.None)
        | (knockDowns == 0 ? LevelStars.Untouched : LevelStars.None);

    public static int Count(LevelStars stars) => System.Numerics.BitOperations.PopCount((uint)(stars & LevelStars.All));
}
