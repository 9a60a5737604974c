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

    /// <summary>Nearest two starts may be, in units: a point a level gives twice is one point.</summary>
    public const float MinApart = 1.5f;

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
            if (best >= 0 && bestGap >= MinApart)
            {
                taken[best] = true;
                starts[s] = points[best];
            }
            else
            {
                starts[s] = Beside(level.Arena, starts, s);
            }
            if (!LevelValidator.IsOverFloor(level.Arena, starts[s]))
            {
                throw new LevelDataException(string.Create(CultureInfo.InvariantCulture,
                    $"{level.FileName}: there is no floor at seat {s + 1}'s start ({starts[s].X:0.##}, {starts[s].Z:0.##}); a party arena needs floor under every seat's start"));
            }
        }
        return starts;
    }

    /// <summary>
    /// A start beside those placed, for a level with fewer points than seats: the first spot a step
    /// or two round one of them, over floor and clear of every other; the first seat's side when none is.
    /// </summary>
    private static Vec3 Beside(ArenaData arena, Vec3[] starts, int placed)
    {
        for (int ring = 1; ring <= 2; ring++)
        {
            for (int e = 0; e < placed; e++)
            {
                for (int d = 0; d < 8; d++)
                {
                    float a = d * MathF.PI / 4f;
                    Vec3 p = starts[e] + new Vec3(MathF.Cos(a), 0f, MathF.Sin(a)) * (SideStep * ring);
                    if (LevelValidator.IsOverFloor(arena, p) && Clear(p, starts, placed))
                    {
                        return p;
                    }
                }
            }
        }
        return starts[0] + new Vec3(SideStep, 0f, 0f);
    }

    private static bool Clear(Vec3 p, Vec3[] starts, int placed)
    {
        for (int i = 0; i < placed; i++)
        {
            if (Vec3.Distance(p, starts[i]) < MinApart)
            {
                return false;
            }
        }
        return true;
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
