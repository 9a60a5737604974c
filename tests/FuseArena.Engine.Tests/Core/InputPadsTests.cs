/*
 * Checks that several pads in one input state stay apart from each other and from the merged pad
 * that the single-player game reads. Setters record what a device does, and a step of the headless
 * host turns that into the frame's presses, holds and drops, so the order of set, step and read
 * matters. The second test also carries the state into another host through a frame and a latch,
 * then steps both and expects the same answers.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public class InputPadsTests
{
    [Fact]
    public void Each_pad_reads_on_its_own_and_the_bot_and_pads_one_to_three_leave_the_single_player_pad_alone()
    {
        var h = HeadlessHost.For(_ => { });
        InputState input = h.Host.Input;
        for (int pad = 0; pad < InputState.MaxPads; pad++)
        {
            input.SetPadState(pad, true, Vec2.Zero);
        }
        input.SetPadButton(2, PadButton.A, true);
        input.SetPadState(3, true, new Vec2(0f, 1f));
        input.SetBotButton(PadButton.B, true);
        input.SetBotStick(new Vec2(1f, 0f));
        h.Step();
        Assert.True(input.GetPadButtonDown(2, PadButton.A));
        Assert.False(input.GetPadButton(0, PadButton.A) || input.GetPadButton(1, PadButton.A) || input.GetPadButton(3, PadButton.A));
        Assert.Equal(new Vec2(0f, 1f), input.PadStick(3));
        Assert.Equal(Vec2.Zero, input.PadStick(0));
        // The bot plays on the single-player pad, never on a seat's own pad 0.
        Assert.False(input.GetPadButton(0, PadButton.B));
        Assert.True(input.GetPadButton(PadButton.B));
        // Pads 1 to 3 start nothing in the single-player game and press none of its buttons.
        Assert.False(input.DeviceInputStarted);
        Assert.False(input.GetPadButton(PadButton.A));
        Assert.Equal(1f, input.GetAxis("Horizontal"));

        h.Step();
        // The press lasts one step, while the hold goes on because nothing has let the button go.
        Assert.False(input.GetPadButtonDown(2, PadButton.A));
        Assert.True(input.GetPadButton(2, PadButton.A));
        input.SetPadState(1, false, Vec2.Zero);
        h.Step();
        Assert.True(input.PadDroppedAt(1));
        Assert.False(input.PadDroppedAt(0) || input.PadDroppedAt(2) || input.IsPadConnected(1));
        // The drop without an index belongs to the single-player pad, so pad 1 going does not
        // raise it.
        Assert.False(input.PadDropped);
        h.Step();
        Assert.False(input.PadDroppedAt(1));
        // Reading an index outside 0 to MaxPads - 1 answers false, while writing to one throws.
        Assert.False(input.IsPadConnected(-1) || input.IsPadConnected(InputState.MaxPads) || input.GetPadButton(7, PadButton.A));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.SetPadButton(InputState.MaxPads, PadButton.A, true));
    }

    [Fact]
    public void Pads_one_to_three_travel_in_frames_and_latches_so_a_run_plays_again_alike()
    {
        var first = HeadlessHost.For(_ => { });
        InputState a = first.Host.Input;
        a.SetPadState(2, true, new Vec2(-1f, 0f));
        a.SetPadButton(2, PadButton.Start, true);
        first.Step();
        // Set after the step, so when frame and latch are taken Start is already an old hold and X
        // is a press still to come.
        a.SetPadButton(3, PadButton.X, true);
        a.SetPadState(3, true, Vec2.Zero);
        var frame = new InputFrame();
        a.ReadFrame(ref frame);
        InputLatch latch = a.ReadLatch();

        var second = HeadlessHost.For(_ => { });
        InputState b = second.Host.Input;
        b.WriteLatch(latch);
        b.WriteFrame(frame);
        Assert.True(b.GetPadButton(2, PadButton.Start) && b.IsPadConnected(2));
        Assert.Equal(new Vec2(-1f, 0f), b.PadStick(2));
        first.Step();
        second.Step();
        foreach (InputState s in new[] { a, b })
        {
            // Start was held before the copy, so a second press here would mean the latch lost the
            // earlier state.
            Assert.False(s.GetPadButtonDown(2, PadButton.Start));
            Assert.True(s.GetPadButtonDown(3, PadButton.X));
            Assert.True(s.IsPadConnected(3));
        }
        var again = new InputFrame();
        b.ReadFrame(ref again);
        Assert.Equal(frame, again);
    }
}
