/*
 * Moves a target through a headless scene to test the follow camera, and checks the plain geometry
 * of GroundReach apart from it. The scene test is one run in which each stage starts from the
 * focus the last one left, so its steps keep their order. Positions are read after 120 frames, so
 * that the focus has settled to within the tolerances.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class FollowCameraTests
{
    [Fact]
    public void The_camera_follows_on_its_leash_and_stays_where_the_target_was_last_seen()
    {
        FollowCamera? follow = null;
        SceneObject? target = null;
        var h = HeadlessHost.For(scene =>
        {
            SceneObject cam = scene.CreateObject("Camera");
            cam.AddComponent<Camera>();
            follow = cam.AddComponent<FollowCamera>();
            follow.leash = 3f;
            follow.followRate = 6f;
            target = scene.CreateObject("Target");
            follow.target = target.Transform;
        });
        h.Step(2);
        target!.Transform.Position = new Vec3(2f, 0f, 0f);
        h.Step(120);
        Assert.Equal(2f, follow!.Focus.X, 0.05f);
        // Thrown high: the view keeps to the ground; far off: it stops at the leash.
        target.Transform.Position = new Vec3(10f, 8f, 0f);
        h.Step(120);
        Assert.Equal(3f, follow.Focus.X, 0.05f);
        Assert.InRange(follow.Focus.Y, -0.01f, 1.01f);
        // The camera looks down at its pitch towards the focus, from the given distance.
        Vec3 look = follow.Focus - new Vec3(0f, 0f, follow.nearShift) - follow.Transform.Position;
        Assert.Equal(follow.distance, look.Length(), 0.01f);
        Assert.Equal(follow.pitch, MathF.Asin(-look.Y / look.Length()) * 180f / MathF.PI, 0.1f);

        // The move and the switch-off happen between the same two frames, so the camera must not
        // take up -2.
        target.Transform.Position = new Vec3(-2f, 0f, 0f);
        target.SetActive(false);
        h.Step(120);
        Assert.Equal(3f, follow.Focus.X, 0.05f);
    }

    /// <summary>
    /// Pitch 60, view 60, distance 10: the camera is 8.66 up and 5 back. Its lower ray falls
    /// straight down, 5 short of the point; the upper one lands 15 out, 10 beyond it. At pitch 25
    /// the upper ray points above level and meets no ground.
    /// </summary>
    [Theory]
    [InlineData(90f, 60f, 10f, 5.774f, 5.774f)]
    [InlineData(60f, 60f, 10f, 5f, 10f)]
    [InlineData(25f, 60f, 10f, 6.104f, float.PositiveInfinity)]
    public void Ground_reach_in_front_of_and_beyond_the_watched_point(float pitch, float fov, float distance, float near, float far)
    {
        (float n, float f) = FollowCamera.GroundReach(pitch, fov, distance);
        Assert.Equal(near, n, 0.01f);
        Assert.Equal(far, f, 0.01f);
    }
}
