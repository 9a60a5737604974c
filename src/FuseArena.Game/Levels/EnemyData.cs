namespace FuseArena.Game;

/// <summary>One enemy of a level: which look it has and where it stands.</summary>
public sealed record EnemyData(int Variant, Vec3 Position);
