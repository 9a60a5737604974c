namespace FuseArena.Game;

/// <summary>The game scene with still stand-in figures for its enemies and player, so flow tests run quickly and frame-exact.</summary>
public static class StandIns
{
    public static GameSceneFactories Factories { get; } = new() { Enemies = StandInEnemy.Create, Player = StandInPlayer.Make };
}
