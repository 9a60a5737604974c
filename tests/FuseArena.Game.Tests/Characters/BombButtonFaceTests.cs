using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>What the bomb button shows through a summon, a lit fuse, a throw and the cooldown, and for each kind a pickup puts in hand.</summary>
[Collection(SharedStaticsCollection.Name)]
public class BombButtonFaceTests
{
    private static BombButtonFace Face(ArenaRig rig) => rig.Headless.Scene.FindComponent<BombButtonFace>()!;

    private static TypeBonusBomb ShownIcon(BombButtonFace face)
    {
        int[] shown = [.. Enumerable.Range(0, face.icons.Length).Where(i => face.icons[i]!.ActiveSelf)];
        Assert.Single(shown);
        return (TypeBonusBomb)shown[0];
    }

    [Fact]
    public void The_button_shows_the_lit_fuse_like_the_bomb_and_its_cooldown_apart_from_it()
    {
        using ArenaRig rig = ArenaRig.InPlay();
        BombButtonFace face = Face(rig);
        ShootButton button = face.button!;
        // Empty hands: a press summons a simple bomb, so that is what the button shows.
        Assert.Equal(TypeBonusBomb.Simple, ShownIcon(face));
        Assert.Equal(BombButtonFace.LightText, face.caption!.Text);
        Assert.False(face.veil!.ActiveSelf);
        Assert.False(face.fuseRing!.Owner.ActiveSelf);

        // Summoned and lit: the fuse's seconds and ring, the same the bomb in hand carries; the cooldown ring is only a dark track.
        rig.Tap(Key.Space);
        BombController bomb = rig.Player.bombTaker!.bomb!;
        FuseGauge gauge = rig.Headless.Scene.GetSystem<FuseGauges>().GaugeOf(bomb)!;
        rig.Step(60);
        Assert.Equal(BombButtonFace.ThrowText, face.caption.Text);
        Assert.True(face.fuseRing.Owner.ActiveSelf);
        Assert.Equal("2", face.seconds!.Text);
        Assert.Equal(gauge.seconds!.Text, face.seconds.Text);
        Assert.Equal(gauge.ring!.FillAmount, face.fuseRing.FillAmount, 3);
        Assert.Equal(gauge.ring.Color, face.fuseRing.Color);
        Assert.Equal(BombButtonFace.HeldColor, button.image!.Color);

        // Thrown: the fuse goes with the bomb; the button waits for the next one, dimmed, its ring filling in its own colour.
        rig.Tap(Key.Space);
        Assert.True(bomb.isPhysics);
        Assert.True(gauge.Owner.ActiveSelf);
        Assert.Same(bomb, gauge.bomb);
        Assert.False(face.fuseRing.Owner.ActiveSelf);
        Assert.False(face.seconds.Owner.ActiveSelf);
        Assert.True(face.veil.ActiveSelf);
        Assert.Equal(BombButtonFace.WaitText, face.caption.Text);
        Assert.Equal(BombButtonFace.CoolDownColor, button.image.Color);
        Assert.True(rig.StepUntil(() => !button.lockShoot, 120));
        rig.Step();
        Assert.False(face.veil.ActiveSelf);
        Assert.Equal(BombButtonFace.LightText, face.caption.Text);
    }

    [Theory]
    [InlineData(TypeBonusBomb.Clay, BombButtonFace.LightText)]
    [InlineData(TypeBonusBomb.Mines, BombButtonFace.ThrowText)]
    [InlineData(TypeBonusBomb.Cold, BombButtonFace.LightText)]
    [InlineData(TypeBonusBomb.Bounces, BombButtonFace.LightText)]
    public void A_picked_up_bomb_shows_as_its_kind_until_it_leaves_the_hand(TypeBonusBomb kind, string caption)
    {
        using ArenaRig rig = ArenaRig.InPlay();
        BombButtonFace face = Face(rig);
        rig.Player.bombTaker!.TakeBomb(kind);
        rig.Step();
        Assert.Equal(kind, ShownIcon(face));
        Assert.Equal(caption, face.caption!.Text);
        Assert.False(face.fuseRing!.Owner.ActiveSelf);
        rig.Tap(Key.Space);
        // A mine goes at once; the others are lit and then show their fuse.
        Assert.Equal(kind != TypeBonusBomb.Mines, face.fuseRing.Owner.ActiveSelf);
        Assert.Equal(kind == TypeBonusBomb.Mines ? TypeBonusBomb.Simple : kind, ShownIcon(face));
    }

    [Fact]
    public void An_enemys_lit_bomb_shows_its_fuse_in_its_hand_and_in_the_air()
    {
        using ArenaRig rig = ArenaRig.InPlay();
        BombController? lit = null;
        Assert.True(rig.StepUntil(() =>
        {
            lit = rig.LiveEnemies().Select(e => e.bombTaker?.bomb).FirstOrDefault(b => b is { FuseBurning: true });
            return lit is not null;
        }, 900), "no enemy lit a bomb");
        BombController bomb = lit!;
        FuseGauges gauges = rig.Headless.Scene.GetSystem<FuseGauges>();
        rig.Step();
        Assert.True(gauges.GaugeOf(bomb)!.Owner.ActiveSelf);
        Assert.True(rig.StepUntil(() => bomb.isPhysics || !bomb.Owner.IsAlive, 300));
        if (bomb.Owner.IsAlive && !bomb.isFireded)
        {
            rig.Step();
            Assert.True(gauges.GaugeOf(bomb)!.Owner.ActiveSelf);
        }
    }
}
