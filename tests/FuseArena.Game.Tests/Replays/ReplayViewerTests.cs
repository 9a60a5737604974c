/*
 * Drives the replay viewer frame by frame and compares it with a plain ReplayPlayer or with the
 * game it was opened from. Two hosts are in play: the outer one runs the viewer's scene and is
 * stepped with RunFrame, and viewer.Player.Host runs the replayed game. Watch builds that pair by
 * setting the session's Watch request before the replay scene loads, then finishing the first
 * seek. Later seeks need the same FinishSeek call before their result is read. The last test goes
 * from a result window to the viewer and back.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>The viewer plays the replay at the speed asked, a frame at a time when paused, and a seek lands exactly where playing gets.</summary>
[Collection(SharedStaticsCollection.Name)]
public sealed class ReplayViewerTests
{
    /// <summary>
    /// One win, recorded on first use, serves the tests that need no settings or ending of their
    /// own.
    /// </summary>
    private static readonly Lazy<Replay> Win = new(() =>
    {
        var rig = new ReplayRig(seed: 9);
        Assert.True(rig.PlayUntilKept(1));
        return rig.Kept[0].Replay;
    });

    /// <summary>A host of the game opened on the viewer with the replay, its level's lead-in played.</summary>
    private static (GameHost Host, ReplayViewer Viewer) Watch(Replay replay, Action<GameSettings>? watcher = null)
    {
        FlowStatics.Reset();
        var host = new GameHost(GameScenes.CreateRegistry(), 1, IntStore.InMemory(new PlatformLog())) { RethrowErrors = true };
        // The watcher's settings and the Watch request go in before the scene loads, because the
        // viewer is already there, with its replay, when the load returns.
        watcher?.Invoke(GameSession.Of(host).Settings);
        GameSession.Of(host).Watch = new WatchRequest(null, replay);
        host.LoadSceneImmediately(GameScenes.Replay);
        ReplayViewer viewer = GameSession.Of(host).Viewer!;
        viewer.FinishSeek();
        return (host, viewer);
    }

    [Fact]
    public void A_seek_lands_on_the_same_game_as_playing_there_forwards_or_back()
    {
        Replay replay = Win.Value;
        // Halfway between the start frame and the last: with StartFrame 100 and FrameCount 1100 it
        // is 100 + 1000 / 2 = 600.
        int target = replay.StartFrame + (replay.FrameCount - replay.StartFrame) / 2;
        var played = new ReplayPlayer(replay, GameScenes.CreateRegistry());
        played.Begin();
        played.RunTo(target);
        // The plain player's checksum and tallies are the yardstick; the viewer has to give the
        // same when it arrives from either direction.
        uint there = SimChecksum.Of(played.Host);
        string tallies = ReplayRig.Tallies(played.Host);

        (GameHost _, ReplayViewer viewer) = Watch(replay);
        viewer.Seek(target);
        viewer.FinishSeek();
        Assert.Equal((target, there, tallies), (viewer.Player!.Frame, SimChecksum.Of(viewer.Player.Host), ReplayRig.Tallies(viewer.Player.Host)));

        // To the end, then back: played again from the start, it lands on the same frame.
        viewer.Seek(replay.FrameCount);
        viewer.FinishSeek();
        Assert.True(viewer.Player.AtEnd);
        viewer.Seek(target);
        viewer.FinishSeek();
        Assert.Equal((target, there, tallies), (viewer.Player.Frame, SimChecksum.Of(viewer.Player.Host), ReplayRig.Tallies(viewer.Player.Host)));
        Assert.Null(viewer.Problem);
    }

    [Fact]
    public void The_game_is_shown_in_the_watchers_palette_and_captions_and_keeps_what_it_was_played_with()
    {
        var rig = new ReplayRig(seed: 9, settings: s => s.SetReducedMotion(true));
        Assert.True(rig.PlayUntilKept(1));
        Replay replay = rig.Kept[0].Replay;

        (GameHost host, ReplayViewer viewer) = Watch(replay, s =>
        {
            s.SetPalette(PaletteKind.RedWeak);
            s.SetCaptions(true);
        });
        // Until a bomb shows its danger ring, whose colour tells the bomb's kind.
        var bombs = new List<BombController>();
        // At most 1200 frames, 20 seconds, are played while waiting. The list is cleared and
        // filled again after each frame, since bombs come and go; if no ring shows by then, First
        // below throws.
        for (int i = 0; i < 1200 && !bombs.Exists(b => b.area is not null); i++)
        {
            host.RunFrame(1f / 60f);
            bombs.Clear();
            viewer.World!.FindComponents(bombs);
        }

        GameSettings shown = GameSession.Of(viewer.Player!.Host).Settings;
        // Palette and captions are the watcher's, reduced motion is the recording's, so both sets
        // of settings have to meet in the replayed host.
        Assert.Equal((PaletteKind.RedWeak, true, true), (shown.Palette, shown.Captions, shown.ReducedMotion));
        BombController bomb = bombs.First(b => b.area is not null);
        Rgba ring = bomb.area!.Material.Color;
        // The ring's own alpha is put on the palette colour so that only the colour itself is
        // compared. The check against the standard palette shows that the two palettes differ for
        // this kind of bomb; otherwise the next line could pass with the watcher's choice ignored.
        Assert.NotEqual(Palette.Standard.Ring(bomb.typeBomb).WithAlpha(ring.A), ring);
        Assert.Equal(Palette.Of(PaletteKind.RedWeak).Ring(bomb.typeBomb).WithAlpha(ring.A), ring);
        // Playing to the end shows that the changed look has not made the replay stop matching.
        viewer.Seek(replay.FrameCount);
        viewer.FinishSeek();
        Assert.True(viewer.Player.AtEnd);
        Assert.Null(viewer.Problem);
    }

    /// <summary>
    /// The speed is an index, not a factor: over 60 viewer frames, 4 gives 240 replay frames, four
    /// times as fast, 2 gives 60, the recorded pace, and 0 gives 15, a quarter of it.
    /// </summary>
    [Theory]
    [InlineData(4, 60, 240)]
    [InlineData(2, 60, 60)]
    [InlineData(0, 60, 15)]
    public void Each_speed_plays_its_share_of_the_recorded_time(int speed, int viewerFrames, int replayFrames)
    {
        (GameHost host, ReplayViewer viewer) = Watch(Win.Value);
        viewer.SetSpeed(speed);
        int before = viewer.Player!.Frame;
        for (int i = 0; i < viewerFrames; i++)
        {
            host.RunFrame(1f / 60f);
        }
        Assert.Equal(replayFrames, viewer.Player.Frame - before);
    }

    [Fact]
    public void A_file_that_cannot_be_watched_is_one_line_and_Back_still_leaves()
    {
        FlowStatics.Reset();
        var host = new GameHost(GameScenes.CreateRegistry(), 1, IntStore.InMemory(new PlatformLog())) { RethrowErrors = true };
        GameSession.Of(host).Watch = new WatchRequest(Path.Combine(Path.GetTempPath(), "no-such.replay"), null);
        host.LoadSceneImmediately(GameScenes.Replay);
        ReplayViewer viewer = GameSession.Of(host).Viewer!;
        host.RunFrame(1f / 60f);

        // Player stays null when the file cannot be read, so code that uses it has to allow for
        // that.
        Assert.Null(viewer.Player);
        Assert.StartsWith("no-such.replay cannot be read", viewer.Problem, StringComparison.Ordinal);
        viewer.Leave();
        host.RunFrame(1f / 60f);
        Assert.Equal(GameScenes.Game, host.Scene!.Index);
    }

    [Fact]
    public void Paused_it_stands_still_and_a_step_plays_one_frame()
    {
        (GameHost host, ReplayViewer viewer) = Watch(Win.Value);
        viewer.TogglePause();
        int at = viewer.Player!.Frame;
        host.RunFrame(1f / 60f);
        host.RunFrame(1f / 60f);
        Assert.Equal(at, viewer.Player.Frame);
        viewer.StepFrame();
        Assert.Equal(at + 1, viewer.Player.Frame);
        Assert.True(viewer.IsPaused);
    }

    [Fact]
    public void The_replayed_game_is_heard_while_it_plays_and_neither_while_paused_nor_from_a_seek()
    {
        (GameHost host, ReplayViewer viewer) = Watch(Win.Value);
        AudioMixer game = viewer.Player!.Host.Mixer;
        Assert.Equal(0, game.ActiveVoices);

        // At 1x the window's own mix carries the replayed game's music and blasts.
        float loudest = 0f;
        for (int i = 0; i < 600; i++)
        {
            host.RunFrame(1f / 60f);
            loudest = Math.Max(loudest, Loudest(host.Mixer.LastBlock));
        }
        Assert.True(loudest > 0.05f, $"the replay was heard at {loudest}");

        // Paused, nothing of the game is mixed, and it goes on from the same sample.
        viewer.TogglePause();
        long held = game.SamplesMixed;
        // This first paused frame is not checked for silence, only the 30 after it. The sample
        // count was taken before it, so that check covers all 31.
        host.RunFrame(1f / 60f);
        for (int i = 0; i < 30; i++)
        {
            host.RunFrame(1f / 60f);
            Assert.Equal(0f, Loudest(host.Mixer.LastBlock));
        }
        Assert.Equal(held, game.SamplesMixed);

        // A seek plays a long way on without starting a sound on the way.
        viewer.Seek(Win.Value.FrameCount - 10);
        viewer.FinishSeek();
        Assert.Equal(0, viewer.Player.Host.Mixer.ActiveVoices);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Watch_replay_comes_back_to_the_result_window_and_its_first_button_plays_on(bool won)
    {
        var rig = new ReplayRig(seed: 9, bot: won);
        if (won)
        {
            Assert.True(rig.PlayUntilKept(1));
        }
        else
        {
            rig.PlayKeys(Key.S, 900);
        }
        GameHost host = rig.Host;
        // The bot has to let go here, or it could go on playing while the windows are tested.
        host.Autopilot = null;
        GameManager manager = GameManager.Main!;
        Assert.Equal(won ? ReplayResult.Won : ReplayResult.Lost, rig.Kept[^1].Replay.Result);
        (int level, string line, long started) = (GameManager.levelId, manager.stars!.line!.text, host.Counters[GameCounters.LevelsStarted]);

        host.Scene!.FindComponent<MainMenu>()!.WatchLast();
        host.RunFrame(1f / 60f);
        ReplayViewer viewer = GameSession.Of(host).Viewer!;
        viewer.Leave();
        host.RunFrame(1f / 60f);
        host.RunFrame(1f / 60f);

        // The game's scene has been loaded anew, so the manager from before is stale and has to be
        // fetched again.
        manager = GameManager.Main!;
        Assert.Equal(GameScenes.Game, host.Scene!.Index);
        Assert.True((won ? manager.winWindow : manager.failWindow)!.ActiveInHierarchy);
        Assert.False((won ? manager.failWindow : manager.winWindow)!.ActiveInHierarchy);
        Assert.False(manager.menuWindow!.ActiveInHierarchy);
        // An unchanged LevelsStarted shows that coming back did not count as starting a level.
        Assert.Equal((level, line, GameState.Menu, started), (GameManager.levelId, manager.stars!.line!.text, GameManager.gameState, host.Counters[GameCounters.LevelsStarted]));

        // Next after a win, Retry after a fall: the level that button plays starts.
        var buttons = new List<SubmitButton>();
        (won ? manager.winWindow : manager.failWindow)!.GetComponentsInChildren(buttons);
        buttons.Single(b => b.Owner.Name == (won ? "NextButton" : "RetryButton")).Press();
        host.RunFrame(1f / 60f);
        host.RunFrame(1f / 60f);
        // levelId is the same as at the result window: after a win it already pointed at the level
        // that Next plays.
        Assert.Equal((level, GameState.Play), (GameManager.levelId, GameManager.gameState));
    }

    private static float Loudest(ReadOnlySpan<short> block)
    {
        int most = 0;
        foreach (short s in block)
        {
            // Widened to int first, since Math.Abs on a short of -32768 throws. That sample gives
            // 32768 / 32767, a hair over 1, and an empty block gives 0.
            most = Math.Max(most, Math.Abs((int)s));
        }
        return most / 32767f;
    }
}
