/*
 * Plays the bonuses on shipped levels, loaded from the game's own level directory. Both tests
 * start a level with Enter, step a frame and then silence its enemies, so that nothing else
 * decides the outcome. The first uses level 2 with altered spawn settings and goes in a fixed
 * order: wait for gate and pickup, fetch the bomb, line up, light, throw, count the copies. The
 * second puts the player far out of bounds with an extra life in hand and checks where it comes
 * back.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>The bonuses played on a real level through the input model only.</summary>
public class BonusScenarioTests
{
    /// <summary>Level 2 as shipped, with cold pickups and an "x3" gate coming quickly and standing long.</summary>
    private static LevelData SecondLevel() =>
        LevelLoader.LoadFile(Path.Combine(LevelLoader.DefaultDirectory, "02.json")) with
        {
            Bombs = ["Cold"],
            MinTime = 300,
            MaxTime = 300,
            XZoneTimeToSpawn = 300,
            XZonesMaxInLevel = 1,
            XZoneMinMult = 3,
            XZoneMaxMult = 4,
            XZoneTimeLife = 120f,
        };

    /// <summary>
    /// Steers with the stick, aiming afresh each frame, until the caller's condition holds. Running
    /// out of frames is not reported, so a caller has to check the result itself.
    /// </summary>
    private static void WalkTo(ArenaRig rig, Vec3 to, Func<bool> arrived, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !arrived(); i++)
        {
            Vec3 d = to - rig.Player.Position;
            // World x and z become the stick's two axes at full tilt: an offset of (3, 4) gives
            // (0.6, 0.8). Within 0.05 units the stick is centred, which avoids normalizing a
            // vector of almost no length.
            rig.Stick(new Vec2(d.X, d.Z).Length() > 0.05f ? Vec2.Normalize(new Vec2(d.X, d.Z)) : Vec2.Zero);
            rig.Step();
        }
        rig.Stick(Vec2.Zero);
    }

    [Fact]
    public void The_player_walks_over_a_pickup_throws_its_bomb_through_a_gate_and_the_copies_go_off_with_it()
    {
        using var rig = new ArenaRig([SecondLevel()]);
        rig.Step(10);
        rig.Tap(Key.Enter);
        Level level = rig.Manager.CurrentLevel!;
        // The enemies stand by unarmed: this is about the bonuses, not the fight.
        rig.Step();
        foreach (CharacherController enemy in rig.LiveEnemies())
        {
            enemy.bombTaker!.timer = 1e9f;
            enemy.GetComponent<EnemyController>()!.Enabled = false;
            enemy.move = Vec2.Zero;
        }
        BonusController? gate = null;
        // The gate is looked up again each frame because it does not exist at first. Its height is
        // compared exactly, so the wait ends only when it stands at full height, and a pickup must
        // have come too.
        Assert.True(rig.StepUntil(() =>
        {
            gate = level.x5Zones.SelectMany(p => p.Children).Select(c => c.Owner.GetComponent<BonusController>()).FirstOrDefault(z => z is not null);
            return gate is not null && gate.Transform.LocalPosition.Y == gate.height && level.bonusSpawnes > 0;
        }, 600), "no gate stood up and no pickup came");
        // The limits are 3 and 4 and the test counts on "x3", so the upper limit is taken as
        // exclusive.
        Assert.Equal("x3", gate!.text!.Text);

        // Walk over the nearest pickup: the hand takes a cold bomb from it.
        BombTaker hand = rig.Player.bombTaker!;
        SceneObject pickup = level.takesBombs!.OrderBy(p => Vec3.Distance(p.Transform.Position, rig.Player.Position)).First();
        // An empty hand gives null here, which is not equal to Cold, so the walk goes on until the
        // pickup's bomb is really held.
        WalkTo(rig, pickup.Transform.Position, () => hand.bomb?.typeBomb == TypeBonusBomb.Cold);
        Assert.Equal(TypeBonusBomb.Cold, hand.bomb?.typeBomb);
        rig.Step();
        Assert.False(pickup.IsAlive);

        // Stand in front of the gate, face it, light the bomb and throw it through.
        Vec3 spot = gate.Transform.Parent!.Position - new Vec3(0f, 0f, 2.5f);
        // The spot is 2.5 units short of the gate along z, so pushing the stick to +z afterwards
        // turns the player to face it.
        WalkTo(rig, spot, () => Vec3.Distance(rig.Player.Position with { Y = 0 }, spot) < 0.3f);
        rig.Stick(new Vec2(0f, 1f));
        rig.Step(8);
        rig.Stick(Vec2.Zero);
        rig.Step(20);
        // Taken before the throw, since the hand lets go of the bomb and could no longer lead to
        // it. The first Space lights it, the second throws it.
        BombController source = hand.bomb!;
        rig.Tap(Key.Space);
        Assert.True(source.isFired);
        rig.Tap(Key.Space);
        Assert.True(source.isPhysics, "the bomb was not thrown");

        // Finds thrown cold bombs among the scene's roots, leaving out the source. An "x3" gate
        // should make three bombs in all, hence the two copies awaited below.
        List<BombController> Copies() =>
            [.. rig.Headless.Scene.Roots.Select(o => o.GetComponent<BombController>()).OfType<BombController>()
                .Where(b => b != source && b.isPhysics && b.isNoTrigered && b.typeBomb == TypeBonusBomb.Cold)];
        Assert.True(rig.StepUntil(() => Copies().Count == 2, 90), $"the bomb did not split in the gate (it is at {source.Transform.Position})");
        List<BombController> copies = Copies();

        Assert.True(rig.StepUntil(() => source.isFireded, 300));
        // Checked without another step, so the copies must have gone off no later than the frame
        // in which the source was seen to.
        Assert.All(copies, c => Assert.True(c.isFireded));
    }

    [Theory]
    [InlineData("09.json")]
    [InlineData("12.json")]
    public void An_extra_life_on_a_level_with_a_hole_at_its_centre_brings_the_player_back_onto_floor(string file)
    {
        LevelData level = LevelLoader.LoadFile(Path.Combine(LevelLoader.DefaultDirectory, file));
        // Guards the test's premise: if the level file gained floor at its centre, a return to the
        // origin would pass unnoticed.
        Assert.False(LevelValidator.IsOverFloor(level.Arena, Vec3.Zero), "this level was meant to have a hole at its centre");
        using var rig = new ArenaRig([level]);
        rig.Step(10);
        rig.Tap(Key.Enter);
        rig.Step();
        foreach (CharacherController enemy in rig.LiveEnemies())
        {
            enemy.bombTaker!.timer = 1e9f;
            enemy.GetComponent<EnemyController>()!.Enabled = false;
            enemy.move = Vec2.Zero;
        }

        // The life is granted before the move, because the very next frame finds the player out of
        // bounds and spends it.
        rig.Player.surpriseController!.ExtraLife = true;
        rig.Player.Transform.Position = new Vec3(0f, 0f, 100f);
        rig.Step();
        Assert.False(rig.Player.surpriseController.ExtraLife);
        // Six seconds give the player time to come back and, if it was put over a hole, to fall
        // out again and lose.
        rig.Step(360);
        Assert.Equal(GameState.Play, GameManager.gameState);
        Assert.False(rig.Manager.failWindow!.ActiveSelf);
        // Being over floor is not enough by itself: the height check also rules out a player that
        // has sunk below the floor.
        Assert.True(LevelValidator.IsOverFloor(level.Arena, rig.Player.Position) && rig.Player.Position.Y > -0.5f,
            $"the player came back at {rig.Player.Position}");
    }
}
