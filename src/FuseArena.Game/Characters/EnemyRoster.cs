using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Makes the enemies of the levels: one template per look, built the first time a level asks
/// for it, copied under the enemy's wave group at its position. Its <see cref="Create"/> is the
/// <see cref="EnemyFactory"/> the level builder takes.
/// </summary>
public sealed class EnemyRoster
{
    private readonly BombController[] _bombSpawn;
    private readonly SceneObject?[] _templates = new SceneObject?[CharacterTemplates.EnemyLooks.Count];

    /// <param name="bombSpawn">The bomb templates every enemy's hand makes bombs from, by kind.</param>
    public EnemyRoster(BombController[] bombSpawn)
    {
        ArgumentNullException.ThrowIfNull(bombSpawn);
        _bombSpawn = bombSpawn;
    }

    public SceneObject Create(Scene scene, EnemyData enemy, Transform group)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(enemy);
        int look = Math.Clamp(enemy.Variant, 0, _templates.Length - 1);
        SceneObject template = _templates[look] ??= CharacterTemplates.BuildEnemy(look, _bombSpawn);
        return scene.Instantiate(template, enemy.Position, Quat.Identity, group);
    }
}
