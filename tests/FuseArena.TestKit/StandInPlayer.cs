using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>A placeholder player figure until the humanoid arrives; its failEvent is what the real one raises when it falls out.</summary>
public sealed class StandInPlayer : Component
{
    public GameEvent failEvent = new();

    public void Fail() => failEvent.Invoke();

    /// <summary>The stand-in as the game scene's player factory.</summary>
    public static (SceneObject Player, GameEvent FailEvent) Make(Scene scene, Vec3 at)
    {
        SceneObject player = Create(scene, at);
        return (player, player.GetComponent<StandInPlayer>()!.failEvent);
    }

    public static SceneObject Create(Scene scene, Vec3 at)
    {
        ArgumentNullException.ThrowIfNull(scene);
        SceneObject player = scene.CreateObject("Player");
        player.Transform.Position = at;
        MeshRenderer body = player.AddComponent<MeshRenderer>();
        body.Shape = MeshShape.Capsule;
        body.Size = new Vec3(0.8f, 1.8f, 0.8f);
        body.Center = new Vec3(0, 0.9f, 0);
        body.SharedMaterial = new Material("Player", new Rgba(0.25f, 0.55f, 0.95f));
        SceneObject head = scene.CreateObject("Head", player.Transform);
        head.Transform.LocalPosition = new Vec3(0, 1.95f, 0);
        MeshRenderer h = head.AddComponent<MeshRenderer>();
        h.Shape = MeshShape.Sphere;
        h.Size = new Vec3(0.6f);
        h.SharedMaterial = new Material("Skin", new Rgba(0.98f, 0.82f, 0.66f));
        player.AddComponent<StandInPlayer>();
        return player;
    }
}
