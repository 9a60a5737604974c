/*
 * Follows a bomb from hand to flight for enemies and the player: lighting, the delay before a
 * throw, the launch velocity and the blast. Tests put a bomb in the hand or let the player's
 * button summon one, push, step the rig and then read the bomb's flags and body. Lighting and
 * throwing are separate pushes for ordinary bombs, while a mine leaves on the first one.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

[Collection(SharedStaticsCollection.Name)]
public class BombThrowTests
{
    private const float BombMass = 1f;

    /// <summary>
    /// Puts the bomb straight into the hand, so a test controls its type and does not wait for the
    /// taker to supply one.
    /// </summary>
    private static BombController Hold(CharacherController c, TypeBonusBomb type)
    {
        c.bombTaker!.TakeBomb(type);
        return c.bombTaker.bomb!;
    }

    /// <summary>
    /// A throw counts only when both sides agree: the taker has let go of its flag and reference,
    /// and the bomb is unparented with a dynamic body that physics can move.
    /// </summary>
    private static bool Thrown(CharacherController c, BombController b) =>
        !c.bombTaker!.hasBomb && c.bombTaker.bomb is null && b.Transform.Parent is null && !b.body.IsKinematic;

    [Fact]
    public void An_enemy_lights_on_the_first_push_and_throws_on_the_first_push_half_a_second_later()
    {
        using var rig = new CharacterRig();
        CharacherController c = rig.SpawnEnemy(Vec3.Zero);
        rig.Step(2);
        BombController b = Hold(c, TypeBonusBomb.Simple);
        c.PushBomb();
        Assert.True(b.isFired);
        Assert.True(c.bombTaker!.hasBomb);
        // These 18 frames and the 14 below straddle the half second: the push at 0.3 s is refused,
        // the one after 32 frames, about 0.53 s, throws.
        rig.StepSeconds(0.3f);
        c.PushBomb();
        Assert.False(Thrown(c, b));
        rig.StepSeconds(0.22f);
        c.PushBomb();
        Assert.True(Thrown(c, b));
        Assert.True(c.isBombReady == false);
        // Thrown along the thrower's facing (+z here) and up with its powerUp.
        Vec3 v = b.body.Velocity;
        Assert.Equal(c.powerForward / BombMass, v.Z, 1);
        Assert.Equal(c.powerUp / BombMass, v.Y, 1);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(12)]
    public void A_bomb_summoned_and_thrown_on_the_run_flies_clear_of_the_throwers_own_arm(int framesHeld)
    {
        using var rig = new CharacterRig(floorHalf: 15f, withLevel: false);
        CharacherController p = rig.SpawnPlayer(Vec3.Zero);
        rig.Step(30);
        void Run(int frames)
        {
            // The steering is written again before each frame because the controller works on the
            // move vector itself.
            for (int i = 0; i < frames; i++)
            {
                p.move = new Vec2(0f, 1f);
                rig.Step();
            }
        }
        Run(20);
        p.PlayerPushBomb();
        BombController b = p.bombTaker!.bomb!;
        Run(framesHeld);
        // Taken before the throw, since the character keeps running for three more frames while
        // the bomb flies.
        Vec3 facing = p.Transform.Forward;
        p.PlayerPushBomb();
        Assert.Null(p.bombTaker.bomb);
        Run(3);
        // Still flying forward at its throw speed, not knocked down by the swinging arm it left.
        Assert.True(Vec3.Dot(b.body.Velocity, facing) > 0.75f * p.powerForward, $"bomb velocity {b.body.Velocity} facing {facing}");
    }

    [Fact]
    public void A_mine_goes_on_the_first_push_unlit_and_only_a_little_up()
    {
        using var rig = new CharacterRig();
        CharacherController c = rig.SpawnEnemy(Vec3.Zero);
        rig.Step(2);
        BombController b = Hold(c, TypeBonusBomb.Mines);
        c.PushBomb();
        Assert.True(Thrown(c, b));
        Assert.False(b.isFired);
        // The upward speed is 1 divided by the mass, in place of the thrower's powerUp.
        Assert.Equal(1f / BombMass, b.body.Velocity.Y, 1);
    }

    [Fact]
    public void The_player_button_summons_a_burning_simple_bomb_with_empty_hands_and_the_next_press_throws_it()
    {
        using var rig = new CharacterRig();
        CharacherController p = rig.SpawnPlayer(Vec3.Zero);
        rig.Step(2);
        // With empty hands TryPushBomb does nothing; only PlayerPushBomb summons a bomb.
        p.TryPushBomb();
        Assert.False(p.bombTaker!.hasBomb);

        p.PlayerPushBomb();
        BombController b = p.bombTaker.bomb!;
        Assert.Equal(TypeBonusBomb.Simple, b.typeBomb);
        Assert.True(b.isFired);
        // The grab value reaches the animator during a frame, so it can be read only after a step.
        rig.Step();
        Assert.Equal(1f, p.GetComponent<Animator>()!.GetFloat(CharacherController.GrabParameter));
        p.PlayerPushBomb();
        Assert.True(Thrown(p, b));

        // A bomb from elsewhere (a pickup) is lit by one press and thrown by the next.
        BombController cold = Hold(p, TypeBonusBomb.Cold);
        p.TryPushBomb();
        Assert.True(cold.isFired);
        Assert.False(Thrown(p, cold));
        p.TryPushBomb();
        Assert.True(Thrown(p, cold));
    }

    [Fact]
    public void Nothing_is_lit_or_thrown_while_knocked_down_or_frozen()
    {
        using var rig = new CharacterRig();
        CharacherController p = rig.SpawnPlayer(Vec3.Zero);
        p.timeToStay = 0.5f;
        rig.Step(2);
        BombController b = Hold(p, TypeBonusBomb.Simple);
        p.TakeFreeze();
        p.PushBomb();
        p.PlayerPushBomb();
        p.TryPushBomb();
        Assert.False(b.isFired);
        // Outlasts the three-second freeze, so the next refusal can come only from the knockdown.
        rig.StepSeconds(3.1f);
        p.TakeExplosion(p.Transform, 0f, 0f);
        p.PlayerPushBomb();
        Assert.False(b.isFired);
        Assert.True(rig.Host.StepUntil(() => !p.isDead, 120));
        p.PlayerPushBomb();
        Assert.True(b.isFired);
    }

    [Fact]
    public void A_real_blast_reaches_the_character_through_its_capsule()
    {
        using var rig = new CharacterRig();
        CharacherController c = rig.SpawnEnemy(Vec3.Zero);
        // Standing behind on the z axis, the thrower holds the bomb at a lower z than the target,
        // so the blast must push the target towards +z.
        CharacherController thrower = rig.SpawnEnemy(new Vec3(0f, 0f, -1.5f));
        rig.Step(2);
        BombController b = Hold(thrower, TypeBonusBomb.Simple);
        // The blast happens inside this call: both characters are down without a frame being
        // stepped.
        b.Fire();
        Assert.True(c.isDead);
        Assert.True(thrower.isDead);
        Assert.Equal(CharacherController.HitState, c.GetComponent<RagdollMixer>()!.CurrentState);
        Assert.True(c.root!.Velocity.Z > 1f, "thrown away from the bomb");
    }
}
