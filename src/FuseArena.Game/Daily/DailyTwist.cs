namespace FuseArena.Game;

/// <summary>
/// One way a daily challenge changes its level, made only of level data within the level's
/// limits: which pickups come and how often, where gates rise, the waves, the floor. No rule of
/// the game changes. <paramref name="Apply"/> gets the level and a number from the day's hash, for
/// a twist that picks something (which bomb kind).
/// </summary>
public sealed record DailyTwist(string Name, string Description, Func<LevelData, int, LevelData> Apply)
{
    /// <summary>What the twist made of a level, as the Daily screen says it: the bomb of a one-kind day is named.</summary>
    public string Describe(LevelData twisted)
    {
        ArgumentNullException.ThrowIfNull(twisted);
        return Name == OneKind && twisted.Bombs.Count == 1 ? $"Every pickup is a {twisted.Bombs[0]} bomb" : Description;
    }

    private const string OneKind = "One bomb kind";

    /// <summary>The bomb kinds a one-kind day picks from (the surprise and life boxes are not bombs).</summary>
    private static readonly string[] BombKinds = ["Simple", "Clay", "Mines", "Cold", "Bounces"];

    /// <summary>A pickup this often on a day of pickups galore, in milliseconds.</summary>
    private const int GaloreMin = 2000;

    private const int GaloreMax = 3000;

    /// <summary>Gates on a day of gates everywhere: how many at once, how often one rises (ms), how long each stands (s), and their multipliers (the upper one excluded).</summary>
    private const int GatesAtOnce = 4;

    private const int GateEvery = 4000;

    private const float GateLife = 8f;

    private const int GateMinMult = 2;

    private const int GateMaxMult = 5;

    /// <summary>How much of its width and depth every floor keeps on a narrow day.</summary>
    private const float NarrowShare = 0.8f;

    public static readonly IReadOnlyList<DailyTwist> Table =
    [
        new(OneKind, "Every pickup is the same bomb", (l, n) => l with { Bombs = [BombKinds[n % BombKinds.Length]] }),
        new("Pickups galore", "A pickup every two or three seconds", (l, _) => l with { MinTime = GaloreMin, MaxTime = GaloreMax }),
        new("Gates everywhere", "Multiplier gates rise at every pickup point too", (l, _) => l with
        {
            X5Zones = [.. l.X5Zones.Concat(l.BonusPoints).Distinct().Take(LevelLimits.MaxPoints)],
            XZonesMaxInLevel = GatesAtOnce,
            XZoneTimeToSpawn = GateEvery,
            XZoneTimeLife = Math.Max(l.XZoneTimeLife, GateLife),
            XZoneMinMult = GateMinMult,
            XZoneMaxMult = GateMaxMult,
        }),
        new("One more wave", "The last wave comes twice", (l, _) => l with { WavesNew = [.. l.WavesNew, l.WavesNew[^1]] }),
        new("Narrow floors", "Every floor a fifth narrower", (l, _) => l with
        {
            Arena = l.Arena with { Floors = [.. l.Arena.Floors.Select(f => f with { Size = new Vec3(f.Size.X * NarrowShare, f.Size.Y, f.Size.Z * NarrowShare) })] },
        }),
    ];
}
