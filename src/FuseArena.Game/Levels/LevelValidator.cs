/*
 * Checks a LevelData that has already been read, and throws a LevelDataException naming the file
 * and field at the first broken rule. Validate runs the checks in a fixed order: limits, name,
 * arena and bounds come first, because the later point checks measure against the floors and
 * boundsLevel. Single values, pickups and zones follow, then every enemy and placed point goes
 * through CheckPoint. Nothing is changed or stored, so a level that passes is simply returned
 * from.
 */
using System.Globalization;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>The authoring rules of a level; the first one broken fails the load with one line.</summary>
public static class LevelValidator
{
    public static void Validate(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        string file = level.FileName;

        // A null breach means the level is within its limits; otherwise field says where it is
        // not.
        if (LevelLimits.FirstBreach(level, out string field) is { } breach)
        {
            throw LevelDataException.For(file, field, breach);
        }
        // IsControl misses invisible formatting characters such as the left-to-right mark U+200E,
        // so their category is tested as well.
        if (level.Name.Any(c => char.IsControl(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format))
        {
            throw LevelDataException.For(file, "name", "must not hold control characters");
        }
        CheckArena(level, file);
        Vec3 e = level.BoundsLevel.Extents;
        // Written as a negated "greater than" so that NaN fails too; testing for "less than or
        // equal to 0" would let it through.
        if (!(e.X > 0 && e.Y > 0 && e.Z > 0))
        {
            throw LevelDataException.For(file, "boundsLevel.extents", "every extent must be greater than 0");
        }

        if (!(level.ParSeconds > 0))
        {
            throw LevelDataException.For(file, "parSeconds", "must be more than 0 seconds");
        }
        if (level.MinTime < 0)
        {
            throw LevelDataException.For(file, "MinTime", "must not be negative");
        }
        // Equal times pass, so 30 and 30 is valid while 31 and 30 is not. Together with the check
        // above, this also keeps MaxTime from being negative.
        if (level.MinTime > level.MaxTime)
        {
            throw LevelDataException.For(file, "MinTime", $"must not be greater than MaxTime ({level.MinTime} > {level.MaxTime})");
        }
        // Only this pairing is refused: bombs without bonusPoints are fine, and so are both lists
        // empty.
        if (level.BonusPoints.Count > 0 && level.Bombs.Count == 0)
        {
            throw LevelDataException.For(file, "bombs", "a level with bonusPoints needs at least one pickup to place");
        }
        for (int i = 0; i < level.Bombs.Count; i++)
        {
            if (!PickupKinds.IsKnown(level.Bombs[i]))
            {
                // The name is text from the file, so it goes through EchoText.Safe before it is
                // put in the message. The index counts from 0.
                throw LevelDataException.For(file, $"bombs[{i}]",
                    $"\"{EchoText.Safe(level.Bombs[i])}\" is not a pickup (one of {string.Join(", ", PickupKinds.Names)})");
            }
        }

        CheckZones(level, file);

        if (level.WavesNew.Count == 0)
        {
            throw LevelDataException.For(file, "wavesNew", "a level needs at least one wave");
        }
        for (int w = 0; w < level.WavesNew.Count; w++)
        {
            IReadOnlyList<EnemyData> enemies = level.WavesNew[w].Enemies;
            if (enemies.Count == 0)
            {
                throw LevelDataException.For(file, $"wavesNew[{w}].enemies", "a wave needs at least one enemy");
            }
            CheckEnemies(level, file, $"wavesNew[{w}].enemies", enemies);
        }
        // Unlike a wave, this list may be empty; the loop then has nothing to check.
        CheckEnemies(level, file, "enemies", level.Enemies);

        CheckPoint(level, file, "playerStart", level.PlayerStart);
        if (level.ComebackPoint is { } comeback)
        {
            CheckPoint(level, file, "comebackPoint", comeback);
        }
        for (int i = 0; i < level.BonusPoints.Count; i++)
        {
            CheckPoint(level, file, $"bonusPoints[{i}]", level.BonusPoints[i]);
        }
        for (int i = 0; i < level.X5Zones.Count; i++)
        {
            CheckPoint(level, file, $"x5Zones[{i}]", level.X5Zones[i]);
        }
    }

    /// <summary>True when a point lies over one of the floor slabs, seen from above.</summary>
    public static bool IsOverFloor(ArenaData arena, Vec3 p)
    {
        // Height is ignored and edges count as inside. Each slab is tested alone, so a point in a
        // gap between two slabs is over neither.
        ArgumentNullException.ThrowIfNull(arena);
        foreach (BoxData f in arena.Floors)
        {
            // Size is the full side, hence the half: a floor centred at X 10 with size 4 covers 8
            // to 12, so X 12 passes and 12.1 does not.
            Vec3 half = f.Size * 0.5f;
            if (Math.Abs(p.X - f.Center.X) <= half.X && Math.Abs(p.Z - f.Center.Z) <= half.Z)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Floors are required because every placed point must lie over one; walls may be absent, but
    /// those given need real sizes.
    /// </summary>
    private static void CheckArena(LevelData level, string file)
    {
        if (level.Arena.Floors.Count == 0)
        {
            throw LevelDataException.For(file, "arena.floors", "an arena needs at least one floor box");
        }
        CheckSizes(file, "arena.floors", level.Arena.Floors);
        CheckSizes(file, "arena.walls", level.Arena.Walls);
    }

    private static void CheckSizes(string file, string path, IReadOnlyList<BoxData> boxes)
    {
        for (int i = 0; i < boxes.Count; i++)
        {
            Vec3 s = boxes[i].Size;
            // The negated form also refuses a NaN side.
            if (!(s.X > 0 && s.Y > 0 && s.Z > 0))
            {
                throw LevelDataException.For(file, $"{path}[{i}].size", "every side must be greater than 0");
            }
        }
    }

    /// <summary>
    /// Times and the zone count are checked in every level, the multipliers only where zones can
    /// appear.
    /// </summary>
    private static void CheckZones(LevelData level, string file)
    {
        if (level.XZoneTimeToSpawn < 0)
        {
            throw LevelDataException.For(file, "xZoneTimeToSpawn", "must not be negative");
        }
        if (level.XZonesMaxInLevel < 0)
        {
            throw LevelDataException.For(file, "xZonesMaxInLevel", "must not be negative");
        }
        if (level.XZoneTimeLife < 0)
        {
            throw LevelDataException.For(file, "xZoneTimeLife", "must not be negative");
        }
        // With no place for a zone, or none allowed at once, the multipliers are not checked, so
        // such a level may hold 0 for both.
        if (level.X5Zones.Count == 0 || level.XZonesMaxInLevel == 0)
        {
            return;
        }
        if (level.XZoneMinMult < 1)
        {
            throw LevelDataException.For(file, "xZoneMinMult", "must be at least 1");
        }
        // The upper end is excluded: 2 and 6 allow 2 to 5, while 3 and 3 leave no value to pick.
        if (level.XZoneMinMult >= level.XZoneMaxMult)
        {
            throw LevelDataException.For(file, "xZoneMinMult",
                $"must be less than xZoneMaxMult, which is excluded ({level.XZoneMinMult} >= {level.XZoneMaxMult})");
        }
    }

    /// <summary>
    /// Checks each enemy's variant, then its position. The path names the list, so one method
    /// serves the waves and the level's own enemies.
    /// </summary>
    private static void CheckEnemies(LevelData level, string file, string path, IReadOnlyList<EnemyData> enemies)
    {
        for (int i = 0; i < enemies.Count; i++)
        {
            if (enemies[i].Variant < 0 || enemies[i].Variant >= EnemyVariants.Count)
            {
                throw LevelDataException.For(file, $"{path}[{i}].variant", $"must be 0 to {EnemyVariants.Count - 1}");
            }
            CheckPoint(level, file, $"{path}[{i}].position", enemies[i].Position);
        }
    }

    /// <summary>
    /// Requires the point to be inside the bounds and over a floor. The bounds come first, so a
    /// point that fails both is reported as outside. It relies on floors and extents having been
    /// checked already.
    /// </summary>
    private static void CheckPoint(LevelData level, string file, string path, Vec3 p)
    {
        if (!level.BoundsLevel.Contains(p))
        {
            throw LevelDataException.For(file, path, $"{Show(p)} lies outside boundsLevel; whatever stands there is out at once");
        }
        if (!IsOverFloor(level.Arena, p))
        {
            throw LevelDataException.For(file, path, $"{Show(p)} is not over any floor box; it would hang over a gap");
        }
    }

    /// <summary>
    /// The invariant culture keeps the decimal mark a point, so it can't be confused with the
    /// commas between coordinates. Values are rounded to two decimals: 10.001 shows as 10, so a
    /// point just past an edge can look as if it were on it.
    /// </summary>
    private static string Show(Vec3 p) =>
        string.Create(CultureInfo.InvariantCulture, $"({p.X:0.##}, {p.Y:0.##}, {p.Z:0.##})");
}
