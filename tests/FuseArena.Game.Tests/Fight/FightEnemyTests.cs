/*
 * Plays the brawlers' side of the fight scene through FightRig: waiting and joining in, the ring's
 * layout, knocking others down with a thrown body, and the camera's slow motion. Tests set up a
 * situation by input keys or by calling the hit controller directly, step the host, and read the
 * controllers' state. The last test builds its own host with two registered scenes, since it has
 * to leave the fight.
 */
using FightDemo;
using FuseArena.Engine;
using FightEnemy = FightDemo.EnemyController;

namespace FuseArena.Game.Tests;

[Collection(SharedStaticsCollection.Name)]
public class FightEnemyTests
{
    [Fact]
    public void A_brawler_waits_until_struck_then_comes_faces_and_punches_in_reach()
    {
        var rig = new FightRig(enemies: 1);
        FightEnemy e = rig.Enemies.Single();
        Vec3 start = e.Transform.Position;
        rig.StepSeconds(3f);
        // Three seconds untouched may move it by less than 5 cm, which leaves room for settling
        // but not for walking.
        Assert.True(Vec3.Distance(start, e.Transform.Position) < 0.05f);
        Assert.Equal("stay", e.animator!.GetCurrentStateInfo(0).Tag);

        // A blow that does not count still brings it in.
        e.hitController!.TakeHit(HumanoidFactory.BoneOf(e.Owner, HumanoidBones.FootL).Owner, start, Vec3.Zero, false);
        bool punched = false;
        // The loop stops on the first attacking frame, so the distance and facing below are those
        // at which the punch began.
        for (int i = 0; i < 300 && !punched; i++)
        {
            rig.Step();
            punched = e.isAttacking;
        }
        Assert.True(punched);
        Vec3 toFighter = rig.Fighter.Transform.Position - e.Transform.Position;
        Assert.InRange(toFighter.Length(), 0.5f, FightEnemy.PunchRange);
        // A dot product above 0.9 means facing the fighter within about 26 degrees, with height
        // left out.
        Assert.True(Vec3.Dot(Vec3.Normalize(new Vec3(toFighter.X, 0f, toFighter.Z)), e.Transform.Forward) > 0.9f);
    }

    [Fact]
    public void The_ring_stands_around_the_fighter_each_brawler_in_its_own_look_and_idle()
    {
        var rig = new FightRig();
        rig.Step(30);
        FightEnemy[] ring = [.. rig.Enemies];
        Assert.True(ring.Length >= 8);
        foreach (FightEnemy e in ring)
        {
            float r = Vec3.Distance(e.Transform.Position, rig.Fighter.Transform.Position);
            Assert.InRange(r, EnemyCollectiveController.StartRadius - 0.05f, EnemyCollectiveController.StartRadius + 0.05f);
            Assert.Equal(FightNames.EnemyTag, e.Owner.Tag);
        }
        // As many distinct names as brawlers means that no two share a look; the next line asks
        // the same of their idle states.
        Assert.Equal(ring.Length, ring.Select(e => e.GetComponent<HumanoidLook>()!.variantName).Distinct().Count());
        Assert.Equal(ring.Length, ring.Select(e => e.animator!.GetCurrentStateInfo(0).Name).Distinct().Count());
        Assert.Equal(ring.Length, rig.Fighter.targets.Length);
    }

