using System.Diagnostics;
using FuseArena.Engine;
using FuseArena.Game;

namespace FuseArena.Bench;

/// <summary>
/// The largest level the level limits let through, against the last shipped level, headless: how
/// long the game scene takes to build and start it, and what a frame of its first wave costs. Its
/// drawing is measured by hand under xvfb (see the README).
/// </summary>
internal static class LimitsBench
{
    private const int WarmFrames = 120;
    private const int MeasuredFrames = 300;

    public static void Run(TextWriter output)
    {
        LevelData worst = WorstLevel();
        // The worst level must itself pass, or the figures would be of a level no one can load.
        LevelValidator.Validate(worst);
        LevelData shipped = LevelLoader.LoadAll(LevelLoader.DefaultDirectory)[^1];
        BenchRuns.Report(output, () =>
        {
            (double worstStart, double worstFrame) = Measure(worst);
            (double shippedStart, double shippedFrame) = Measure(shipped);
            var f = new Figures();
            f.Add("limits.worst_start_s", worstStart, "F3");
            f.Add("limits.start_ratio_worst_over_shipped", worstStart / shippedStart, "F2");
            f.Add("limits.worst_frame_us", worstFrame, "F0");
            f.Add("limits.frame_ratio_worst_over_shipped", worstFrame / shippedFrame, "F2");
            return f;
        }, repeats: 3);
    }

    /// <summary>Seconds from nothing to the level's first wave in play, and microseconds a frame of it then costs.</summary>
    private static (double StartSeconds, double FrameMicroseconds) Measure(LevelData level)
    {
        long start = Stopwatch.GetTimestamp();
        var registry = new SceneRegistry();
        registry.Register(GameScenes.Game, "game", scene => GameSceneBuilder.Build(scene, [level]));
        var host = new HeadlessHost(registry, GameScenes.Game, seed: 11);
        host.Host.RethrowErrors = false;
        // From the second run of a process on, the game manager starts the level at its wake.
        if (GameManager.gameState != GameState.Play)
        {
            GameManager.Main!.StartLevelUI();
        }
        host.Step(2);
        double startSeconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        host.Step(WarmFrames);
        long frames = Stopwatch.GetTimestamp();
        host.Step(MeasuredFrames);
        return (startSeconds, Stopwatch.GetElapsedTime(frames).TotalMicroseconds / MeasuredFrames);
    }

    /// <summary>
    /// Every limit at once: the most floors, 100 wide, with the most floor laid over floor right
    /// under the player, the most walls at their tallest, the most waves of the most enemies at
    /// once, the most points, zones and pickup kinds, the shortest waits and the longest name.
    /// </summary>
    public static LevelData WorstLevel()
    {
        float side = LevelLimits.MaxBoxSide;
        var floors = new List<BoxData>();
        for (int gx = -2; gx <= 2 && floors.Count < LevelLimits.MaxFloors - 1; gx++)
        {
            for (int gz = -2; gz <= 2 && floors.Count < LevelLimits.MaxFloors - 1; gz++)
            {
                floors.Add(new BoxData(new Vec3(gx * side, -10, gz * side), new Vec3(side, 20, side)));
            }
        }
        float over = MathF.Sqrt(LevelLimits.MaxFloorOverFloor);
        floors.Add(new BoxData(new Vec3(0, -10, -3), new Vec3(over, 20, over)));
        var walls = new BoxData[LevelLimits.MaxWalls];
        for (int i = 0; i < walls.Length; i++)
        {
            bool alongX = i % 2 == 1;
            walls[i] = new BoxData(new Vec3((i % 8 - 4) * 12 + 6, LevelLimits.MaxWallHeight / 2, (i / 8 - 4) * 12 + 6),
                new Vec3(alongX ? side : 1, LevelLimits.MaxWallHeight, alongX ? 1 : side));
        }
        var waves = new WaveData[LevelLimits.MaxWaves];
        for (int w = 0; w < waves.Length; w++)
        {
            waves[w] = new WaveData([.. Ring(LevelLimits.MaxEnemiesAtOnce, 0.2f).Select((p, i) => new EnemyData(i % EnemyVariants.Count, p))]);
        }
        return new LevelData
        {
            FileName = "worst.json",
            Name = new string('W', LevelLimits.MaxNameLength),
            Arena = new ArenaData(floors, walls),
            BoundsLevel = new Aabb(new Vec3(0, 3, 0), new Vec3(LevelLimits.MaxBoundsExtent, 30, LevelLimits.MaxBoundsExtent)),
            PlayerStart = new Vec3(0, 0, -3),
            MinTime = 0,
            MaxTime = LevelLimits.MaxWaitMs,
            Bombs = [.. Enumerable.Range(0, LevelLimits.MaxPickupKinds).Select(i => PickupKinds.Names[i % PickupKinds.Names.Count])],
            BonusPoints = Ring(LevelLimits.MaxPoints, 0f),
            X5Zones = Ring(LevelLimits.MaxPoints, 0.5f),
            XZoneTimeLife = LevelLimits.MaxZoneLifeSeconds,
            XZoneHeightSpawn = LevelLimits.MaxZoneHeight,
            XZonesMaxInLevel = LevelLimits.MaxZonesAtOnce,
            XZoneTimeToSpawn = 0,
            XZoneMaxMult = LevelLimits.MaxZoneMultiplier,
            XZoneMinMult = 2,
            WavesNew = waves,
        };
    }

    /// <summary>Points on three rings round the player's start, all on the middle slab.</summary>
    private static Vec3[] Ring(int count, float shift) =>
        [.. Enumerable.Range(0, count).Select(i =>
        {
            float a = MathF.Tau * i / count;
            float r = 4 + 6 * (i % 3);
            return new Vec3(r * MathF.Cos(a) + shift, 0, r * MathF.Sin(a));
        })];
}
