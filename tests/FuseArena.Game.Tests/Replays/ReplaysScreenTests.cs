/*
 * Checks the path from a kept replay to its playback, by the Replays screen and by the win window.
 * Both tests first let a rig play until a replay is kept. The first saves copies into a library in
 * a temporary folder, then drives the menu of a second host over that library; the second presses
 * the button in the rig's own scene. Scene changes show only after a frame has run, so frames are
 * stepped between an action and its asserts.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>The Replays screen lists what is kept, marks a broken file, stars, deletes on a second press and watches.</summary>
[Collection(SharedStaticsCollection.Name)]
public sealed class ReplaysScreenTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fusearena-replays-screen-").FullName;

    [Fact]
    public void The_screen_lists_stars_deletes_and_watches_and_marks_a_broken_file()
    {
        var rig = new ReplayRig(seed: 9);
        Assert.True(rig.PlayUntilKept(1));
        Replay replay = rig.Kept[0].Replay;
        ReplayLibrary library = ReplayLibrary.Open(_dir, new PlatformLog());
        library.Save(replay with { RecordedAt = new DateTimeOffset(2027, 1, 4, 15, 0, 0, TimeSpan.Zero) });
        string newest = library.Save(replay with { RecordedAt = new DateTimeOffset(2027, 1, 4, 16, 0, 0, TimeSpan.Zero) })!;
        // Only the first 100 bytes are written, so parsing fails, and the 17:00 name puts the file
        // above the two good ones. The rows are then 0 broken, 1 the 16:00 replay, 2 the 15:00
        // replay.
        File.WriteAllBytes(Path.Combine(library.Folder, "2027-01-04-170000-level01.replay"), [.. replay.ToBytes()[..100]]);

        FlowStatics.Reset();
        var host = new GameHost(GameScenes.CreateRegistry(), 1, IntStore.InMemory(new PlatformLog())) { RethrowErrors = true };
        GameSession.Of(host).Replays = new ReplayRecorder(library);
        host.LoadSceneImmediately(GameScenes.Game);
        host.RunFrame(1f / 60f);
        MainMenu menu = host.Scene!.FindComponent<MainMenu>()!;
        menu.OpenReplays();
        ReplaysScreen screen = menu.replaysScreen!;

        Assert.Equal(3, screen.Entries.Count);
        Assert.StartsWith("2027-01-04-170000-level01    broken: it is cut short", MenuKit.CaptionOf(screen.plays[0]).Text, StringComparison.Ordinal);
        Assert.False(screen.plays[0].Interactable);
        Assert.StartsWith("Level 1  First Steps    Won", MenuKit.CaptionOf(screen.plays[1]).Text, StringComparison.Ordinal);
        // Row 0 can't be played, so focus starts on the first row that can.
        Assert.Equal(screen.plays[1], host.Scene.GetSystem<UiSystem>().Focused);

        screen.ToggleStar(1);
        // A second library opened on the same folder sees the star only if it reached the disk.
        Assert.True(ReplayLibrary.Open(_dir, new PlatformLog()).IsStarred(Path.GetFileName(newest)));
        Assert.Equal("Unstar", MenuKit.CaptionOf(screen.stars[1]).Text);

        host.Scene.GetSystem<UiSystem>().Focus(screen.deletes[0]);
        // The first press only changes the caption, and all three files stay; the second removes
        // the broken one.
        screen.Delete(0);
        Assert.Equal("Sure?", MenuKit.CaptionOf(screen.deletes[0]).Text);
        Assert.Equal(3, Directory.GetFiles(library.Folder, "*.replay").Length);
        screen.Delete(0);
        Assert.Equal(2, screen.Entries.Count);
        Assert.All(screen.Entries, e => Assert.NotNull(e.Replay));

        // With the broken row gone, row 0 is now the 16:00 replay.
        screen.Watch(0);
        host.RunFrame(1f / 60f);
        Assert.Equal(GameScenes.Replay, host.Scene!.Index);
        ReplayViewer viewer = GameSession.Of(host).Viewer!;
        Assert.NotNull(viewer.Player);
        viewer.Leave();
        host.RunFrame(1f / 60f);
        host.RunFrame(1f / 60f);
        // Back on the menu with the Replays screen open again, and the replayed game's scene gone.
        Assert.Equal(GameScenes.Game, host.Scene!.Index);
        Assert.True(host.Scene.FindComponent<MainMenu>()!.replaysScreen!.Owner.ActiveInHierarchy);
        Assert.Null(GameSession.Of(host).Viewer);
    }

    [Fact]
    public void Watch_replay_on_the_win_window_plays_the_level_just_won()
    {
        var rig = new ReplayRig(seed: 9);
        Assert.True(rig.PlayUntilKept(1));
        var buttons = new List<SubmitButton>();
        rig.Host.Scene!.FindComponents(buttons);
        // Single throws unless exactly one active button has this name.
        SubmitButton watch = buttons.Single(b => b.Owner.Name == "WatchButton" && b.Owner.ActiveInHierarchy);

        watch.Press();
        rig.Play(1);

        ReplayViewer viewer = GameSession.Of(rig.Host).Viewer!;
        // The viewer must hold the very instance that was kept, not an equal copy.
        Assert.Same(rig.Kept[0].Replay, viewer.Player!.Replay);
        Assert.Null(viewer.Problem);
    }

    public void Dispose()
    {
        FlowStatics.Reset();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
