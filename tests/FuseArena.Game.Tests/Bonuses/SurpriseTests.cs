/*
 * Covers the surprises a character can take, a shield, a speed burst or an extra life, and the
 * boxes and spawner that bring them. Lone builds only the surprise state and its markers, enough
 * to follow the timer that shield and speed share; the other tests use box templates, a running
 * level or a full character. TakeSurprise switches a state on, passing frames run the timer down,
 * and a marker object must be active just while its state is on. For boxes, the count of those
 * placed and the list of free points have to change together.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class SurpriseTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A lone surprise state with its three markers, on a headless host.</summary>
    private static (HeadlessHost Host, CharacherSurprise Surprise) Lone()
    {
        CharacherSurprise? s = null;
        var host = HeadlessHost.For(scene =>
        {
            SceneObject o = scene.CreateObject("Character");
            s = o.AddComponent<CharacherSurprise>();
            s.shieldObj = scene.CreateObject("Shield", o.Transform);
            s.speedUpObj = scene.CreateObject("Speed", o.Transform);
            s.extraLifeObj = scene.CreateObject("Life", o.Transform);
            s.extraLifeObj.SetActive(false);
        }, frameTime: Dt);
        return (host, s!);
    }

    /// <summary>Surprises taken at given seconds, and when the shield and the speed burst end.</summary>
    public static TheoryData<string, (float At, TypeSurprise What)[], float, float> Timelines => new()
    {
        { "speed, then a shield with 1 s of it left", [(0f, TypeSurprise.SpeedUp), (2f, TypeSurprise.Shield)], 7f, 7f },
        { "shield, then speed 1 s in", [(0f, TypeSurprise.Shield), (1f, TypeSurprise.SpeedUp)], 4f, 4f },
        { "a second shield restarts it", [(0f, TypeSurprise.Shield), (3f, TypeSurprise.Shield)], 8f, 0f },
        { "an extra life leaves the timer alone", [(0f, TypeSurprise.Shield), (1f, TypeSurprise.ExtraLife)], 5f, 0f },
    };

    /// <summary>
    /// A new shield or burst sets the shared timer afresh, and both states end with it. Speed at 0
    /// s has 1 s left when the shield comes at 2 s; the timer restarts at 5 s, so both end at 7 s.
    /// Speed taken 1 s into a shield shortens it: 1 + 3 = 4 s instead of 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Timelines))]
    public void Shield_and_speed_share_one_timer_that_a_new_one_replaces(string what, (float At, TypeSurprise What)[] taken, float shieldEnds, float speedEnds)
    {
        _ = what;
        (HeadlessHost host, CharacherSurprise s) = Lone();
        // The shield's and the burst's markers start shown, as authored; the first frame hides them.
        host.Step();
        Assert.False(s.shieldObj!.ActiveSelf || s.speedUpObj!.ActiveSelf || s.extraLifeObj!.ActiveSelf);
        // Zero stands for a state that never went off, which is what the cases with a speed end of
        // 0 expect.
        float shieldOff = 0f, speedOff = 0f;
        int next = 0;
        // 600 frames are 10 s, past the latest expected end at 8 s.
        for (int frame = 0; frame < 600; frame++)
        {
            float now = frame * Dt;
            // The small margin absorbs float rounding in frame * Dt, which could otherwise delay a
            // surprise by a frame. The loop also allows several surprises at the same moment.
            while (next < taken.Length && now >= taken[next].At - 1e-4f)
            {
                s.TakeSurprise(taken[next++].What);
            }
            // Read before the step so that a change from on to off shows up after it; the end is
            // booked at the close of that frame, now + Dt.
            bool shield = s.shield, speed = s.speedUp;
            host.Step();
            if (shield && !s.shield)
            {
                shieldOff = now + Dt;
            }
            if (speed && !s.speedUp)
            {
                speedOff = now + Dt;
            }
            Assert.Equal(s.shield, s.shieldObj.ActiveSelf);
            Assert.Equal(s.speedUp, s.speedUpObj!.ActiveSelf);
        }
        Assert.InRange(shieldOff, shieldEnds - 1.5f * Dt, shieldEnds + 1.5f * Dt);
        Assert.InRange(speedOff, speedEnds - 1.5f * Dt, speedEnds + 1.5f * Dt);
        // An extra life has no running time, so once taken it must still be there after the 10 s.
        Assert.Equal(taken.Any(t => t.What == TypeSurprise.ExtraLife), s.ExtraLife);
        Assert.Equal(s.ExtraLife, s.extraLifeObj.ActiveSelf);
    }

    [Fact]
    public void A_box_gives_a_shield_or_a_speed_burst_about_equally_and_never_an_extra_life()
    {
        // Indexed by the enum's number, which relies on the kinds being numbered from 0 to 2.
        var seen = new int[3];
        var host = HeadlessHost.For(scene =>
        {
            for (int i = 0; i < 400; i++)
            {
                scene.Instantiate(PickupTemplates.SurpriseBoxTemplate(), new Vec3(i * 3f, 0, 0), Quat.Identity);
            }
        });
        host.Step();
        foreach (SurpriseBox b in host.Scene.Roots.Select(o => o.GetComponent<SurpriseBox>()).OfType<SurpriseBox>())
        {
            seen[(int)b.type]++;
        }
        Assert.Equal(0, seen[(int)TypeSurprise.ExtraLife]);
        // An even chance over 400 boxes gives 200 shields with a standard deviation of 10, so this
        // range is four deviations wide on either side and a chance failure is rare.
        Assert.InRange(seen[(int)TypeSurprise.Shield], 160, 240);
        Assert.Equal(5f, SurpriseBox.GetTimer(TypeSurprise.Shield));
        Assert.Equal(3f, SurpriseBox.GetTimer(TypeSurprise.SpeedUp));
        Assert.Equal(0f, SurpriseBox.GetTimer(TypeSurprise.ExtraLife));
    }

    [Theory]
    [InlineData(PickupKinds.Surprise)]
    [InlineData(PickupKinds.ExtraLife)]
    public void A_box_goes_to_the_first_character_that_can_take_it_and_gives_its_point_and_count_back(string kind)
    {
        // With a single point the books are easy to read: taking the box brings the count from 1
        // to 0 and leaves that point alone on the free list.
        using var rig = new FlowRig([TestLevels.Make([1], bonusPoints: 1, minTime: 1000, maxTime: 1000) with { Bombs = [kind] }], frameTime: Dt);
        rig.Play();
        Level level = rig.Level;
        Assert.True(rig.StepUntil(() => level.bonusSpawnes == 1, 70));
        SceneObject box = level.takesBombs![0];
        Transform point = box.Transform.Parent!;

        // Both touchers have the same body and collider on the spot of the box and differ only in
        // CharacherSurprise, so that component must be what lets one take it.
        SceneObject Toucher(bool canTake)
        {
            SceneObject o = rig.Host.Scene!.CreateObject("Toucher");
            o.Transform.Position = box.Transform.Position;
            o.AddComponent<Rigidbody>().IsKinematic = true;
            o.AddComponent<SphereCollider>().Radius = 0.3f;
            if (canTake)
            {
                o.AddComponent<CharacherSurprise>();
            }
            return o;
        }

        Toucher(canTake: false);
        rig.Step(3);
        Assert.True(box.IsAlive);
        Assert.Equal(1, level.bonusSpawnes);

        // Read before the box is taken and destroyed. A box without a SurpriseBox component is the
        // extra life one, hence the fallback.
        TypeSurprise given = box.GetComponent<SurpriseBox>()?.type ?? TypeSurprise.ExtraLife;
        CharacherSurprise taker = Toucher(canTake: true).GetComponent<CharacherSurprise>()!;
        rig.Step();
        Assert.True(given switch { TypeSurprise.Shield => taker.shield, TypeSurprise.SpeedUp => taker.speedUp, _ => taker.ExtraLife });
        rig.Step();
        Assert.False(box.IsAlive);
        Assert.Equal(0, level.bonusSpawnes);
        Assert.Equal([point], level.avaiblePoints!);
        // A taken box is no longer offered to enemies.
        Assert.Null(level.TakeBomb(Vec3.Zero));
    }

    [Fact]
    public void A_speed_burst_runs_the_character_at_its_burst_speed_for_three_seconds()
    {
        using var rig = new CharacterRig();
        CharacherController c = rig.SpawnEnemy(new Vec3(0f, 0f, -8f));
        Steering.Attach(c, new Vec2(0f, 1f));
        // Half a second or so of running lets the speed settle before it serves as the reference.
        rig.Step(30);
        float normal = c.Body!.Velocity.Length();
        Assert.Equal(c.speedWithOutBomb, normal, 2);
        c.surpriseController!.TakeSurprise(TypeSurprise.SpeedUp);
        Assert.True(c.surpriseController.speedUpObj!.ActiveSelf);
        rig.Step(3);
        Assert.Equal(c.surpriseController.speedUpSpeed, c.Body.Velocity.Length(), 2);
        // Back to the start half way, before the run leaves the arena.
        rig.StepSeconds(1.5f);
        c.Transform.Position = new Vec3(0f, 0f, -8f);
        // Together with the frames before and after, this makes 3 s and five frames since the
        // surprise, just past the end of the burst.
        rig.StepSeconds(1.5f);
        rig.Step(2);
        Assert.Equal(normal, c.Body.Velocity.Length(), 2);
        Assert.False(c.surpriseController.speedUpObj.ActiveSelf);
    }

    [Fact]
    public void A_spawner_that_is_full_leaves_its_points_alone()
    {
        var host = HeadlessHost.For(scene =>
        {
            SurpriseSpawner sp = scene.CreateObject("Spawner").AddComponent<SurpriseSpawner>();
            sp.boxTemplate = PickupTemplates.SurpriseBoxTemplate().GetComponent<SurpriseBox>();
            // One box allowed against the two points added below, so the limit stops the second
            // spawn while a point is still free.
            sp.maxSpawned = 1;
        });
        host.Step();
        SurpriseSpawner spawner = host.Scene.Roots.Select(o => o.GetComponent<SurpriseSpawner>()).OfType<SurpriseSpawner>().Single();
        Transform a = host.Scene.CreateObject("A").Transform, b = host.Scene.CreateObject("B").Transform;
        spawner.awaiblePoints.AddRange([a, b]);
        spawner.SpawnSurprise();
        Assert.Equal(1, spawner.curSpawn);
        Assert.Single(spawner.awaiblePoints);
        // The spawner may use either point, so the test looks for the one that got the child.
        Transform used = a.ChildCount == 1 ? a : b;
        Assert.Equal(used.Position + VecMath.Up, Assert.Single(used.Children).Position);
        // At the limit the call has to leave the list untouched; a point removed without a box on
        // it would be lost for later spawns.
        spawner.SpawnSurprise();
        Assert.Equal(1, spawner.curSpawn);
        Assert.Single(spawner.awaiblePoints);
    }
}
