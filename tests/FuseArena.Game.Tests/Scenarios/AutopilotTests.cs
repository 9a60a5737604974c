/*
 * Puts the bot at the controls of the real game scene, run headless, and checks how each run ends.
 * A test builds a host from a seed, assigns an Autopilot to it before the first step, since the
 * bot has to press Play itself, and then steps frames until a window, state or frame limit is
 * reached. Limits are written as 60 frames to the second. GameManager.gameState is static, so the
 * tests read it without going through the rig. The fight test builds its HeadlessHost directly and
 * therefore resets the flow statics itself.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>The game's bot at the controls of the real game scene.</summary>
public class AutopilotTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_bot_starts_from_the_menu_wins_on_its_pad_and_goes_on_to_the_next_level(int seed)
    {
        // The second level exists so that Next has somewhere different to go, which the name and
        // player checks at the end rely on.
        using var rig = new ArenaRig([TestLevels.Duel(), TestLevels.Make([1], name: "next")], seed);
        rig.Headless.Host.Autopilot = new Autopilot(seed);
        rig.Step();
        Assert.True(rig.Manager.menuWindow!.ActiveSelf);

        // Two minutes: how long a duel lasts swings with the smallest change to the physics.
        Assert.True(rig.StepUntil(() => rig.Manager.winWindow!.ActiveSelf || rig.Manager.failWindow!.ActiveSelf, 60 * 120), "the level never ended");
        // The wait above ends on either window, so this check is what tells a win from a loss.
        Assert.True(rig.Manager.winWindow!.ActiveSelf, "the bot lost the duel");
        // Kept so that the last check can show the next level brought in a new character, not the
        // old one moved.
        CharacherController player = rig.Player;
        Assert.True(rig.Headless.Host.Counters[GameCounters.BombsThrown] > 0);
        // Nothing but the pad: not one key of the keyboard went down.
        Assert.All(Enum.GetValues<Key>(), k => Assert.False(rig.Input.GetKey(k)));

        Assert.True(rig.StepUntil(() => GameManager.gameState == GameState.Play, 120), "the bot never pressed Next");
        // Only the part after the last ": " is compared, so whatever prefix the level's object
        // carries does not matter.
        Assert.Equal("next", rig.Manager.CurrentLevel!.Owner.Name.Split(": ")[^1]);
        Assert.NotSame(player, rig.Player);
    }

    /// <summary>A still target does not keep away as enemies do: the bot has to step back to a throw's length itself.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_bot_knocks_a_still_target_in_the_middle_of_the_floor_into_the_sea(int seed)
    {
        // The player starts at z = -3 and the target stands at the origin, 3 units away and 7 from
        // each edge of the 14 by 14 floor.
        LevelData still = TestLevels.Duel() with
        {
            WavesNew = [new WaveData([new EnemyData(CharacterTemplates.StillTargetVariant, new Vec3(0f, 0f, 0f))])],
        };
        using var rig = new ArenaRig([still], seed);
        rig.Headless.Host.Autopilot = new Autopilot(seed);
        Assert.True(rig.StepUntil(() => rig.Manager.winWindow!.ActiveSelf || rig.Manager.failWindow!.ActiveSelf, 60 * 90), "the target was still on the floor after a minute and a half");
        Assert.True(rig.Manager.winWindow!.ActiveSelf, "the bot fell out");
    }

    [Fact]
    public void The_bot_fights_on_against_a_carrier_without_a_load_among_mines_lying_all_over_the_floor()
    {
        // As in seed 11's level 3: the last enemy a carrier whose load went off, which never gets
        // another, and mines from earlier throws lying where their reach covers the whole floor.
        LevelData duel = TestLevels.Duel() with
        {
            WavesNew = [new WaveData([new EnemyData(CharacterTemplates.PorterVariant, new Vec3(0f, 0f, 4f))])],
        };
        using var rig = new ArenaRig([duel, TestLevels.Make([1], name: "next")], seed: 11);
        rig.Headless.Host.Autopilot = new Autopilot(11);
        Assert.True(rig.StepUntil(() => GameManager.gameState == GameState.Play, 300));
        var hands = new List<HandController>();
        // Assert.Single also hands back the one live enemy, whose hands are then collected into
        // the list.
        Assert.Single(rig.LiveEnemies()).Owner.GetComponentsInChildren(hands);
        HandController main = hands.Single(h => h.anchoredBomb is not null);
        // The load has to be in the hand before it can be taken away, so the test waits for the
        // joint first.
        Assert.True(rig.StepUntil(() => main.hasJoint, 400));
        main.bomb!.Owner.Destroy();
        SceneObject mineTemplate = BombTemplates.Build(TypeBonusBomb.Mines).Owner;
        // The floor's edges lie at 7 units from the centre, so each mine sits 3 units in from two
        // of them, one per corner.
        foreach (Vec3 at in new[] { new Vec3(-4f, 0.3f, -4f), new Vec3(4f, 0.3f, -4f), new Vec3(-4f, 0.3f, 4f), new Vec3(4f, 0.3f, 4f) })
        {
            rig.Headless.Scene.Instantiate(mineTemplate, at, Quat.Identity).GetComponent<BombController>()!.Drop(0f, 0f, Vec3.UnitZ);
        }

        // Winning and losing both pass: the test asks only that the bot does not stall for the
        // whole three minutes.
        Assert.True(rig.StepUntil(() => rig.Manager.winWindow!.ActiveSelf || rig.Manager.failWindow!.ActiveSelf, 60 * 180), "the level never ended");
    }

    /// <summary>
    /// The islands are 6 units wide and centred at x = -10 and x = 10, so they end at -7 and 7 with
    /// a gap of 14 between them.
    /// </summary>
    [Fact]
    public void On_a_level_it_cannot_end_the_bot_takes_the_loss_by_walking_off_the_floor()
    {
        // Its one enemy stands unarmed on an island out of every throw's reach.
        LevelData apart = TestLevels.Duel() with
        {
            Arena = new ArenaData([new BoxData(new Vec3(-10f, -0.5f, 0f), new Vec3(6f, 1f, 6f)), new BoxData(new Vec3(10f, -0.5f, 0f), new Vec3(6f, 1f, 6f))], []),
            BoundsLevel = new Aabb(new Vec3(0f, 3f, 0f), new Vec3(14f, 6f, 4f)),
            PlayerStart = new Vec3(-10f, 0f, 0f),
            WavesNew = [new WaveData([new EnemyData(0, new Vec3(10f, 0f, 0f))])],
        };
        using var rig = new ArenaRig([apart], seed: 4);
        rig.Headless.Host.Autopilot = new Autopilot(4);
        Assert.True(rig.StepUntil(() => GameManager.gameState == GameState.Play, 300));
        rig.Step();
        CharacherController enemy = Assert.Single(rig.LiveEnemies());
        enemy.bombTaker!.timer = 1e9f;
        // The AI goes off before the steering is cleared; the other way round it could write a new
        // direction, and a leftover one would keep the enemy walking.
        enemy.GetComponent<EnemyController>()!.Enabled = false;
        enemy.move = Vec2.Zero;

        int frames = 0;
        // The increment sits in the condition to count its checks; the comparison with zero holds
        // each time, so only the fail window decides.
        Assert.True(rig.StepUntil(() => ++frames > 0 && rig.Manager.failWindow!.ActiveSelf, 60 * 300), "the level never ended");
        // The lower bound catches a bot that gives up early, and the 15 seconds on top leave room
        // to walk to the edge and fall.
        Assert.InRange(frames / 60f, ArenaPilot.GiveUpAfter, ArenaPilot.GiveUpAfter + 15f);
        Assert.False(rig.Manager.winWindow!.ActiveSelf);
    }

    [Fact]
    public void Two_runs_of_one_seed_play_the_same_game()
    {
        // Each call plays 20 seconds on a rig of its own, disposed before the next begins, so the
        // two runs share no host.
        long[] Run()
        {
            using var rig = new ArenaRig([TestLevels.Duel()], seed: 3);
            rig.Headless.Host.Autopilot = new Autopilot(3);
            rig.Step(60 * 20);
            Vec3 p = rig.Player.Position;
            RunCounters c = rig.Headless.Host.Counters;
            // Positions are compared by their bits, so a difference in even the last digit of a
            // float fails the test, where a tolerance would hide drift.
            return [c[GameCounters.BombsLit], c[GameCounters.BombsThrown], c[GameCounters.KnockedDown], BitConverter.SingleToInt32Bits(p.X), BitConverter.SingleToInt32Bits(p.Z)];
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void In_the_fight_the_bot_walks_in_and_floors_brawlers_with_its_fists_and_feet()
    {
        // Clears process-wide state left by an earlier test before the host is built; the same
        // call at the end does so for the next one.
        FlowStatics.Reset();
        var headless = new HeadlessHost(GameScenes.CreateRegistry(), GameScenes.Fight, seed: 2);
        headless.Host.Autopilot = new Autopilot(2);
        headless.Step(60 * 30);

        Assert.True(headless.Host.Counters[GameCounters.BrawlersDown] >= 2, $"{headless.Host.Counters[GameCounters.BrawlersDown]} brawlers floored");
        Assert.All(Enum.GetValues<Key>(), k => Assert.False(headless.Host.Input.GetKey(k)));
        FlowStatics.Reset();
    }
}
