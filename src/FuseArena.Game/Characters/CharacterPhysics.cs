using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>The scene-wide physics rules the arena's characters need; a scene with characters sets them up once.</summary>
public static class CharacterPhysics
{
    /// <summary>
    /// Bombs never touch the characters' capsules: a held bomb sits inside its holder's capsule and
    /// a thrown one starts there, and either would shove the character about. Bombs meet
    /// characters through their ragdoll bones and blasts through the capsules' queries, which a
    /// collision rule does not affect.
    /// </summary>
    public static void Configure(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.GetSystem<PhysicsWorld>().IgnoreLayerCollision(GameLayers.Bomb, GameLayers.Character);
    }
}
