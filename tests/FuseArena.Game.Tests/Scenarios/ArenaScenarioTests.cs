using System.Text.Json;
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>Whole stretches of play on the real game scene, driven only through the input model.</summary>
public class ArenaScenarioTests
{
    [Fact]
    public void The_player_wins_a_small_level_by_throwing_at_the_enemy()
    {
        using var rig = new ArenaRig([TestLevels.Duel(width: 10, length: 12, enemyZ: 3.5f), TestLevels.Make([1], name: "next")]);
        rig.Step(10);
        rig.Tap(Key.Enter);
        Assert.Equal(GameState.Play, GameManager.gameState);
        SceneObject win = rig.Manager.winWindow!;
        ShootButton button = rig.Headless.Scene.FindComponent<ShootButton>()!;
        // The enemy is disarmed: the duel would otherwise hinge on where its throws knock the scripted player.
        rig.Step();
        foreach (CharacherController enemy in rig.LiveEnemies())
        {
            enemy.bombTaker!.timer = 1e9f;
        }

        int throws = 0;
        for (int attempt = 0; attempt < 120 && !win.ActiveSelf && GameManager.gameState == GameState.Play; attempt++)
        {
            List<CharacherController> enemies = rig.LiveEnemies();
            // Like a player, wait to be on one's feet with the button's fill full again.
            if (enemies.Count == 0 || !rig.StepUntil(() => !rig.Player.isDead && !rig.Player.isFreeze && !button.lockShoot, 600))
            {
                rig.Step();
                continue;
            }
            // Turn to face the enemy with the pad's stick, then let go: the player keeps facing it.
            Vec3 to = enemies[0].Position - rig.Player.Position;
            rig.Stick(Vec2.Normalize(new Vec2(to.X, to.Z)));
            rig.Step(8);
            rig.Stick(Vec2.Zero);
            rig.Step();
            // Pad A summons a lit bomb, Space throws it: both reach the throw button.
            rig.TapPadA();
            Assert.True(rig.Player.isBombReady || rig.Player.isDead, "the first press should put a lit bomb in the hand");
            rig.Tap(Key.Space);
            throws++;
            rig.Step(90);
        }

        Assert.True(win.ActiveSelf, $"the level was not won after {throws} throws (state {GameManager.gameState}, fail shown {rig.Manager.failWindow!.ActiveSelf}, player at {rig.Player.Position})");
        Assert.False(rig.Manager.failWindow!.ActiveSelf);
        Assert.Equal(1, rig.StoredLevel);
        List<JsonElement> events = rig.Events();
        Assert.Equal(["level_start", "level_finish"], events.Select(e => e.GetProperty("event").GetString()));
        Assert.All(events, e => Assert.Equal(1, e.GetProperty("params").GetProperty("level_number").GetInt32()));
        Assert.Equal("win", events[1].GetProperty("params").GetProperty("result").GetString());

        // With the play controls gone, Space presses the win window's Next: the next level starts at once.
        Assert.False(rig.Manager.winWindow!.GetComponentInChildren<Button>() is null);
        rig.Step(2);
        rig.Tap(Key.Space);
        rig.Step();
        Assert.Equal(GameState.Play, GameManager.gameState);
        Assert.Equal(1, GameManager.levelId);
        Assert.Equal("next", rig.Manager.CurrentLevel!.Owner.Name.Split(": ")[^1]);
    }

    [Fact]
    public void Every_open_floor_edge_has_a_border_that_faces_back_onto_the_floor()
    {
        // Two islands joined by a bridge: where the bridge meets an island there is no drop, so no border.
        LevelData crossing = LevelCatalog.Levels.First(l => l.Arena.Floors.Count == 3);
        using var rig = new ArenaRig([crossing]);
        rig.Step();
        var borders = rig.Headless.Scene.FindObject("Arena")!.Transform.Children.Where(c => c.Owner.CompareTag("Border")).ToList();
        Assert.NotEmpty(borders);
        bool OnFloor(Vec3 p) => crossing.Arena.Floors.Any(f => Math.Abs(p.X - f.Center.X) <= f.Size.X / 2 && Math.Abs(p.Z - f.Center.Z) <= f.Size.Z / 2);
        foreach (Transform b in borders)
        {
            BoxCollider box = b.Owner.GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger);
            Vec3 forward = b.Forward;
            // Sample along the strip: inward of it is floor, just beyond its outer side is the drop.
            for (float u = -0.45f; u <= 0.45f; u += 0.15f)
            {
                Vec3 at = b.Position + b.Right * (u * box.Size.X);
                Assert.True(OnFloor(at + forward * (box.Size.Z * 0.5f + 0.3f)), $"{b.Position} inward");
                Assert.False(OnFloor(at - forward * (box.Size.Z * 0.5f + 0.3f)), $"{b.Position} outward");
            }
        }
        // Each island's two outer short sides, its long sides around the bridge, and the bridge's open sides.
        Assert.InRange(borders.Count, 10, 14);
    }

    [Fact]
    public void The_player_who_walks_off_the_floor_loses_and_keeps_the_level()
    {
        using var rig = new ArenaRig([TestLevels.Duel(width: 10, length: 12, enemyZ: 3.5f), TestLevels.Make([1], name: "next")]);
        rig.Step(10);
        rig.Tap(Key.Space);
        Assert.Equal(GameState.Play, GameManager.gameState);

        // Left along world -x until the floor ends; the character goes limp and drops out of the box.
        rig.Input.SetKey(Key.A, true);
        Assert.True(rig.StepUntil(() => rig.Manager.failWindow!.ActiveSelf, 900), "the player never fell out");
        rig.Input.SetKey(Key.A, false);

        Assert.False(rig.Manager.winWindow!.ActiveSelf);
        Assert.False(rig.Manager.player!.ActiveInHierarchy);
        Assert.Equal(-99, rig.StoredLevel);
        List<JsonElement> events = rig.Events();
        Assert.Equal(["level_start", "level_finish"], events.Select(e => e.GetProperty("event").GetString()));
        Assert.Equal("lose", events[1].GetProperty("params").GetProperty("result").GetString());

        // Retry on Enter: the same level starts again at once, without the menu.
        rig.Step(2);
        rig.Tap(Key.Enter);
        rig.Step();
        Assert.Equal(GameState.Play, GameManager.gameState);
        Assert.Equal(0, GameManager.levelId);
        Assert.False(rig.Manager.menuWindow!.ActiveSelf);
    }
}
