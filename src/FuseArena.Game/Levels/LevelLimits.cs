using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// How big a level may be. Each is well above what the shipped levels use, and a level at every
/// limit at once still builds in well under a second and draws at an interactive rate; beyond
/// them a file could hang the arena builder, fill the memory or crawl. A new field of level data
/// gets its row in <see cref="Rows"/>.
/// </summary>
public static class LevelLimits
{
    /// <summary>Largest level file, in bytes; the shipped ones are about 2 KB.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Furthest any centre, point or box centre may lie from the origin along an axis, in world units.</summary>
    public const float MaxCoordinate = 250f;

    /// <summary>Longest side of a floor or wall box across the floor (x and z), in world units.</summary>
    public const float MaxBoxSide = 100f;

    /// <summary>Thickest floor box (y), in world units.</summary>
    public const float MaxFloorHeight = 20f;

    /// <summary>Tallest wall box (y), in world units: the camera looks down on the arena, and a taller wall only hides it while its faces fill the screen.</summary>
    public const float MaxWallHeight = 4f;

    /// <summary>Largest extent of the arena box along an axis, in world units.</summary>
    public const float MaxBoundsExtent = 250f;

    public const int MaxFloors = 24;

    public const int MaxWalls = 32;

    /// <summary>
    /// Most floor laid over other floor, in square world units, each extra layer counted: every
    /// layer is drawn over the last, stripes and all, and the software renderer pays for each one.
    /// A crossing of two walkways costs a few; three slabs stacked under the camera would halve the
    /// frame rate.
    /// </summary>
    public const float MaxFloorOverFloor = 400f;

    public const int MaxWaves = 20;

    /// <summary>
    /// Most enemies alive at once (a wave together with the level's other enemies): each is a ragdoll
    /// of a dozen bodies and about sixty drawn parts. The draw bench's crowd run (this many enemies
    /// kept busy) draws at 60 fps or more at 1280x720 on the software renderer.
    /// </summary>
    public const int MaxEnemiesAtOnce = 24;

    public const int MaxPoints = 64;

    public const int MaxPickupKinds = 32;

    /// <summary>Longest wait a level may author, in milliseconds (ten minutes).</summary>
    public const int MaxWaitMs = 600_000;

    /// <summary>Longest par time a level may give, in game seconds (ten minutes).</summary>
    public const float MaxParSeconds = 600f;

    /// <summary>Longest a multiplier zone may stand, in seconds (ten minutes).</summary>
    public const float MaxZoneLifeSeconds = 600f;

    /// <summary>Highest a zone may rise above or below its point, in world units.</summary>
    public const float MaxZoneHeight = 20f;

    public const int MaxZonesAtOnce = 16;

    /// <summary>Upper bound, excluded, of a zone's multiplier: a bomb splits into at most ten.</summary>
    public const int MaxZoneMultiplier = 11;

    /// <summary>Longest level name, in characters: it heads the HUD, which has room for about this many.</summary>
    public const int MaxNameLength = 24;

    /// <summary>Every limit, checked in this order before any other rule of a level.</summary>
    public static readonly IReadOnlyList<LevelLimit> Rows =
    [
        Count("name", MaxNameLength, "characters", l => l.Name.Length),
        Count("arena.floors", MaxFloors, "floor boxes", l => l.Arena.Floors.Count),
        Count("arena.walls", MaxWalls, "wall boxes", l => l.Arena.Walls.Count),
        .. Boxes("arena.floors", MaxFloorHeight, l => l.Arena.Floors),
        .. Boxes("arena.walls", MaxWallHeight, l => l.Arena.Walls),
        new("arena.floors", MaxFloorOverFloor, "square world units of floor laid over other floor", false, l => [("arena.floors", FloorOverFloor(l.Arena.Floors))]),
        Coordinates("boundsLevel.center", MaxCoordinate, l => [("boundsLevel.center", l.BoundsLevel.Center)]),
        Coordinates("boundsLevel.extents", MaxBoundsExtent, l => [("boundsLevel.extents", l.BoundsLevel.Extents)]),
        Coordinates("playerStart", MaxCoordinate, l => [("playerStart", l.PlayerStart)]),
        Coordinates("comebackPoint", MaxCoordinate, l => l.ComebackPoint is { } p ? [("comebackPoint", p)] : []),
        Count("bombs", MaxPickupKinds, "pickups", l => l.Bombs.Count),
        Count("bonusPoints", MaxPoints, "points", l => l.BonusPoints.Count),
        Coordinates("bonusPoints", MaxCoordinate, l => Indexed("bonusPoints", l.BonusPoints)),
        Count("x5Zones", MaxPoints, "points", l => l.X5Zones.Count),
        Coordinates("x5Zones", MaxCoordinate, l => Indexed("x5Zones", l.X5Zones)),
        Count("MinTime", MaxWaitMs, "ms", l => l.MinTime),
        Count("MaxTime", MaxWaitMs, "ms", l => l.MaxTime),
        Count("xZoneTimeToSpawn", MaxWaitMs, "ms", l => l.XZoneTimeToSpawn),
        new("xZoneTimeLife", MaxZoneLifeSeconds, "s", false, l => [("xZoneTimeLife", l.XZoneTimeLife)]),
        new("xZoneHeightSpawn", MaxZoneHeight, "world units", true, l => [("xZoneHeightSpawn", l.XZoneHeightSpawn)]),
        Count("xZonesMaxInLevel", MaxZonesAtOnce, "zones", l => l.XZonesMaxInLevel),
        Count("xZoneMaxMult", MaxZoneMultiplier, "(a bomb splits into at most ten)", l => l.XZoneMaxMult),
        new("parSeconds", MaxParSeconds, "s", false, l => [("parSeconds", l.ParSeconds)]),
        Count("wavesNew", MaxWaves, "waves", l => l.WavesNew.Count),
        Count("enemies", MaxEnemiesAtOnce, "enemies at once", l => l.Enemies.Count),
        new("wavesNew", MaxEnemiesAtOnce, "enemies at once (a wave with the level's other enemies)", false, l =>
            l.WavesNew.Select((w, i) => (JsonFieldReader.Index("wavesNew", i) + ".enemies", (double)(w.Enemies.Count + l.Enemies.Count)))),
        Coordinates("wavesNew", MaxCoordinate, l => l.WavesNew.SelectMany((w, i) =>
            EnemyPositions(JsonFieldReader.Index("wavesNew", i) + ".enemies", w.Enemies))),
        Coordinates("enemies", MaxCoordinate, l => EnemyPositions("enemies", l.Enemies)),
    ];

