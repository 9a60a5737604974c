/*
 * Reaches an enemy's ragdoll mixer through its hit controller, which must be set.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

internal static class FightTestExtensions
{
    public static RagdollMixer ragdollMixer(this FightDemo.EnemyController e) => e.hitController!.ragdollMixer!;
}
