using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>The player's steering and throw button on the real game scene, through the input model.</summary>
public class PlayerInputTests
{
    private static ArenaRig Playing() => ArenaRig.InPlay();

    private static Vec3 Facing(CharacherController c) => c.Transform.Forward;

    [Fact]
    public void The_stick_the_keys_and_the_pad_steer_and_letting_go_keeps_the_facing()
    {
        using ArenaRig rig = Playing();
        CharacherController p = rig.Player;

        // Drag in the left half: the stick shows under the press and the player runs right.
        rig.Input.SetPointer(new Vec2(300, 400), true);
        rig.Step();
        Assert.True(rig.Manager.player!.GetComponent<PlayerController>()!.handle!.Owner.ActiveInHierarchy);
        // Held at its centre the stick still turns the player to face +z, as it steers with (0, 0).
        rig.Step(5);
        Assert.True(Facing(p).Z > 0.99f, $"facing {Facing(p)}");
        rig.Input.SetPointer(new Vec2(400, 400), true);
        Vec3 from = p.Transform.Position;
        rig.Step(30);
        Vec3 moved = p.Transform.Position - from;
        Assert.True(moved.X > 1.5f && Math.Abs(moved.Z) < 0.2f, $"moved {moved}");
        Assert.True(Facing(p).X > 0.99f, $"facing {Facing(p)}");
        rig.Input.SetPointer(new Vec2(400, 400), false);
        rig.Step();
        Assert.False(rig.Manager.player!.GetComponent<PlayerController>()!.handle!.Owner.ActiveInHierarchy);

        // Keys take over once the stick is hidden: W runs away from the camera.
        rig.Input.SetKey(Key.W, true);
        from = p.Transform.Position;
        rig.Step(30);
        rig.Input.SetKey(Key.W, false);
        moved = p.Transform.Position - from;
        Assert.True(moved.Z > 1f && Math.Abs(moved.X) < 0.2f, $"moved {moved}");

        // No input: the player stops and keeps facing where it last ran.
        // Measured on the body: the drawn pose still closes the one step it trails by when the body stops.
        Rigidbody body = p.GetComponent<Rigidbody>()!;
        rig.Step(20);
        from = body.Position;
        rig.Step(20);
        Assert.True((body.Position - from).Length() < 0.05f);
        Assert.True(p.blockRotation);
        Assert.True(Facing(p).Z > 0.99f, $"facing {Facing(p)}");

        // The pad's left stick steers like the keys.
        rig.Stick(new Vec2(-1, 0));
        from = p.Transform.Position;
        rig.Step(30);
        rig.Stick(Vec2.Zero);
        Assert.True((p.Transform.Position - from).X < -1.5f);
    }

    [Fact]
    public void The_throw_button_summons_throws_and_then_fills_over_its_cooldown()
    {
        using ArenaRig rig = Playing();
        CharacherController p = rig.Player;
        ShootButton button = rig.Headless.Scene.FindComponent<ShootButton>()!;
        SceneObject arrow = rig.Manager.player!.GetComponent<PlayerController>()!.arrow!;
        Assert.False(arrow.ActiveSelf);

        // A click on the button: a lit bomb in hand, the fill full in the holding colour, the arrow up.
        rig.Input.SetPointer(new Vec2(1280 - 44 - 88, 720 - 44 - 88), true);
        rig.Step();
        rig.Input.SetPointer(new Vec2(1280 - 44 - 88, 720 - 44 - 88), false);
        rig.Step();
        Assert.True(p.isBombReady);
        Assert.True(p.bombTaker!.bomb!.isFired);
        Assert.True(button.lockShoot);
        Assert.Equal(1f, button.image!.FillAmount);
        Assert.Equal(button.secondaryColor, button.image.Color);
        Assert.True(arrow.ActiveSelf);

        // Space throws it; the fill then grows from empty in the cooldown colour, and presses meanwhile do nothing.
        rig.Tap(Key.Space);
        Assert.False(p.isBombReady);
        Assert.False(arrow.ActiveSelf);
        Assert.Equal(button.primaryColor, button.image.Color);
        Assert.InRange(button.image.FillAmount, 0.01f, 0.2f);
        rig.Tap(Key.Space);
        Assert.False(p.isBombReady);
        Assert.Equal(GameState.Play, GameManager.gameState);
        rig.StepUntil(() => !button.lockShoot, 120);
        Assert.False(button.lockShoot);
        Assert.Equal(1f, button.image.FillAmount);

        // Knocked down: a press does nothing, the fill shows empty and the cooldown waits at full length.
        p.timeToStay = 1f;
        p.TakeExplosion(p.Transform, 0f, 0f);
        rig.Tap(Key.Space);
        Assert.False(p.isBombReady);
        Assert.Equal(0f, button.image.FillAmount);
        Assert.Equal(button.coolDown, button.timer);
        Assert.True(rig.StepUntil(() => !p.isDead, 120));
        rig.Tap(Key.Space);
        Assert.True(p.isBombReady);
    }

