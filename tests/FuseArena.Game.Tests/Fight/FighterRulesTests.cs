/*
 * Checks the fight's rules one at a time on a small rig: when an attack may start, which target is
 * held, which hit boxes an attack number opens, which touches count, and when a fallen body may
 * rise. A test builds a FightRig with one brawler, sets up the state it needs through the helpers
 * or by hand, then steps frames and reads the public fields. Input tests go through keys and the
 * Animator's parameters, while the hit tests call Touch, TakeHit or Die directly, so they do not
 * depend on an animation bringing a fist to its mark.
 */
using FightDemo;
using FuseArena.Engine;
using FightEnemy = FightDemo.EnemyController;

namespace FuseArena.Game.Tests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, so this class takes
/// turns with the other fight tests that carry the same collection name.
/// </summary>
[Collection(SharedStaticsCollection.Name)]
public class FighterRulesTests
{
    /// <summary>
    /// Names each rule in the test runner's output; Attack_and_target_rules switches on it, so a
    /// new value needs both an InlineData row and a case there, or it is never checked.
    /// </summary>
    public enum Case
    {
        RunningBlocksAttackAndClearsTarget,
        ReleaseMidWindUpStartsNothing,
        ReleaseInStanceStartsAnAttack,
        KickButtonKicksWithTheFeet,
        TargetJustInsideReach,
        NoTargetAtReach,
        NoFallenTarget,
    }

    /// <summary>The fighter alone with one brawler placed at a distance in front of it.</summary>
    private static (FightRig Rig, FightEnemy Enemy) Facing(float distance)
    {
        var rig = new FightRig(enemies: 1);
        FightEnemy e = rig.Enemies.Single();
        // The brawler is moved through its rigidbody, straight ahead along Z. The 30 frames that
        // follow give the fighter time to settle on a target, so callers can read target and
        // isFocused at once.
        e.rb!.Position = new Vec3(0f, 0f, distance);
        rig.Step(30);
        return (rig, e);
    }

    [Theory]
    [InlineData(Case.RunningBlocksAttackAndClearsTarget)]
    [InlineData(Case.ReleaseMidWindUpStartsNothing)]
    [InlineData(Case.ReleaseInStanceStartsAnAttack)]
    [InlineData(Case.KickButtonKicksWithTheFeet)]
    [InlineData(Case.TargetJustInsideReach)]
    [InlineData(Case.NoTargetAtReach)]
    [InlineData(Case.NoFallenTarget)]
    public void Attack_and_target_rules(Case c)
    {
        // The two reach cases sit on either side of the limit: a brawler placed at 1.9 is taken as
        // target and one at 2.02 is not. The other cases use 1.5, well inside it, so reach plays
        // no part in them.
        float distance = c switch
        {
            Case.NoTargetAtReach => 2.02f,
            Case.TargetJustInsideReach => 1.9f,
            _ => 1.5f,
        };
        (FightRig rig, FightEnemy enemy) = Facing(distance);
        FighterController f = rig.Fighter;
        Animator a = f.animator!;
        switch (c)
        {
            case Case.RunningBlocksAttackAndClearsTarget:
                // A target must be held before the run starts, or the null check further down
                // would pass without the run having cleared anything.
                Assert.NotNull(f.target);
                rig.Input.SetKey(Key.LeftShift, true);
                rig.Step(20);
                // Side flips when an attack starts, as the stance case below shows. Reading it
                // after 20 frames of running and again after the tap therefore tells whether the
                // tap was ignored.
                bool side = a.GetBool(FightAnimator.Side);
                rig.TapAttack();
                rig.Step(5);
                Assert.Equal(side, a.GetBool(FightAnimator.Side));
                Assert.False(f.isAttacking);
                Assert.Null(f.target);
                Assert.Null(f.reservedHitTarget);
                break;
            case Case.ReleaseMidWindUpStartsNothing:
                rig.TapAttack();
                rig.Step(6);
                Assert.True(f.isAttacking);
                // Guards the premise of the case: the second tap has to land in the first half of
                // the attack's state. If the animation's timing changes, this fails first and
                // shows that the six frames need adjusting.
                Assert.True(a.GetCurrentStateInfo(0).NormalizedTime < 0.5f);
                bool before = a.GetBool(FightAnimator.Side);
                rig.TapAttack();
                Assert.Equal(before, a.GetBool(FightAnimator.Side));
                break;
            case Case.ReleaseInStanceStartsAnAttack:
                bool s0 = a.GetBool(FightAnimator.Side);
                rig.TapAttack();
                rig.Step(6);
                Assert.NotEqual(s0, a.GetBool(FightAnimator.Side));
                Assert.True(f.isAttacking);
                // Numbers 0 to 2 fit the (0, 3) range that AttackRange gives for a force of 0,
                // with the upper end left out.
                Assert.InRange(a.GetInteger(FightAnimator.Number), 0, 2);
                break;
            case Case.KickButtonKicksWithTheFeet:
                // One frame with K down and then its release make a single press; the eight frames
                // after it let the kick get far enough for its hit boxes to be switched.
                rig.Input.SetKey(Key.K, true);
                rig.Step();
                rig.Input.SetKey(Key.K, false);
                rig.Step(8);
                Assert.True(f.isAttacking);
                Assert.Contains(a.GetInteger(FightAnimator.Number), new[] { 4, 10 });
                // The pair reads right hand, then right foot: a kick must open the foot's box and
                // leave the fist's shut.
                Assert.Equal((false, true), (f.rHand!.Enabled, f.rFoot!.Enabled));
                break;
            case Case.TargetJustInsideReach:
                Assert.Same(enemy.hitController!.head, f.target);
                Assert.True(f.isFocused);
                break;
            case Case.NoTargetAtReach:
                Assert.Null(f.target);
                Assert.False(f.isFocused);
                break;
            case Case.NoFallenTarget:
                // Die is called directly, so no blow of the fighter is involved; within 20 frames
                // the fighter has to let go of a target that has fallen.
                enemy.hitController!.Die();
                rig.Step(20);
                Assert.Null(f.target);
                break;
        }
    }

