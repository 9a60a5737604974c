/*
 * Builds five bomb templates in code, one for each TypeBonusBomb value from 0 to 4, each at the
 * array index equal to its kind. Every call creates fresh objects, so tests do not share
 * templates.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>Plain bomb templates for the characters' hands: a small ball per kind with a long fuse.</summary>
internal static class TestBombs
{
    public const float Mass = 1f;

    public static BombController[] Templates(float fuse = 30f)
    {
        var all = new BombController[5];
        for (int i = 0; i < all.Length; i++)
        {
            var o = new SceneObject("Bomb " + (TypeBonusBomb)i) { Layer = Layers.NameToLayer("Bomb") };
            Rigidbody rb = o.AddComponent<Rigidbody>();
            // Kinematic, so gravity and contacts do not move the ball.
            rb.IsKinematic = true;
            rb.Mass = Mass;
            o.AddComponent<SphereCollider>().Radius = 0.15f;
            BombController b = o.AddComponent<BombController>();
            b.body = rb;
            b.typeBomb = (TypeBonusBomb)i;
            // The 30 s default outlasts a short test; pass a smaller fuse to see an explosion.
            b.timeToExplosion = fuse;
            b.distance = 3f;
            b.force = 4f;
            b.forceObject = 1f;
            b.mask = Layers.Mask("Character", "Ragdoll", "Bomb");
            all[i] = b;
        }
        return all;
    }
}
