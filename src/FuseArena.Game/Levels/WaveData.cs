namespace FuseArena.Game;

/// <summary>The enemies of one wave, in the order they are placed.</summary>
public sealed record WaveData(IReadOnlyList<EnemyData> Enemies);
