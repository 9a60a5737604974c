/*
 * Follows bomb pickups from the level that places them to the hands that collect them. Playing
 * starts a level that fills its points on a short timer, and Hand adds a touching body with a
 * BombTaker. A pickup that is taken must change the taker's bomb and the level's bonusSpawnes,
 * takesBombs and avaiblePoints together, so that placed pickups and free points still add up to
 * the number of points. The last tests cover an enemy's claim on a pickup and a bomb carried by a
 * walking character.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class PickupTests
{
    private static FlowRig Playing(LevelData level)
    {
        var rig = new FlowRig([level], frameTime: 1f / 60f);
        rig.Play();
        return rig;
    }

    /// <summary>A hand that collects pickups: a small kinematic ball with a bomb holder that never refills.</summary>
    private static BombTaker Hand(FlowRig rig, Vec3 at, string tag = HandHelper.HandTag)
    {
        SceneObject hand = rig.Host.Scene!.CreateObject("Hand");
        // The tag decides whether a touch collects: the same body and BombTaker under another tag
        // leave the pickup alone.
        hand.Tag = tag;
        hand.Transform.Position = at;
        // Kinematic, so the tests can place the hand by position and neither gravity nor contacts
        // move it.
        hand.AddComponent<Rigidbody>().IsKinematic = true;
        hand.AddComponent<SphereCollider>().Radius = 0.1f;
        SceneObject anchor = rig.Host.Scene.CreateObject("Anchor", hand.Transform);
        BombTaker taker = hand.AddComponent<BombTaker>();
        taker.isPlayer = true;
        taker.bombSpawn = BombRig.Templates;
        taker.anchoredBomb = anchor.Transform;
        return taker;
    }

    [Fact]
    public void Every_kind_has_a_pickup_that_a_hand_collects_once_giving_back_its_point_and_count()
    {
        // Each kind gets a level of its own that offers nothing else, so the bomb received has to
        // be of that kind. The rig is disposed at the end of each pass.
        foreach (string kind in Enum.GetNames<TypeBonusBomb>())
        {
            using FlowRig rig = Playing(TestLevels.Make([1], bonusPoints: 2, minTime: 100, maxTime: 100) with { Bombs = [kind] });
            Level level = rig.Level;
            // With both points filled no further pickup can come until one is taken, so the drop
            // from 2 to 1 below is due to the hands alone.
            Assert.True(rig.StepUntil(() => level.bonusSpawnes == 2, 60));
            SceneObject pickup = level.takesBombs![0];
            // Point and position are kept now, because the pickup is gone by the time they are
            // compared.
            Transform point = pickup.Transform.Parent!;
            Vec3 at = pickup.Transform.Position;

            // Not a hand: it passes through without effect.
            BombTaker foot = Hand(rig, at, tag: "Untagged");
            rig.Step(2);
            Assert.True(pickup.IsAlive);
            Assert.False(foot.hasBomb);

            // Two hands in the same step: one bomb, one count and one point back.
            BombTaker first = Hand(rig, at + new Vec3(0.05f, 0, 0));
            BombTaker second = Hand(rig, at - new Vec3(0.05f, 0, 0));
            rig.Step();
            // Both hands overlap the pickup, and either may win; the test asks only that exactly
            // one does.
            Assert.Equal(1, (first.hasBomb ? 1 : 0) + (second.hasBomb ? 1 : 0));
            BombController got = (first.hasBomb ? first : second).bomb!;
            Assert.Equal(Enum.Parse<TypeBonusBomb>(kind), got.typeBomb);
            Assert.Equal(1, level.bonusSpawnes);
            // The filter counts how often this point is listed, so a point given back by both
            // hands would fail.
            Assert.Single(level.avaiblePoints!, p => p == point);
            Assert.DoesNotContain(pickup, level.takesBombs);
            rig.Step();
            Assert.False(pickup.IsAlive);

            // The bomb rides the hand that took it (away from the point, where the next pickup comes).
            BombTaker holder = first.hasBomb ? first : second;
            // Ten moves of 0.5 take the hand 5 units away, far beyond the 0.05 allowed between
            // bomb and anchor.
            for (int i = 0; i < 10; i++)
            {
                holder.Transform.Position += new Vec3(0f, 0f, 0.5f);
                rig.Step();
            }
            Assert.Same(got, holder.bomb);
            Assert.True(Vec3.Distance(holder.anchoredBomb.Position, got.Transform.Position) < 0.05f, $"the bomb stayed at {got.Transform.Position}, the hand is at {holder.anchoredBomb.Position}");
        }
    }

    [Fact]
    public void The_level_keeps_placing_pickups_as_hands_take_them()
    {
        using FlowRig rig = Playing(TestLevels.Make([1], bonusPoints: 3, minTime: 200, maxTime: 200));
        Level level = rig.Level;
        // Parked far below the arena, out of reach of the pickups, until a round needs it.
        BombTaker hand = Hand(rig, new Vec3(0, -20, 0));
        int collected = 0;
        for (int round = 0; round < 8; round++)
        {
            Assert.True(rig.StepUntil(() => level.bonusSpawnes > 0, 60), $"no pickup came in round {round}");
            hand.Transform.Position = level.takesBombs![0].Transform.Position;
            rig.Step();
            // The hand leaves before the next pickup can come; left on the point, it could take
            // that one before the next round has seen it.
            hand.Transform.Position = new Vec3(0, -20, 0);
            rig.Step();
            collected++;
            // With 3 points, one placed pickup must leave two free ones, whatever the timer did in
            // between.
            Assert.Equal(level.bonusPoints.Length, level.bonusSpawnes + level.avaiblePoints!.Count);
        }
        Assert.Equal(8, collected);
    }

    [Fact]
    public void Enemies_claim_real_pickups_from_the_level()
    {
        using FlowRig rig = Playing(TestLevels.Make([1], bonusPoints: 2, minTime: 100, maxTime: 100));
        Assert.True(rig.StepUntil(() => rig.Level.bonusSpawnes == 2, 60));
        // On the level, TakeBomb returns one of the placed pickups, not a bomb. It needs a
        // HandHelper and a collider, on itself or a child, for a hand to collect it.
        SceneObject? claimed = rig.Level.TakeBomb(new Vec3(-8, 0, -3));
        Assert.NotNull(claimed);
        Assert.NotNull(claimed.GetComponent<HandHelper>());
        Assert.NotNull(claimed.GetComponentInChildren<Collider>());
    }

    [Fact]
    public void A_bomb_given_to_a_walking_character_stays_in_its_hand()
    {
        using var rig = new CharacterRig();
        CharacherController p = rig.SpawnPlayer(new Vec3(0, 0, -5));
        rig.Step(5);
        p.bombTaker!.TakeBomb(TypeBonusBomb.Cold);
        // Steering starts once the bomb is in the hand, so 60 frames of walking would carry the
        // anchor away from a bomb that did not follow.
        Steering.Attach(p, new Vec2(0f, 1f));
        rig.Step(60);
        BombController b = p.bombTaker.bomb!;
        Assert.True(Vec3.Distance(b.Transform.Position, p.bombTaker.anchoredBomb.Position) < 0.05f, $"bomb {b.Transform.Position}, hand {p.bombTaker.anchoredBomb.Position}");
    }
}
