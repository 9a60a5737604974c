/*
 * Checks that the on-screen joystick appears where it is pressed, follows the pointer within its
 * range, lets go when released or hidden, and yields to elements lying over it. LeftHalfStick
 * builds the canvas and stick, and Pointer moves the pointer and runs one frame, so a drag is a
 * press followed by a second held call. Positions are in canvas units, while handle offsets are
 * measured from the centre of the base.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public class JoystickTests
{
    private static (UiFixture f, Joystick stick) LeftHalfStick(float w = 1280, float h = 720, Action<SceneObject>? more = null)
    {
        Joystick? stick = null;
        var f = new UiFixture(c =>
        {
            // The vectors are corners of the press area as fractions of the canvas: x 0 to 640 of
            // 1280, at full height.
            stick = UiBuilder.AddJoystick(c, "Stick", Vec2.Zero, new Vec2(0.5f, 1f));
            // Runs after the stick is added, so what it creates is a later sibling and gets the
            // press first.
            more?.Invoke(c);
        }, w, h);
        return (f, stick!);
    }

    [Fact]
    public void Hidden_until_pressed_then_the_base_centres_under_the_pointer()
    {
        (UiFixture f, Joystick stick) = LeftHalfStick();
        Assert.False(stick.Background!.Owner.ActiveSelf);
        Assert.False(stick.Handle!.Owner.ActiveInHierarchy);
        f.Pointer(300, 200, true);
        Assert.True(stick.IsHeld && stick.Handle.Owner.ActiveInHierarchy);
        Assert.Equal(new Vec2(300, 200), stick.Background.Box.Center);
        // The handle starts with no offset, so a press without a drag steers nowhere.
        Assert.Equal(Vec2.Zero, stick.Handle.AnchoredPosition);
    }

    /// <summary>
    /// The range is 100 units and clamping keeps the direction: (-120, -160) is 200 long, so it is
    /// halved to (-60, -80) and Value becomes (-0.6, -0.8).
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 30, 40, 30, 40)]
    [InlineData(1280, 720, 300, 0, 100, 0)]     // clamped to the range
    [InlineData(1280, 720, -120, -160, -60, -80)]
    [InlineData(640, 360, 30, 40, 30, 40)]      // the range is in canvas units, whatever the window
    public void The_handle_follows_the_pointer_within_range(float w, float h, float dx, float dy, float hx, float hy)
    {
        (UiFixture f, Joystick stick) = LeftHalfStick(w, h);
        // This press plants the base at (300, 300); the next call drags by dx and dy.
        f.Pointer(300, 300, true);
        f.Pointer(300 + dx, 300 + dy, true);
        Vec2 p = stick.Handle!.AnchoredPosition;
        Assert.Equal(hx, p.X, 2);
        Assert.Equal(hy, p.Y, 2);
        Assert.Equal(new Vec2(hx, hy) / 100f, stick.Value);
        // StickReader takes its movement from the transform, so the transform must agree with the
        // anchored position.
        Assert.Equal(p.X, stick.Handle.Transform.LocalPosition.X);
    }

    [Fact]
    public void Release_recentres_and_hides_and_game_code_reads_it_in_the_same_frame()
    {
        StickReader? reader = null;
        (UiFixture f, Joystick stick) = LeftHalfStick(more: c =>
        {
            reader = c.AddComponent<StickReader>();
        });
        reader!.handle = stick.Handle!.Transform;
        f.Pointer(300, 300, true);
        f.Pointer(380, 300, true);
        // 80 of 100 units to the right gives 0.8.
        Assert.Equal(new Vec2(0.8f, 0), reader.lastMove);
        f.Pointer(380, 300, false);
        Assert.Equal(Vec2.Zero, stick.Handle.AnchoredPosition);
        Assert.False(stick.Background!.Owner.ActiveSelf);
        // The reader sets this in its own update, so the stick must already be hidden when updates
        // run in the release frame.
        Assert.False(reader.handleShown);
    }

    [Fact]
    public void A_press_outside_the_area_or_on_a_button_over_it_does_not_start_the_stick()
    {
        List<string> clicks = [];
        (UiFixture f, Joystick stick) = LeftHalfStick(more: c => UiFixture.Button(c, "over", 100, 100, clicks));
        // The button covers x 100 to 300 and y 100 to 180, so this press lands on it although the
        // stick's area lies beneath.
        f.Pointer(150, 150, true);
        Assert.False(stick.IsHeld);
        f.Pointer(300, 400, false);
        f.Pointer(900, 400, true);   // right half: not the stick's area
        Assert.False(stick.IsHeld);
        Assert.False(stick.Background!.Owner.ActiveSelf);
        f.Pointer(900, 400, false);
        f.Click(150, 150);
        Assert.Equal(["over"], clicks);
    }

    [Fact]
    public void A_window_panel_over_the_area_swallows_the_press()
    {
        UiImage? window = null;
        (UiFixture f, Joystick stick) = LeftHalfStick(more: c => window = UiBuilder.AddWindow(c, "Window", new Vec2(600, 400), Rgba.Black));
        f.Pointer(500, 360, true);   // on the panel, inside the stick's area
        Assert.False(stick.IsHeld);
        // Let go first, because a pointer that is already held does not start the stick.
        f.Pointer(500, 360, false);
        // The panel stays in view but no longer takes presses, so the same point now reaches the
        // stick.
        window!.BlocksPresses = false;
        f.Pointer(500, 360, true);
        Assert.True(stick.IsHeld);
    }

    [Fact]
    public void Hiding_the_stick_while_held_lets_it_go()
    {
        (UiFixture f, Joystick stick) = LeftHalfStick();
        f.Pointer(300, 300, true);
        f.Pointer(350, 300, true);
        stick.Owner.SetActive(false);
        // No frame has run since SetActive, so hiding the stick must itself release it and
        // recentre the handle.
        Assert.False(stick.IsHeld);
        Assert.Equal(Vec2.Zero, stick.Handle!.AnchoredPosition);
        stick.Owner.SetActive(true);
        f.Pointer(360, 300, true);
        Assert.False(stick.IsHeld);   // the old press does not come back
    }
}
