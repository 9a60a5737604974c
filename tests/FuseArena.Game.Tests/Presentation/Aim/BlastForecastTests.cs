using FuseArena.Engine;
using Xunit.Abstractions;

namespace FuseArena.Game.Tests;

/// <summary>
/// Real throws against what the aim preview showed the frame before: a small level with a walled
/// floor and an island across a gap, one thrower and nothing else to touch the bomb.
/// </summary>
[Collection(SharedStaticsCollection.Name)]
public class BlastForecastTests(ITestOutputHelper output)
{
    /// <summary>How far the real blast (or a mine's rest) may lie from the ring's centre, in metres.</summary>
    private const float Near = 0.5f;

    /// <summary>
    /// Bounces and slides are chaotic (a few millimetres at the release can turn a tumbling mine
    /// another way), so one throw in ten of the table may end farther than <see cref="Near"/>, none
    /// farther than this, in metres.
    /// </summary>
    private const float Far = 2f;

    private const int Rows = 18;

    /// <summary>Throws of the table so far that ended farther than <see cref="Near"/>.</summary>
    private static int _misses;

    /// <summary>Frames a forecast needs to catch up with a bomb that has settled in the hand.</summary>
    private const int CatchUp = 40;


    /// <summary>Presses the throw in the frame's update, as the bomb key does.</summary>
    private sealed class ThrowKey : Component
    {
        public CharacherController? who;
        public bool press;

        protected override void OnUpdate()
        {
            if (press)
            {
                press = false;
                who!.PushBomb();
            }
        }
    }

    /// <summary>A 16 by 16 floor walled along its far side, and a 6 by 12 island two metres off its +x edge.</summary>
    private static void Arena(Scene scene)
    {
        CharacterRig.Solid(scene, new Vec3(0f, -0.5f, 0f), new Vec3(16f, 1f, 16f));
        CharacterRig.Solid(scene, new Vec3(0f, 1f, 7.7f), new Vec3(16f, 2f, 0.6f));
        CharacterRig.Solid(scene, new Vec3(13f, -0.5f, 0f), new Vec3(6f, 1f, 12f));
    }

    [Theory]
    // kind, thrower x and z, facing yaw (degrees), forward and up strengths (0: the character's own), frames per second
    [InlineData(TypeBonusBomb.Simple, 0f, -6f, 0f, 3f, 3f, 60)]
    [InlineData(TypeBonusBomb.Simple, 0f, -7f, 0f, 0f, 0f, 30)]
    [InlineData(TypeBonusBomb.Clay, -3f, -5f, 0f, 4f, 3f, 30)]
    [InlineData(TypeBonusBomb.Clay, -3f, -6f, 20f, 0f, 0f, 60)]
    [InlineData(TypeBonusBomb.Mines, 2f, -5f, 0f, 4f, 0f, 60)]
    [InlineData(TypeBonusBomb.Mines, 2f, -6f, -20f, 0f, 0f, 30)]
    [InlineData(TypeBonusBomb.Cold, -4f, -4f, 90f, 3f, 3f, 60)]
    [InlineData(TypeBonusBomb.Cold, -6f, -4f, 90f, 0f, 0f, 30)]
    [InlineData(TypeBonusBomb.Bounces, 0f, -4f, 0f, 3f, 3f, 30)]
    [InlineData(TypeBonusBomb.Bounces, -6f, -6f, 45f, 0f, 0f, 60)]
    // Over the gap: one that drops into it, one that crosses and bounces on off the island, three that stay on it.
    [InlineData(TypeBonusBomb.Simple, 4f, 0f, 90f, 0f, 0f, 60)]
    [InlineData(TypeBonusBomb.Bounces, 2f, -2f, 90f, 0f, 0f, 30)]
    [InlineData(TypeBonusBomb.Clay, 5f, 0f, 90f, 7f, 4f, 30)]
    [InlineData(TypeBonusBomb.Mines, 6f, 0f, 90f, 9f, 0f, 60)]
    [InlineData(TypeBonusBomb.Cold, 6f, 3f, 90f, 5f, 4f, 60)]
    // Against the wall.
    [InlineData(TypeBonusBomb.Simple, 0f, 3f, 0f, 8f, 2f, 60)]
    [InlineData(TypeBonusBomb.Bounces, 3f, 2f, 20f, 6f, 3f, 30)]
    [InlineData(TypeBonusBomb.Clay, -3f, 4f, 0f, 7f, 3f, 60)]
    public void The_ring_is_where_the_real_throw_goes_off(TypeBonusBomb kind, float x, float z, float yaw, float forward, float up, int fps)
    {
        Thrown t = Throw(kind, x, z, yaw, forward, up, fps, heldUnlit: 0);
        Assert.Equal(t.RealLost, t.Lost);
        if (t.Real is not null && t.End != ThrowEnd.Lost)
        {
            Assert.NotNull(t.Ring);
            float off = Vec3.Distance(t.Ring.Value, t.Real.Value);
            if (off > Near)
            {
                _misses++;
            }
            Assert.True(off <= Far && _misses <= Rows / 10, $"ring at {t.Ring}, real at {t.Real}: {off:0.00} m apart, {_misses} of {Rows} throws farther than {Near} m");
        }
    }