    [Fact]
    public void A_thrown_fallen_body_knocks_down_who_it_hits_even_one_who_cannot_fall()
    {
        const float speed = 5f;
        const bool knocked = true;
        var rig = new FightRig(enemies: 2);
        var log = new List<string>();
        rig.Headless.Host.Log.AddSink((_, m) => log.Add(m));
        FightEnemy thrown = rig.Enemies.First();
        FightEnemy other = rig.Enemies.Last();
        // This protects it from falling to ordinary blows, so the fall below has to come from the
        // thrown body.
        other.hitController!.canDie = false;
        thrown.hitController!.Die();
        Assert.Equal(FightNames.FallenLayer, HumanoidFactory.BoneOf(thrown.Owner, HumanoidBones.Chest).Owner.Layer);
        Vec3 toward = other.Transform.Position - thrown.ragdollMixer().RootPosition;
        // Flattened so that the throw runs along the floor whatever the height of the ragdoll's
        // root.
        toward.Y = 0f;
        // Lay the body next to the other and send it in along the floor.
        Vec3 shift = other.Transform.Position - Vec3.Normalize(toward) * 0.65f - thrown.ragdollMixer().RootPosition;
        // Every bone gets the same shift and the same velocity, so the body keeps its pose and
        // travels as one. It starts 0.65 short of the other brawler and is lifted by only 2 cm.
        foreach (Rigidbody b in thrown.ragdollMixer().bones)
        {
            b.Position += new Vec3(shift.X, 0.02f, shift.Z);
            b.Velocity = Vec3.Normalize(toward) * speed;
        }
        rig.StepSeconds(1f);
        Assert.Equal(knocked, other.IsDead);
        Assert.Equal(knocked, other.HasJoined);
        Assert.Contains(log, l => l.Contains("fallen body struck", StringComparison.Ordinal));
    }

    [Fact]
    public void Slow_motion_runs_from_full_speed_to_a_standstill_and_back()
    {
        var rig = new FightRig(enemies: 1);
        CameraOrbit orbit = rig.Orbit;
        // The camera narrows its view as it backs away: 30 degrees at radius 5 at full speed, 8
        // degrees at radius 11 at a standstill.
        Assert.Equal((30f, 5f), (CameraOrbit.FieldOfViewAt(1f), CameraOrbit.RadiusAt(1f)));
        Assert.Equal((8f, 11f), (CameraOrbit.FieldOfViewAt(0f), CameraOrbit.RadiusAt(0f)));

        rig.Input.SetKey(Key.Z, true);
        rig.StepSeconds(1.5f);
        rig.Input.SetKey(Key.Z, false);
        // The target reaches exactly 0, but the host's time scale and the camera only approach
        // their ends, so they get further time and a tolerance.
        rig.StepSeconds(1.5f);
        Assert.Equal(0f, orbit.targetTimeScale);
        Assert.True(rig.Headless.Host.Time.TimeScale < 0.001f);
        Assert.Equal(8f, orbit.cam!.FieldOfView, 1);
        Assert.Equal(11f, orbit.radius, 1);

        // Another factor (the overlay's pause) leaves the slow motion's own value alone, and the other way round.
        rig.Headless.Host.Time.SetTimeScaleFactor(FBInitialize.TimeScaleFactor, 0f);
        rig.Input.SetKey(Key.Space, true);
        rig.Step();
        rig.Input.SetKey(Key.Space, false);
        rig.StepSeconds(1.5f);
        // The factors multiply, so the pause holds the product at 0 while the slow motion's own
        // value climbs. Lifting the pause then shows full speed at once, so that climb must not
        // depend on scaled time.
        Assert.Equal(0f, rig.Headless.Host.Time.TimeScale);
        rig.Headless.Host.Time.SetTimeScaleFactor(FBInitialize.TimeScaleFactor, 1f);
        Assert.Equal(1f, rig.Headless.Host.Time.TimeScale, 3);
        Assert.Equal(30f, orbit.cam.FieldOfView, 1);
        Assert.Equal(5f, orbit.radius, 1);
    }

    [Fact]
    public void Leaving_the_fight_in_slow_motion_gives_the_next_scene_full_speed()
    {
        var registry = new SceneRegistry();
        registry.Register(GameScenes.Fight, "fight", s => FightSceneBuilder.Build(s, 1));
        registry.Register(GameScenes.Preview, "other", _ => { });
        var h = new HeadlessHost(registry, GameScenes.Fight);
        h.Step();
        h.Host.Input.SetKey(Key.Z, true);
        h.Step(90);
        // Makes sure that slow motion really is on before leaving; without this the last check
        // could pass with nothing to reset.
        Assert.True(h.Host.Time.TimeScale < 0.5f);
        h.Host.LoadScene(GameScenes.Preview);
        h.Step(2);
        // The key is still held and the new scene is empty, so the reset has to come from leaving
        // the fight, not from the player or the next scene.
        Assert.Equal(1f, h.Host.Time.TimeScale);
    }
}
