using FuseArena.Engine;

namespace FuseArena.Game.Tests;

[Collection(SharedStaticsCollection.Name)]
public class KeyHintTests
{
    /// <summary>What the bomb button's label reads after each device, for pads of each maker's name.</summary>
    [Theory]
    [InlineData("Xbox Wireless Controller", "A")]
    [InlineData("Sony Interactive Entertainment Wireless Controller", "Cross")]
    [InlineData("PS5 DualSense", "Cross")]
    [InlineData("DUALSHOCK 4", "Cross")]
    [InlineData("Nintendo Switch Pro Controller", "B")]
    [InlineData("Pro Controller", "B")]
    [InlineData("8BitDo Generic USB Gamepad", "A")]
    [InlineData("", "A")]
    public void The_bomb_buttons_label_follows_the_device_last_used(string padName, string padLabel)
    {
        using var rig = new ArenaRig([TestLevels.Make([1])]);
        rig.Step(2);
        rig.Tap(Key.Enter);
        rig.Step();
        Label key = rig.Headless.Scene.FindComponent<BombButtonFace>()!.Owner.Transform.Find("Key")!.Owner.GetComponent<Label>()!;
        Assert.Equal("Space", key.Text);
        rig.Input.SetPad(true, Vec2.Zero, Vec2.Zero);
        rig.Input.SetPadName(padName);
        rig.Step();
        // A pad that is merely plugged in changes nothing: only using it does.
        Assert.Equal("Space", key.Text);
        rig.TapPad(PadButton.X);
        rig.Step();
        Assert.Equal(padLabel, key.Text);
        rig.Tap(Key.D);
        rig.Step();
        Assert.Equal("Space", key.Text);
    }
}
