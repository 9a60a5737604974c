/*
 * Runs the warm-up in the middle of a live game and compares the game's statics, root object count
 * and frame count with values taken just before.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class WarmUpSceneTests
{
    [Fact]
    public void The_warm_up_plays_on_a_host_of_its_own_and_leaves_a_game_in_play_as_it_was()
    {
        using var rig = new FlowRig(LevelCatalog.Levels);
        rig.Play();
        rig.Step(10);
        GameManager manager = rig.Manager;
        CharacherController? player = PlayerController.main;
        // Root count and frame count would both give away a warm-up that borrowed this host.
        int objects = rig.Host.Scene!.Roots.Count;
        long frames = rig.Host.Timings.FrameCount;

        WarmUpScene.Run();

        // The flow's statics and the game's scene are untouched: the warm-up built nothing into them.
        Assert.Same(manager, GameManager.Main);
        Assert.Same(player, PlayerController.main);
        Assert.Equal(GameState.Play, GameManager.gameState);
        Assert.Equal(0, GameManager.levelId);
        Assert.Equal(objects, rig.Host.Scene.Roots.Count);
        Assert.Equal(frames, rig.Host.Timings.FrameCount);
        // Stepping on shows that the game can still run afterwards, not only that its values
        // match.
        rig.Step(10);
        Assert.DoesNotContain(rig.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }
}
