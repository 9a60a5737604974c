using System.Globalization;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Where each seat starts on an arena: seat 1 on the player's start, the others spread over the
/// level's floor-spawn points, each as far as it can be from those already placed, so no two
/// characters start in one another's blast. Every start must lie over floor.
/// </summary>
public static class PartyStarts
{
    /// <summary>How far beside an earlier start a seat stands when the level has too few points, in units.</summary>
    public const float SideStep = 2f;

    /// <summary>The starts of <paramref name="seats"/> characters; throws a LevelDataException naming the seat whose start has no floor.</summary>
    public static Vec3[] For(LevelData level, int seats)
    {
        ArgumentNullException.ThrowIfNull(level);
        var starts = new Vec3[seats];
        var points = new List<Vec3>(level.BonusPoints.Count + 1) { level.PlayerStart };
        points.AddRange(level.BonusPoints);
        var taken = new bool[points.Count];
        for (int s = 0; s < seats; s++)
        {
            int best = -1;
            float bestGap = -1f;
            for (int p = 0; p < points.Count; p++)
            {
                if (taken[p])
                {
                    continue;
                }
                float gap = s == 0 ? (p == 0 ? float.MaxValue : 0f) : float.MaxValue;
                for (int e = 0; e < s; e++)
                {
                    gap = Math.Min(gap, Vec3.Distance(points[p], starts[e]));
                }
                if (gap > bestGap)
                {
                    bestGap = gap;
                    best = p;
                }
            }
            if (best >= 0)
            {
                taken[best] = true;
                starts[s] = points[best];
            }
            else
            {
                starts[s] = level.PlayerStart + new Vec3(SideStep * (s % 2 == 0 ? 1 : -1) * ((s + 1) / 2), 0f, 0f);
            }
            if (!LevelValidator.IsOverFloor(level.Arena, starts[s]))
            {
                throw new LevelDataException(string.Create(CultureInfo.InvariantCulture,
                    $"{level.FileName}: there is no floor at seat {s + 1}'s start ({starts[s].X:0.##}, {starts[s].Z:0.##}); a party arena needs floor under every seat's start"));
            }
        }
        return starts;
    }

    /// <summary>The first arena among <paramref name="levels"/> with no floor at a start of <paramref name="seats"/> seats, as a message; null when all have.</summary>
    public static string? Problem(IReadOnlyList<LevelData> levels, int seats)
    {
        ArgumentNullException.ThrowIfNull(levels);
        foreach (LevelData level in levels)
        {
            try
            {
                For(level, seats);
            }
            catch (LevelDataException e)
            {
                return e.Message;
            }
        }
        return null;
    }
}
