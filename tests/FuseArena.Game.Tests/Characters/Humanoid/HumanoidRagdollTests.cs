/*
 * Exercises the physics-driven humanoid on a headless host, from the wiring of its template to its
 * behaviour while limp, animated and standing up again. A test typically builds a template,
 * instantiates it above a floor, steps the host and reads the bone bodies through the copy's
 * RagdollMixer. Blending to "hit" turns the kinematic bones into simulated bodies, and blending to
 * "default" hands them back to the animation. Walker and Follower stand in for the character
 * controller where a test needs the character's own body to move.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class HumanoidRagdollTests
{
    /// <summary>
    /// A null variant means Pip. The withRagdoll flag is what adds the bodies, colliders and
    /// joints; without it the figure has no Rigidbody.
    /// </summary>
    private static SceneObject Template(HumanoidVariant? variant = null) =>
        HumanoidFactory.BuildTemplate(variant ?? HumanoidVariants.Pip, null, withRagdoll: true);

    private static HeadlessHost Arena() => HeadlessHost.For(s =>
    {
        SceneObject floor = s.CreateObject("Floor");
        // The box is 1 thick and centred at -0.5, so its top face lies at y = 0 and heights in
        // these tests read directly as heights above the floor.
        floor.Transform.Position = new Vec3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vec3(80f, 1f, 80f);
    });

    /// <summary>
    /// Instantiate copies the container, so the character has to be looked up inside it before its
    /// mixer can be read.
    /// </summary>
    private static RagdollMixer Spawn(HeadlessHost h, SceneObject template, Vec3 at) =>
        HumanoidFactory.CharacterOf(h.Scene.Instantiate(template, at, Quat.Identity)).GetComponent<RagdollMixer>()!;

    private static List<LimitedJoint> Joints(RagdollMixer m)
    {
        var joints = new List<LimitedJoint>();
        m.Owner.GetComponentsInChildren(joints);
        return joints;
    }

    /// <summary>Every joint holds its bones together and inside its limits, with some degrees of give.</summary>
    private static void AssertInShape(RagdollMixer m, string when, float give = 8f)
    {
        // The give is in degrees and widens both ends: with limits of 0..90 and a give of 8, an
        // angle must lie strictly between -8 and 98.
        foreach (LimitedJoint j in Joints(m))
        {
            string name = $"{j.Owner.Name} {when}";
            Assert.True(j.IsHolding, name);
            Assert.True(j.AnchorGap < 0.08f, $"{name}: anchors {j.AnchorGap:F3} apart");
            Assert.True(j.CurrentAngle > j.LowAngle - give && j.CurrentAngle < j.HighAngle + give, $"{name}: angle {j.CurrentAngle:F0} out of {j.LowAngle}..{j.HighAngle}");
            // Only ball joints are held to a swing limit; a hinge is judged by its angle alone.
            if (j.Kind == LimitedJointKind.Ball)
            {
                Assert.True(j.CurrentSwing < j.SwingLimit + give, $"{name}: swing {j.CurrentSwing:F0} past {j.SwingLimit}");
            }
        }
        foreach (Rigidbody b in m.bones)
        {
            Assert.True(b.Position.IsFinite() && !b.IsFrozen, $"{b.Owner.Name} {when}");
            // Distance is taken from the figure's own root, so a figure thrown across the arena
            // passes while a limb left behind fails.
            Assert.True(Vec3.Distance(b.Position, m.RootPosition) < 1.5f, $"{b.Owner.Name} flew off {when}");
        }
    }

    [Fact]
    public void A_physical_humanoid_has_a_body_collider_and_joint_per_bone_on_the_ragdoll_layer_and_a_tagged_hand()
    {
        SceneObject character = HumanoidFactory.CharacterOf(Template());
        RagdollMixer m = character.GetComponent<RagdollMixer>()!;
        // The bones array runs parallel to HumanoidBones.All, and the Bone constants index both.
        // The loop below depends on that order.
        Assert.Equal(HumanoidBones.All.Count, m.bones.Length);
        Assert.Same(m.bones[Bone.Hips], m.rootBody);
        int ragdoll = GameLayers.Ragdoll;
        for (int i = 0; i < m.bones.Length; i++)
        {
            Rigidbody b = m.bones[i];
            Assert.Equal(HumanoidBones.All[i], b.Owner.Name);
            Assert.Equal(ragdoll, b.Owner.Layer);
            Assert.True(b.IsKinematic);
            Assert.NotNull(b.Owner.GetComponent<Collider>());
            LimitedJoint? j = b.Owner.GetComponent<LimitedJoint>();
            // The hips are the root of the skeleton, so they alone carry no joint.
            Assert.Equal(i != Bone.Hips, j is not null);
            if (j is not null)
            {
                // The parent is known by name, so its position in HumanoidBones.All gives the
                // index of its body. A joint tied to any other body would break the chain.
                Assert.Same(m.bones[HumanoidBones.All.ToList().IndexOf(HumanoidBones.ParentOf(HumanoidBones.All[i])!)], j.ConnectedBody);
            }
        }
        Assert.Equal(LimitedJointKind.Hinge, m.bones[Bone.LowerLegL].Owner.GetComponent<LimitedJoint>()!.Kind);
        Assert.Equal(LimitedJointKind.Hinge, m.bones[Bone.LowerArmR].Owner.GetComponent<LimitedJoint>()!.Kind);
        Collider hand = HumanoidRagdoll.HandCollider(character);
        Assert.Equal("Hand", hand.Tag);
        Assert.Same(m.bones[Bone.HandR].Owner, hand.Owner);
        Assert.IsType<SphereCollider>(hand);
        Assert.Equal(CapsuleAxis.X, Assert.IsType<CapsuleCollider>(m.bones[Bone.Hips].Owner.GetComponent<Collider>()).Direction);
        Assert.Equal(20f, m.bones.Sum(b => b.Mass), 0.5f);

        // Without asking, the template stays a plain drawn figure.
        Assert.Null(HumanoidFactory.CharacterOf(HumanoidFactory.BuildTemplate(HumanoidVariants.Pip)).GetComponentInChildren<Rigidbody>());
    }

    [Fact]
    public void Copies_of_a_physical_template_are_independent_ragdolls_with_their_own_joints()
    {
        SceneObject template = Template(HumanoidVariants.Bruno);
        HeadlessHost h = Arena();
        RagdollMixer a = Spawn(h, template, Vec3.Zero);
        RagdollMixer b = Spawn(h, template, new Vec3(3f, 0f, 0f));
        h.Step(5);
        Assert.Equal(HumanoidFactory.CharacterName, b.Owner.Name);
        for (int i = 0; i < b.bones.Length; i++)
        {
            Assert.NotSame(a.bones[i], b.bones[i]);
            // This copy stands at x = 3 and the other at 0, so a bone reference still pointing at
            // the other figure would read well below 2.
            Assert.True(b.bones[i].Owner.Transform.Position.X > 2f, "the copy's bones are its own");
        }
        foreach (LimitedJoint j in Joints(b))
        {
            Assert.True(j.IsHolding);
            // The joints' connected bodies must have been remapped to this copy, or the two
            // figures would be tied together.
            Assert.Contains(j.ConnectedBody!, b.bones);
        }
        Assert.Equal("Hand", HumanoidRagdoll.HandCollider(b.Owner).Tag);

        // Only the second copy goes limp. The first must keep its standing root height of about
        // 0.95 and stay kinematic, which shows that no state is shared.
        b.BlendToState("hit");
        h.Step(120);
        Assert.Equal(0.95f, a.RootPosition.Y, 0.1f);
        Assert.True(b.RootPosition.Y < 0.4f, "the limp copy fell");
        Assert.True(a.bones.All(x => x.IsKinematic) && b.bones.All(x => !x.IsKinematic));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(6f, 0f)]
    [InlineData(0f, 60f)]
    public void A_limp_humanoid_falls_or_flies_without_coming_apart_and_comes_to_rest_on_the_floor(float height, float push)
    {
        HeadlessHost h = Arena();
        RagdollMixer m = Spawn(h, Template(), new Vec3(0f, height, 0f));
        // With Speed at 1, the figure goes limp from whatever pose the animation has reached after
        // 20 steps.
        m.Owner.GetComponent<Animator>()!.SetFloat(ArenaAnimator.Speed, 1f);
        h.Step(20);
        m.BlendToState("hit");
        // The velocity is set after the blend to "hit", when the bones are simulated. A push of 60
        // gives (60, 30, 18), about 69 in length.
        if (push > 0f)
        {
            // A blast far beyond the speed caps, straight into the root bone.
            m.RootBody!.Velocity = new Vec3(push, push * 0.5f, push * 0.3f);
        }
        // A blast or a hard landing jerks the limbs past their limits for a moment; slumping barely does.
        float give = push > 0f || height > 0f ? 30f : 10f;
        // Checking after each step catches a joint that parts briefly and closes again, which a
        // check at the end would miss.
        for (int i = 0; i < 200; i++)
        {
            h.Step();
            AssertInShape(m, $"at frame {i}", give);
        }
        Assert.True(h.StepUntil(() => m.IsAtRest(), 600), "the ragdoll never came to rest");
        AssertInShape(m, "at rest", 3f);
        // The upper bound tells lying from standing, since a standing root is at about 0.95.
        Assert.InRange(m.RootPosition.Y, 0.05f, 0.5f);
        foreach (Rigidbody b in m.bones)
        {
            Assert.True(b.Owner.GetComponent<Collider>()!.Bounds.Min.Y > -0.05f, $"{b.Owner.Name} sank into the floor");
        }
    }

    [Fact]
    public void A_controller_that_follows_the_limp_root_drags_no_bone_and_its_capsule_never_touches_them()
    {
        HeadlessHost h = Arena();
        RagdollMixer m = Spawn(h, Template(), Vec3.Zero);
        SceneObject character = m.Owner;
        Rigidbody body = character.AddComponent<Rigidbody>();
        // With rotation locked the capsule stays upright while the body is moved over the limp
        // root.
        body.LockedAxes = AxisLock.RotationX | AxisLock.RotationY | AxisLock.RotationZ;
        body.Mass = 60f;
        CapsuleCollider capsule = character.AddComponent<CapsuleCollider>();
        capsule.Center = new Vec3(0f, 1f, 0f);
        capsule.Radius = 0.35f;
        // The capsule encloses the bones, so without this they would collide with it as soon as
        // they are simulated.
        m.IgnoreCollisionsWith(capsule);
        Follower follower = character.AddComponent<Follower>();
        h.Step(10);
        Assert.True(h.Scene.GetSystem<PhysicsWorld>().GetIgnoreCollision(capsule, HumanoidRagdoll.HandCollider(character)));

        m.BlendToState("hit");
        m.RootBody!.Velocity = new Vec3(4f, 3f, 0f);
        follower.on = true;
        float lowest = float.MaxValue;
        for (int i = 0; i < 150; i++)
        {
            h.Step();
            lowest = Math.Min(lowest, m.RootPosition.Y);
            // The body follows the root sideways, as a knocked-down character's does.
            Assert.True(new Vec2(body.Position.X - m.RootPosition.X, body.Position.Z - m.RootPosition.Z).Length() < 0.4f);
        }
        AssertInShape(m, "after following");
        // The push starts at 4 along x. Bones dragged by the character's body, or stopped by its
        // capsule, would not get this far.
        Assert.True(m.RootPosition.X > 1f, "the root kept its push");
        // Follower lowers the body by one unit per second, and none of that may reach the root.
        Assert.True(lowest > 0.05f, $"the root was pressed into the floor ({lowest})");

        // Standing up starts from where it lies, under the character object.
        Vec3 lying = m.bones[Bone.Head].Owner.Transform.Position;
        // Following stops before the blend, so the character's body no longer chases the root
        // while the bones return to it.
        follower.on = false;
        m.BlendToState("default");
        h.Step();
        Assert.True(Vec3.Distance(lying, m.bones[Bone.Head].Owner.Transform.Position) < 0.05f, "the first blended frame jumped");
        h.Step(40);
        Assert.False(m.IsBlending);
        Transform hips = m.bones[Bone.Hips].Owner.Transform;
        Animator animator = character.GetComponent<Animator>()!;
        // These are exact comparisons: once blending is over, the bones must hold the plain
        // animated pose, bind pose plus clip, with nothing left of the limp one.
        Assert.Equal(animator.bindPositions[Bone.Hips] + animator.CurrentPose!.GetOffset(Bone.Hips) * animator.offsetScale, hips.LocalPosition);
        Assert.Equal(Quat.Normalize(animator.bindRotations[Bone.Head] * animator.CurrentPose.GetRotation(Bone.Head)), m.bones[Bone.Head].Owner.Transform.LocalRotation);
        Assert.True(Vec2.Distance(new Vec2(hips.Position.X, hips.Position.Z), new Vec2(body.Position.X, body.Position.Z)) < 0.2f);
    }

    [Fact]
    public void Animated_bones_keep_up_with_a_running_character_as_kinematic_bodies()
    {
        HeadlessHost h = Arena();
        RagdollMixer m = Spawn(h, Template(HumanoidVariants.Stretch), Vec3.Zero);
        SceneObject character = m.Owner;
        Rigidbody body = character.AddComponent<Rigidbody>();
        body.LockedAxes = AxisLock.RotationX | AxisLock.RotationY | AxisLock.RotationZ;
        // The character's body has no collider here, so gravity would pull it through the floor.
        body.UseGravity = false;
        character.AddComponent<Walker>();
        character.GetComponent<Animator>()!.SetFloat(ArenaAnimator.Speed, 1f);
        h.Step(30);
        // Holds the bone positions relative to the character as they stood after the previous
        // frame; null until the first frame has run.
        Vec3[]? posed = null;
        int checkedSteps = 0;
        for (int i = 0; i < 60; i++)
        {
            Vec3 was = body.Position;
            h.Step();
            Assert.True(m.bones.All(b => b.IsKinematic));
            // After a step each body stands, relative to the character's body, where the last drawn pose had its bone.
            if (posed is not null && body.Position != was)
            {
                checkedSteps++;
                for (int b = 0; b < m.bones.Length; b++)
                {
                    // Subtracting the body's position removes the run itself, leaving only the
                    // bone's error against the earlier pose.
                    Vec3 off = m.bones[b].Position - body.Position - posed[b];
                    Assert.True(off.Length() < 0.01f, $"{m.bones[b].Owner.Name} is {off} off its pose");
                }
            }
            // Recorded after the check, so the next pass compares with the previous frame's pose.
            // Moving it above the check would compare with the pose just drawn.
            posed = [.. m.bones.Select(b => b.Owner.Transform.Position - character.Transform.Position)];
        }
        // Guards against an empty pass: more than 40 of the 60 frames must really have been
        // compared.
        Assert.True(checkedSteps > 40);
        Assert.True(body.Position.Z > 5f);
        // Kinematic bodies must still report the run's speed of 6; the tolerance leaves room for
        // the hips' own motion in the clip.
        Assert.Equal(6f, m.RootBody!.Velocity.Z, 1.5f);
    }

    /// <summary>Runs the character forward at a steady speed, as the character controller does in its fixed step.</summary>
    private sealed class Walker : Component
    {
        /// <summary>
        /// Set anew in each fixed step, so nothing can slow the run between steps.
        /// </summary>
        protected override void OnFixedStep() => GetComponent<Rigidbody>()!.Velocity = new Vec3(0f, 0f, 6f);
    }

    /// <summary>Keeps the character's body over its limp root bone and presses it down, as the character controller does.</summary>
    private sealed class Follower : Component
    {
        /// <summary>
        /// Off at first, so the body stays put until the figure is limp.
        /// </summary>
        public bool on;

        protected override void OnUpdate()
        {
            if (!on)
            {
                return;
            }
            Rigidbody body = GetComponent<Rigidbody>()!;
            Vec3 root = GetComponent<RagdollMixer>()!.RootPosition;
            // X and Z are copied from the root, while Y only sinks by the frame time, whatever
            // height the root has.
            body.Position = new Vec3(root.X, body.Position.Y - Time.DeltaTime, root.Z);
        }
    }
}