    /// <summary>The one-line message of the first limit the level breaks, or null.</summary>
    public static string? FirstBreach(LevelData level, out string field)
    {
        ArgumentNullException.ThrowIfNull(level);
        foreach (LevelLimit row in Rows)
        {
            if (row.FirstBreach(level) is { } breach)
            {
                field = breach.Path;
                return row.EitherSign
                    ? $"{Show(breach.Value)} lies beyond the limit of -{Show(row.Max)} to {Show(row.Max)} {row.Unit}"
                    : $"{Show(breach.Value)} is more than the limit of {Show(row.Max)} {row.Unit}";
            }
        }
        field = "";
        return null;
    }

    /// <summary>
    /// The area of floor that lies over other floor seen from above, each extra layer counted:
    /// the floor plan is cut into cells at every box edge, and each cell adds its area for every
    /// box over it past the first.
    /// </summary>
    public static double FloorOverFloor(IReadOnlyList<BoxData> floors)
    {
        ArgumentNullException.ThrowIfNull(floors);
        double[] xs = [.. floors.SelectMany(f => new[] { (double)f.Center.X - f.Size.X * 0.5, (double)f.Center.X + f.Size.X * 0.5 }).Distinct().Order()];
        double[] zs = [.. floors.SelectMany(f => new[] { (double)f.Center.Z - f.Size.Z * 0.5, (double)f.Center.Z + f.Size.Z * 0.5 }).Distinct().Order()];
        double area = 0;
        for (int i = 0; i + 1 < xs.Length; i++)
        {
            double x = (xs[i] + xs[i + 1]) * 0.5;
            for (int k = 0; k + 1 < zs.Length; k++)
            {
                double z = (zs[k] + zs[k + 1]) * 0.5;
                int over = floors.Count(f => Math.Abs(x - f.Center.X) < f.Size.X * 0.5 && Math.Abs(z - f.Center.Z) < f.Size.Z * 0.5);
                area += Math.Max(0, over - 1) * (xs[i + 1] - xs[i]) * (zs[k + 1] - zs[k]);
            }
        }
        return area;
    }

    private static LevelLimit Count(string field, double max, string unit, Func<LevelData, double> value) =>
        new(field, max, unit, false, l => [(field, value(l))]);

    private static LevelLimit Coordinates(string field, double max, Func<LevelData, IEnumerable<(string Path, Vec3 Point)>> points) =>
        new(field, max, "world units", true, l => points(l).SelectMany(p => Components(p.Path, p.Point)));

    /// <summary>A box list's rows: every centre within reach, every side across the floor and every height within their own limits.</summary>
    private static LevelLimit[] Boxes(string field, double maxHeight, Func<LevelData, IReadOnlyList<BoxData>> boxes) =>
    [
        Coordinates(field, MaxCoordinate, l => boxes(l).Select((b, i) => (JsonFieldReader.Index(field, i) + ".center", b.Center))),
        new(field, MaxBoxSide, "world units across", false, l => boxes(l).SelectMany((b, i) =>
            new[] { (JsonFieldReader.Index(field, i) + ".size[0]", (double)b.Size.X), (JsonFieldReader.Index(field, i) + ".size[2]", (double)b.Size.Z) })),
        new(field, maxHeight, "world units high", false, l => boxes(l).Select((b, i) => (JsonFieldReader.Index(field, i) + ".size[1]", (double)b.Size.Y))),
    ];

    private static IEnumerable<(string, Vec3)> Indexed(string field, IReadOnlyList<Vec3> points) =>
        points.Select((p, i) => (JsonFieldReader.Index(field, i), p));

    private static IEnumerable<(string, Vec3)> EnemyPositions(string field, IReadOnlyList<EnemyData> enemies) =>
        enemies.Select((e, i) => (JsonFieldReader.Index(field, i) + ".position", e.Position));

    private static IEnumerable<(string, double)> Components(string path, Vec3 p) =>
        [(path + "[0]", p.X), (path + "[1]", p.Y), (path + "[2]", p.Z)];

    private static string Show(double v) => v.ToString("G6", System.Globalization.CultureInfo.InvariantCulture);
}
