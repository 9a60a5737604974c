/*
 * The session hangs on the host and not on the scene, so these tests hold on to one GameSession
 * while scenes come and go. They change it, reload, and look at what the new scene's components
 * took from it.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>The run's session: what a retry keeps, what goes with the scene, and a new host starting clean.</summary>
public class GameSessionTests
{
    [Fact]
    public void A_retry_keeps_the_hints_learnt_and_the_aim_setting_drops_the_old_scenes_wait_and_stop_and_a_new_host_starts_clean()
    {
        using (var rig = new ArenaRig([TestLevels.Make([1])]))
        {
            rig.Step(5);
            rig.Tap(Key.Enter);
            GameSession session = rig.Session;
            // Both values differ from what a new session starts with, so finding them after the
            // retry shows that they were kept.
            session.HintsDone = 1;
            session.Settings.SetAimPreview(false);
            HitStop oldStop = rig.Headless.Scene.FindComponent<HitStop>()!;
            Assert.Same(oldStop, session.HitStop);
            // The controls screen waits for a key when the level is retried.
            rig.Tap(Key.F1);
            rig.Tap(Key.Enter);
            Assert.True(session.Capturing);

            rig.Manager.RestartLevelUI();
            rig.Step(3);
            Assert.Same(session, rig.Session);
            Assert.False(session.Capturing, "the wait of a screen that is gone still holds the keys");
            HitStop newStop = rig.Headless.Scene.FindComponent<HitStop>()!;
            Assert.NotSame(oldStop, newStop);
            Assert.Same(newStop, session.HitStop);
            // The new scene's HUD has to carry on from HintsDone and not show the first hint
            // again.
            Assert.Equal(1, rig.Headless.Scene.FindComponent<LevelHud>()!.HintIndex);

            // The setting reaches the new scene's preview, and a change shows as soon as the first forecast is made.
            ThrowPreview preview = rig.Headless.Scene.FindComponent<ThrowPreview>()!;
            rig.Tap(Key.Space);
            rig.Step();
            Assert.True(rig.Player.bombTaker!.hasBomb);
            // With the setting off there is no forecast, even with a bomb in hand; switching it on
            // must bring one within 12 frames, in the same scene.
            Assert.Null(preview.BlastPoint);
            session.Settings.SetAimPreview(true);
            Assert.True(rig.StepUntil(() => preview.BlastPoint is not null, 12), "the preview did not come back");
        }

        using (var fresh = new ArenaRig([TestLevels.Make([1])]))
        {
            GameSession clean = fresh.Session;
            // A second host must share nothing with the first: hints and preview, both changed
            // above, are back at 0 and true.
            Assert.Equal((0, true, -1, false, -1L), (clean.HintsDone, clean.Settings.AimPreview, clean.PendingLevel, clean.Capturing, clean.CaptureEndedFrame));
            Assert.Null(clean.Attract);
        }
    }

    [Fact]
    public void A_ui_scale_chosen_in_play_rescales_the_open_scene_at_once_and_the_next_scene_starts_at_it()
    {
        using var rig = new ArenaRig([TestLevels.Make([1])]);
        rig.Step(5);
        rig.Session.Settings.SetUiScale(150);
        // The setting is a percentage, so 150 gives a scale of 1.5. No frame is stepped in
        // between, so the open scene has to be rescaled within the call.
        Assert.Equal(1.5f, rig.Headless.Scene.GetSystem<UiSystem>().Scale);
        rig.Headless.Host.LoadScene(GameScenes.Game);
        rig.Step(2);
        Assert.Equal(1.5f, rig.Headless.Scene.GetSystem<UiSystem>().Scale);
    }
}
