/*
 * Pulls the pad out of a running game and out of a paused one, and checks the pause menu's extra
 * line, its size and the time scale. SetPad only changes the input's state, so a step must follow
 * before the menu can react. The two tests mark one difference: a pause opened by the loss ends
 * when a device comes back, while one the player opened stays.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>A pad pulled out in play pauses the game with a line saying so, until it or another device comes back.</summary>
[Collection(SharedStaticsCollection.Name)]
public class PadDropTests
{
    public enum Back
    {
        ThePad,
        AKey,
        AClick,
    }

    [Theory]
    [InlineData(Back.ThePad)]
    [InlineData(Back.AKey)]
    [InlineData(Back.AClick)]
    public void A_pad_pulled_out_in_play_pauses_with_a_line_and_play_goes_on_when_a_device_comes_back(Back back)
    {
        using var rig = new ArenaRig([TestLevels.Make([1])]);
        // The pad is connected before the first step, so that the later SetPad(false) is a loss
        // and not just a pad that was never there.
        rig.Input.SetPad(true, Vec2.Zero, Vec2.Zero);
        rig.Step(3);
        rig.TapPadA();
        rig.Step();
        PauseMenu pause = rig.Headless.Scene.FindComponent<PauseMenu>()!;
        GameTime time = rig.Headless.Host.Time;
        Assert.False(pause.IsOpen);

        rig.Input.SetPad(false, Vec2.Zero, Vec2.Zero);
        rig.Step();
        Assert.True(pause.IsOpen);
        Assert.Equal(0f, time.TimeScale);
        Assert.True(pause.padLine!.ActiveInHierarchy);
        Assert.Equal(PauseMenu.PadGoneText, pause.padLine.GetComponent<Label>()!.Text);
        // Without any input the pause has to hold; it does not run out by itself.
        rig.Step(30);
        Assert.True(pause.IsOpen);

        switch (back)
        {
            case Back.ThePad:
                rig.Input.SetPad(true, Vec2.Zero, Vec2.Zero);
                rig.Step();
                break;
            case Back.AKey:
                rig.Tap(Key.D);
                break;
            default:
                // A click needs the press and the release in separate steps, or the press would be
                // overwritten before a step saw it.
                rig.Input.SetPointer(new Vec2(5, 5), true);
                rig.Step();
                rig.Input.SetPointer(new Vec2(5, 5), false);
                rig.Step();
                break;
        }
        Assert.False(pause.IsOpen);
        Assert.Equal(1f, time.TimeScale);
        Assert.False(pause.padLine.ActiveSelf);
    }

    [Fact]
    public void A_pad_pulled_out_while_paused_adds_the_line_and_its_return_leaves_the_pause_open()
    {
        using var rig = new ArenaRig([TestLevels.Make([1])]);
        rig.Input.SetPad(true, Vec2.Zero, Vec2.Zero);
        rig.Step(3);
        rig.Tap(Key.Enter);
        PauseMenu pause = rig.Headless.Scene.FindComponent<PauseMenu>()!;
        rig.Tap(Key.Escape);
        // Taken before the pad goes, as the size to compare with both while the line shows and
        // after it has gone.
        Vec2 panel = pause.window!.GetComponent<UiRect>()!.Size;

        rig.Input.SetPad(false, Vec2.Zero, Vec2.Zero);
        rig.Step();
        Assert.True(pause.padLine!.ActiveInHierarchy);
        Assert.Equal(panel.Y + PauseMenu.PadLineHeight, pause.window.GetComponent<UiRect>()!.Size.Y);
        rig.Input.SetPad(true, Vec2.Zero, Vec2.Zero);
        rig.Step();
        Assert.True(pause.IsOpen);
        Assert.False(pause.padLine.ActiveSelf);
        // The full size must come back, or the window would grow by PadLineHeight with each loss.
        Assert.Equal(panel, pause.window.GetComponent<UiRect>()!.Size);
    }
}
