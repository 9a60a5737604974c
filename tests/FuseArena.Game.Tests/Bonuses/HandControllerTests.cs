/*
 * Exercises how a pair of hands is supplied with bombs, swaps them and lets go of them. Pair
 * builds the scene with the two hands linked to each other; the main one holds the bomb templates
 * and the anchor, and it does the spawning for both. Tests then step frames and watch hasJoint,
 * the flag that says a hand is holding. A new bomb comes only after both hands are empty, the
 * character is standing and a random wait has run out, unless TakeBomb asks for one directly.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

[Collection(SharedStaticsCollection.Name)]
public class HandControllerTests
{
    private const float Dt = BombRig.Dt;

    /// <summary>
    /// Two kinematic hands side by side with the main hand's anchor between them, turned, and a
    /// still character that can be knocked down by hand; the bombs are free bodies.
    /// </summary>
    private sealed class Pair
    {
        public required BombRig Rig { get; init; }
        public required HandController Main { get; init; }
        public required HandController Partner { get; init; }
        public required CharacherController Character { get; init; }

        /// <summary>
        /// The times are in milliseconds, while the hand's timer runs in seconds: 2000 means a wait
        /// of 2 s. Equal bounds take the chance out of the draw.
        /// </summary>
        public static Pair Create(int minTime = 2000, int maxTime = 2000, bool knockedDown = false)
        {
            HandController? main = null, partner = null;
            CharacherController? character = null;
            BombController[] bombs = BombTemplates.Build();
            foreach (BombController b in bombs)
            {
                // A kinematic body would not answer the pull of the springs.
                b.body.IsKinematic = false;
            }
            var rig = BombRig.Create(s =>
            {
                SceneObject who = s.CreateObject("Character");
                character = who.AddComponent<CharacherController>();
                // Disabled so that its own updates do not run; isDead then changes only when a
                // test sets it.
                character.Enabled = false;
                character.isDead = knockedDown;
                SceneObject anchor = s.CreateObject("Anchor");
                anchor.Transform.Position = new Vec3(0f, 1f, 0.2f);
                anchor.Transform.Rotation = QuatMath.Euler(30f, 60f, 0f);
                main = Hand(s, new Vec3(0.3f, 1f, 0f));
                partner = Hand(s, new Vec3(-0.3f, 1f, 0f));
                // The anchor and the templates go to the main hand alone, and the partner reaches
                // them through its rightHand link.
                main.anchoredBomb = anchor.Transform;
                main.leftHand = partner;
                main.bombSpawn = bombs;
                partner.rightHand = main;
                foreach (HandController h in new[] { main, partner })
                {
                    h.character = character;
                    h.MinTime = minTime;
                    h.MaxTime = maxTime;
                }
            });
            return new Pair { Rig = rig, Main = main!, Partner = partner!, Character = character! };
        }

        private static HandController Hand(Scene s, Vec3 at)
        {
            SceneObject o = s.CreateObject("Hand");
            o.Transform.Position = at;
            o.AddComponent<Rigidbody>().IsKinematic = true;
            o.AddComponent<SphereCollider>().Radius = 0.05f;
            return o.AddComponent<HandController>();
        }

        /// <summary>
        /// Looks at root objects only, which finds a held bomb too because it hangs on springs and
        /// not under a parent. Bombs already marked for destruction are left out.
        /// </summary>
        public List<BombController> LiveBombs() =>
            [.. Rig.Scene.Roots.Select(o => o.GetComponent<BombController>()).OfType<BombController>().Where(b => b.Owner.IsAlive && !b.Owner.IsDestroying)];

        public void Step(int frames = 1) => Rig.Host.Step(frames);

        /// <summary>
        /// Tests the condition before each step, so the result is the number of steps taken, and 0
        /// if it held already. On a timeout it returns -1, which falls below the ranges the callers
        /// check.
        /// </summary>
        public int FramesUntil(Func<bool> condition, int max)
        {
            for (int i = 0; i < max; i++)
            {
                if (condition())
                {
                    return i;
                }
                Step();
            }
            return -1;
        }
    }

    [Fact]
    public void The_supply_hangs_an_upright_free_simple_bomb_on_both_springs_two_seconds_after_the_hands_empty()
    {
        Pair p = Pair.Create();
        int frames = p.FramesUntil(() => p.Main.hasJoint, 400);
        Assert.InRange(frames * Dt, 2f - Dt, 2f + 2 * Dt);

        BombController bomb = Assert.Single(p.LiveBombs());
        Assert.Equal(TypeBonusBomb.Simple, bomb.typeBomb);
        Assert.Null(bomb.Transform.Parent);
        // The anchor is turned by 30 and 60 degrees, so a bomb that took over its rotation would
        // fail here.
        Assert.True(Quat.Dot(Quat.Identity, bomb.Transform.Rotation) > 0.9999f);
        Assert.True(bomb.isHanded);
        foreach (HandController h in new[] { p.Main, p.Partner })
        {
            Assert.Same(bomb, h.bomb);
            Assert.True(h.hasJoint);
            Assert.False(h.hasWaitedAfterThrow);
            SpringJoint joint = Assert.Single(h.Owner.Components.OfType<SpringJoint>());
            Assert.Equal(HandController.SpringStiffness, joint.Spring);
            Assert.Equal(HandController.SpringBreakForce, joint.BreakForce);
            Assert.False(joint.AutoConfigureConnectedAnchor);
            // A zero anchor ties the spring to the bomb's centre.
            Assert.Equal(Vec3.Zero, joint.ConnectedAnchor);
            Assert.Same(bomb.body, joint.ConnectedBody);
        }

        // The springs draw the bomb's centre in between the hands, and it stays held: no second bomb.
        p.Step(120);
        Assert.Single(p.LiveBombs());
        // The hands sit at x = 0.3 and -0.3, so their midpoint is (0, 1, 0); the anchor lies 0.2
        // further along z, which means the springs must have moved the bomb.
        Assert.True(Vec3.Distance(new Vec3(0f, 1f, 0f), bomb.Transform.Position) < 0.1f, $"the bomb hangs at {bomb.Transform.Position}");
    }

    [Fact]
    public void A_knocked_down_character_gets_no_bomb_and_a_full_countdown_starts_once_it_stands()
    {
        Pair p = Pair.Create(knockedDown: true);
        p.Step(240);
        Assert.Empty(p.LiveBombs());
        // Frames are counted from here. A timer that had run on while the character lay would
        // bring a bomb almost at once instead of after 2 s.
        p.Character.isDead = false;
        int frames = p.FramesUntil(() => p.Main.hasJoint, 400);
        Assert.InRange(frames * Dt, 2f - 2 * Dt, 2f + 2 * Dt);
    }

    [Fact]
    public void A_swap_asked_of_the_partner_is_done_by_the_main_hand_and_a_second_request_meanwhile_is_dropped()
    {
        Pair p = Pair.Create();
        Assert.True(p.Rig.Host.StepUntil(() => p.Main.hasJoint, 400));
        BombController old = p.Main.bomb!;

        _ = p.Partner.TakeBomb(TypeBonusBomb.Cold);
        // The request went to the partner, yet the main hand carries the pending flag, and both
        // hands have let go before any frame has passed.
        Assert.True(p.Main.isTake);
        Assert.False(p.Main.hasJoint);
        Assert.False(p.Partner.hasJoint);
        _ = p.Main.TakeBomb(TypeBonusBomb.Bounces);
        p.Step();
        // The old bomb is gone one step later while the new one is still to come, so the two are
        // never held together.
        Assert.False(old.Owner.IsAlive);
        Assert.Empty(p.LiveBombs());

        int frames = p.FramesUntil(() => p.Main.hasJoint, 60);
        // One step of the 0.1 s delay was already used above, which is why the lower bound is
        // looser than the upper.
        Assert.InRange(frames * Dt, 0.1f - 2 * Dt, 0.1f + Dt);
        BombController cold = Assert.Single(p.LiveBombs());
        Assert.Equal(TypeBonusBomb.Cold, cold.typeBomb);
        Assert.Same(cold, p.Partner.bomb);
        Assert.False(p.Main.hasWaitedAfterThrow);
        Assert.False(p.Partner.hasWaitedAfterThrow);

        // One second after the swap began both hands count as having waited, the new bomb still held.
        Assert.True(p.Rig.Host.StepUntil(() => p.Main.hasWaitedAfterThrow && p.Partner.hasWaitedAfterThrow, 70));
        Assert.True(p.Main.hasJoint);
        Assert.Same(cold, Assert.Single(p.LiveBombs()));
    }

    [Fact]
    public void A_swap_on_empty_hands_makes_its_bomb_all_the_same()
    {
        // A 60 s wait keeps the ordinary supply out of this test, so a bomb within a few frames
        // can only come from the swap.
        Pair p = Pair.Create(minTime: 60000, maxTime: 60000);
        p.Step();
        _ = p.Main.TakeBomb(TypeBonusBomb.Mines);
        p.Step(8);
        Assert.Equal(TypeBonusBomb.Mines, Assert.Single(p.LiveBombs()).typeBomb);
        Assert.True(p.Main.hasJoint && p.Partner.hasJoint);
    }

    [Fact]
    public void A_snapped_spring_still_counts_as_holding_until_the_hand_lets_go()
    {
        Pair p = Pair.Create(minTime: 500, maxTime: 500);
        Assert.True(p.Rig.Host.StepUntil(() => p.Main.hasJoint, 100));
        BombController bomb = p.Main.bomb!;
        // Far beyond the springs' reach: the pull at once exceeds the break force of both.
        bomb.Transform.Position = new Vec3(0f, 1f, 5000f);
        p.Step(2);
        Assert.All(new[] { p.Main, p.Partner }, h => Assert.True(h.Owner.Components.OfType<SpringJoint>().All(j => j.IsBroken)));
        // hasJoint follows the hand's own letting go and not the state of the spring, so a broken
        // spring does not start the supply.
        Assert.True(p.Main.hasJoint);

        p.Step(120);
        Assert.Single(p.LiveBombs());

        // One released hand is not enough: the partner still counts as holding, and no new bomb
        // comes.
        p.Main.BreakJoint();
        p.Step(120);
        Assert.Single(p.LiveBombs());
        p.Partner.BreakJoint();
        // The 0.5 s wait runs from the second release. Two bombs are alive afterwards, because the
        // one that was flung away still exists.
        int frames = p.FramesUntil(() => p.Main.hasJoint, 100);
        Assert.InRange(frames * Dt, 0.5f - 2 * Dt, 0.5f + 2 * Dt);
        Assert.Equal(2, p.LiveBombs().Count);
    }

    [Fact]
    public void Letting_go_of_nothing_only_draws_a_new_timer_and_the_wait_after_it()
    {
        Pair p = Pair.Create(minTime: 300, maxTime: 900);
        // A value no draw could give, so a timer between 0.3 and 0.9 afterwards proves that a new
        // one was drawn.
        p.Partner.timer = -5f;
        p.Partner.BreakJoint();
        Assert.InRange(p.Partner.timer, 0.3f, 0.9f);
        Assert.False(p.Partner.hasJoint);
        Assert.True(p.Partner.hasWaitedAfterThrow);
    }
}