    [Theory]
    // Thrown after the aim has held still for seconds, while the hand sways and the preview follows
    // it by sliding the forecast shown, with a new one now and then: the steady throws of the table.
    [InlineData(TypeBonusBomb.Simple, 0f, -6f, 0f, 3f, 3f, 60)]
    [InlineData(TypeBonusBomb.Cold, -4f, -4f, 90f, 3f, 3f, 60)]
    [InlineData(TypeBonusBomb.Clay, -3f, 4f, 0f, 7f, 3f, 60)]
    [InlineData(TypeBonusBomb.Simple, 4f, 0f, 90f, 0f, 0f, 60)]
    [InlineData(TypeBonusBomb.Bounces, 2f, -2f, 90f, 0f, 0f, 30)]
    public void The_ring_of_an_aim_held_still_for_seconds_is_where_the_throw_goes_off(TypeBonusBomb kind, float x, float z, float yaw, float forward, float up, int fps)
    {
        Thrown t = Throw(kind, x, z, yaw, forward, up, fps, heldUnlit: fps * 3);
        Assert.Equal(t.RealLost, t.Lost);
        if (t.Real is not null && t.End != ThrowEnd.Lost)
        {
            Assert.NotNull(t.Ring);
            Assert.True(Vec3.Distance(t.Ring.Value, t.Real.Value) <= Near, $"ring at {t.Ring}, real at {t.Real}");
        }
    }

    /// <summary>What the preview showed the frame before a throw, and where the real bomb went off (a mine: came to rest).</summary>
    private readonly record struct Thrown(ThrowEnd End, Vec3? Ring, bool Lost, Vec3? Real, bool RealLost);

    /// <summary>
    /// Gives the thrower a bomb, holds it unlit for <paramref name="heldUnlit"/> frames, lights it
    /// (a mine stays unlit), waits for the preview to show and catch up, and throws.
    /// </summary>
    private Thrown Throw(TypeBonusBomb kind, float x, float z, float yaw, float forward, float up, int fps, int heldUnlit)
    {
        using var rig = new CharacterRig(1f / fps, withLevel: false, arena: Arena);
        GameManager.gameState = GameState.Play;
        CharacherController p = rig.SpawnPlayer(new Vec3(x, 0f, z));
        if (forward > 0f)
        {
            p.powerForward = forward;
            p.powerUp = up;
        }
        p.blockRotation = true;
        p.Transform.Rotation = QuatMath.Yaw(yaw);
        ThrowKey key = rig.Scene.CreateObject("Key").AddComponent<ThrowKey>();
        key.who = p;
        ThrowPreview preview = ThrowPreview.Create(rig.Scene, p);
        rig.Step(30);
        p.bombTaker!.TakeBomb(kind);
        BombController b = p.bombTaker.bomb!;
        rig.Step(heldUnlit);
        if (kind != TypeBonusBomb.Mines)
        {
            _ = b.FireFit();
        }
        Assert.True(rig.Host.StepUntil(() => preview.End != ThrowEnd.None, 30), "no forecast shown");
        rig.Step(CatchUp);
        Vec3? ring = preview.BlastPoint;
        bool lost = preview.Lost;
        ThrowEnd end = preview.End;

        Vec3? blast = null;
        b.fire!.AddListener(() => blast = b.Transform.Position);
        key.press = true;
        rig.Step();
        Assert.Null(p.bombTaker.bomb);
        Vec3 rest = b.Transform.Position;
        int still = 0;
        for (int i = 0; i < fps * 6 && blast is null && b.Owner.IsAlive; i++)
        {
            rig.Step();
            if (kind == TypeBonusBomb.Mines && b.Owner.IsAlive)
            {
                still = b.body.Velocity.Length() < BlastForecast.RestSpeed ? still + 1 : 0;
                rest = b.Transform.Position;
                if (still > 20)
                {
                    break;
                }
            }
        }
        Vec3? real = kind == TypeBonusBomb.Mines ? (b.Owner.IsAlive ? rest : null) : blast;
        // Over the edge: gone without a blast, or gone off with no floor under it.
        bool realLost = real is null || !rig.Physics.RaycastStill(real.Value, VecMath.Down, out _, ThrowPreview.FloorBelow);
        output.WriteLine($"{kind} at ({x}, {z}) yaw {yaw} {fps} fps, held {heldUnlit} frames: preview {end} {ring} lost {lost}, real {real} lost {realLost}, {(ring is { } r && real is { } q ? Vec3.Distance(r, q) : float.NaN):0.00} m apart");
        return new Thrown(end, ring, lost, real, realLost);
    }

