using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>A bomb thrown straight at an enemy of the real game scene goes off on it instead of bouncing off.</summary>
public class DirectHitTests
{
    private const float PlayerZ = -3f;

    [Theory]
    [InlineData(4.5f, 0f, 0f, 0f)] // standing: the bomb meets it at chest height
    [InlineData(6.5f, 0f, 0f, 0f)] // standing: the bomb comes down on its legs
    [InlineData(5.5f, 0f, 0f, -1f)] // walking towards the thrower
    [InlineData(6f, 3f, 1f, 0f)] // walking across the throw from the right
    [InlineData(6f, -2.5f, -1f, 0f)] // and from the left
    public void A_bomb_thrown_straight_at_an_enemy_goes_off_on_it(float distance, float startX, float stickX, float stickZ)
    {
        LevelData duel = TestLevels.Duel(width: 12, length: 22) with
        {
            WavesNew = [new WaveData([new EnemyData(0, new Vec3(startX, 0f, PlayerZ + distance))])],
        };
        using var rig = new ArenaRig([duel]);
        rig.Step(10);
        rig.Tap(Key.Enter);
        rig.Step();
        CharacherController enemy = Assert.Single(rig.LiveEnemies());
        // Walked by the test, not by its AI, and unarmed, so the player's bomb is the only one in play.
        enemy.GetComponent<EnemyController>()!.Enabled = false;
        enemy.bombTaker!.timer = 1e9f;
        CharacherController player = rig.Player;
        // The player stands where the level puts it, facing the enemy down +z: light, then throw.
        rig.Tap(Key.Space);
        BombController bomb = player.bombTaker!.bomb!;
        rig.Tap(Key.Space);
        Assert.Null(player.bombTaker.bomb);
        float throwSpeed = bomb.body.Velocity.Z;

        for (int frame = 0; frame < 60 && !bomb.isFireded; frame++)
        {
            enemy.move = new Vec2(stickX, stickZ);
            // A bomb that bounced off lost its forward speed.
            Assert.True(bomb.body.Velocity.Z > 0.5f * throwSpeed, $"the bomb was stopped {frame} frames after the throw at {bomb.Transform.Position}, the enemy at {enemy.Position}");
            rig.Step();
        }
        Assert.True(bomb.isFireded, $"no blast within a second of the throw: the bomb at {bomb.Transform.Position}, the enemy at {enemy.Position}");
        Assert.True(enemy.isDead, "the blast should knock the enemy down");
    }
}
