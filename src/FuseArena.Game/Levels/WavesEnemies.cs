using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>An older way of describing a wave, still authored with levels; the game plays the groups of wavesNew.</summary>
public sealed class WavesEnemies
{
    public int maxOnScene;
    public int countEnemies;
    public int currentSpawn;
    public SceneObject[] enemies = [];
}
