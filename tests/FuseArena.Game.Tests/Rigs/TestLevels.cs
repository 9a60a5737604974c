using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>Small valid levels built in code: a 20 by 20 floor with enemies in a row per wave.</summary>
internal static class TestLevels
{
    public static LevelData Make(int[] waves, int bonusPoints = 0, int minTime = 1000, int maxTime = 1000, int extraEnemies = 0, string name = "test")
    {
        var groups = new WaveData[waves.Length];
        for (int w = 0; w < waves.Length; w++)
        {
            var enemies = new EnemyData[waves[w]];
            for (int i = 0; i < enemies.Length; i++)
            {
                enemies[i] = new EnemyData(0, new Vec3(-6 + 2 * i, 0, 3 + w));
            }
            groups[w] = new WaveData(enemies);
        }
        var points = new Vec3[bonusPoints];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = new Vec3(-8 + 2 * i, 0, -3);
        }
        return new LevelData
        {
            FileName = name + ".json",
            Name = name,
            Arena = new ArenaData([new BoxData(new Vec3(0, -0.5f, 0), new Vec3(20, 1, 20))], []),
            BoundsLevel = new Aabb(new Vec3(0, 3, 0), new Vec3(11, 6, 11)),
            PlayerStart = new Vec3(0, 0, -5),
            MinTime = minTime,
            MaxTime = maxTime,
            Bombs = bonusPoints > 0 ? ["Clay", "Cold"] : [],
            BonusPoints = points,
            WavesNew = groups,
            Enemies = [.. Enumerable.Range(0, extraEnemies).Select(i => new EnemyData(1, new Vec3(i, 0, 8)))],
        };
    }

    /// <summary>
    /// A one-on-one level: the player at one end of a small floor and a single enemy near the
    /// other, so a couple of good throws blow it over the edge. The arena box reaches a unit past
    /// each edge of the floor.
    /// </summary>
    public static LevelData Duel(float width = 14, float length = 14, float enemyZ = 4f) => new()
    {
        FileName = "duel.json",
        Name = "Duel",
        Arena = new ArenaData([new BoxData(new Vec3(0, -0.5f, 0), new Vec3(width, 1, length))], []),
        BoundsLevel = new Aabb(new Vec3(0, 3, 0), new Vec3(width / 2 + 1, 6, length / 2 + 1)),
        PlayerStart = new Vec3(0, 0, -3),
        MinTime = 60000,
        MaxTime = 60000,
        WavesNew = [new WaveData([new EnemyData(0, new Vec3(0, 0, enemyZ))])],
    };

    /// <summary>Several one-wave levels of one enemy each, for tests of level order.</summary>
    public static LevelData[] Many(int count) => [.. Enumerable.Range(0, count).Select(i => Make([1], name: $"L{i}"))];
}
