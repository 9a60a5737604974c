/*
 * Checks, with a headless host and a fake window, when SocialOverlay finishes initialising and
 * when it reports the game as hidden or shown. Start hands over the window, calls Init and records
 * the callbacks in one list, so a test can assert their order as well as their number. A window
 * change is noticed only when the host runs a frame, so each test changes a flag, steps, then
 * reads IsGameHidden or the list.
 */
namespace FuseArena.Engine.Tests;

public class SocialOverlayTests
{
    private static (HeadlessHost Host, SocialOverlay Sdk, List<string> Calls) Start(TestWindow window)
    {
        var h = HeadlessHost.For(_ => { });
        SocialOverlay sdk = HostServices.Of(h.Host).Social;
        // Set before Init, so a window that is already minimised is reported on the first frame.
        sdk.Window = window;
        var calls = new List<string>();
        sdk.Init(() => calls.Add("init"), shown => calls.Add(shown ? "shown" : "hidden"));
        return (h, sdk, calls);
    }

    [Fact]
    public void Initialisation_finishes_on_a_later_frame_and_a_second_init_is_ignored()
    {
        (HeadlessHost h, SocialOverlay sdk, List<string> calls) = Start(new TestWindow());
        Assert.False(sdk.IsInitialized);
        // Had this call been accepted, "second" would turn up in the list within the four frames
        // that follow.
        sdk.Init(() => calls.Add("second"), _ => { });
        h.Step();
        Assert.True(sdk.IsInitialized);
        h.Step(3);
        Assert.Equal(["init"], calls);
    }

    [Fact]
    public void Minimising_hides_and_losing_focus_hides_only_after_focus_was_had()
    {
        var window = new TestWindow();
        (HeadlessHost h, SocialOverlay sdk, List<string> calls) = Start(window);
        h.Step(2);

        // A virtual screen that never gives focus: only minimising counts.
        Assert.False(sdk.IsGameHidden);
        window.IsMinimized = true;
        h.Step();
        Assert.True(sdk.IsGameHidden);
        window.IsMinimized = false;
        h.Step();
        Assert.False(sdk.IsGameHidden);

        // Focus was false until now without counting as hidden. Once it has been true, losing it
        // does count.
        window.IsFocused = true;
        h.Step();
        Assert.False(sdk.IsGameHidden);
        window.IsFocused = false;
        h.Step();
        Assert.True(sdk.IsGameHidden);
        window.IsFocused = true;
        h.Step();
        Assert.False(sdk.IsGameHidden);

        Assert.Equal(["init", "hidden", "shown", "hidden", "shown"], calls);
    }

    [Fact]
    public void The_watch_goes_on_across_scene_reloads_and_a_window_hidden_at_init_is_reported()
    {
        var window = new TestWindow { IsMinimized = true };
        (HeadlessHost h, SocialOverlay sdk, List<string> calls) = Start(window);
        h.Step();
        Assert.Equal(["init", "hidden"], calls);
        // The reload must not repeat "init" or "hidden", and the restore after it must still give
        // "shown".
        h.Host.LoadScene(0);
        h.Step(2);
        window.IsMinimized = false;
        h.Step();
        Assert.Equal(["init", "hidden", "shown"], calls);
        Assert.False(sdk.IsGameHidden);
    }
}
