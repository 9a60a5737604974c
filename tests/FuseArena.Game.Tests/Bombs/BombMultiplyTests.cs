/*
 * Tests MultipleBomb, which splits a flying bomb into a fan of copies, and the tie that remains
 * between the copies and their source. Most tests start from Flying, which gives a bomb moving at
 * an exact velocity in an arena without gravity or floor. They then split it, collect the copies
 * from the scene's roots, and check their direction, force and flags. Later tests fire the source
 * or drop it below the arena to see when the copies go off.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

[Collection(SharedStaticsCollection.Name)]
public class BombMultiplyTests
{
    /// <summary>
    /// Gravity and the bomb's downward force are switched off so that the velocity changes only
    /// through the split. With multOffset at 1, a sideways step in the expected directions is
    /// exactly one unit.
    /// </summary>
    private static (BombRig Rig, BombController Bomb) Flying(Vec3 velocity)
    {
        var rig = BombRig.Create(floor: false);
        rig.Physics.Gravity = Vec3.Zero;
        BombController bomb = rig.Bomb(TypeBonusBomb.Simple, new Vec3(0, 5, 0));
        bomb.Drop(0f, 0f, Vec3.Zero);
        bomb.forceDown = 0f;
        bomb.multOffset = 1f;
        bomb.body.Velocity = velocity;
        rig.Host.Step();
        // Set again after the step, so that the split starts from exactly this velocity whatever
        // the step did to it.
        bomb.body.Velocity = velocity;
        return (rig, bomb);
    }

    /// <summary>
    /// A split by 3 scales the source's force by 0.2 * 3 = 0.6. The copies carry the factor twice,
    /// 0.6 * 0.6 = 0.36.
    /// </summary>
    [Fact]
    public void A_split_fans_armed_copies_out_at_the_same_speed_with_scaled_force_and_no_collisions_among_them()
    {
        (BombRig rig, BombController bomb) = Flying(new Vec3(0, 0, 10));
        float f = bomb.force;
        bomb.MultipleBomb(3);
        // GetComponent gives null for roots that are not bombs, and OfType drops those. The copies
        // are compared by index below, so their order among the roots matters.
        BombController[] copies = [.. rig.Scene.Roots.Select(o => o.GetComponent<BombController>()).OfType<BombController>().Where(b => b != bomb)];
        Assert.Equal(2, copies.Length);
        Assert.Equal(0.6f * f, bomb.force, 4);
        // The sideways step is added to the velocity and the sum brought back to speed 10. For the
        // first copy (-1, 0, 10) has length 10.05, which gives about (-0.995, 0, 9.95).
        Vec3[] expected = [Vec3.Normalize(new Vec3(-1, 0, 10)) * 10f, Vec3.Normalize(new Vec3(2, 0, 10)) * 10f];
        for (int i = 0; i < 2; i++)
        {
            BombController c = copies[i];
            Assert.True(Vec3.Distance(expected[i], c.body.Velocity) < 1e-3f, $"copy {i + 1} flies along {c.body.Velocity}");
            Assert.Equal(0.36f * f, c.force, 4);
            Assert.True(c.isNoTrigered && c.isPhysics && c.isReadySkill);
            Assert.NotNull(c.area);
            Assert.NotSame(bomb.area, c.area);
            Assert.True(rig.Physics.GetIgnoreCollision(bomb.GetComponent<Collider>()!, c.GetComponent<Collider>()!));
        }
        Assert.True(rig.Physics.GetIgnoreCollision(copies[0].GetComponent<Collider>()!, copies[1].GetComponent<Collider>()!));
        // The copies have isNoTrigered set, but the split must leave the source's own flag alone.
        Assert.False(bomb.isNoTrigered);
    }

    /// <summary>
    /// The characters write to one shared list, so the list shows the order of the blasts across
    /// all the bombs.
    /// </summary>
    [Fact]
    public void Copies_go_off_with_the_source_before_its_own_blast_and_one_already_gone_is_left_alone()
    {
        (BombRig rig, BombController bomb) = Flying(new Vec3(0, 0, 10));
        bomb.MultipleBomb(4);
        rig.Host.Step();
        BombController[] copies = [.. rig.Scene.Roots.Select(o => o.GetComponent<BombController>()).OfType<BombController>().Where(b => b != bomb)];
        Assert.Equal(3, copies.Length);
        // Spread beyond each other's reach, with a character beside each.
        for (int i = 0; i < copies.Length; i++)
        {
            // Copies go to x = 20, 40 and 60 and the source to -20, so that each character is
            // reached only by the bomb beside it and no blast can set off a neighbour. A copy that
            // goes off must therefore do so through its tie to the source.
            copies[i].Transform.Position = new Vec3(20f * (i + 1), 5, 0);
        }
        bomb.Transform.Position = new Vec3(-20f, 5, 0);
        var log = new List<(object Who, Transform By)>();
        foreach (BombController b in copies.Append(bomb))
        {
            BlastDummy c = rig.Character(b.Transform.Position + new Vec3(0, 0, 1f));
            c.log = log;
        }
        rig.Host.Step();
        copies[0].Fire();
        // Cleared after the first copy's own blast, so only what the source's Fire causes is
        // recorded: two remaining copies, then the source, which makes three sounds.
        log.Clear();
        int plays = rig.Sound.PlayCount;
        rig.Host.Step();
        bomb.Fire();
        Assert.All(copies, c => Assert.True(c.isFireded));
        Assert.Equal(plays + 3, rig.Sound.PlayCount);
        Assert.Equal([copies[1].Transform, copies[2].Transform, bomb.Transform], log.Select(l => l.By));
    }

    /// <summary>Sideways steps (in multOffset units along the side direction +x) of each copy's direction, for a source flying along +z at 10.</summary>
    public static TheoryData<int, float, float[]> Fans => new()
    {
        { 1, 0.2f, [] },
        { 2, 0.4f, [-1f] },
        { 4, 0.8f, [-1f, 2f, -2f] },
        { 5, 1.0f, [-1f, 2f, -2f, 3f] },
    };

    [Theory]
    [MemberData(nameof(Fans))]
    public void Copies_fan_out_in_growing_steps_to_alternate_sides(int mult, float k, float[] steps)
    {
        (BombRig rig, BombController bomb) = Flying(new Vec3(0, 0, 10));
        float f = bomb.force;
        bomb.MultipleBomb(mult);
        BombController[] copies = [.. rig.Scene.Roots.Select(o => o.GetComponent<BombController>()).OfType<BombController>().Where(b => b != bomb)];
        Assert.Equal(k * f, bomb.force, 4);
        Assert.Equal(steps.Length, copies.Length);
        for (int i = 0; i < steps.Length; i++)
        {
            Vec3 expected = Vec3.Normalize(new Vec3(steps[i], 0, 10)) * 10f;
            Assert.True(Vec3.Distance(expected, copies[i].body.Velocity) < 1e-3f, $"copy {i + 1} flies along {copies[i].body.Velocity}");
            Assert.Equal(k * k * f, copies[i].force, 4);
        }
    }

    /// <summary>
    /// At rest there is no direction of flight to fan out from. Normalizing a zero vector gives
    /// NaN, which the exact comparison with zero would catch.
    /// </summary>
    [Fact]
    public void A_source_at_rest_gets_copies_at_rest_where_it_is()
    {
        (BombRig rig, BombController bomb) = Flying(Vec3.Zero);
        bomb.MultipleBomb(3);
        BombController[] copies = [.. rig.Scene.Roots.Select(o => o.GetComponent<BombController>()).OfType<BombController>().Where(b => b != bomb)];
        Assert.Equal(2, copies.Length);
        Assert.All(copies, c =>
        {
            Assert.Equal(Vec3.Zero, c.body.Velocity);
            Assert.Equal(bomb.Transform.Position, c.Transform.Position);
        });
    }

    /// <summary>
    /// Split 20 frames into a 60-frame fuse, the source is lost about 10 frames later. The copies
    /// must wait for the rest of that fuse and go off in the same frame as the twin.
    /// </summary>
    [Fact]
    public void Copies_of_a_lit_source_lost_below_the_arena_go_off_when_its_fuse_would_have_ended()
    {
        (BombRig rig, BombController bomb) = Flying(new Vec3(0, 0, 10));
        // A twin lit in the same frame, kept in play, shows when the source would have gone off.
        BombController twin = rig.FreeBomb(TypeBonusBomb.Simple, new Vec3(-30, 5, 0));
        bomb.timeToExplosion = twin.timeToExplosion = 1f;
        _ = bomb.FireFit();
        _ = twin.FireFit();
        rig.Host.Step(20);
        bomb.MultipleBomb(3);
        BombController[] copies = Copies(rig, bomb, twin);
        rig.Host.Step(10);
        foreach (BombController c in copies)
        {
            // Stopped so that they do not drift on while the fuse runs out.
            c.body.Velocity = Vec3.Zero;
        }
        bomb.Transform.Position = new Vec3(0, BombController.LostHeight - 1f, 0);
        rig.Host.Step();
        Assert.False(bomb.isFireded);
        Assert.All(copies, c => Assert.False(c.isFireded));

        int lost = 0;
        // The copies are checked before each step while the twin is still unlit by its blast, so
        // one that goes off early fails here. The cap of 120 frames keeps a fuse that never ends
        // from hanging the test.
        while (!twin.isFireded && lost < 120)
        {
            Assert.All(copies, c => Assert.False(c.isFireded));
            rig.Host.Step();
            lost++;
        }
        Assert.True(twin.isFireded);
        Assert.All(copies, c => Assert.True(c.isFireded, "a copy did not go off with its source's fuse"));
    }

    /// <summary>
    /// Here the source has no fuse running, so losing it leaves the copies nothing to wait for:
    /// five seconds later they must still lie there unexploded.
    /// </summary>
    [Fact]
    public void Copies_of_an_unlit_source_lost_below_the_arena_lie_like_mines()
    {
        var rig = BombRig.Create();
        BombController mine = rig.Bomb(TypeBonusBomb.Mines, new Vec3(0, 3, 0));
        mine.Drop(0f, 0f, Vec3.Zero);
        rig.Host.Step(30);
        mine.MultipleBomb(3);
        BombController[] copies = Copies(rig, mine);
        rig.Host.Step(30);
        mine.Transform.Position = new Vec3(0, BombController.LostHeight - 1f, 0);
        rig.Host.Step(300);
        Assert.All(copies, c => Assert.True(c.Owner.IsAlive && !c.isFireded, "a copy of a mine went off by itself"));

        // A blast among them still sets them off.
        rig.FreeBomb(TypeBonusBomb.Simple, copies[0].Transform.Position + new Vec3(0, 0, 1f)).Fire();
        Assert.All(copies, c => Assert.True(c.isFireded));
    }

    /// <summary>
    /// Other bombs in the scene, such as the twin, must be passed in or they would count as copies.
    /// Bombs that have been destroyed are left out.
    /// </summary>
    private static BombController[] Copies(BombRig rig, params BombController[] others) =>
        [.. rig.Scene.Roots.Select(o => o.GetComponent<BombController>()).OfType<BombController>().Where(b => !others.Contains(b) && b.Owner.IsAlive)];
}
