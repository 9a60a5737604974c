using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>Photo mode from the pause: the game stays stopped under no HUD and no dimmer, a free camera looks round without moving the game's, and a key asks for a picture.</summary>
[Collection(SharedStaticsCollection.Name)]
public sealed class PhotoModeTests
{
    [Fact]
    public void Photo_mode_frees_the_view_hides_the_hud_and_asks_for_a_picture()
    {
        using ArenaRig rig = ArenaRig.InPlay();
        Scene scene = rig.Headless.Scene;
        Transform camera = scene.FindSystem<RenderRegistry>()!.MainCamera!.Transform;
        PauseMenu pause = scene.FindComponent<PauseMenu>()!;
        rig.Session.Photos.CanTake = true;
        rig.Tap(Key.Escape);
        pause.OpenPhoto();
        rig.Step();
        (Vec3 At, Quat Facing) before = (camera.Position, camera.Rotation);
        double now = rig.Headless.Host.Time.Now;

        rig.Input.SetKey(Key.E, true);
        rig.Input.SetKey(Key.W, true);
        rig.Step(20);
        rig.Input.SetKey(Key.E, false);
        rig.Input.SetKey(Key.W, false);
        rig.Tap(Key.Enter);

        Assert.True(pause.photo!.ActiveInHierarchy);
        Assert.False(scene.Roots.Single(r => r.Name == "PauseCanvas").Transform.Find("Dimmer")!.Owner.ActiveSelf);
        Assert.False(scene.Roots.Single(r => r.Name == "Canvas").GetComponent<Canvas>()!.Enabled);
        Assert.NotNull(scene.Render.ViewOverride);
        Assert.NotEqual(before.At, scene.Render.ViewOverride!.Value.Position);
        Assert.Equal(before, (camera.Position, camera.Rotation));
        Assert.Equal(now, rig.Headless.Host.Time.Now);
        Assert.True(rig.Session.Photos.Wanted);

        // Back goes to the pause, and the view is the game's own again.
        rig.Tap(Key.Escape);
        Assert.False(pause.photo.ActiveInHierarchy);
        Assert.True(pause.window!.ActiveInHierarchy);
        Assert.Null(scene.Render.ViewOverride);
    }
}
