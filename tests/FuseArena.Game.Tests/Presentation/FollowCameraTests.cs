using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class FollowCameraTests
{
    private static (HeadlessHost Host, FollowCamera Follow, SceneObject Target) Rig(float reach)
    {
        FollowCamera? follow = null;
        SceneObject? target = null;
        var h = HeadlessHost.For(scene =>
        {
            SceneObject cam = scene.CreateObject("Camera");
            cam.AddComponent<Camera>();
            follow = cam.AddComponent<FollowCamera>();
            follow.reach = reach;
            target = scene.CreateObject("Target");
            follow.target = target.Transform;
        });
        h.Step(2);
        return (h, follow!, target!);
    }

    /// <summary>Whether every point at <paramref name="reach"/> round <paramref name="at"/> on the ground lies in the window's part the HUD leaves free.</summary>
    private static bool ReachInView(FollowCamera follow, Vec3 at, float reach, Vec2 screen)
    {
        PixelRect area = HudLayout.PlayArea(screen);
        for (int d = 0; d < 24; d++)
        {
            Vec3 p = at with { Y = 0f } + QuatMath.Yaw(15f * d).Rotate(new Vec3(0f, 0f, reach));
            if (!UiProjection.WorldToScreen(follow.GetComponent<Camera>()!, p, screen, out Vec2 px)
                || px.X < area.X - 0.5f || px.X > area.X + area.Width + 0.5f || px.Y < area.Y - 0.5f || px.Y > area.Y + area.Height + 0.5f)
            {
                return false;
            }
        }
        return true;
    }

    [Fact]
    public void The_targets_reach_stays_in_view_while_the_camera_eases_and_the_view_keeps_to_the_ground()
    {
        (HeadlessHost h, FollowCamera follow, SceneObject target) = Rig(reach: 4f);
        Vec2 screen = h.Host.Input.ScreenSize;
        // A jump far across the arena within one frame: the easing lags, the reach does not leave the picture.
        target.Transform.Position = new Vec3(12f, 0f, -9f);
        h.Step();
        Assert.True(ReachInView(follow, target.Transform.Position, 4f, screen));
        h.Step(120);
        Assert.True(ReachInView(follow, target.Transform.Position, 4f, screen));
        // Thrown high, the view keeps to the ground under it.
        target.Transform.Position = new Vec3(12f, 8f, -9f);
        h.Step(60);
        Assert.InRange(follow.Focus.Y, -0.01f, 0.01f);
        // The window changes shape: the camera frames the new one, the reach still in view.
        h.Host.Input.SetScreenSize(1024, 768);
        h.Step();
        Assert.True(ReachInView(follow, target.Transform.Position, 4f, h.Host.Input.ScreenSize));
        Vec3 seen = follow.Focus;
        target.Transform.Position = new Vec3(-20f, 0f, 0f);
        target.SetActive(false);
        h.Step(120);
        Assert.Equal(seen, follow.Focus);
    }

    [Fact]
    public void Near_the_arenas_centre_the_view_holds_still_and_further_out_it_follows_only_as_far_as_the_reach_needs()
    {
        (HeadlessHost h, FollowCamera follow, SceneObject target) = Rig(reach: 2f);
        Vec2 screen = h.Host.Input.ScreenSize;
        h.Step(200);
        Vec3 rest = follow.Focus;
        target.Transform.Position = new Vec3(1.5f, 0f, -1f);
        h.Step(200);
        Assert.Equal(rest, follow.Focus);
        // Far off, the camera follows, but leans back towards the centre: the target sits off the middle of the view.
        target.Transform.Position = new Vec3(30f, 0f, 0f);
        h.Step(300);
        Assert.True(ReachInView(follow, target.Transform.Position, 2f, screen));
        Assert.InRange(follow.Focus.X, rest.X + 5f, 30f - 1f);
    }
}
