using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Everything a level file authors, read and checked; the builder turns it into a Level tree.</summary>
public sealed record LevelData
{
    /// <summary>The par time of a level whose file gives none, in game seconds: about what the bot takes on a middling level.</summary>
    public const float DefaultParSeconds = 120f;

    public required string FileName { get; init; }

    public string Name { get; init; } = "";

    public required ArenaData Arena { get; init; }

    public required Aabb BoundsLevel { get; init; }

    public required Vec3 PlayerStart { get; init; }

    /// <summary>Where an extra life brings a character back, as authored; null when the file gives none.</summary>
    public Vec3? ComebackPoint { get; init; }

    /// <summary>Where an extra life brings a character back: the authored point, else the player's start, which is on floor.</summary>
    public Vec3 Comeback => ComebackPoint ?? PlayerStart;

    public int MinTime { get; init; }

    public int MaxTime { get; init; }

    public IReadOnlyList<string> Bombs { get; init; } = [];

    public IReadOnlyList<Vec3> BonusPoints { get; init; } = [];

    public IReadOnlyList<Vec3> X5Zones { get; init; } = [];

    public float XZoneTimeLife { get; init; }

    public float XZoneHeightSpawn { get; init; }

    public int XZonesMaxInLevel { get; init; }

    public int XZoneTimeToSpawn { get; init; }

    public int XZoneMaxMult { get; init; }

    public int XZoneMinMult { get; init; }

    public required IReadOnlyList<WaveData> WavesNew { get; init; }

    /// <summary>Enemies outside the waves; a wave counts as cleared only once these are gone too.</summary>
    public IReadOnlyList<EnemyData> Enemies { get; init; } = [];

    /// <summary>Game seconds a win must take at most for the level's par star: the bot's median time to win.</summary>
    public float ParSeconds { get; init; } = DefaultParSeconds;

    public bool DrawBounds { get; init; }

    public bool DrawPoints { get; init; }
}
