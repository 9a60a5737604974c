using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>The menu's demo: the bot takes over an idle menu and gives it back on the first press.</summary>
public class AttractModeTests
{
    private static ArenaRig IdleMenu()
    {
        var rig = new ArenaRig([TestLevels.Duel(), TestLevels.Make([1], name: "next")], seed: 1);
        rig.Session.Attract = AttractMode.Begin;
        rig.Step();
        Assert.True(rig.Manager.menuWindow!.ActiveSelf);
        rig.Step((int)(MainMenu.AttractAfter * 60) - 60);
        Assert.False(AttractMode.IsRunning(rig.Headless.Host), "the demo started before the menu had been idle long enough");
        Assert.True(rig.StepUntil(() => GameManager.gameState == GameState.Play, 180), "the demo never started a level");
        Assert.True(AttractMode.IsRunning(rig.Headless.Host));
        return rig;
    }

    private static void AssertMenuIsBack(ArenaRig rig)
    {
        GameHost host = rig.Headless.Host;
        Assert.False(AttractMode.IsRunning(host));
        Assert.Null(host.Autopilot);
        Assert.True(rig.Manager.menuWindow!.ActiveInHierarchy);
        Assert.Equal(GameState.Menu, GameManager.gameState);
        Assert.Equal(0, GameManager.levelId);
        // The player's own store and analytics: nothing of the demo reached them.
        Assert.Equal(-99, rig.StoredLevel);
        Assert.Empty(rig.Events());
        // The host must be back on the store in the rig's own directory.
        Assert.Equal(rig.DataDir, Path.GetDirectoryName(host.Prefs.FilePath));
    }

    [Fact]
    public void The_demo_plays_on_through_a_win_and_a_key_brings_the_menu_back_with_the_stored_level_untouched()
    {
        using ArenaRig rig = IdleMenu();
        Assert.True(rig.StepUntil(() => rig.Manager.winWindow!.ActiveSelf || rig.Manager.failWindow!.ActiveSelf, 60 * 90));
        Assert.True(rig.Manager.winWindow!.ActiveSelf, "the demo lost the duel");
        // On to the next level, as a cabinet's demo goes on.
        Assert.True(rig.StepUntil(() => GameManager.gameState == GameState.Play && GameManager.levelId == 1, 180));

        // Enter held from here on: it ends the demo and does nothing else, not even press Play.
        rig.Input.SetKey(Key.Enter, true);
        // Enter stays down for all 30 frames: a held key that counted as a fresh press on the menu
        // would start a level.
        rig.Step(30);
        AssertMenuIsBack(rig);
        rig.Input.SetKey(Key.Enter, false);
        rig.Step(2);
        Assert.Equal(GameState.Menu, GameManager.gameState);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("pad")]
    public void A_click_or_a_pad_button_ends_the_demo_too(string press)
    {
        using ArenaRig rig = IdleMenu();
        rig.Step(120);
        if (press == "click")
        {
            rig.Input.SetPointer(new Vec2(30, 30), true);
        }
        else
        {
            rig.Input.SetPadButton(PadButton.B, true);
        }
        // The press is still held when the menu is checked, as with the key above.
        rig.Step(3);
        AssertMenuIsBack(rig);
    }
}
