/*
 * Tests a single bomb's life from fuse to blast, along with throwing, arming, sticking, chain
 * reactions and the push on loose bodies. Each test builds its own BombRig, puts bombs and props
 * or BlastDummy characters in its scene, and drives them with direct calls such as FireFit, Drop
 * and Fire. Where time matters, rig.Host.Step advances frames, 60 to a second, before bomb flags
 * and the rig's sound, shake and effect counts are read. The bomb templates are static, so the
 * class sits in the shared-statics collection, whose test classes xUnit does not run in parallel
 * with one another.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

[Collection(SharedStaticsCollection.Name)]
public class BombControllerTests
{
    /// <summary>
    /// The half-second fuse is 30 frames long. Twenty frames pass, then Fire cuts it short, so the
    /// last 40 steps run well past the moment when either fuse would have ended.
    /// </summary>
    [Fact]
    public void A_bomb_explodes_once_and_a_fuse_is_lit_once()
    {
        var rig = BombRig.Create();
        BombController bomb = rig.Bomb(TypeBonusBomb.Simple, new Vec3(0, 0.5f, 0));
        bomb.timeToExplosion = 0.5f;
        _ = bomb.FireFit();
        _ = bomb.FireFit();
        rig.Host.Step(20);
        bomb.Fire();
        bomb.Fire();
        Assert.True(bomb.isFireded);
        Assert.Equal(1, rig.Sound.PlayCount);
        Assert.Equal(1, rig.Count("Explosion"));
        // The sound and explosion count in the call itself, but the owner's removal is only
        // checked a step later.
        rig.Host.Step();
        Assert.False(bomb.Owner.IsAlive);
        // The second fuse never ran: nothing goes off when the first fuse's time is up.
        rig.Host.Step(40);
        Assert.Equal(1, rig.Sound.PlayCount);
        Assert.Equal(1, rig.Shake.GeneratedCount);
    }

    /// <summary>
    /// NaN is covered because it fails ordinary comparisons: a test such as "fuse &lt;= 0" is false
    /// for it, and the fuse would then never be seen to end. No step is taken, so the blast has to
    /// come from inside FireFit.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void A_fuse_of_no_length_explodes_within_the_call(float fuse)
    {
        var rig = BombRig.Create();
        BombController bomb = rig.Bomb(TypeBonusBomb.Simple, new Vec3(0, 0.5f, 0));
        bomb.timeToExplosion = fuse;
        _ = bomb.FireFit();
        Assert.True(bomb.isFired);
        Assert.True(bomb.isFireded);
        Assert.Equal(1, rig.Count("Explosion"));
    }

    /// <summary>
    /// Samples the flicker colour and the spark's progress once a frame until the blast, then
    /// groups equal neighbouring colours into runs to check their lengths.
    /// </summary>
    [Fact]
    public void The_fuse_flickers_ever_faster_on_the_bombs_own_material_and_ends_in_the_blast()
    {
        var rig = BombRig.Create();
        BombController bomb = rig.Bomb(TypeBonusBomb.Simple, new Vec3(0, 0.5f, 0));
        // This bomb comes from the same template and is never lit. It shows at the end that
        // lighting one bomb leaves another without a material of its own.
        BombController other = rig.Bomb(TypeBonusBomb.Simple, new Vec3(20, 0.5f, 0));
        bomb.timeToExplosion = 2f;
        _ = bomb.FireFit();
        Assert.True(bomb.fireParticle!.ActiveSelf);
        var colours = new List<Rgba>();
        var progress = new List<float>();
        int frames = 0;
        // The 500-frame cap ends the loop if the bomb fails to go off, and the range check below
        // then reports it.
        while (!bomb.isFireded && frames < 500)
        {
            rig.Host.Step();
            frames++;
            colours.Add(bomb.meshRender!.Material.GetColor(BombController.FlickColor));
            progress.Add(bomb.trailSpark!.progress);
        }
        // Two seconds of fuse at 60 frames a second.
        Assert.InRange(frames, 120, 121);
        // Run-length coding: white, white, black becomes (white, 2), (black, 1). A run therefore
        // lasts as many frames as the colour stayed unchanged.
        var runs = new List<(Rgba Colour, int Length)>();
        foreach (Rgba c in colours)
        {
            if (runs.Count > 0 && runs[^1].Colour == c)
            {
                runs[^1] = (c, runs[^1].Length + 1);
            }
            else
            {
                runs.Add((c, 1));
            }
        }
        Assert.Equal(Rgba.White, runs[0].Colour);
        // The slowest phase comes first, at 31 frames, and the later runs may only match or
        // shorten it.
        Assert.Equal(31, runs[0].Length);
        // The final run is left out because the blast cuts it off at an arbitrary point, so its
        // length says nothing about the flicker rate. For the same reason the check after the loop
        // reads runs[^2], the last complete one.
        for (int i = 1; i < runs.Count - 1; i++)
        {
            Assert.NotEqual(runs[i - 1].Colour, runs[i].Colour);
            Assert.True(runs[i].Length <= runs[i - 1].Length, $"run {i} grew: {runs[i].Length} after {runs[i - 1].Length}");
        }
        Assert.InRange(runs[^2].Length, 2, 4);
        Assert.Equal(0f, progress[0]);
        Assert.InRange(progress[^1], 0.98f, 1f);
        // The template's shared material must not have turned white. If the flicker were written
        // there, it would show on the bombs that draw with that material.
        Assert.False(BombRig.Templates[0].meshRender!.SharedMaterial!.GetColor(BombController.FlickColor) == Rgba.White);
        Assert.False(other.meshRender!.HasInstanceMaterial);
    }

    /// <summary>
    /// Plants a red marker in the material to detect writes. It survives to frame 30 (1 + 29), so
    /// nothing was written during the white phase, and by frame 32 the change to black has replaced
    /// it.
    /// </summary>
    [Fact]
    public void The_flicker_colour_is_written_only_when_the_phase_changes()
    {
        var rig = BombRig.Create();
        BombController bomb = rig.Bomb(TypeBonusBomb.Simple, new Vec3(0, 0.5f, 0));
        bomb.timeToExplosion = 5f;
        _ = bomb.FireFit();
        rig.Host.Step();
        var marker = new Rgba(1f, 0f, 0f);
        bomb.meshRender!.Material.SetColor(BombController.FlickColor, marker);
        rig.Host.Step(29);
        Assert.Equal(marker, bomb.meshRender.Material.GetColor(BombController.FlickColor));
        rig.Host.Step(2);
        Assert.Equal(Rgba.Black, bomb.meshRender.Material.GetColor(BombController.FlickColor));
    }

    /// <summary>
    /// Follows a bomb from the hand, through a throw, to a removal without a blast. The marker has
    /// to appear with the throw and disappear with the bomb.
    /// </summary>
    [Fact]
    public void A_throw_frees_the_bomb_with_a_marker_of_its_radius_that_follows_it_and_goes_with_it()
    {
        var rig = BombRig.Create();
        SceneObject hand = rig.Scene.CreateObject("Hand");
        hand.Transform.Position = new Vec3(0, 1.5f, 0);
        // Instantiated as a child of the hand so that the throw has a parent to leave. The marker
        // must still be missing after a step in this held state.
        BombController bomb = rig.Scene.Instantiate(BombRig.Templates[0].Owner, hand.Transform.Position, Quat.Identity, hand.Transform)
            .GetComponent<BombController>()!;
        rig.Host.Step();
        Assert.Null(bomb.area);
        bomb.Drop(6f, 3f, Vec3.UnitZ);
        Assert.Null(bomb.Transform.Parent);
        Assert.Equal(0, hand.Transform.ChildCount);
        Assert.False(bomb.body.IsKinematic);
        Assert.False(bomb.isNoTrigered);
        Assert.True(bomb.isPhysics);
        Assert.Equal("Untagged", bomb.Owner.Tag);
        // The first argument of Drop is the speed along the given direction and the second the
        // speed upwards: 6 along +z and 3 up give (0, 3, 6).
        Assert.Equal(new Vec3(0, 3f, 6f), bomb.body.Velocity);
        Assert.NotEqual(Vec3.Zero, bomb.body.AngularVelocity);
        DecalProjector area = bomb.area!;
        Assert.Equal(bomb.distance, area.OrthographicSize, 4);
        Assert.Equal(bomb.Transform.Position + VecMath.Up, area.Transform.Position);
        // Two unit vectors have a dot product of 1 when they point the same way, so the projector
        // must face almost straight down.
        Assert.True(Vec3.Dot(area.Transform.Forward, VecMath.Down) > 0.999f);
        rig.Host.Step(10);
        // Placed in the bomb's update; the drawn pose may move on a little between physics steps.
        Assert.True(Vec3.Distance(bomb.Transform.Position + VecMath.Up, area.Transform.Position) < 0.3f);
        // Ten frames at 6 units a second carry the bomb about 1 unit, so 0.5 proves that it flew
        // without depending on the exact path.
        Assert.True(bomb.Transform.Position.Z > 0.5f);

        // Removed without a blast, it leaves quietly.
        bomb.Owner.Destroy();
        rig.Host.Step();
        Assert.False(area.Owner.IsAlive);
        Assert.Equal(0, rig.Shake.GeneratedCount);
        Assert.Equal(0, rig.Sound.PlayCount);
    }

    /// <summary>
    /// At 60 frames a second, frame 5 is about 83 ms after the drop and frame 50 about 833 ms, one
    /// on either side of the 300 ms arming time.
    /// </summary>
    [Theory]
    [InlineData(5, false)] // touched in mid-air within the first 300 ms
    [InlineData(50, true)] // touched after it has landed, armed, on the floor
    public void A_simple_bomb_goes_off_on_a_ragdoll_only_once_armed_and_never_on_the_floor(int touchAtFrame, bool explodes)
    {
        var rig = BombRig.Create();
        BombController bomb = rig.Bomb(TypeBonusBomb.Simple, new Vec3(0, 2f, 0));
        bomb.Drop(0f, 0f, Vec3.Zero);
        // The bone waits 10 units away, kinematic so that it neither falls nor gets knocked about,
        // until the chosen frame puts it against the bomb.
        Rigidbody bone = rig.Prop(new Vec3(10, 0.3f, 0), GameLayers.Ragdoll);
        bone.IsKinematic = true;
        rig.Host.Step(touchAtFrame);
        // In the frame 50 case the bomb is already lying on the floor, so this also shows that
        // floor contact does not set it off.
        Assert.False(bomb.isFireded);
        bone.Position = bomb.Transform.Position + new Vec3(0.3f, 0f, 0f);
        rig.Host.Step(60);
        Assert.Equal(explodes, bomb.isFireded);
        // Either way it has landed on the floor by now.
        Assert.True(bomb.isReadySkill);
    }

    /// <summary>
    /// Sends two bodies into a clay bomb, one after the other, and checks that one joint exists
    /// throughout and that it really carries the bomb.
    /// </summary>
    [Fact]
    public void A_clay_bomb_sticks_to_the_first_body_it_touches_once_armed_and_never_to_a_second()
    {
        var rig = BombRig.Create(floor: false);
        // With gravity, spin and the bomb's own downward force removed, the bomb hovers where it
        // was dropped and the props can be aimed at it. Drop gives it a spin even at zero speed,
        // so the spin has to be cleared afterwards.
        rig.Physics.Gravity = Vec3.Zero;
        BombController bomb = rig.Bomb(TypeBonusBomb.Clay, new Vec3(0, 5, 0));
        bomb.Drop(0f, 0f, Vec3.Zero);
        bomb.body.AngularVelocity = Vec3.Zero;
        bomb.forceDown = 0f;
        // 25 frames are about 417 ms, past the 300 ms arming time, so the first touch counts.
        rig.Host.Step(25);
        Rigidbody first = rig.Prop(new Vec3(0, 5, 0.6f));
        first.Velocity = new Vec3(0, 0, -2f);
        rig.Host.Step(30);
        FixedJoint joint = Assert.Single(bomb.Owner.Components.OfType<FixedJoint>());
        Assert.Same(first, joint.ConnectedBody);
        Assert.False(joint.EnableCollision);
        Assert.True(bomb.isEnded);

        Rigidbody second = rig.Prop(bomb.Transform.Position + new Vec3(0.6f, 0, 0));
        second.Velocity = new Vec3(-3f, 0, 0);
        rig.Host.Step(30);
        Assert.Single(bomb.Owner.Components.OfType<FixedJoint>());
        // Carried along by the body it stuck to.
        Vec3 offset = first.Transform.InverseTransformPoint(bomb.Transform.Position);
        Vec3 was = first.Position;
        rig.Host.Step(30);
        Assert.True(Vec3.Distance(was, first.Position) > 0.3f);
        Assert.True(Vec3.Distance(offset, first.Transform.InverseTransformPoint(bomb.Transform.Position)) < 0.05f);
    }

    /// <summary>
    /// The floor has no rigidbody, so the joint's ConnectedBody stays null, which ties the bomb to
    /// a fixed point in the world. The impulse would throw a free bomb upwards; the pinned one may
    /// move less than 0.1.
    /// </summary>
    [Fact]
    public void A_clay_bomb_that_hits_something_without_a_body_is_pinned_in_the_world()
    {
        var rig = BombRig.Create();
        BombController bomb = rig.Bomb(TypeBonusBomb.Clay, new Vec3(0, 2f, 0));
        bomb.Drop(0f, 0f, Vec3.Zero);
        Assert.True(rig.Host.StepUntil(() => bomb.isEnded, 200));
        FixedJoint pin = Assert.Single(bomb.Owner.Components.OfType<FixedJoint>());
        Assert.Null(pin.ConnectedBody);
        rig.Host.Step(5);
        Vec3 stuck = bomb.Transform.Position;
        bomb.body.AddForce(new Vec3(0, 5f, 0), ForceMode.Impulse);
        rig.Host.Step(60);
        Assert.True(Vec3.Distance(stuck, bomb.Transform.Position) < 0.1f, $"moved from {stuck} to {bomb.Transform.Position}");
    }

    /// <summary>
    /// Distances decide who is hit by what. The near character is 2 units from the cold bomb but
    /// 5.5 from the mine, so an explosion recorded on it would have to come from the cold blast.
    /// The other one stands 2.5 units from the mine, which goes off within the same call.
    /// </summary>
    [Fact]
    public void A_cold_blast_freezes_characters_without_pushing_them_but_still_pushes_props_and_sets_off_bombs()
    {
        var rig = BombRig.Create();
        BombController cold = rig.Bomb(TypeBonusBomb.Cold, new Vec3(0, 0.5f, 0));
        BlastDummy near = rig.Character(new Vec3(2, 0.9f, 0));
        BlastDummy far = rig.Character(new Vec3(12, 0.9f, 0));
        Rigidbody prop = rig.Prop(new Vec3(0, 0.5f, 2f));
        BombController mine = rig.Bomb(TypeBonusBomb.Mines, new Vec3(-3.5f, 0.2f, 0));
        BlastDummy pushedByMine = rig.Character(new Vec3(-6f, 0.9f, 0));
        rig.Host.Step();
        cold.Fire();
        Assert.Equal(1, near.Freezes);
        Assert.Empty(near.Explosions);
        Assert.Equal(0, far.Freezes);
        Assert.True(mine.isFireded);
        Assert.Single(pushedByMine.Explosions);
        Assert.Equal((mine.Transform, mine.distance, mine.force), pushedByMine.Explosions[0]);
        Assert.True(prop.Velocity.Z > 0.5f);
        Assert.Equal(1, rig.Count("Frost burst"));
        Assert.Equal(1, rig.Count("Explosion Mines"));
    }

    /// <summary>
    /// Twelve seconds pass, so the mine has landed, armed and come to rest on the floor, and
    /// neither the contact nor the time may set it off.
    /// </summary>
    [Fact]
    public void A_mine_thrown_into_an_empty_arena_never_goes_off()
    {
        var rig = BombRig.Create();
        BombController mine = rig.Bomb(TypeBonusBomb.Mines, new Vec3(0, 1.5f, 0));
        mine.Drop(3f, 1f, Vec3.UnitX);
        rig.Host.Step(60 * 12);
        Assert.True(mine.Owner.IsAlive);
        Assert.False(mine.isFireded);
        Assert.True(mine.isReadySkill);
        Assert.InRange(mine.Transform.Position.Y, 0f, 0.3f);
    }

    /// <summary>
    /// Firing a sets off b inside the same call, and b's blast then pushes a. Both bodies still
    /// exist until the next step, which is why a's velocity can be compared straight after Fire.
    /// </summary>
    [Fact]
    public void Two_bombs_in_reach_go_off_together_and_the_second_blast_pushes_the_first()
    {
        var rig = BombRig.Create();
        BombController a = rig.FreeBomb(TypeBonusBomb.Simple, new Vec3(0, 0.3f, 0));
        BombController b = rig.FreeBomb(TypeBonusBomb.Simple, new Vec3(2f, 0.3f, 0));
        BlastDummy character = rig.Character(new Vec3(1f, 0.9f, 2f));
        rig.Host.Step();
        Vec3 before = a.body.Velocity;
        a.Fire();
        Assert.True(b.isFireded);
        // Pushed away from b, once, by the law's strength at 2 units.
        float s = b.distance - 4f / b.distance;
        Vec3 dv = a.body.Velocity - before;
        Assert.True(dv.X < 0f, $"a was pushed along {dv}");
        Assert.Equal(s * b.forceObject, dv.Length(), 1);
        Assert.Equal(2, character.Explosions.Count);
        Assert.Equal(2, rig.Sound.PlayCount);
        rig.Host.Step();
        Assert.False(a.Owner.IsAlive);
        Assert.False(b.Owner.IsAlive);
        Assert.Equal(2, rig.Shake.GeneratedCount);
    }

    /// <summary>
    /// The limit lies somewhere between 1.5 and 2.5 units above the floor. The mark object itself
    /// sits at height 20 and projects down, so its landing point is what must match the ground
    /// below the bomb.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(0.3f, true)]
    [InlineData(2.5f, false)]
    public void The_ground_mark_appears_only_close_to_the_ground_and_always_at_height_20(float height, bool marked)
    {
        var rig = BombRig.Create();
        BombController bomb = rig.Bomb(TypeBonusBomb.Simple, new Vec3(3f, height, -2f));
        rig.Host.Step();
        bomb.Fire();
        List<SceneObject> marks = rig.Find("Mark");
        Assert.Equal(marked ? 1 : 0, marks.Count);
        if (marked)
        {
            Assert.Equal(new Vec3(3f, 20f, -2f), marks[0].Transform.Position);
            rig.Host.Step();
            DecalProjector mark = marks[0].GetComponent<DecalProjector>()!;
            Assert.True(mark.HasLanding);
            Assert.True(Vec3.Distance(new Vec3(3f, 0f, -2f), mark.LandingPoint) < 0.05f);
            // It fades out and goes (back to the pool, switched off).
            rig.Host.Step((int)(BombEffects.MarkFade * 60) + 2);
            Assert.False(marks[0].IsAlive && marks[0].ActiveInHierarchy);
        }
    }

    /// <summary>
    /// The strength is 1 - fraction²: half the radius gives 1 - 0.25 = 0.75. Beyond the radius the
    /// formula would turn negative (1 - 2.25 = -1.25 at 1.5) and pull the body in, so the expected
    /// push there is 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)] // at the centre: no direction, no push
    [InlineData(0.001f, 1f)] // just off the centre: nearly distance × forceObject
    [InlineData(0.5f, 0.75f)]
    [InlineData(1f, 0f)] // at the radius
    [InlineData(1.5f, 0f)]
    public void The_push_falls_with_the_square_of_the_distance(float fraction, float strength)
    {
        var rig = BombRig.Create(floor: false);
        BombController bomb = rig.Bomb(TypeBonusBomb.Simple, new Vec3(0, 5, 0));
        Rigidbody body = rig.Prop(new Vec3(0, 5, fraction * bomb.distance));
        // No step first: a prop inside the bomb would be pushed out by the contact.
        bomb.SimpleObject(body);
        Vec3 expected = new Vec3(0, 0, strength * bomb.distance * bomb.forceObject);
        Assert.True(Vec3.Distance(expected, body.Velocity) < 0.01f, $"pushed to {body.Velocity}, not {expected}");
    }

    /// <summary>
    /// A null body must pass without an exception. A radius of 0 must give no push at all, since
    /// dividing by it would put infinity or NaN into the velocity.
    /// </summary>
    [Fact]
    public void The_push_law_ignores_a_missing_body_and_a_blast_of_no_radius()
    {
        var rig = BombRig.Create(floor: false);
        BombController bomb = rig.Bomb(TypeBonusBomb.Simple, new Vec3(0, 5, 0));
        Rigidbody body = rig.Prop(new Vec3(0, 5, 1f));
        bomb.SimpleObject(null);
        bomb.distance = 0f;
        bomb.SimpleObject(body);
        Assert.Equal(Vec3.Zero, body.Velocity);
    }

    /// <summary>
    /// CheckOut returns true for a transform it has already stored. The first five are stored,
    /// while the sixth gets false both times because it is not kept, and it does not push out t[4]
    /// either.
    /// </summary>
    [Fact]
    public void CheckOut_remembers_five_transforms()
    {
        var rig = BombRig.Create();
        BombController bomb = rig.Bomb(TypeBonusBomb.Simple, Vec3.Zero);
        Transform[] t = [.. Enumerable.Range(0, 6).Select(i => rig.Scene.CreateObject($"t{i}").Transform)];
        Assert.False(bomb.CheckOut(t[0]));
        Assert.True(bomb.CheckOut(t[0]));
        for (int i = 1; i < 5; i++)
        {
            Assert.False(bomb.CheckOut(t[i]));
        }
        Assert.False(bomb.CheckOut(t[5]));
        Assert.False(bomb.CheckOut(t[5]));
        Assert.True(bomb.CheckOut(t[4]));
    }

    /// <summary>
    /// Without a floor the mine falls until it is removed. The wait is capped at 20 seconds of
    /// frames, and the marker must go along with the bomb.
    /// </summary>
    [Fact]
    public void A_bomb_that_falls_off_the_arena_is_removed()
    {
        var rig = BombRig.Create(floor: false);
        BombController mine = rig.Bomb(TypeBonusBomb.Mines, new Vec3(0, 1, 0));
        mine.Drop(0f, 1f, Vec3.UnitZ);
        Assert.True(rig.Host.StepUntil(() => !mine.Owner.IsAlive, 60 * 20));
        Assert.False(mine.isFireded);
        Assert.False(mine.area!.Owner.IsAlive);
        // Falling out is no blast: nothing to shake the camera for.
        Assert.Equal(0, rig.Shake.GeneratedCount);
    }
}
