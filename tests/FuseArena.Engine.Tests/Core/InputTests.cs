using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public class InputTests
{
    [Fact]
    public void Presses_last_one_frame_and_named_buttons_map_keys_and_pad()
    {
        var h = HeadlessHost.For(_ => { });
        InputState input = h.Host.Input;
        input.SetKey(Key.Space, true);
        h.Step();
        Assert.True(input.GetButtonDown("Submit") && input.GetButton("Jump"));
        h.Step();
        Assert.False(input.GetButtonDown("Submit"));
        Assert.True(input.GetButton("Submit"));
        input.SetKey(Key.Space, false);
        input.SetPadButton(PadButton.Y, true);
        h.Step();
        Assert.True(input.GetButtonUp("Submit"));
        Assert.True(input.GetButtonDown("Fire3"));
    }

    [Fact]
    public void Keyboard_axes_ease_sticks_read_through_a_dead_zone()
    {
        var h = HeadlessHost.For(_ => { }, frameTime: 0.1f);
        InputState input = h.Host.Input;
        input.SetKey(Key.D, true);
        h.Step();
        Assert.Equal(0.3f, input.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        h.Step(5);
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        input.SetKey(Key.D, false);
        input.SetPad(true, new Vec2(0.1f, -1f), Vec2.Zero);
        h.Step();
        Assert.Equal(-1f, input.GetAxis("Vertical"), 1);
        Assert.Equal(0.7f, input.GetAxis("Horizontal"), 4);
        Assert.Throws<ArgumentException>(() => input.GetAxis("Sideways"));
    }

    [Fact]
    public void A_click_inside_one_frame_still_counts_as_a_press()
    {
        var h = HeadlessHost.For(_ => { });
        InputState input = h.Host.Input;
        input.SetPointer(new Vec2(10, 20), true);
        input.SetPointer(new Vec2(10, 20), false);
        h.Step();
        Assert.True(input.PointerPressed);
        Assert.Equal(new Vec2(10, 20), input.PointerPosition);
        h.Step();
        Assert.True(input.PointerReleased);
        Assert.False(input.PointerHeld);
    }
}
