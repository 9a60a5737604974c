/*
 * Pins down the countdown readout that a burning bomb carries. Every test that needs a scene
 * builds one through Rig, lights bombs with FireFit and steps the host, because the FuseGauges
 * system hands out and updates its readouts as frames pass. Shown treats a gauge whose object is
 * inactive as no gauge, so the checks read what would be visible. The readouts are a limited,
 * shared supply: a blast has to return its gauge before a later bomb can use it. The last test
 * needs no scene and checks the text rounding alone.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which keeps static
/// state they share from changing under a running test.
/// </summary>
[Collection(SharedStaticsCollection.Name)]
public class FuseGaugeTests
{
    private static (BombRig Rig, FuseGauges Gauges) Rig(bool floor = true)
    {
        var rig = BombRig.Create(s => s.GetSystem<FuseGauges>(), floor);
        return (rig, rig.Scene.GetSystem<FuseGauges>());
    }

    /// <summary>The readout drawn for a bomb now, if any.</summary>
    private static FuseGauge? Shown(FuseGauges gauges, BombController bomb) =>
        gauges.GaugeOf(bomb) is { Owner.ActiveSelf: true } g ? g : null;

    [Theory]
    [InlineData(TypeBonusBomb.Simple)]
    [InlineData(TypeBonusBomb.Clay)]
    [InlineData(TypeBonusBomb.Bounces)]
    public void A_lit_bombs_gauge_counts_its_fuse_down_in_hand_and_in_flight_and_goes_with_the_blast(TypeBonusBomb kind)
    {
        (BombRig rig, FuseGauges gauges) = Rig();
        BombController bomb = rig.Bomb(kind, new Vec3(0f, 1.5f, 0f));
        rig.Host.Step();
        Assert.Null(Shown(gauges, bomb));

        _ = bomb.FireFit();
        // Read right after lighting, while the whole fuse is left; the share and the expected
        // frame count below are both worked out from it.
        float length = bomb.timeToExplosion;
        int frames = 0;
        float lastGreen = float.MaxValue;
        FuseGauge? gauge = null;
        while (bomb.Owner.IsAlive && frames < 600)
        {
            // Dropping the bomb partway makes one loop cover the fuse in the hand and in flight.
            if (frames == 30)
            {
                bomb.Drop(2f, 2f, Vec3.UnitZ);
            }
            rig.Host.Step();
            frames++;
            // The blast frame is counted but not compared, since the readout need not match a bomb
            // that has gone off.
            if (!bomb.Owner.IsAlive || bomb.isFireded)
            {
                break;
            }
            // What it shows is the fuse as it burns, where the bomb is: the share left, the whole seconds rounded up, yellow turning red.
            float left = length - frames * BombRig.Dt;
            gauge = Shown(gauges, bomb);
            Assert.True(gauge is not null, $"frame {frames}: the gauge is hidden");
            Assert.Equal(bomb.Transform.Position, gauge.Transform.Position);
            Assert.Equal(Math.Max(0f, left), bomb.FuseLeft, 3);
            Assert.Equal(Math.Clamp(left / length, 0f, 1f), gauge.ring!.FillAmount, 3);
            // Rounds the bomb's own FuseLeft instead of the local estimate: near a whole second a
            // tiny float difference, such as 2.0001 against 1.9999, would give 3 and 2.
            Assert.Equal(((int)MathF.Ceiling(bomb.FuseLeft)).ToString(System.Globalization.CultureInfo.InvariantCulture), gauge.seconds!.Text);
            Assert.True(gauge.ring.Color.G <= lastGreen, $"frame {frames}: the ring turned back towards yellow");
            lastGreen = gauge.ring.Color.G;
        }
        // The fuse's own length, to the frame (its timer counts frame times down in floats): the readout changed nothing of it.
        int expected = 0;
        // Subtracts frame by frame instead of dividing, so that float rounding builds up here just
        // as it does in the bomb's timer.
        for (float t = length; t > 0f; t -= BombRig.Dt)
        {
            expected++;
        }
        Assert.Equal(expected, frames);
        Assert.Equal(FuseGauge.Hurry, gauge!.ring!.Color);
        // The blast gives the readout back.
        rig.Host.Step();
        Assert.Null(gauge.bomb);
        Assert.False(gauge.Owner.ActiveSelf);
    }

    [Fact]
    public void Split_copies_show_their_sources_fuse_and_an_unlit_mine_shows_none()
    {
        (BombRig rig, FuseGauges gauges) = Rig(floor: false);
        // Without gravity or a floor, the bomb and its copies are not pulled down or stopped by
        // the ground while their fuses are compared.
        rig.Physics.Gravity = Vec3.Zero;
        BombController bomb = rig.Bomb(TypeBonusBomb.Simple, new Vec3(0f, 5f, 0f));
        _ = bomb.FireFit();
        rig.Host.Step(40);
        bomb.Drop(0f, 0f, Vec3.UnitZ);
        bomb.forceDown = 0f;
        bomb.body.Velocity = new Vec3(0f, 0f, 6f);
        bomb.MultipleBomb(3);
        rig.Host.Step(20);
        BombController[] copies = [.. rig.Scene.Roots.Select(o => o.GetComponent<BombController>()).OfType<BombController>().Where(b => b != bomb)];
        // Splitting into three counts the source, so only two new bombs appear.
        Assert.Equal(2, copies.Length);
        FuseGauge source = Shown(gauges, bomb)!;
        foreach (BombController c in copies)
        {
            FuseGauge g = Shown(gauges, c)!;
            Assert.NotSame(source, g);
            // Compared without a tolerance: a copy has to take over the fuse exactly as it stands,
            // not restart it.
            Assert.Equal(bomb.FuseLeft, c.FuseLeft);
            Assert.Equal(source.ring!.FillAmount, g.ring!.FillAmount);
            Assert.Equal(source.seconds!.Text, g.seconds!.Text);
        }

        BombController mine = rig.Bomb(TypeBonusBomb.Mines, new Vec3(5f, 5f, 0f));
        mine.Drop(0f, 0f, Vec3.UnitZ);
        rig.Host.Step(30);
        Assert.False(mine.FuseBurning);
        Assert.Null(gauges.GaugeOf(mine));
    }

    [Fact]
    public void More_fuses_than_readouts_burn_on_unshown_and_each_blast_gives_its_readout_back()
    {
        (BombRig rig, FuseGauges gauges) = Rig();
        var bombs = new List<BombController>();
        // The bound is inclusive, so one bomb more than there are readouts is lit; they stand 10
        // apart from x = -150.
        for (int i = 0; i <= FuseGauges.Capacity; i++)
        {
            BombController b = rig.Bomb(TypeBonusBomb.Simple, new Vec3(i * 10f - 150f, 0.5f, 0f));
            _ = b.FireFit();
            bombs.Add(b);
        }
        rig.Host.Step();
        Assert.All(bombs.Take(FuseGauges.Capacity), b => Assert.NotNull(Shown(gauges, b)));
        Assert.Null(gauges.GaugeOf(bombs[^1]));
        Assert.True(rig.Host.StepUntil(() => bombs.All(b => !b.Owner.IsAlive), 400));
        // The extra step lets the last blasts hand their readouts back before a new bomb asks for
        // one.
        rig.Host.Step();
        BombController late = rig.Bomb(TypeBonusBomb.Simple, new Vec3(0f, 0.5f, 0f));
        _ = late.FireFit();
        rig.Host.Step();
        Assert.NotNull(Shown(gauges, late));
    }

    /// <summary>
    /// Rounding up keeps "1" showing until nothing is left: 2.01 gives "3" but exactly 2 gives "2".
    /// Long fuses stop at the single digit "9", while negative and NaN inputs give "0".
    /// </summary>
    [Theory]
    [InlineData(3f, "3")]
    [InlineData(2.01f, "3")]
    [InlineData(2f, "2")]
    [InlineData(0.02f, "1")]
    [InlineData(0f, "0")]
    [InlineData(-1f, "0")]
    [InlineData(42f, "9")]
    [InlineData(float.NaN, "0")]
    public void The_seconds_left_are_whole_seconds_rounded_up(float left, string shown) =>
        Assert.Equal(shown, FuseGauge.SecondsText(left));
}
