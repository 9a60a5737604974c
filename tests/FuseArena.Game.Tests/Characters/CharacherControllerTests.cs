/*
 * Covers a character's walking, knockdown, freezing, leaving the arena and coming back. Tests
 * spawn a player or an enemy in a CharacterRig, drive it through Steering, TakeExplosion,
 * TakeFreeze or a direct move, and step the host so that its timers and bounds checks run.
 * Knockdown and frost keep separate timers, so the two states can overlap and end in either order.
 * Results are read from the character's flags, the animator's parameters, the ragdoll mixer's
 * state and the level's waveId.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

[Collection(SharedStaticsCollection.Name)]
public class CharacherControllerTests
{
    private static RagdollMixer Mixer(CharacherController c) => c.GetComponent<RagdollMixer>()!;

    private static float Param(CharacherController c, string name) => c.GetComponent<Animator>()!.GetFloat(name);

    /// <summary>
    /// Degrees from +z, growing towards +x: a forward of (-1, 0, 1) gives -45.
    /// </summary>
    private static float Yaw(Vec3 forward) => MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;

    /// <summary>
    /// The vectors differ in length on purpose: (-0.2, -0.2) is only about 0.28 long and still has
    /// to give full speed.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 0.5f)]
    [InlineData(0.3f, -0.8f)]
    [InlineData(-0.2f, -0.2f)]
    public void A_steering_vector_moves_the_character_along_it_at_full_speed_and_faces_it(float ix, float iy)
    {
        using var rig = new CharacterRig();
        CharacherController c = rig.SpawnPlayer(Vec3.Zero);
        Steering.Attach(c, new Vec2(ix, iy));
        // A few steps pass before the start is noted, so the measured second leaves out the first
        // frames.
        rig.Step(5);
        Vec3 start = c.Transform.Position;
        rig.StepSeconds(1f);
        Vec3 travelled = c.Transform.Position - start;
        var wanted = Vec3.Normalize(new Vec3(ix, 0f, iy));
        // The distance covered in one second is the speed itself.
        Assert.Equal(CharacterTuning.Player.SpeedWithOutBomb, travelled.Length(), 1);
        // A dot product above 0.999 allows roughly 2.5 degrees between the path and the steering.
        Assert.True(Vec3.Dot(Vec3.Normalize(travelled), wanted) > 0.999f, $"went {travelled} for {wanted}");
        Assert.Equal(MathF.Atan2(ix, iy) * MathUtil.Rad2Deg, Yaw(c.Transform.Forward), 1);
        Assert.Equal(0f, c.Transform.Position.Y, 2);
        // "speed" is the steering as found: raw, or as the last steps normalised it.
        float speed = Param(c, CharacherController.SpeedParameter);
        Assert.True(MathF.Abs(speed - new Vec2(ix, iy).Length()) < 1e-4f || MathF.Abs(speed - 1f) < 1e-4f, $"speed {speed}");
        Assert.Equal(0f, Param(c, CharacherController.GrabParameter));
    }

    [Fact]
    public void A_blocked_character_without_steering_stands_still_and_keeps_its_facing()
    {
        using var rig = new CharacterRig();
        CharacherController c = rig.SpawnPlayer(Vec3.Zero);
        Steering steer = Steering.Attach(c, new Vec2(-1f, 1f));
        rig.StepSeconds(0.5f);
        steer.value = Vec2.Zero;
        steer.block = true;
        rig.Step(2);
        // Taken two steps after the block, so that only movement after stopping counts.
        Vec3 at = c.Transform.Position;
        rig.StepSeconds(1f);
        Assert.True(Vec3.Distance(at, c.Transform.Position) < 1e-3f);
        // The last steering was (-1, 1), which is a yaw of -45; the blocked zero must not
        // overwrite it.
        Assert.Equal(-45f, Yaw(c.Transform.Forward), 1);

        // An unblocked zero steering turns the character back to face +z.
        steer.block = false;
        rig.Step(2);
        Assert.Equal(0f, Yaw(c.Transform.Forward), 1);
    }

    [Fact]
    public void The_floor_probe_keeps_the_feet_on_the_floor_and_losing_it_goes_limp_until_timeToStay_has_passed()
    {
        // No level here, so the fall off the edge is not cut short by the arena box.
        using var rig = new CharacterRig(floorHalf: 3f, withLevel: false);
        CharacherController c = rig.SpawnPlayer(new Vec3(0f, 0.3f, 0f));
        rig.Step();
        // Spawned 0.3 above the floor, it is down after a single step, which shows the probe
        // places it and no fall has to run its course.
        Assert.Equal(0f, c.Transform.Position.Y, 3);
        Assert.False(c.isDead);

        // Walking off the edge of the floor: limp at once; it stands up after timeToStay and, still
        // over nothing, goes limp again in that same frame, which starts the count afresh.
        Steering.Attach(c, new Vec2(1f, 0f));
        Assert.True(rig.Host.StepUntil(() => c.isDead, 120));
        double lostAt = rig.Host.Host.Time.Now;
        // The floor ends at x = 3, so the footing is lost within one unit past the edge.
        Assert.InRange(c.Transform.Position.X, 3f, 4f);
        Assert.Equal(CharacherController.HitState, Mixer(c).CurrentState);
        float last = c.timerStay;
        // Standing up and going limp share a frame, so isDead never reads false between steps. The
        // count runs upwards, and a value lower than the last one marks the restart.
        bool restarted = rig.Host.StepUntil(() =>
        {
            bool again = c.timerStay < last;
            last = c.timerStay;
            return again;
        }, 600);
        Assert.True(restarted);
        Assert.InRange(rig.Host.Host.Time.Now - lostAt, c.timeToStay - 0.02, c.timeToStay + 0.05);
        Assert.True(c.isDead && c.isStayed);
        Assert.Equal(CharacherController.HitState, Mixer(c).CurrentState);
    }

    /// <summary>
    /// The hits are given at two moments so that the wait can be shown to run from the later one.
    /// </summary>
    [Fact]
    public void A_hit_knocks_down_throws_the_root_and_stands_up_timeToStay_after_the_last_hit()
    {
        using var rig = new CharacterRig();
        CharacherController c = rig.SpawnEnemy(Vec3.Zero);
        c.multExplosion = 1.5f;
        c.upForce = 2f;
        rig.Step(3);
        SceneObject bomb = rig.Scene.CreateObject("Blast");
        // The blast sits at (-3, -0.5, 4) from the character, so the push points the opposite way,
        // with its height dropped.
        bomb.Transform.Position = c.Position + new Vec3(-3f, -0.5f, 4f);

        c.TakeExplosion(bomb.Transform, 0f, 2f);
        Assert.True(c.isDead);
        Assert.Equal(CharacherController.HitState, Mixer(c).CurrentState);
        Assert.Equal(1f, Param(c, CharacherController.FreezParameter));
        // The offset (3, 0, -4) has length 5 and becomes (0.6, 0, -0.8). Times 4 and multExplosion
        // 1.5 that is (3.6, 0, -4.8), and upForce then adds 2 upwards.
        Vec3 expected = Vec3.Normalize(new Vec3(3f, 0f, -4f)) * 4f * 1.5f + new Vec3(0f, 2f, 0f);
        Assert.True(Vec3.Distance(expected, c.root!.Velocity) < 1e-3f, $"root velocity {c.root.Velocity}");
        // The log holds the flattened offset before it is normalised.
        Assert.Contains("Info: (3.00, 0.00, -4.00)", rig.Host.Lines);

        rig.StepSeconds(c.timeToStay * 0.5f);
        Assert.True(c.isDead);
        Assert.Equal(0f, Param(c, CharacherController.SpeedParameter));
        double lastHit = rig.Host.Host.Time.Now;
        // Half the wait has passed; if this hit did not restart the count, the character would
        // stand up too early for the range below.
        c.TakeExplosion(bomb.Transform, 0f, 0f);
        Assert.True(rig.Host.StepUntil(() => !c.isDead, 600));
        Assert.InRange(rig.Host.Host.Time.Now - lastHit, c.timeToStay - 0.02, c.timeToStay + 0.05);
        Assert.Equal(CharacherController.DefaultState, Mixer(c).CurrentState);
        Assert.False(c.isStayed);
    }

    [Fact]
    public void A_blast_of_force_zero_lifts_only_and_a_negative_one_writes_the_log_line_and_nothing_else()
    {
        using var rig = new CharacterRig();
        CharacherController c = rig.SpawnEnemy(Vec3.Zero);
        rig.Step(3);
        SceneObject bomb = rig.Scene.CreateObject("Blast");
        bomb.Transform.Position = c.Position + new Vec3(2f, 0f, 0f);

        // The negative force comes first, while the character is untouched, so any knockdown it
        // caused would show.
        c.TakeExplosion(bomb.Transform, 0f, -1f);
        Assert.False(c.isDead);
        Assert.Equal(CharacherController.DefaultState, Mixer(c).CurrentState);
        Assert.Single(rig.Host.Lines, l => l == "Info: (-2.00, 0.00, 0.00)");

        c.TakeExplosion(bomb.Transform, 0f, 0f);
        Assert.True(c.isDead);
        // Zero force cancels the sideways push, which leaves upForce as the whole velocity.
        Assert.True(Vec3.Distance(new Vec3(0f, c.upForce, 0f), c.root!.Velocity) < 1e-3f);
    }

    [Fact]
    public void A_blast_or_a_cold_hit_before_the_first_frame_still_finds_the_body()
    {
        using var rig = new CharacterRig();
        CharacherController c = rig.SpawnEnemy(Vec3.Zero);
        CharacherController d = rig.SpawnEnemy(new Vec3(3f, 0f, 0f));
        // No step has run since spawning, so the hits must work without anything a first frame
        // would set up.
        c.TakeExplosion(c.Transform, 0f, 1f);
        d.TakeFreeze();
        Assert.True(c.isDead);
        Assert.True(d.isFreeze);
        rig.Step();
        // The first frame must not reset the state that the early hits left behind.
        Assert.True(c.isDead && d.isFreeze);
    }

    [Fact]
    public void A_timeToStay_of_zero_stands_the_character_up_within_the_hit()
    {
        using var rig = new CharacterRig();
        CharacherController c = rig.SpawnEnemy(Vec3.Zero);
        c.timeToStay = 0f;
        rig.Step(2);
        c.TakeExplosion(c.Transform, 0f, 1f);
        // Checked without a step in between: with no time to wait, the character goes down and
        // stands up inside the call.
        Assert.False(c.isDead);
        Assert.False(c.isStayed);
        Assert.Equal(CharacherController.DefaultState, Mixer(c).CurrentState);
    }

    [Fact]
    public void A_shield_ignores_blasts_and_cold_completely()
    {
        using var rig = new CharacterRig();
        CharacherController c = rig.SpawnEnemy(Vec3.Zero);
        rig.Step(2);
        c.surpriseController!.shield = true;
        // Even a blast that does nothing else writes a log line, so an unchanged count shows that
        // the shield turns the call away before that.
        int lines = rig.Host.Lines.Count;
        c.TakeExplosion(c.Transform, 0f, 3f);
        c.TakeFreeze();
        rig.Step();
        Assert.False(c.isDead);
        Assert.False(c.isFreeze);
        Assert.Equal(0f, c.timerFreeze);
        Assert.Equal(lines, rig.Host.Lines.Count);
    }

    [Fact]
    public void A_freeze_tints_only_this_character_lasts_three_seconds_from_the_last_cold_hit_and_thaws_white()
    {
        using var rig = new CharacterRig();
        CharacherController c = rig.SpawnEnemy(new Vec3(-2f, 0f, 0f));
        CharacherController other = rig.SpawnEnemy(new Vec3(2f, 0f, 0f));
        Steering.Attach(c, new Vec2(0f, 1f));
        rig.Step(3);
        MeshRenderer torso = c.mainRender!;
        Assert.Same(c.meshRenderers[0], torso);
        // Kept from before the hit, to show below that neither the other character nor the shared
        // material takes the tint.
        Rgba shirt = torso.DrawMaterial.Color;

        c.TakeFreeze();
        Assert.True(c.isFreeze);
        Assert.Equal(0f, Param(c, CharacherController.FreezParameter));
        Assert.Equal(new Rgba(0f, 1f, 1f, 1f), torso.DrawMaterial.Color);
        Assert.Equal(shirt, other.mainRender!.DrawMaterial.Color);
        // The shared material keeps its colour: the tint lies on what this renderer draws, or it
        // would spread to other characters.
        Assert.Equal(shirt, torso.SharedMaterial!.Color);
        // Measured on the body: the drawn pose still closes the one step it trails by when the body stops.
        Rigidbody body = c.GetComponent<Rigidbody>()!;
        Vec3 at = body.Position;
        double firstHit = rig.Host.Host.Time.Now;

        rig.StepSeconds(1.5f);
        Assert.True(Vec3.Distance(at, body.Position) < 1e-3f, "a frozen character does not walk");
        // The second hit lands 1.5 s in and starts the 3 s again, so the thaw comes about 4.5 s
        // after the first; hence the 4.4 check.
        c.TakeFreeze();
        double secondHit = rig.Host.Host.Time.Now;
        Assert.True(rig.Host.StepUntil(() => !c.isFreeze, 600));
        Assert.InRange(rig.Host.Host.Time.Now - secondHit, 2.98, 3.05);
        Assert.True(rig.Host.Host.Time.Now - firstHit > 4.4);
        // Thawing sets plain white and does not bring back the colour from before the hit.
        Assert.Equal(Rgba.White, torso.DrawMaterial.Color);
        // The parameter is 0 while frozen and 1 otherwise.
        Assert.Equal(1f, Param(c, CharacherController.FreezParameter));
    }

    [Fact]
    public void A_blast_on_a_frozen_character_knocks_it_down_at_once_while_the_frost_waits_for_its_timer()
    {
        using var rig = new CharacterRig();
        CharacherController c = rig.SpawnEnemy(Vec3.Zero);
        // Shorter than the frost that is left, so the character stands up while the tint is still
        // on.
        c.timeToStay = 0.5f;
        rig.Step(3);
        c.TakeFreeze();
        rig.StepSeconds(1f);
        c.TakeExplosion(c.Transform, 0f, 0f);
        // The blast clears the frozen flag, but the timer runs on and the tint with it.
        Assert.False(c.isFreeze);
        Assert.True(c.isDead);
        Assert.Equal(1f, Param(c, CharacherController.FreezParameter));
        Assert.Equal(new Rgba(0f, 1f, 1f, 1f), c.mainRender!.DrawMaterial.Color);

        // A second cold hit while the first timer still runs only restarts it: no new freeze.
        c.TakeFreeze();
        Assert.False(c.isFreeze);
        // The timer is back at its full length although isFreeze stays false.
        Assert.Equal(CharacherController.FreezeTime, c.timerFreeze);
        rig.StepSeconds(1f);
        Assert.False(c.isDead);
        Assert.False(c.isFreeze);
        // One second on, the 0.5 s knockdown is over, but about 2 s of frost remain and keep the
        // colour.
        Assert.Equal(new Rgba(0f, 1f, 1f, 1f), c.mainRender.DrawMaterial.Color);
        Assert.True(rig.Host.StepUntil(() => c.mainRender.DrawMaterial.Color == Rgba.White, 600));
        // The colour turns white only once the frost timer has run out.
        Assert.True(c.timerFreeze <= 0f);
        Assert.Equal(1f, Param(c, CharacherController.FreezParameter));
    }

    [Fact]
    public void A_cold_hit_on_a_knocked_down_character_freezes_it_as_it_lies_and_it_stays_frozen_after_standing_up()
    {
        using var rig = new CharacterRig();
        CharacherController c = rig.SpawnEnemy(Vec3.Zero);
        // With 1 s to stand up and 3 s of frost, the check at 1.2 s finds it standing and still
        // frozen; 2 s later, at 3.2 s, the frost is over.
        c.timeToStay = 1f;
        rig.Step(3);
        c.TakeExplosion(c.Transform, 0f, 0f);
        c.TakeFreeze();
        Assert.True(c.isDead && c.isFreeze);
        rig.StepSeconds(1.2f);
        Assert.False(c.isDead);
        Assert.True(c.isFreeze);
        rig.StepSeconds(2f);
        Assert.False(c.isFreeze);
    }

    [Fact]
    public void A_frozen_character_over_nothing_drops_at_a_steady_rate_under_its_root()
    {
        using var rig = new CharacterRig(withLevel: false);
        CharacherController c = rig.SpawnEnemy(new Vec3(0f, 30f, 0f));
        rig.Step();
        c.TakeFreeze();
        rig.Step();
        float y0 = c.Body!.Position.Y;
        rig.StepSeconds(0.5f);
        // At a constant speed half a second covers half of FrozenFallSpeed; a fall that gathered
        // speed would not match.
        Assert.Equal(y0 - CharacherController.FrozenFallSpeed * 0.5f, c.Body.Position.Y, 1);
        Vec3 r = c.root!.Position;
        // The body keeps below the root sideways, so the two do not drift apart as it drops.
        Assert.Equal(r.X, c.Body.Position.X, 2);
        Assert.Equal(r.Z, c.Body.Position.Z, 2);
    }

    /// <summary>
    /// Start positions, with whether each counts as out. The box has no upper limit here, and its
    /// side lies between 8.5 and 9.5.
    /// </summary>
    public static TheoryData<float, float, float, bool> BoundsCases() => new()
    {
        { 0f, 50f, 0f, false },  // thrown high above the arena
        { 8.5f, 0f, -8.5f, false },
        { 0f, -5f, 0f, true },   // below the box
        { 9.5f, 0f, 0f, true },  // beside it
        { 0f, 0f, -12f, true },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void Only_leaving_the_box_beside_or_below_puts_an_enemy_out(float x, float y, float z, bool isOut)
    {
        // The floor reaches 15 each way, beyond the 9.5 and 12 cases, so those characters still
        // have ground under them and only the box can put them out.
        using var rig = new CharacterRig(floorHalf: 15f);
        CharacherController c = rig.SpawnEnemy(new Vec3(x, y, z), rig.Waves[0]);
        rig.Step();
        Assert.Equal(isOut, !c.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void An_enemy_that_falls_out_leaves_its_wave_first_is_counted_once_and_stops()
    {
        using var rig = new CharacterRig();
        CharacherController a = rig.SpawnEnemy(new Vec3(0f, 0f, 3f), rig.Waves[0]);
        // Fetched now, since the check below needs the same container after it has been cut loose
        // from its parent.
        SceneObject container = a.Transform.Parent!.Owner;
        rig.SpawnEnemy(new Vec3(0f, 0f, 3f), rig.Waves[2]);
        int fails = 0;
        a.failEvent.AddListener(() => fails++);
        rig.Step(3);

        a.Transform.Position = new Vec3(0f, -10f, 3f);
        rig.Step();
        Assert.Equal(1, fails);
        Assert.Null(container.Transform.Parent);
        Assert.False(container.ActiveSelf);
        // The first wave was empty once this enemy left, so the level moved on; the empty second
        // wave would move it on again if the enemy were counted twice.
        Assert.Equal(1, rig.Level!.waveId);
        // Further frames must not raise the event or count the enemy again, although it is still
        // below the box.
        rig.Step(10);
        Assert.Equal(1, fails);
        Assert.Equal(1, rig.Level.waveId);
    }

    [Fact]
    public void The_player_falling_out_raises_failEvent_without_counting_as_an_enemy()
    {
        using var rig = new CharacterRig();
        CharacherController p = rig.SpawnPlayer(new Vec3(0f, 0f, 0f));
        // A living enemy keeps the first wave occupied, so waveId should stay 0 unless the
        // player's fall is wrongly counted.
        rig.SpawnEnemy(new Vec3(0f, 0f, 3f), rig.Waves[0]);
        int fails = 0;
        p.failEvent.AddListener(() => fails++);
        rig.Step(2);
        p.Transform.Position = new Vec3(20f, 0f, 0f);
        rig.Step(3);
        Assert.Equal(1, fails);
        Assert.Equal(0, rig.Level!.waveId);
        Assert.False(p.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void An_extra_life_brings_the_character_back_to_the_levels_comeback_point_with_two_seconds_of_grace()
    {
        using var rig = new CharacterRig();
        // Away from the spawn point, so arriving there cannot be mistaken for staying put or
        // returning to the start.
        rig.Level!.comebackPoint = new Vec3(-2f, 0f, 4f);
        CharacherController c = rig.SpawnEnemy(new Vec3(0f, 0f, 3f), rig.Waves[0]);
        int fails = 0;
        c.failEvent.AddListener(() => fails++);
        rig.Step(2);
        c.surpriseController!.ExtraLife = true;
        // Knocked down before it leaves, so the return also has to put the mixer back into its
        // default state.
        c.TakeExplosion(c.Transform, 0f, 0f);

        c.Transform.Position = new Vec3(30f, 0f, 0f);
        rig.Step();
        // Height is zeroed on both sides, so only the x and z of the comeback point are compared.
        Assert.Equal(new Vec3(-2f, 0f, 4f), c.Transform.Position with { Y = 0f });
        // The life is used up by the return, which is why the next exit can end in failure.
        Assert.False(c.surpriseController.ExtraLife);
        Assert.Equal(CharacherController.DefaultState, Mixer(c).CurrentState);
        Assert.Equal(CharacherController.RespawnGrace, c.coolDownResp);

        // Outside again: the grace runs down first, then the character is out.
        c.Transform.Position = new Vec3(30f, 0f, 0f);
        // At 1.9 s the 2 s of grace still protect it; another 0.2 s takes it past the end, and
        // failEvent is raised once.
        rig.StepSeconds(1.9f);
        Assert.Equal(0, fails);
        Assert.True(c.Owner.ActiveInHierarchy);
        rig.StepSeconds(0.2f);
        Assert.Equal(1, fails);
        Assert.False(c.Owner.ActiveInHierarchy);
    }

    /// <summary>
    /// The size is held between 1 and 99 while the sign is kept: 0.5 becomes 1 and -150 becomes
    /// -99. Zero goes with the negatives and gives -1.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(42f, 42f)]
    [InlineData(150f, 99f)]
    [InlineData(-0.5f, -1f)]
    [InlineData(-150f, -99f)]
    public void ClampReshenie_keeps_a_number_between_one_and_ninety_nine_on_its_side_of_zero(float number, float expected) =>
        Assert.Equal(expected, CharacherController.ClampReshenie(number));
}
