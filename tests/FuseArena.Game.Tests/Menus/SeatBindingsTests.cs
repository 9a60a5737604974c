using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class SeatBindingsTests
{
    [Fact]
    public void A_keyboard_seat_is_rebound_under_Controls_and_a_key_on_both_seats_shows_in_red()
    {
        using var rig = new ArenaRig([TestLevels.Make([1])]);
        rig.Step(3);
        rig.Tap(Key.Enter);
        rig.Tap(Key.F1);
        ControlsScreen controls = rig.Headless.Scene.FindComponent<PauseMenu>()!.controls!.GetComponent<ControlsScreen>()!;
        for (int i = 0; i < 8 && controls.pageTitle!.Text != "Party: keys 1"; i++)
        {
            controls.Turn(1);
            rig.Step();
        }
        Assert.Equal("Party: keys 1", controls.pageTitle!.Text);
        Assert.Equal(["Move up", "Move down", "Move left", "Move right", "Light / throw bomb", ""], controls.captions.Select(c => c.Text));
        // The split starts clear of the single-player keys it shares (W is also Move up there), and a seat has no pad slot.
        Assert.DoesNotContain("share", controls.status!.Text, StringComparison.Ordinal);
        Assert.Equal("W", MenuKit.CaptionOf(controls.slots[0]).Text);
        Assert.False(controls.slots[2].Owner.ActiveSelf);

        // By pad: along the row past the second key slot there is nothing to land on, and A starts the wait.
        rig.Headless.Scene.GetSystem<UiSystem>().Focus(controls.slots[0]);
        rig.TapPad(PadButton.DpadRight);
        rig.TapPad(PadButton.DpadRight);
        Assert.NotEqual("Slot2", rig.Focused?.Owner.Name);
        rig.Headless.Scene.GetSystem<UiSystem>().Focus(controls.slots[1]);
        rig.TapPadA();
        Assert.True(rig.Session.Capturing);
        rig.Tap(Key.K);
        Assert.Equal(Key.K, rig.Input.Bindings.Get(GameControls.Keys1Actions.Up).KeyAt(1));

        controls.BeginCapture(0);
        rig.Tap(Key.Up);
        Assert.Equal(Key.Up, rig.Input.Bindings.Get(GameControls.Keys1Actions.Up).KeyAt(0));
        Assert.Equal("Up,K,None", rig.Session.Settings.Bindings[GameControls.Keys1Actions.Up]);
        Assert.Contains("no key may belong to two seats", controls.status!.Text, StringComparison.Ordinal);
        Assert.Equal(Rgba.FromHex("#E0483A"), ((UiImage)controls.slots[0].TargetGraphic!).Color);

        // The lobby's own keys are refused and the slot waits on; another key is taken.
        controls.BeginCapture(0);
        rig.Tap(Key.Enter);
        Assert.True(rig.Session.Capturing);
        Assert.Contains("lobby's own key", controls.status!.Text, StringComparison.Ordinal);
        rig.Tap(Key.I);
        Assert.False(rig.Session.Capturing);
        Assert.DoesNotContain("share", controls.status!.Text, StringComparison.Ordinal);

        // The seat now climbs on I, and the lobby says so.
        rig.Input.SetKey(Key.I, true);
        rig.Step();
        Assert.Equal(new Vec2(0f, 1f), SeatInput.Keys(rig.Input, GameControls.Keys1Actions).Stick);
        rig.Input.SetKey(Key.I, false);
        Assert.Equal("IASD + Space", SeatInput.KeysName(rig.Input.Bindings, SeatKind.Keys1));
        Assert.Equal("arrows + Right Ctrl", SeatInput.KeysName(rig.Input.Bindings, SeatKind.Keys2));
    }

    [Fact]
    public void Stored_seat_keys_that_would_put_a_key_on_both_seats_fall_back_and_unknown_actions_stay_stored()
    {
        var table = new InputBindings();
        GameControls.Define(table);
        IReadOnlyList<string> fellBack = table.Load(new Dictionary<string, string>
        {
            [GameControls.Keys1Actions.Bomb] = "RightControl,None,None",
            [GameControls.Keys2Actions.Left] = "J,None,None",
            ["Keys5Jump"] = "K,None,None",
        });
        Assert.Equal(["Keys1Bomb (Right Ctrl is Keys2Bomb's too)"], fellBack);
        Assert.Equal(Key.Space, table.Get(GameControls.Keys1Actions.Bomb).KeyAt(0));
        Assert.Equal(Key.J, table.Get(GameControls.Keys2Actions.Left).KeyAt(0));
        // A seat may use a single-player key (P pauses there), never the other seat's (S).
        Assert.Null(table.KeyConflict(table.Get(GameControls.Keys2Actions.Left), Key.P));
        Assert.NotNull(table.KeyConflict(table.Get(GameControls.Keys2Actions.Left), Key.S));

        var settings = GameSettings.InMemory(new PlatformLog());
        settings.SetBindings(new Dictionary<string, string> { ["Keys5Jump"] = "K,None,None" });
        Assert.Equal("K,None,None", ControlsScreen.MergedBindings(settings, table)["Keys5Jump"]);
    }
}