    /// <summary>
    /// The rows pin the edges of the force ranges. A force of exactly 100 still gives (0, 3) and
    /// 100.5 gives (3, 7), while 400 already belongs to the next range: 399 gives (10, 13) and 400
    /// gives (20, 22).
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 3)]
    [InlineData(100f, 0, 3)]
    [InlineData(100.5f, 3, 7)]
    [InlineData(200f, 3, 7)]
    [InlineData(399f, 10, 13)]
    [InlineData(400f, 20, 22)]
    public void Force_picks_the_range_of_attack_numbers(float force, int min, int max) =>
        Assert.Equal((min, max), FighterController.AttackRange(force));

    /// <summary>
    /// A number opens both fists, both feet or all four boxes, never just one side. The row for -1,
    /// which is no attack number from the ranges above, expects all four open.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(4, false, true)]
    [InlineData(7, true, true)]
    [InlineData(11, true, false)]
    [InlineData(12, false, true)]
    [InlineData(21, true, true)]
    [InlineData(-1, true, true)]
    public void An_attack_number_switches_on_its_hit_boxes(int number, bool fists, bool feet)
    {
        var rig = new FightRig(enemies: 1);
        FighterController f = rig.Fighter;
        f.FootOrLeg(number);
        // The order is left hand, right hand, left foot, right foot, which is why each expected
        // value appears twice in a row.
        Assert.Equal([fists, fists, feet, feet], new[] { f.lHand!.Enabled, f.rHand!.Enabled, f.lFoot!.Enabled, f.rFoot!.Enabled });
    }

    /// <summary>A brawler that cannot fall, so the same one can be struck again and again.</summary>
    private static (FightRig Rig, HitController Victim, Hand Fist) Sparring()
    {
        var rig = new FightRig(enemies: 1);
        HitController victim = rig.Enemies.Single().hitController!;
        victim.canDie = false;
        // Set by hand because a touch counts only while the fist's owner is attacking; no attack
        // animation runs here to set it or to move the fist.
        rig.Fighter.isAttacking = true;
        return (rig, victim, rig.Fighter.rHand!);
    }

    /// <summary>
    /// Finds the collider on a named bone, so that a test can choose which part of the body a fist
    /// touches.
    /// </summary>
    private static Collider Part(HitController h, string bone) =>
        HumanoidFactory.BoneOf(h.Owner, bone).Owner.GetComponent<Collider>()!;

    [Fact]
    public void One_attack_hits_a_brawler_once_and_the_next_attack_hits_again()
    {
        (FightRig rig, HitController victim, Hand fist) = Sparring();
        Vec3 at = fist.WorldCenter;
        fist.Touch(Part(victim, HumanoidBones.Chest), at);
        fist.Touch(Part(victim, HumanoidBones.Head), at);
        fist.Touch(Part(victim, HumanoidBones.Chest), at);
        Assert.Equal([victim], rig.FighterHit.hitTargets);
        // Attack starts a new blow and empties the list of those already hit. The list holds one
        // victim before and after, so it alone cannot show that the second blow landed; the count
        // of bursts below does.
        rig.FighterHit.Attack();
        fist.Touch(Part(victim, HumanoidBones.Head), at);
        Assert.Equal([victim], rig.FighterHit.hitTargets);
        rig.Step();
        // Four touches make two bursts: the first attack's chest touch counts and its other two do
        // not, then the second attack's head touch counts.
        Assert.Equal(2, rig.Headless.Scene.Roots.Count(o => o.Name.StartsWith("HitBurst", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_blow_on_a_part_that_does_not_count_brings_the_brawler_in_without_counting()
    {
        (FightRig rig, HitController victim, Hand fist) = Sparring();
        var enemy = (FightEnemy)victim.charController!;
        Assert.False(enemy.HasJoined);
        fist.Touch(Part(victim, HumanoidBones.LowerLegL), fist.WorldCenter);
        // The leg touch still has an effect: it makes the brawler join the fight, though it
        // neither enters hitTargets nor floors anyone.
        Assert.True(enemy.HasJoined);
        Assert.Empty(rig.FighterHit.hitTargets);
        Assert.False(victim.dead);
        // A fighter's own bones never count, nor a blow from one who is not attacking.
        fist.Touch(Part(rig.FighterHit, HumanoidBones.Chest), fist.WorldCenter);
        rig.Fighter.isAttacking = false;
        fist.Touch(Part(victim, HumanoidBones.Chest), fist.WorldCenter);
        Assert.Empty(rig.FighterHit.hitTargets);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fallen_fighter_stays_down_while_its_body_slides_or_spins(bool player)
    {
        // Both rows follow the same path because the player's fighter and a brawler share
        // HitController; only the one that falls differs.
        var rig = new FightRig(enemies: 1);
        HitController h = player ? rig.FighterHit : rig.Enemies.Single().hitController!;
        h.Die();
        Rigidbody[] bones = h.ragdollMixer!.bones;
        for (int i = 0; i < 240; i++)
        {
            // Slid along the mat on odd frames, spun on the even ones.
            foreach (Rigidbody b in bones)
            {
                // Each frame sets only one of the two velocities, so a stand-up test that looked
                // at sliding alone or spinning alone would be likely to let the body rise on some
                // frame.
                if (i % 2 == 0)
                {
                    b.AngularVelocity = new Vec3(0f, 6f, 0f);
                }
                else
                {
                    b.Velocity = new Vec3(1f, 0f, 0f);
                }
            }
            rig.Step();
            Assert.True(h.dead, $"stood up on frame {i}");
        }
        // Left alone, the body must come to rest and get up within 600 frames, with its layer and
        // its face put back as they are for a standing fighter.
        Assert.True(rig.Headless.StepUntil(() => !h.dead, 600));
        Assert.Equal(FightNames.FighterLayer, h.Owner.Layer);
        Assert.Equal(HumanoidFaces.Smile, h.Owner.GetComponent<HumanoidLook>()!.ActiveFace);
    }

    [Fact]
    public void The_players_fighter_cannot_be_floored_again_while_it_gets_up()
    {
        var rig = new FightRig(enemies: 1);
        HitController me = rig.FighterHit;
        SceneObject chest = HumanoidFactory.BoneOf(me.Owner, HumanoidBones.Chest).Owner;
        me.Die();
        Assert.True(rig.Headless.StepUntil(() => !me.dead, 600));
        // TakeHit returns whether the blow was taken. Right after getting up it must refuse; 0.1 s
        // past PlayerGrace the same blow on the chest is accepted and floors the fighter again.
        Assert.False(me.TakeHit(chest, me.Transform.Position, Vec3.Zero, false));
        rig.StepSeconds(HitController.PlayerGrace + 0.1f);
        Assert.True(me.TakeHit(chest, me.Transform.Position, Vec3.Zero, false));
        Assert.True(me.dead);
    }

    [Fact]
    public void Faces_follow_the_fight_fierce_on_attack_dizzy_when_down()
    {
        var rig = new FightRig(enemies: 1);
        HumanoidLook look = rig.Fighter.GetComponent<HumanoidLook>()!;
        rig.TapAttack();
        Assert.Equal(HumanoidFaces.Fierce, look.ActiveFace);
        rig.FighterHit.Die();
        Assert.Equal(HumanoidFaces.Dizzy, look.ActiveFace);
        // Read with no frame stepped since Die, so the switch to a kinematic body and a disabled
        // collider has to happen inside that call.
        Assert.True(rig.FighterHit.rb!.IsKinematic);
        Assert.False(rig.FighterHit.col!.Enabled);
    }
}
