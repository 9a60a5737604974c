using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Makes one enemy of a level under its group: returns the enemy's container, with the character
/// object under it, standing at the enemy's position.
/// </summary>
public delegate SceneObject EnemyFactory(Scene scene, EnemyData enemy, Transform group);