    [Theory]
    // kind, how far ahead the enemy stands (m), what the preview must say
    [InlineData(TypeBonusBomb.Simple, 1.5f, ThrowEnd.Glance)]
    [InlineData(TypeBonusBomb.Simple, 5.5f, ThrowEnd.Blast)]
    [InlineData(TypeBonusBomb.Bounces, 1.5f, ThrowEnd.Glance)]
    [InlineData(TypeBonusBomb.Cold, 5.5f, ThrowEnd.Glance)]
    [InlineData(TypeBonusBomb.Clay, 5.5f, ThrowEnd.Stuck)]
    public void A_throw_into_a_character_goes_off_there_once_armed_and_glances_off_before(TypeBonusBomb kind, float ahead, ThrowEnd expected)
    {
        using var rig = new CharacterRig(withLevel: false, floorHalf: 15f);
        GameManager.gameState = GameState.Play;
        CharacherController p = rig.SpawnPlayer(new Vec3(0f, 0f, -4f));
        p.blockRotation = true;
        // In the path of the bomb, which leaves from the right hand.
        CharacherController enemy = rig.SpawnEnemy(new Vec3(0.4f, 0f, -4f + ahead));
        ThrowPreview preview = ThrowPreview.Create(rig.Scene, p);
        rig.Step(30);
        p.bombTaker!.TakeBomb(kind);
        _ = p.bombTaker.bomb!.FireFit();
        Assert.True(rig.Host.StepUntil(() => preview.End != ThrowEnd.None, 30), "no forecast shown");
        rig.Step(CatchUp);

        Assert.True(expected == preview.End, $"shown {preview.End} at {preview.BlastPoint}, the enemy at {enemy.Position} {(enemy.isDead ? "down" : "standing")}, the bomb at {p.bombTaker.bomb?.Transform.Position}");
        Vec3 at = (expected == ThrowEnd.Glance ? preview.GlancePoint : preview.BlastPoint) ?? throw new InvalidOperationException("no point shown");
        Assert.True(new Vec2(at.X - enemy.Position.X, at.Z - enemy.Position.Z).Length() < 1f, $"shown at {at}, the enemy stands at {enemy.Position}");
        if (expected == ThrowEnd.Glance)
        {
            // A bomb that bounces off promises no blast: no ring and no one marked.
            Assert.Null(preview.BlastPoint);
            Assert.Equal(0, preview.MarkedCount);
        }
        else
        {
            Assert.Contains(enemy, Enumerable.Range(0, preview.MarkedCount).Select(preview.MarkedAt));
        }
    }

    [Fact]
    public void The_blast_ring_turns_red_as_the_fuse_burns_down()
    {
        using var rig = new CharacterRig(withLevel: false, floorHalf: 15f);
        GameManager.gameState = GameState.Play;
        CharacherController p = rig.SpawnPlayer(Vec3.Zero);
        ThrowPreview preview = ThrowPreview.Create(rig.Scene, p);
        rig.Step(30);
        p.bombTaker!.TakeBomb(TypeBonusBomb.Cold);
        BombController b = p.bombTaker.bomb!;
        Rgba own = b.areaPref!.Material.Color;
        _ = b.FireFit();
        Assert.True(rig.Host.StepUntil(() => preview.BlastPoint is not null, 30));
        Rgba young = preview.ring!.Material.Color;
        rig.StepSeconds(b.timeToExplosion - 0.2f);
        Rgba old = preview.ring.Material.Color;
        Assert.True(MathF.Abs(young.B - own.B) < 0.05f, $"a young fuse's ring is the kind's own colour: {young} against {own}");
        Assert.True(old.R > 0.9f && old.B < 0.3f && old.G < 0.3f, $"a fuse about to end gives a red ring: {old}");
    }
}
