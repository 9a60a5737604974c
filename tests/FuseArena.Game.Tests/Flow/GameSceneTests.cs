/*
 * Runs the game's scene on the shipped levels, without a window, to check that scene, menu, input
 * and reports fit together. The first test registers the scene and builds it by hand, so it resets
 * the static state itself; the others leave the setup to FlowRig or ArenaRig, which they dispose.
 * Key presses are made by setting a key, stepping frames and letting it go.
 */
using System.Text.Json;
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class GameSceneTests
{
    [Fact]
    public void The_game_scene_builds_headless_from_the_shipped_levels()
    {
        // GameManager.Main is static and outlives a scene. It is reset before the build and again
        // in the finally block, so that a failed assertion does not leave this scene's manager
        // behind for the next test.
        FlowStatics.Reset();
        try
        {
            var registry = new SceneRegistry();
            registry.Register(GameScenes.Game, "game", GameSceneBuilder.Build);
            var h = new HeadlessHost(registry, GameScenes.Game, seed: 3);
            h.Step(30);
            RenderRegistry render = h.Scene.FindSystem<RenderRegistry>()!;
            Assert.NotNull(render.MainCamera);
            Assert.NotEmpty(render.Lights);
            Assert.NotEmpty(render.Meshes);
            // The array has a slot for each level in the catalog, but only the slot of the level
            // to be played is filled.
            Assert.Equal(LevelCatalog.Levels.Count, GameManager.Main!.levels.Length);
            // Only the level the scene plays is built, and it waits inactive for Play.
            Level level = Assert.Single(GameManager.Main.levels, l => l is not null)!;
            Assert.Same(GameManager.Main.CurrentLevel, level);
            Assert.False(level.Owner.ActiveInHierarchy);
            Assert.All(level.wavesNew, g => Assert.False(g.Owner.ActiveSelf));
            Assert.DoesNotContain(h.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
        }
        finally
        {
            FlowStatics.Reset();
        }
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void A_submit_press_on_the_menu_starts_level_1_with_its_banner_and_report(Key key)
    {
        using var rig = new FlowRig(LevelCatalog.Levels);
        rig.Step(30);
        rig.Host.Input.SetKey(key, true);
        rig.Step();
        rig.Host.Input.SetKey(key, false);
        rig.Step();
        Assert.Equal(GameState.Play, GameManager.gameState);
        Assert.False(rig.IsActive(rig.Manager.menuWindow));
        Assert.True(rig.BannerShown);
        Assert.Equal("Wave1", rig.BannerText);
        Assert.True(rig.Level.wavesNew[0].Owner.ActiveInHierarchy);
        // Assert.Single also proves that the press was reported once: a level started twice would
        // send two level_start events. The reported number counts from 1.
        JsonElement start = Assert.Single(rig.Events());
        Assert.Equal("level_start", start.GetProperty("event").GetString());
        Assert.Equal(1, start.GetProperty("params").GetProperty("level_number").GetInt32());

        // The same press does nothing more once the menu has gone; Enter on the win window moves on.
        rig.Win();
        // The key was let go earlier, so this is a fresh press. The two frames cover the press and
        // the reload that brings in level index 1.
        rig.Host.Input.SetKey(key, true);
        rig.Step(2);
        Assert.True(rig.IsActive(rig.Manager.levels[1]!.Owner));
    }

    [Fact]
    public void With_a_stored_index_of_1_the_menu_names_level_2_and_shows_its_arena()
    {
        using var rig = new FlowRig(LevelCatalog.Levels, storedLevel: 1);
        rig.Step();
        Transform menu = rig.Manager.menuWindow!.Transform;
        Assert.Equal("Level 2", menu.Find("LevelNumber")!.Owner.GetComponent<TextSlot>()!.text);
        Assert.Equal("Play", menu.Find("PlayButton")!.Owner.GetComponent<TextSlot>()!.text);
        SceneObject arena = rig.Host.Scene!.FindObject("Arena")!;
        // The arena already stands behind the menu, before any press, so its floors and the
        // player's start are compared with the second level's data.
        Assert.Equal(LevelCatalog.Levels[1].Arena.Floors.Count, arena.Transform.Children.Count(c => c.Owner.Name == "Floor"));
        Assert.Equal(LevelCatalog.Levels[1].PlayerStart, rig.Manager.player!.Transform.Position);
    }

    [Fact]
    public void In_the_game_a_held_bomb_leaves_its_holder_standing_where_it_is()
    {
        // The held bomb sits inside its holder's capsule: the game scene keeps bombs off capsules.
        using var rig = new ArenaRig([TestLevels.Duel(width: 30, length: 30, enemyZ: 12f)]);
        rig.Step(10);
        rig.Tap(Key.Enter);
        rig.Step(30);
        // The position is taken after 30 frames of play, once the player has settled, so any drift
        // over the next 90 frames comes with the held bomb.
        Vec3 at = rig.Player.Transform.Position;
        rig.Player.bombTaker!.TakeBomb(TypeBonusBomb.Simple);
        rig.Step(90);
        Assert.True(Vec3.Distance(at, rig.Player.Transform.Position) < 0.01f, $"moved {rig.Player.Transform.Position - at}");
    }
}
