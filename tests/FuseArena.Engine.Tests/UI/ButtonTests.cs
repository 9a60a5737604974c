/*
 * Drives buttons through UiFixture's simulated pointer, keyboard and pad, and checks which one
 * gets the click, the focus and the tint. Each test creates its buttons in the fixture's callback
 * and captures them in outer variables for later use. Pointer, Click and Tap step frames
 * themselves, while input set directly on Input needs a Host.Step before its effect can be
 * checked. The clicks lists hold button names in the order their listeners ran.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public class ButtonTests
{
    /// <summary>
    /// The button covers x 50 to 250 and y 50 to 130, so (100, 100) is inside it and (600, 600)
    /// outside.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 100, 100, true)]    // down and up inside
    [InlineData(100, 100, 600, 600, false)]   // dragged off before letting go
    [InlineData(600, 600, 100, 100, false)]   // pressed elsewhere, released on it
    public void A_pointer_click_needs_down_and_up_on_the_button(float downX, float downY, float upX, float upY, bool clicked)
    {
        List<string> clicks = [];
        var f = new UiFixture(c => UiFixture.Button(c, "b", 50, 50, clicks));
        f.Pointer(downX, downY, true);
        f.Pointer(upX, upY, false);
        // One more frame gives a late or repeated click the chance to show up.
        f.Host.Step();
        Assert.Equal(clicked ? ["b"] : [], clicks);
    }

    [Fact]
    public void The_topmost_button_takes_the_press_across_siblings_and_canvases()
    {
        List<string> clicks = [];
        Canvas? front = null;
        var f = new UiFixture(c =>
        {
            // The front canvas is created first but sorts above.
            front = UiBuilder.CreateCanvas(c.Scene!, "Front", sortOrder: 1);
            // In x, front covers 0 to 200, under 100 to 300 and over 150 to 350, so 120 touches
            // two of them and 180 all three.
            UiFixture.Button(front.Owner, "front", 0, 0, clicks);
            UiFixture.Button(c, "under", 100, 0, clicks);
            UiFixture.Button(c, "over", 150, 0, clicks);
        });
        f.Click(120, 40);   // under and front overlap: front wins
        f.Click(180, 40);   // under, over and front overlap: front still wins
        f.Click(300, 40);   // under and over overlap: the later sibling wins
        Assert.Equal(["front", "front", "over"], clicks);
        // With the front canvas hidden, the same point must reach the button it covered.
        front!.Owner.SetActive(false);
        f.Click(120, 40);
        Assert.Equal("under", clicks[^1]);
    }

    [Fact]
    public void Game_code_sees_the_click_in_the_same_frames_update()
    {
        List<string> clicks = [];
        ClickProbe? probe = null;
        var f = new UiFixture(c =>
        {
            Button b = UiFixture.Button(c, "b", 50, 50, clicks);
            probe = c.AddComponent<ClickProbe>();
            b.OnClick.AddListener(() => probe.clickedFrame = probe.Time.FrameCount);
        });
        f.Pointer(100, 100, true);
        f.Pointer(100, 100, false);
        // The probe copies the frame number in OnUpdate only if the listener has already run in
        // that frame. Its fields start at -1 and -2, so the check also fails when no click
        // arrives.
        Assert.Equal(probe!.clickedFrame, probe.updatedFrameWithClick);
    }

    [Fact]
    public void Submit_presses_the_focused_button_or_the_only_one_shown()
    {
        List<string> clicks = [];
        Button? a = null;
        Button? b = null;
        var f = new UiFixture(c =>
        {
            a = UiFixture.Button(c, "a", 50, 50, clicks);
            b = UiFixture.Button(c, "b", 400, 50, clicks);
        });
        f.Tap(Key.Enter);
        Assert.Empty(clicks);   // two buttons, none focused: nothing to press
        f.Ui.Focus(b);
        f.Tap(Key.Enter);
        Assert.Equal(["b"], clicks);

        b!.Owner.SetActive(false);   // hiding the focused button drops the focus
        f.Host.Step();
        Assert.Null(f.Ui.Focused);
        // Only a is shown now, so Space must press it although nothing has the focus.
        f.Tap(Key.Space);
        Assert.Equal(["b", "a"], clicks);

        a!.Interactable = false;
        // a is the only button shown but not interactable, so neither the pad nor a click on it
        // may add an entry.
        f.Input.SetPadButton(PadButton.A, true);
        f.Host.Step();
        f.Input.SetPadButton(PadButton.A, false);
        f.Click(100, 100);
        a.Owner.SetActive(false);
        b.Owner.SetActive(true);
        // b is visible again with its component switched off, so Enter and a click at (450, 100),
        // inside its area, must leave the list unchanged.
        b.Enabled = false;
        f.Tap(Key.Enter);
        f.Click(450, 100);
        Assert.Equal(["b", "a"], clicks);
    }

    [Fact]
    public void Arrows_move_focus_towards_the_nearest_button_and_tab_cycles()
    {
        List<string> clicks = [];
        Button? disabled = null;
        var f = new UiFixture(c =>
        {
            UiFixture.Button(c, "left", 100, 400, clicks);
            UiFixture.Button(c, "mid", 400, 400, clicks);
            UiFixture.Button(c, "right", 700, 400, clicks);
            UiFixture.Button(c, "below-mid", 420, 100, clicks);
            disabled = UiFixture.Button(c, "off", 1000, 400, clicks);
            disabled.Interactable = false;
        });
        string Focused() => f.Ui.Focused?.Owner.Name ?? "none";

        f.Tap(Key.Right);
        Assert.Equal("left", Focused());   // the first arrow only puts the focus somewhere
        f.Tap(Key.Right);
        Assert.Equal("mid", Focused());
        f.Tap(Key.Down);
        Assert.Equal("below-mid", Focused());
        f.Tap(Key.Up);
        Assert.Equal("mid", Focused());
        f.Tap(Key.Right);
        f.Tap(Key.Right);
        Assert.Equal("right", Focused());   // nothing pressable further right: stays

        // Tab goes from right to below-mid and then to left, which matches the order in which the
        // buttons were added.
        f.Tap(Key.Tab);
        Assert.Equal("below-mid", Focused());
        f.Tap(Key.Tab);
        Assert.Equal("left", Focused());   // wraps, skipping the disabled one
        // Shift stays down through both frames of Tap and reverses Tab, so the focus wraps back
        // from left to below-mid.
        f.Input.SetKey(Key.LeftShift, true);
        f.Tap(Key.Tab);
        f.Input.SetKey(Key.LeftShift, false);
        Assert.Equal("below-mid", Focused());

        // Tap handles keys only, so the pad press and its release are stepped by hand. Up must
        // move the focus as the arrow key does.
        f.Input.SetPadButton(PadButton.DpadUp, true);
        f.Host.Step();
        f.Input.SetPadButton(PadButton.DpadUp, false);
        f.Host.Step();
        Assert.Equal("mid", Focused());
        // The list holds just this press, which also shows that moving the focus clicked nothing.
        f.Tap(Key.Enter);
        Assert.Equal(["mid"], clicks);
    }

    [Fact]
    public void The_pointer_moving_over_a_button_takes_the_focus_and_a_resting_pointer_lights_nothing_beside_the_keys()
    {
        Button? left = null;
        Button? right = null;
        var f = new UiFixture(c =>
        {
            left = UiFixture.Button(c, "left", 100, 400, []);
            right = UiFixture.Button(c, "right", 400, 400, []);
        });
        // Joins the names of the buttons that wear their highlight tint, so a result of "right"
        // also proves that left is unlit.
        string Lit() => string.Join(",", new[] { left!, right! }.Where(b => b.TargetGraphic!.StateTint == b.HighlightedTint).Select(b => b.Owner.Name));
        f.Ui.Focus(left);
        f.Pointer(450, 430, false);
        Assert.Same(right, f.Ui.Focused);
        Assert.Equal("right", Lit());
        // The pointer still rests on right while the key moves the focus, and right must lose its
        // highlight.
        f.Tap(Key.Left);
        Assert.Same(left, f.Ui.Focused);
        Assert.Equal("left", Lit());
        // Moving on the same button takes the focus back; a touch landing on a button takes it too.
        f.Pointer(460, 430, false);
        Assert.Equal("right", Lit());
        f.Ui.Focus(left);
        // The pointer stays at the point of the last move and only goes down, so it is the press
        // that must take the focus here.
        f.Input.SetPointer(f.Canvas.Mapping.CanvasToScreen(new Vec2(460, 430)), true);
        f.Host.Step();
        Assert.Same(right, f.Ui.Focused);
    }

    [Fact]
    public void Tints_follow_focus_press_and_disabled()
    {
        Button? b = null;
        var f = new UiFixture(c => b = UiFixture.Button(c, "b", 50, 50, []));
        Rgba Tint() => b!.TargetGraphic!.StateTint;
        Assert.Equal(b!.NormalTint, Tint());
        f.Pointer(100, 100, false);
        Assert.Equal(b.HighlightedTint, Tint());
        f.Pointer(100, 100, true);
        Assert.Equal(b.PressedTint, Tint());
        // The pointer is still held on the button, so this checks that the disabled tint wins over
        // the pressed one.
        b.Interactable = false;
        f.Host.Step();
        Assert.Equal(b.DisabledTint, Tint());
    }
}
