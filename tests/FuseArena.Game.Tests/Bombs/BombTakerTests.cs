/*
 * Tests BombTaker, the component on a character's hand that creates bombs on an anchor. Holder
 * builds the chain of character, hand and anchor and sets the delay range in milliseconds. An
 * enemy's holder fills itself as frames are stepped, while a player's gets bombs only through
 * TakeBomb. The tests follow the bomb from there: thrown, replaced or split.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

[Collection(SharedStaticsCollection.Name)]
public class BombTakerTests
{
    /// <summary>
    /// With equal limits the delay is exactly 500 ms, or 30 frames, which lets the tests step to
    /// just before and just after it. The fields are set before the first step, so the holder
    /// starts with them in place.
    /// </summary>
    private static (BombRig Rig, BombTaker Holder, BlastDummy Owner) Holder(bool isPlayer, int minMs = 500, int maxMs = 500)
    {
        var rig = BombRig.Create();
        BlastDummy owner = rig.Character(new Vec3(0, 0.9f, 0));
        SceneObject hand = rig.Scene.CreateObject("Hand", owner.Transform);
        hand.Transform.LocalPosition = new Vec3(0.4f, 0.5f, 0.2f);
        SceneObject anchor = rig.Scene.CreateObject("Anchor", hand.Transform);
        anchor.Transform.LocalPosition = new Vec3(0, 0.1f, 0);
        BombTaker holder = hand.AddComponent<BombTaker>();
        holder.isPlayer = isPlayer;
        holder.character = owner;
        holder.bombSpawn = BombRig.Templates;
        holder.MinTime = minMs;
        holder.MaxTime = maxMs;
        holder.anchoredBomb = anchor.Transform;
        return (rig, holder, owner);
    }

    /// <summary>
    /// 300 frames are 5 seconds against a delay of at most 20 ms, so an enemy's holder would have
    /// filled long before.
    /// </summary>
    [Fact]
    public void A_players_holder_never_fills_itself()
    {
        (BombRig rig, BombTaker holder, _) = Holder(isPlayer: true, 10, 20);
        rig.Host.Step(300);
        Assert.False(holder.hasBomb);
        Assert.Null(holder.bomb);
    }

    /// <summary>
    /// Frame 25 is about 417 ms and frame 35 about 583 ms, on either side of the 500 ms delay.
    /// </summary>
    [Fact]
    public void An_enemys_holder_fills_after_its_delay_with_an_unlit_simple_bomb_on_the_anchor()
    {
        (BombRig rig, BombTaker holder, _) = Holder(isPlayer: false);
        rig.Host.Step(25);
        Assert.False(holder.hasBomb);
        rig.Host.Step(10);
        Assert.True(holder.hasBomb);
        BombController bomb = holder.bomb!;
        Assert.Equal(TypeBonusBomb.Simple, bomb.typeBomb);
        Assert.Same(holder.anchoredBomb, bomb.Transform.Parent);
        Assert.Equal(Vec3.Zero, bomb.Transform.LocalPosition);
        Assert.False(bomb.isFired);
        Assert.True(bomb.isNoTrigered);
        // A throw takes it off the anchor at once.
        bomb.Drop(1f, 1f, Vec3.UnitZ);
        Assert.False(holder.hasBomb);
    }

    /// <summary>
    /// The first delay ends near frame 30, while no bomb can be given. The hand is ready again at
    /// frame 40, but at frame 55 it must still be empty. The second delay ends near frame 60, so
    /// there is a bomb by frame 75.
    /// </summary>
    [Theory]
    [InlineData(false)] // the hand is full when the delay runs out
    [InlineData(true)] // the character is knocked down when it runs out
    public void A_delay_that_runs_out_when_no_bomb_can_be_given_owes_none(bool knockedDown)
    {
        (BombRig rig, BombTaker holder, BlastDummy owner) = Holder(isPlayer: false);
        SceneObject? other = null;
        if (knockedDown)
        {
            owner.knockedDown = true;
        }
        else
        {
            // Any child of the anchor makes the hand count as full, even one that is not a bomb.
            other = rig.Scene.CreateObject("Something held", holder.anchoredBomb);
        }
        rig.Host.Step(40);
        Assert.Null(holder.bomb);
        // Ready again a little after that delay: the bomb waits for the whole next delay.
        owner.knockedDown = false;
        other?.Destroy();
        rig.Host.Step(15);
        Assert.Null(holder.bomb);
        rig.Host.Step(20);
        Assert.NotNull(holder.bomb);
        Assert.Equal(1, holder.anchoredBomb.ChildCount);
    }

    /// <summary>
    /// The old bomb is destroyed, not fired, so its running fuse must end without sound, explosion
    /// or shake.
    /// </summary>
    [Fact]
    public void Taking_a_bomb_replaces_a_lit_one_quietly_without_a_blast_or_a_shake()
    {
        (BombRig rig, BombTaker holder, _) = Holder(isPlayer: true);
        holder.TakeBomb(TypeBonusBomb.Simple);
        BombController old = holder.bomb!;
        _ = old.FireFit();
        rig.Host.Step(10);
        holder.TakeBomb(TypeBonusBomb.Cold);
        BombController cold = holder.bomb!;
        Assert.NotSame(old, cold);
        // Destruction takes effect at the next step, so for the moment both bombs hang on the
        // anchor and hasBomb must already speak for the new one.
        Assert.Equal(2, holder.anchoredBomb.ChildCount);
        Assert.True(holder.hasBomb);
        rig.Host.Step();
        Assert.False(old.Owner.IsAlive);
        Assert.False(old.isFireded);
        Assert.Equal(0, rig.Sound.PlayCount);
        Assert.Equal(0, rig.Count("Explosion"));
        Assert.Equal(0, rig.Shake.GeneratedCount);
        Assert.Equal(1, holder.anchoredBomb.ChildCount);
        Assert.Equal(TypeBonusBomb.Cold, cold.typeBomb);
        Assert.False(cold.isFired);
        // The old fuse is gone with its bomb.
        rig.Host.Step(60 * 4);
        Assert.Equal(0, rig.Sound.PlayCount);
    }

    [Fact]
    public void A_thrown_bomb_is_never_taken_back_and_a_missing_template_makes_nothing()
    {
        (BombRig rig, BombTaker holder, _) = Holder(isPlayer: true);
        holder.TakeBomb(TypeBonusBomb.Mines);
        BombController thrown = holder.bomb!;
        thrown.Drop(2f, 1f, Vec3.UnitZ);
        // Dropped from the holder as well, so the next TakeBomb has no reason to destroy the bomb
        // in flight.
        holder.bomb = null;
        holder.TakeBomb(TypeBonusBomb.Simple);
        rig.Host.Step();
        Assert.True(thrown.Owner.IsAlive);

        // A new array is assigned, because changing the shared static one would spill over into
        // other tests. It has no Bounces template, so the request below must leave the held bomb
        // in place.
        holder.bombSpawn = [BombRig.Templates[0]];
        BombController held = holder.bomb!;
        holder.SpawnTypeBomb(TypeBonusBomb.Bounces);
        Assert.Same(held, holder.bomb);
        Assert.Equal(1, holder.anchoredBomb.ChildCount);
    }

    /// <summary>
    /// A wait of zero that finishes at once could loop for ever inside one frame, so it already
    /// counts that Step returns. The single child shows that the holder did not pile up bombs.
    /// </summary>
    [Fact]
    public void Delays_of_no_length_do_not_hang_the_frame()
    {
        (BombRig rig, BombTaker holder, _) = Holder(isPlayer: false, 0, 0);
        rig.Host.Step(3);
        Assert.True(holder.hasBomb);
        Assert.Equal(1, holder.anchoredBomb.ChildCount);
    }

    /// <summary>
    /// The material instance and the sparks must exist while the bomb is still unlit in the hand.
    /// </summary>
    [Fact]
    public void A_bomb_made_in_a_hand_has_its_fuse_ready_and_its_split_copies_still_flicker_with_it()
    {
        (BombRig rig, BombTaker holder, _) = Holder(isPlayer: true);
        holder.TakeBomb(TypeBonusBomb.Simple);
        BombController bomb = holder.bomb!;
        Assert.True(bomb.meshRender!.HasInstanceMaterial);
        ParticleSystem sparks = bomb.fireParticle!.GetComponent<ParticleSystem>()!;
        Assert.False(sparks.IsAlive(), "readied, not lit");

        // Ten seconds keep the fuse burning through the rest of the test.
        bomb.timeToExplosion = 10f;
        _ = bomb.FireFit();
        rig.Host.Step(3);
        Assert.True(sparks.IsEmitting);
        Assert.True(sparks.ParticleCount > 0);

        bomb.Drop(0f, 0f, Vec3.UnitZ);
        bomb.body.Velocity = new Vec3(0, 0, 5);
        bomb.MultipleBomb(3);
        BombController[] copies = [.. rig.Scene.Roots.Select(o => o.GetComponent<BombController>()).OfType<BombController>().Where(b => b != bomb)];
        Assert.Equal(2, copies.Length);
        // The copies draw with the very same material object as the source, so one colour written
        // by its fuse shows on all of them.
        Assert.All(copies, c => Assert.Same(bomb.meshRender.Material, c.meshRender!.DrawMaterial));
    }
}
