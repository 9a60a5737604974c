/*
 * Checks how RagdollMixer hands a two-bone figure from animation to physics and back. Figure
 * builds the template, in which Poser plays the animation by writing the bones in OnUpdate, and
 * Spawn puts a copy into a headless scene. In the state "default" the bodies are kinematic and
 * follow the posed bones one step behind; "hit" and "dead" make them dynamic, and the bones then
 * follow the bodies. The tests therefore compare a bone's transform, the drawn pose, with its
 * Rigidbody, the physical one.
 */
using FuseArena.Engine;
using FuseArena.Engine.Tests.Physics;

namespace FuseArena.Engine.Tests.Ragdoll;

public class RagdollMixerTests
{
    /// <summary>Stands in for an animator: writes both bones' local poses every frame before the mixer runs.</summary>
    private sealed class Poser : Component
    {
        public Transform? root;
        public Transform? arm;
        public float degreesPerSecond = 180f;
        public float yaw;

        protected internal override void OnUpdate()
        {
            // The yaw runs on while the figure lies limp, so a blend back has to meet a moving
            // pose.
            yaw += degreesPerSecond * Time.DeltaTime;
            root!.LocalPosition = new Vec3(0f, 1f, 0f);
            root.LocalRotation = Quat.Identity;
            arm!.LocalRotation = QuatMath.Yaw(yaw);
        }
    }

    /// <summary>A figure with a root bone at height 1 and an arm sticking out along +X from it, joined by a limited joint.</summary>
    internal static SceneObject Figure()
    {
        var figure = new SceneObject("Figure");
        var root = new SceneObject("Root");
        root.Transform.SetParent(figure.Transform);
        root.Transform.LocalPosition = new Vec3(0f, 1f, 0f);
        Rigidbody rootBody = root.AddComponent<Rigidbody>();
        root.AddComponent<BoxCollider>().Size = new Vec3(0.4f);
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(root.Transform);
        // Half the root box's 0.4 edge, which puts the joint on its +X face.
        arm.Transform.LocalPosition = new Vec3(0.2f, 0f, 0f);
        Rigidbody armBody = arm.AddComponent<Rigidbody>();
        armBody.Mass = 0.3f;
        var armBox = arm.AddComponent<BoxCollider>();
        armBox.Size = new Vec3(0.8f, 0.1f, 0.1f);
        // Half the 0.8 length, so the box runs from the joint outward, from 0.2 to 1.0 along X as
        // seen from the root.
        armBox.Center = new Vec3(0.4f, 0f, 0f);
        LimitedJoint j = arm.AddComponent<LimitedJoint>();
        j.ConnectedBody = rootBody;
        j.AutoConfigure = false;
        // With AutoConfigure off the anchor must be given in the root's space, and the arm's local
        // position is just that.
        j.ConnectedAnchor = arm.Transform.LocalPosition;
        j.Kind = LimitedJointKind.Ball;
        j.Axis = Vec3.UnitX;
        j.SwingLimit = 100f;
        RagdollMixer m = figure.AddComponent<RagdollMixer>();
        m.bones = [rootBody, armBody];
        m.rootBody = rootBody;
        Poser poser = figure.AddComponent<Poser>();
        poser.root = root.Transform;
        poser.arm = arm.Transform;
        return figure;
    }

    /// <summary>
    /// Returns the mixer of the copy, not of the template. Passing a template lets a test make
    /// further copies of the same one.
    /// </summary>
    private static (HeadlessHost Host, RagdollMixer Mixer) Spawn(SceneObject? template = null, bool floor = true)
    {
        template ??= Figure();
        var host = PhysicsScene.Host(s =>
        {
            if (floor)
            {
                PhysicsScene.Floor(s);
            }
        });
        SceneObject o = host.Scene.Instantiate(template, Vec3.Zero, Quat.Identity);
        return (host, o.GetComponent<RagdollMixer>()!);
    }

    private static Transform Arm(RagdollMixer m) => m.bones[1].Owner.Transform;

