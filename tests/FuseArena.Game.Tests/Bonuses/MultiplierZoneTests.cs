/*
 * Runs a level's multiplier zones through their life: they rise on free points, stand, sink, give
 * the point back, and split thrown bombs that enter them. Playing starts a level with the zone
 * settings under test, and Zones finds the live zones among the children of the level's points.
 * The level keeps its own books in zonesSpawned and aviablesSpawnForZones, which the tests compare
 * with what really stands in the scene. Thrown and LiveBombs supply and count the bombs for the
 * splitting test.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class MultiplierZoneTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The spawn time is in milliseconds, the life in seconds. The upper multiplier is exclusive: 3
    /// and 4 give only x3, while 2 and 4 give x2 or x3.
    /// </summary>
    private static FlowRig Playing(int points, int max, int spawnMs = 1000, int minMult = 3, int maxMult = 4, float life = 2f)
    {
        LevelData level = TestLevels.Make([1]) with
        {
            X5Zones = [.. Enumerable.Range(0, points).Select(i => new Vec3(-8 + 4 * i, 0, 2))],
            XZonesMaxInLevel = max,
            XZoneTimeToSpawn = spawnMs,
            XZoneMinMult = minMult,
            XZoneMaxMult = maxMult,
            XZoneTimeLife = life,
            XZoneHeightSpawn = 1.2f,
        };
        var rig = new FlowRig([level], frameTime: Dt);
        rig.Play();
        return rig;
    }

    private static List<BonusController> Zones(FlowRig rig) =>
        [.. rig.Level.x5Zones.SelectMany(p => p.Children).Select(c => c.Owner.GetComponent<BonusController>()).OfType<BonusController>().Where(z => z.Owner.IsAlive && !z.Owner.IsDestroying)];

    [Fact]
    public void A_zone_rises_stands_and_sinks_on_time_then_gives_its_point_back()
    {
        using FlowRig rig = Playing(points: 1, max: 1, spawnMs: 5000, life: 2f);
        double start = rig.Host.Time.Now;
        Assert.True(rig.StepUntil(() => rig.Level.zonesSpawned == 1, 400));
        Assert.InRange(rig.Host.Time.Now - start, 5f - Dt, 5f + Dt);

        BonusController zone = Assert.Single(Zones(rig));
        Transform point = rig.Level.x5Zones[0];
        Assert.Same(point, zone.Transform.Parent);
        Assert.Empty(rig.Level.aviablesSpawnForZones!);
        Assert.Equal("x3", zone.text!.Text);
        // Stood up: the gate's up is the point's forward turned -90 degrees about its x axis.
        Assert.True(Vec3.Distance(VecMath.Up, zone.Transform.Rotation.Forward()) < 1e-4f);
        Assert.InRange(zone.Transform.LocalPosition.Y, BonusController.BuriedHeight, BonusController.BuriedHeight + 0.5f);

        // The comparison is exact because the rise has to end at precisely the set height: the
        // next wait takes anything below 1.2 as sinking.
        Assert.True(rig.StepUntil(() => zone.Transform.LocalPosition.Y == 1.2f, 40));
        double risen = rig.Host.Time.Now;
        Assert.True(rig.StepUntil(() => zone.Transform.LocalPosition.Y < 1.2f, 200));
        Assert.InRange(rig.Host.Time.Now - risen, 2f - Dt, 2f + 3 * Dt);
        Assert.True(rig.StepUntil(() => rig.Level.zonesSpawned == 0, 40));
        // After the 5 s wait the zone lasts 3 s: 2 s standing, which leaves 1 s for the rise and
        // the sinking together.
        Assert.InRange(rig.Host.Time.Now - start, 5f + 3f - Dt, 5f + 3f + 3 * Dt);
        Assert.Equal(BonusController.BuriedHeight, zone.Transform.LocalPosition.Y);
        Assert.Equal([point], rig.Level.aviablesSpawnForZones!);
        // The count and the point are back already; the zone object itself only has to be gone one
        // frame later.
        rig.Step();
        Assert.False(zone.Owner.IsAlive);
    }

    /// <summary>
    /// The first case is bound by the limit, 1 zone on 3 points; the second by the points, 5 zones
    /// although 10 are allowed.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 1, 0f)]
    [InlineData(5, 10, 5, 3f)]
    public void No_more_zones_stand_than_the_limit_or_the_points_and_a_freed_point_is_used_again(int points, int max, int most, float life)
    {
        using FlowRig rig = Playing(points, max, spawnMs: 300, minMult: 2, maxMult: 4, life: life);
        int seen = 0;
        var mults = new HashSet<string>();
        for (int i = 0; i < 60 * 12; i++)
        {
            rig.Step();
            List<BonusController> zones = Zones(rig);
            seen = Math.Max(seen, zones.Count);
            Assert.True(zones.Count <= most);
            Assert.Equal(zones.Count, rig.Level.zonesSpawned);
            // A point is either taken by a zone or on the free list. Checking this after each
            // frame catches a point lost or handed back twice, even for a moment.
            Assert.Equal(points, zones.Count + rig.Level.aviablesSpawnForZones!.Count);
            foreach (BonusController z in zones)
            {
                mults.Add(z.text!.Text);
            }
        }
        Assert.Equal(most, seen);
        Assert.Equal(["x2", "x3"], mults.Order());
    }

    /// <summary>A lit simple bomb flying straight along +z at gate height, without gravity.</summary>
    private static BombController Thrown(FlowRig rig, Vec3 from)
    {
        BombController b = rig.Host.Scene!.Instantiate(BombRig.Templates[0].Owner, from, Quat.Identity).GetComponent<BombController>()!;
        b.Drop(0f, 0f, Vec3.UnitZ);
        // These come after Drop so that they override the motion it gives. Without a downward pull
        // the bomb keeps its height and meets both gates, at 10 units a second.
        b.forceDown = 0f;
        b.body.UseGravity = false;
        b.body.Velocity = new Vec3(0, 0, 10);
        return b;
    }

    private static int LiveBombs(FlowRig rig) =>
        rig.Host.Scene!.Roots.Count(o => o.IsAlive && !o.IsDestroying && o.GetComponent<BombController>() is not null);

    [Fact]
    public void A_thrown_bomb_splits_once_per_zone_it_enters_while_copies_held_bombs_and_characters_pass()
    {
        using FlowRig rig = Playing(points: 2, max: 2, spawnMs: 100, life: 30f);
        Assert.True(rig.StepUntil(() => Zones(rig).Count == 2, 200));
        // Gives the gates time to finish rising, so that they stand at bomb height.
        rig.Step(40);
        // Two gates one behind the other on the bomb's way: x = -8 and x = -4 are the points; line them up.
        Transform a = rig.Level.x5Zones[0], b = rig.Level.x5Zones[1];
        // The zones are children of their points, so moving the point carries its gate along, 5
        // units behind the first on the same line.
        b.Position = a.Position + new Vec3(0, 0, 5);
        rig.Step();

        BombController held = Thrown(rig, a.Position + new Vec3(3f, 1.2f, -3f));
        // Marked as held while still 3 units to the side; only then is it put into the gate, so it
        // is never inside as a thrown bomb.
        held.isNoTrigered = true;
        held.body.Velocity = Vec3.Zero;
        held.Transform.Position = a.Position + new Vec3(0, 1.2f, 0);
        SceneObject walker = rig.Host.Scene!.CreateObject("Walker");
        walker.AddComponent<Rigidbody>().UseGravity = false;
        walker.AddComponent<CapsuleCollider>();
        walker.Transform.Position = a.Position + new Vec3(0, 1f, 0);
        rig.Step(2);
        // The one bomb is the held one itself: neither it nor the walker set off a split.
        Assert.Equal(1, LiveBombs(rig));

        held.Owner.Destroy();
        rig.Step();
        BombController source = Thrown(rig, a.Position + new Vec3(0, 1.2f, -3f));
        float force = source.force;
        // An x3 gate turns one bomb into three, the source and two copies. In the second gate only
        // the source splits again, giving 3 + 2 = 5; if the copies split too there would be 9.
        Assert.True(rig.StepUntil(() => LiveBombs(rig) == 3, 40), "the first gate did not split the bomb in three");
        rig.Step(10);
        Assert.Equal(3, LiveBombs(rig));
        Assert.True(rig.StepUntil(() => LiveBombs(rig) == 5, 60), "the source did not split again in the second gate");
        rig.Step(20);
        Assert.Equal(5, LiveBombs(rig));
        // Each split leaves the source 0.6 of its force, so two gates leave 0.36.
        Assert.Equal(0.6f * 0.6f * force, source.force, 4);

        // Every copy goes off with its source.
        source.Fire();
        Assert.Equal(0, LiveBombs(rig));
    }
}
