namespace FuseArena.Game;

/// <summary>
/// One limit on level data: the values it reads from a level, each with the path of its field,
/// and the largest it allows. With EitherSign the limit holds both ways (a coordinate), else a
/// value is only too big (a count, a size, a wait).
/// </summary>
public sealed record LevelLimit(string Field, double Max, string Unit, bool EitherSign, Func<LevelData, IEnumerable<(string Path, double Value)>> Values)
{
    /// <summary>The first value of the level beyond the limit, with its path; null when all are within it.</summary>
    public (string Path, double Value)? FirstBreach(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        foreach ((string path, double value) in Values(level))
        {
            double size = EitherSign ? Math.Abs(value) : value;
            if (!(size <= Max))
            {
                return (path, value);
            }
        }
        return null;
    }
}