    [Fact]
    public void Animated_bones_are_kinematic_and_land_on_the_pose_each_step_carrying_its_speed()
    {
        (HeadlessHost host, RagdollMixer m) = Spawn();
        host.Step(5);
        Rigidbody arm = m.bones[1];
        for (int i = 0; i < 30; i++)
        {
            // Read before the step, because the body reaches this pose only in the next one.
            Vec3 posed = Arm(m).Position;
            Quat turn = Arm(m).Rotation;
            host.Step();
            Assert.True(arm.IsKinematic && m.bones[0].IsKinematic);
            // One step later the body stands where last frame's pose put the bone.
            Assert.True(Vec3.Distance(posed, arm.Position) < 1e-3f, $"{arm.Position} vs {posed}");
            Assert.True(QuatMath.Angle(turn, arm.Rotation) < 0.2f);
            Assert.Equal(MathUtil.Deg2Rad * 180f, arm.AngularVelocity.Y, 0.05f);
        }
        // The box centre is 0.4 from the joint, so at pi radians per second it moves at about
        // 1.26, although the joint itself stays in place.
        Assert.True(arm.Velocity.Length() > 0.5f, "a sweeping arm moves at the pose's speed");
        Assert.False(m.IsAtRest());
        Assert.True(m.IsAtRest(maxSpeed: 10f, maxAngularSpeed: 10f));
        Assert.Equal(new Vec3(0f, 1f, 0f), m.RootPosition);
    }

    [Fact]
    public void A_sweeping_animated_arm_pushes_a_ball_it_meets()
    {
        (HeadlessHost host, RagdollMixer m) = Spawn();
        // The arm turns from +X toward -Z first.
        Rigidbody ball = PhysicsScene.Ball(host.Scene, "Ball", new Vec3(0f, 1f, -0.7f), 0.15f);
        // Without gravity the ball waits at the arm's height until it is hit.
        ball.UseGravity = false;
        host.Step(40);
        // The ball starts sqrt(1 + 0.49), about 1.22, from the origin, so beyond 1.5 it must have
        // been moved.
        Assert.True(ball.Position.Length() > 1.5f || ball.Velocity.Length() > 0.5f, $"the ball was not pushed: {ball.Position}, {ball.Velocity}");
    }

    [Fact]
    public void Going_limp_keeps_the_pose_and_speed_and_the_bones_fall_where_the_physics_takes_them()
    {
        (HeadlessHost host, RagdollMixer m) = Spawn();
        host.Step(10);
        Rigidbody arm = m.bones[1];
        // Taken before the switch, which must change neither pose nor speed and takes effect
        // without a step.
        Vec3 at = Arm(m).Position;
        Quat turn = Arm(m).Rotation;
        Vec3 v = arm.Velocity;
        Vec3 w = arm.AngularVelocity;
        m.BlendToState("hit");
        Assert.True(m.IsLimp);
        Assert.False(arm.IsKinematic);
        Assert.True(Vec3.Distance(at, arm.Position) < 1e-4f);
        Assert.True(QuatMath.Angle(turn, arm.Rotation) < 0.01f);
        Assert.Equal(v, arm.Velocity);
        Assert.Equal(w, arm.AngularVelocity);

        // Moving the figure (as a controller does to follow its limp root) drags no bone along.
        Vec3 root = m.RootPosition;
        // The bones are children of the figure, so this would carry them 3 along X if the mixer
        // did not keep them on their bodies.
        m.Owner.Transform.Position = new Vec3(3f, 0f, 0f);
        host.Step();
        Assert.True(Vec3.Distance(root, m.RootPosition) < 0.05f, $"the root was dragged to {m.RootPosition}");
        host.Step(150);
        // Lying flat, the root's centre is half its 0.4 box, 0.2, above the floor.
        Assert.True(m.RootPosition.Y < 0.3f, "the root fell to the floor");
        Assert.True(Vec3.Distance(m.bones[1].Owner.Transform.Position, m.bones[1].Position) < 1e-3f, "the drawn arm is the physical one, not the animated one");
        Assert.True(m.IsAtRest());
    }

