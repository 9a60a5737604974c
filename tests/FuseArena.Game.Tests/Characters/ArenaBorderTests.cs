/*
 * Checks that a chasing enemy, drawn off the floor by the ring it keeps around the player, falls
 * only when the arena has no borders. Each case runs up to 360 frames, six seconds at the rig's
 * default rate, and stops at the first fall.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

[Collection(SharedStaticsCollection.Name)]
public class ArenaBorderTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_enemy_whose_ring_lies_past_the_edge_turns_back_at_the_arena_borders(bool borders)
    {
        // The floor ends at 4.5, the enemy's ring around the player lies further out.
        using var rig = new CharacterRig(floorHalf: 4.5f, withLevel: false);
        if (borders)
        {
            // This box matches the rig's floor, ±4.5 with its top at y = 0, so it adds no standing
            // room.
            ArenaBuilder.Build(rig.Scene, new ArenaData([new BoxData(new Vec3(0f, -0.5f, 0f), new Vec3(9f, 1f, 9f))], []));
        }
        CharacherController player = rig.SpawnPlayer(Vec3.Zero);
        CharacherController enemy = rig.SpawnEnemy(new Vec3(2.5f, 0f, 0f), ai: true);
        bool fell = false;
        for (int i = 0; i < 360 && !fell; i++)
        {
            rig.Step();
            fell = enemy.isDead || enemy.Position.Y < -0.5f;
        }
        Assert.Equal(!borders, fell);
        if (borders)
        {
            Assert.InRange(Math.Abs(enemy.Position.X), 0f, 4.5f);
            Assert.InRange(Math.Abs(enemy.Position.Z), 0f, 4.5f);
        }
    }
}
