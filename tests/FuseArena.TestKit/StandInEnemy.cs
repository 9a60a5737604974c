using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// A placeholder enemy until the real characters arrive: it stands still and fails only when
/// told to, leaving its wave the way a real enemy that fell out of the arena does.
/// </summary>
public sealed class StandInEnemy : Component
{
    private static readonly Rgba[] VariantColors =
    [
        new(0.86f, 0.33f, 0.30f), new(0.93f, 0.62f, 0.22f), new(0.56f, 0.38f, 0.78f), new(0.30f, 0.60f, 0.85f),
    ];

    [RuntimeState]
    public bool hasFailed;

    /// <summary>Out of the game: the container leaves its group first, so the level counts one enemy fewer.</summary>
    public void Fail()
    {
        if (hasFailed)
        {
            return;
        }
        hasFailed = true;
        Transform container = Transform.Parent ?? Transform;
        container.SetParent(null);
        GameManager.Main?.CurrentLevel?.DeathEnemy();
        container.Owner.SetActive(false);
    }

    public static SceneObject Create(Scene scene, EnemyData enemy, Transform group)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(enemy);
        SceneObject container = scene.CreateObject("Enemy", group);
        container.Transform.Position = enemy.Position;
        SceneObject character = scene.CreateObject("Character", container.Transform);
        MeshRenderer body = character.AddComponent<MeshRenderer>();
        body.Shape = MeshShape.Capsule;
        body.Size = new Vec3(0.8f, 1.8f, 0.8f);
        body.Center = new Vec3(0, 0.9f, 0);
        body.SharedMaterial = new Material("Enemy", VariantColors[Math.Clamp(enemy.Variant, 0, VariantColors.Length - 1)]);
        character.AddComponent<StandInEnemy>();
        return container;
    }
}
