/*
 * Tests how raw keys, pointer, wheel, pad and bot input become the named buttons, axes and device
 * news that a game reads. The usual path is to set device state, step the headless host once, then
 * read, since presses and releases are worked out per step and last for one. State set earlier
 * stays on until it is changed, so the later checks in a test build on what is still held. Tests
 * of eased or rated axes fix the frame time at 0.1 seconds so that the expected values can be
 * worked out by hand.
 */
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
        input.SetPadButton(PadButton.RightBumper, true);
        // Space going up and the bumper going down fall in the same step, so one frame reports a
        // release of one name and a press of another.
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
        // One step of 0.1 seconds brings the eased axis to 0.3, a climb of 3 per second, while the
        // raw axis is at 1 at once.
        Assert.Equal(0.3f, input.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        // Five more steps would add 1.5 to the 0.3, so this also shows that the axis stops at 1.
        h.Step(5);
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        input.SetKey(Key.D, false);
        input.SetPad(true, new Vec2(0.1f, -1f), Vec2.Zero);
        h.Step();
        // The stick is not eased: it reaches -1 in one step, where a key would have got to -0.3.
        Assert.Equal(-1f, input.GetAxis("Vertical"), 1);
        // The tilt of 0.1 falls in the dead zone and adds nothing, which leaves the released key
        // easing down from 1 by 0.3.
        Assert.Equal(0.7f, input.GetAxis("Horizontal"), 4);
        Assert.Throws<ArgumentException>(() => input.GetAxis("Sideways"));
    }

    [Fact]
    public void A_click_inside_one_frame_still_counts_as_a_press()
    {
        var h = HeadlessHost.For(_ => { });
        InputState input = h.Host.Input;
        // Both calls come before the step, so the pointer is already up when the frame is worked
        // out and the press must have been remembered.
        input.SetPointer(new Vec2(10, 20), true);
        input.SetPointer(new Vec2(10, 20), false);
        h.Step();
        Assert.True(input.PointerPressed);
        Assert.Equal(new Vec2(10, 20), input.PointerPosition);
        h.Step();
        // The release is held back to the next step, so a click within one frame is still seen as
        // a press and then a release.
        Assert.True(input.PointerReleased);
        Assert.False(input.PointerHeld);
    }

    /// <summary>
    /// The ways a case presses its button. The two mouse values send the same pointer events and
    /// differ only in whether the press is claimed afterwards.
    /// </summary>
    public enum Source
    {
        MouseLeft,
        MouseLeftClaimed,
        PadB,
        RightShift,
    }

    /// <summary>
    /// Each case presses, steps, reads the press and hold, lets go, steps and reads the release.
    /// The last row guards against a key that works one fight button setting off another.
    /// </summary>
    [Theory]
    [InlineData(Source.MouseLeft, "Fire1", true)]
    [InlineData(Source.MouseLeftClaimed, "Fire1", false)]
    [InlineData(Source.PadB, "Fire3", true)]
    [InlineData(Source.RightShift, "Fire3", true)]
    [InlineData(Source.RightShift, "Fire1", false)]
    public void The_fight_buttons_come_from_mouse_keys_and_pad_and_a_press_the_ui_took_never_attacks(Source source, string button, bool expected)
    {
        var h = HeadlessHost.For(_ => { });
        InputState input = h.Host.Input;
        void Set(bool down)
        {
            switch (source)
            {
                case Source.MouseLeft or Source.MouseLeftClaimed:
                    input.SetPointer(new Vec2(900, 300), down);
                    break;
                case Source.PadB:
                    input.SetPadButton(PadButton.B, down);
                    break;
                default:
                    input.SetKey(Key.RightShift, down);
                    break;
            }
        }
        Set(true);
        h.Step();
        // The claim comes after the step that registered the press, so it has to hide a press that
        // the frame already holds.
        if (source == Source.MouseLeftClaimed)
        {
            input.ClaimPointer();
        }
        Assert.Equal(expected, input.GetButtonDown(button) && input.GetButton(button));
        Set(false);
        h.Step();
        // The claim is not repeated for this step, so it must last until the release, or the
        // claimed click would still show up as a button going up.
        Assert.Equal(expected, input.GetButtonUp(button));
    }

    [Fact]
    public void Orbit_and_slow_motion_axes_read_drag_keys_sticks_wheel_and_triggers()
    {
        var h = HeadlessHost.For(_ => { }, frameTime: 0.1f);
        InputState input = h.Host.Input;
        // Settles the pointer at a known place first, so the moves below are measured from there.
        input.SetPointer(new Vec2(100, 100), false);
        h.Step();
        // Moving the mouse without the right button turns nothing; with it, a quarter degree a pixel.
        input.SetPointer(new Vec2(140, 80), false);
        h.Step();
        Assert.Equal(0f, input.GetAxis("Mouse X"));
        input.SetMouseButton(MouseButton.Right, true);
        input.SetPointer(new Vec2(180, 60), false);
        h.Step();
        // The pointer went from 140 to 180 across and from 80 to 60 down the screen, so a
        // shrinking y gives a positive turn.
        Assert.Equal(40f * InputMap.OrbitPerPixel, input.GetAxis("Mouse X"), 4);
        Assert.Equal(20f * InputMap.OrbitPerPixel, input.GetAxis("Mouse Y"), 4);
        input.SetMouseButton(MouseButton.Right, false);
        input.SetKey(Key.Q, true);
        input.SetKey(Key.R, true);
        h.Step();
        // Keys turn at a rate per second, so a step of 0.1 seconds gives a tenth of it.
        Assert.Equal(-InputMap.OrbitKeyRate * 0.1f, input.GetAxis("Mouse X"), 3);
        Assert.Equal(-InputMap.OrbitKeyRate * 0.1f, input.GetAxis("Mouse Y"), 3);
        input.SetKey(Key.Q, false);
        input.SetKey(Key.R, false);
        input.SetPad(true, Vec2.Zero, new Vec2(1f, 0f));
        h.Step();
        Assert.Equal(InputMap.OrbitKeyRate * 0.1f, input.GetAxis("Mouse X"), 3);

        // Rolling the wheel towards you, Z and the left trigger slow time (positive); X and the right trigger speed it up.
        input.AddScroll(-2f);
        h.Step();
        Assert.Equal(2f * InputMap.SlowPerNotch, input.GetAxis("Mouse ScrollWheel"), 4);
        input.SetKey(Key.X, true);
        h.Step();
        // Only the key's share is left: the notches were used up by the step before and do not
        // carry over.
        Assert.Equal(-0.1f * InputMap.SlowKeyRate, input.GetAxis("Mouse ScrollWheel"), 4);
        input.SetKey(Key.X, false);
        input.SetPadTriggers(1f, 0.05f);
        h.Step();
        Assert.Equal(0.1f * InputMap.SlowKeyRate, input.GetAxis("Mouse ScrollWheel"), 4);
        // A pull of 0.05 is too small to count, so it takes nothing from the slowing of the left
        // trigger above.
        Assert.Equal(0f, input.RightTrigger);
    }

    [Fact]
    public void A_remapped_button_reads_its_new_bindings_only()
    {
        var h = HeadlessHost.For(_ => { });
        InputState input = h.Host.Input;
        // Setting a button replaces its bindings, so J leaves Fire1 up and F presses it.
        input.Map.SetButton("Fire1", InputBinding.Of(Key.F));
        input.SetKey(Key.J, true);
        h.Step();
        Assert.False(input.GetButton("Fire1"));
        input.SetKey(Key.F, true);
        h.Step();
        Assert.True(input.GetButtonDown("Fire1"));
    }

    [Fact]
    public void The_bot_pad_merges_with_the_device_and_only_a_person_starting_something_counts_as_device_input()
    {
        var h = HeadlessHost.For(_ => { });
        InputState input = h.Host.Input;
        input.SetBotButton(PadButton.A, true);
        input.SetBotStick(new Vec2(1f, 0f));
        h.Step();
        Assert.True(input.GetPadButtonDown(PadButton.A));
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        Assert.False(input.DeviceInputStarted);

        // A person's pad holding the same button: neither hand lets go of it for the other.
        input.SetPadButton(PadButton.A, true);
        h.Step();
        Assert.True(input.DeviceInputStarted);
        // The person's press counts as a start, yet the merged button was already down through the
        // bot and so gives no second press.
        Assert.False(input.GetPadButtonDown(PadButton.A));
        input.SetBotButton(PadButton.A, false);
        h.Step();
        Assert.False(input.DeviceInputStarted);
        Assert.True(input.GetPadButton(PadButton.A));

        // The bot's stick is still tilted from the start of the test, and this is what brings the
        // axis back to 0.
        input.ReleaseBot();
        input.SetPadButton(PadButton.A, false);
        h.Step();
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        // A key held on is one start; a stick tilted from rest is another, the pointer's press a third.
        input.SetKey(Key.Q, true);
        h.Step();
        Assert.True(input.DeviceInputStarted);
        h.Step();
        Assert.False(input.DeviceInputStarted);
        input.SetPad(true, new Vec2(0f, 0.9f), Vec2.Zero);
        h.Step();
        Assert.True(input.DeviceInputStarted);
        // The stick is still tilted and no longer news, so the start seen after this step comes
        // from the pointer.
        input.SetPointer(new Vec2(5, 5), true);
        h.Step();
        Assert.True(input.DeviceInputStarted);
    }

    [Fact]
    public void The_last_device_is_the_one_a_person_last_started_something_on_and_the_bot_never_moves_it()
    {
        var h = HeadlessHost.For(_ => { });
        InputState input = h.Host.Input;
        // The pad is connected but at rest, so neither its arrival nor the bot's input may move
        // the last device off the keyboard.
        input.SetPad(true, Vec2.Zero, Vec2.Zero);
        input.SetBotButton(PadButton.A, true);
        input.SetBotStick(new Vec2(1f, 0f));
        h.Step();
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        // Kept as a base, since the checks below count changes from here and not from a fixed
        // number.
        int version = input.DeviceVersion;

        input.SetPad(true, new Vec2(0f, 0.9f), Vec2.Zero);
        h.Step();
        Assert.Equal((InputDevice.Pad, version + 1), (input.LastDevice, input.DeviceVersion));
        // Holding on changes nothing; the pointer's press is the keyboard's side.
        h.Step();
        Assert.Equal(version + 1, input.DeviceVersion);
        input.SetPointer(new Vec2(5, 5), true);
        h.Step();
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        input.SetPadButton(PadButton.Start, true);
        h.Step();
        Assert.Equal(InputDevice.Pad, input.LastDevice);
        // The same name again is no change; a new one is.
        input.SetPadName("");
        // The three changes so far are the switches to pad, to keyboard and back to pad.
        Assert.Equal(version + 3, input.DeviceVersion);
        input.SetPadName("DualSense Wireless Controller");
        // Read without a step: a new name raises the version at once.
        Assert.Equal(("DualSense Wireless Controller", version + 4), (input.PadName, input.DeviceVersion));

        // The pad going is one frame's news, and so is its coming back.
        input.SetPad(false, Vec2.Zero, Vec2.Zero);
        h.Step();
        Assert.True(input.PadDropped);
        h.Step();
        Assert.False(input.PadDropped);
        input.SetPad(true, Vec2.Zero, Vec2.Zero);
        h.Step();
        Assert.Equal((false, true), (input.PadDropped, input.PadArrived));
        h.Step();
        Assert.False(input.PadArrived);
    }
}