    [Fact]
    public void The_arrow_hides_while_the_player_lies_and_comes_back_with_the_bomb()
    {
        using ArenaRig rig = Playing();
        CharacherController p = rig.Player;
        SceneObject arrow = rig.Manager.player!.GetComponent<PlayerController>()!.arrow!;
        rig.TapPadA();
        Assert.True(arrow.ActiveSelf);
        // A long fuse, so the bomb is still in hand when the player gets up.
        p.bombTaker!.bomb!.timeToExplosion = 60f;
        p.timeToStay = 0.5f;
        p.TakeExplosion(p.Transform, 0f, 0f);
        rig.Step();
        Assert.True(p.isBombReady);
        Assert.False(arrow.ActiveSelf);
        Assert.True(rig.StepUntil(() => !p.isDead, 120));
        rig.Step();
        Assert.True(arrow.ActiveSelf);
    }

    [Fact]
    public void Enter_never_lights_a_bomb_and_the_bomb_key_works_only_in_play()
    {
        using ArenaRig rig = Playing();
        CharacherController p = rig.Player;
        rig.Tap(Key.Enter);
        rig.Input.SetKey(Key.Left, true);
        rig.Step();
        rig.Input.SetKey(Key.Left, false);
        rig.Tap(Key.Enter);
        Assert.False(p.isBombReady);
        Assert.Null(rig.Headless.Scene.GetSystem<UiSystem>().Focused);

        // Rebound to B, the bomb key lights; Space, no longer bound, does not throw.
        rig.Input.Bindings.SetKey(GameControls.Bomb, 0, Key.B);
        rig.Tap(Key.B);
        Assert.True(p.bombTaker!.bomb!.isFired);
        rig.Tap(Key.Space);
        Assert.True(p.isBombReady);

        // A rebound move steers: I runs away from the camera, W no longer does.
        rig.Input.Bindings.SetKey(GameControls.MoveUp, 0, Key.I);
        Vec3 from = p.Transform.Position;
        rig.Input.SetKey(Key.W, true);
        rig.Step(20);
        rig.Input.SetKey(Key.W, false);
        Assert.True((p.Transform.Position - from).Length() < 0.05f);
        rig.Input.SetKey(Key.I, true);
        rig.Step(30);
        rig.Input.SetKey(Key.I, false);
        Assert.True(p.Transform.Position.Z - from.Z > 1f);

        // With the result window up, the key goes to the window, not to the hand.
        rig.Manager.LevelFail();
        rig.Tap(Key.B);
        Assert.True(p.isBombReady);
    }

    [Fact]
    public void The_status_panel_and_the_first_hints_follow_the_play_and_the_preview_shows_only_with_a_bomb_in_hand()
    {
        using var rig = new ArenaRig([TestLevels.Make([1, 1, 1])]);
        rig.Step(5);
        rig.Tap(Key.Enter);
        rig.Step(30);
        LevelHud hud = rig.Headless.Scene.FindComponent<LevelHud>()!;
        ThrowPreview preview = rig.Headless.Scene.FindComponent<ThrowPreview>()!;
        Assert.Equal("Level 1  test", hud.levelLine!.Text);
        Assert.Equal("Wave 1 of 3", hud.waveLine!.Text);
        Assert.Equal("Enemies left: 1", hud.enemiesLine!.Text);
        Assert.Equal(0, hud.HintIndex);
        Assert.StartsWith("Space: light the bomb", hud.hintLine!.Text, StringComparison.Ordinal);
        Assert.Null(preview.BlastPoint);

        rig.Tap(Key.Space);
        // The forecast is followed over a few frames before it shows.
        Assert.True(rig.StepUntil(() => preview.BlastPoint is not null, 12));
        rig.Step(40);
        Vec3 landing = preview.BlastPoint!.Value;
        // Ahead of the player (who faces +z) by about its throw and roll, on the floor.
        Vec3 from = rig.Player.Position;
        Assert.InRange(landing.Z - from.Z, 3f, 14f);
        Assert.InRange(landing.Y, 0f, 0.5f);

        rig.Tap(Key.Space);
        rig.Step();
        Assert.Null(preview.BlastPoint);
        rig.Step(60);
        Assert.Equal(1, hud.HintIndex);

        // Once the enemy is out the count follows, and the next wave brings its own hint.
        CharacherController enemy = Assert.Single(rig.LiveEnemies());
        enemy.Owner.Transform.Parent!.SetParent(null, keepWorldPose: true);
        rig.Step();
        Assert.Equal("Enemies left: 0", hud.enemiesLine.Text);
        rig.Manager.CurrentLevel!.DeathEnemy();
        rig.Step(60);
        Assert.Equal(2, hud.HintIndex);

        // A retry does not teach again what the player has done: the next hint waits for its wave.
        rig.Manager.RestartLevelUI();
        rig.Step(60);
        Assert.Equal(-1, rig.Headless.Scene.FindComponent<LevelHud>()!.HintIndex);
    }
}