    [Fact]
    public void Blending_back_starts_where_the_ragdoll_lies_and_ends_exactly_in_the_animated_pose()
    {
        (HeadlessHost host, RagdollMixer m) = Spawn();
        Poser poser = m.GetComponent<Poser>()!;
        host.Step(5);
        m.BlendToState("dead");
        host.Step(120);
        Vec3 lyingRoot = m.bones[0].Owner.Transform.Position;
        Vec3 lyingArm = Arm(m).Position;
        m.blendBackTime = 0.5f;
        m.BlendToState("default");
        Assert.True(m.IsBlending && !m.IsLimp && m.bones[1].IsKinematic);
        host.Step();
        // The first blended frame is nearly the lying pose, far from the standing one.
        Vec3 standing = m.Owner.Transform.TransformPoint(new Vec3(0f, 1f, 0f));
        // The limit is 1% of the way to standing plus 0.001, so after a fall of 0.8 the root may
        // have moved 0.009. The first blend weight must therefore be close to zero.
        Assert.True(Vec3.Distance(lyingRoot, m.bones[0].Owner.Transform.Position) < 0.01f * Vec3.Distance(lyingRoot, standing) + 1e-3f);
        Assert.True(Vec3.Distance(lyingArm, Arm(m).Position) < 0.05f);
        float last = 0f;
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            Assert.True(m.BlendWeight >= last);
            last = m.BlendWeight;
        }
        // With these, 31 frames have passed since the switch, enough to outlast the blend time of
        // 0.5.
        host.Step(10);
        Assert.False(m.IsBlending);
        Assert.Equal(1f, m.BlendWeight);
        Assert.Equal(new Vec3(0f, 1f, 0f), m.bones[0].Owner.Transform.LocalPosition);
        Assert.Equal(QuatMath.Yaw(poser.yaw), Arm(m).LocalRotation);
        // The bodies trail the pose, so they get a few steps to catch up.
        host.Step(3);
        Assert.True(Vec3.Distance(new Vec3(0f, 1f, 0f), m.RootPosition) < 1e-3f, "the bodies follow the animation again");
    }

    [Fact]
    public void A_copy_has_its_own_bones_and_joints_and_none_of_its_bones_touch_each_other()
    {
        SceneObject template = Figure();
        (HeadlessHost host, RagdollMixer a) = Spawn(template);
        // Both figures come from one template, so a reference not redirected to the copy would be
        // shared or point back at the template.
        RagdollMixer b = host.Scene.Instantiate(template, new Vec3(4f, 0f, 0f), Quat.Identity).GetComponent<RagdollMixer>()!;
        var capsuleOwner = host.Scene.CreateObject("Capsule");
        CapsuleCollider capsule = capsuleOwner.AddComponent<CapsuleCollider>();
        b.IgnoreCollisionsWith(capsule);
        host.Step(3);

        Assert.NotSame(a.bones[1], b.bones[1]);
        Assert.Same(b.bones[0], b.rootBody);
        Assert.Same(b.Owner, b.bones[1].Owner.Transform.Parent!.Parent!.Owner);
        LimitedJoint j = b.bones[1].Owner.GetComponent<LimitedJoint>()!;
        Assert.Same(b.bones[0], j.ConnectedBody);
        Assert.True(j.IsHolding);
        PhysicsWorld world = host.Physics();
        Collider rootBox = b.bones[0].Owner.GetComponent<Collider>()!;
        Collider armBox = b.bones[1].Owner.GetComponent<Collider>()!;
        Assert.True(world.GetIgnoreCollision(rootBox, armBox));
        Assert.True(world.GetIgnoreCollision(capsule, armBox) && world.GetIgnoreCollision(capsule, rootBox));
        // Ignoring applies within one figure, so the bones of a and b can still collide.
        Assert.False(world.GetIgnoreCollision(a.bones[0].Owner.GetComponent<Collider>()!, armBox));

        b.BlendToState("hit");
        host.Step(60);
        Assert.True(a.bones[0].IsKinematic);
        Assert.Equal(new Vec3(0f, 1f, 0f), a.RootPosition);
        Assert.True(b.RootPosition.Y < 0.5f);
    }

    [Fact]
    public void An_unknown_state_is_reported_once_and_changes_nothing()
    {
        (HeadlessHost host, RagdollMixer m) = Spawn();
        m.BlendToState("flying");
        // The repeat checks that the same unknown name is logged only once.
        m.BlendToState("flying");
        Assert.Equal("default", m.CurrentState);
        Assert.Single(host.Lines, l => l.Contains("flying", StringComparison.Ordinal));
        Assert.True(m.bones[0].IsKinematic);
    }
}
