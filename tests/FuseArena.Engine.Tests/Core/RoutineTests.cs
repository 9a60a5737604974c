/*
 * Checks how routines wait, resume, fail and end with their object. The Waiter's routines log the
 * frame they resume in, and Make hands it over after one frame, so FrameCount is 1 when a test
 * begins. Starting a routine runs it at once up to its first wait; the rest runs inside later
 * calls to Step. With the default frame time of 0.1 s, the expected frame numbers follow from the
 * length of the wait.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

[Collection(AllocationCollection.Name)]
public class RoutineTests
{
    private sealed class Waiter : Component
    {
        public List<string> log = [];

        public async FrameTask Seconds(float s, bool real)
        {
            log.Add("begin");
            await (real ? WaitRealSeconds(s) : WaitSeconds(s));
            log.Add($"done@{Time.FrameCount}");
        }

        public async FrameTask Until(Func<bool> c)
        {
            await WaitUntil(c);
            log.Add($"until@{Time.FrameCount}");
        }

        public async FrameTask Outer()
        {
            log.Add("outer");
            // The outer routine goes on in the same frame in which the inner one ends, without
            // waiting for another.
            await Inner();
            log.Add($"outer-after@{Time.FrameCount}");
        }

        public async FrameTask Inner()
        {
            await NextFrame();
            await NextFrame();
            log.Add($"inner@{Time.FrameCount}");
        }

        public async FrameTask Throws()
        {
            // Waiting first moves the throw out of the caller's own call and into a later Step,
            // where the host handles it.
            await NextFrame();
            throw new InvalidOperationException("boom");
        }
    }

    private static (HeadlessHost Host, Waiter W) Make(float frameTime = 0.1f)
    {
        Waiter? w = null;
        var h = HeadlessHost.For(s => w = s.CreateObject("w").AddComponent<Waiter>(), frameTime: frameTime);
        h.Step();
        return (h, w!);
    }

    [Theory]
    [InlineData(false, 0.25f, 4)]
    [InlineData(true, 0.25f, 4)]
    [InlineData(false, 0f, 2)]
    public void Timed_waits_resume_on_the_first_frame_past_their_length(bool real, float seconds, int frame)
    {
        (HeadlessHost h, Waiter w) = Make();
        // Begun at 0.1 s, a wait of 0.25 s ends at 0.35 s. Frame 3 is at 0.3 s and frame 4 at 0.4
        // s, so it resumes in frame 4. A wait of zero still takes until the next frame.
        _ = w.Seconds(seconds, real);
        h.Step(5);
        Assert.Equal(["begin", $"done@{frame}"], w.log);
    }

    [Fact]
    public void Scaled_waits_stop_while_time_is_paused_and_real_waits_go_on()
    {
        (HeadlessHost h, Waiter w) = Make();
        h.Host.Time.TimeScale = 0;
        _ = w.Seconds(0.25f, real: false);
        _ = w.Seconds(0.25f, real: true);
        h.Step(10);
        Assert.Equal(["begin", "begin", "done@4"], w.log);
        h.Host.Time.TimeScale = 1;
        // The paused steps ended at frame 11 with no scaled time passed. Frames 12 to 14 add 0.3
        // s, which is the first total past 0.25 s.
        h.Step(3);
        Assert.Equal("done@14", w.log[^1]);
    }

    [Fact]
    public void Wait_until_checks_once_a_frame_and_awaiting_a_routine_waits_for_its_end()
    {
        (HeadlessHost h, Waiter w) = Make();
        bool flag = false;
        _ = w.Until(() => flag);
        _ = w.Outer();
        h.Step(3);
        // Set after frame 4 has run, so the condition is first seen to be true in frame 5.
        flag = true;
        h.Step();
        Assert.Equal(["outer", "inner@3", "outer-after@3", "until@5"], w.log);
    }

    [Fact]
    public void A_destroyed_object_never_resumes_its_routines_but_deactivation_does_not_stop_them()
    {
        (HeadlessHost h, Waiter w) = Make();
        _ = w.Seconds(0.25f, real: false);
        w.Owner.SetActive(false);
        h.Step(4);
        Assert.Equal("done@4", w.log[^1]);

        w.log.Clear();
        _ = w.Seconds(0.3f, real: false);
        bool flag = false;
        _ = w.Until(() => flag);
        w.Owner.Destroy();
        h.Step();
        // The condition turns true only after the object is gone, so a routine that was still
        // waiting would log here.
        flag = true;
        h.Step(10);
        Assert.Equal(["begin"], w.log);
        // The waits must also leave the queue, not just stay silent in it.
        Assert.Equal(0, h.Host.Routines.WaitingCount);
    }

    [Fact]
    public void A_failing_routine_is_reported_and_does_not_stop_the_others()
    {
        (HeadlessHost h, Waiter w) = Make();
        h.Host.RethrowErrors = false;
        _ = w.Throws();
        _ = w.Seconds(0.15f, real: false);
        // The throw comes in frame 2 and the other routine is due in frame 3, so its entry shows
        // that the frames went on after the error.
        h.Step(3);
        Assert.Contains(h.Lines, l => l.Contains("boom", StringComparison.Ordinal));
        Assert.Equal("done@3", w.log[^1]);

        // With this set, the exception leaves through Step instead of going to the log lines.
        h.Host.RethrowErrors = true;
        _ = w.Throws();
        Assert.Throws<InvalidOperationException>(() => h.Step());
    }

    [Fact]
    public void Routine_boxes_are_reused_between_runs()
    {
        (HeadlessHost h, Waiter w) = Make();
        FrameTask first = w.Inner();
        h.Step(3);
        Assert.True(first.IsCompleted);
        // Counted from after the first run, so the box made by that run is not part of the
        // average.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            _ = w.Inner();
            h.Step(3);
        }
        long perRun = (GC.GetAllocatedBytesForCurrentThread() - before) / 50;
        // A run allocates the log line's string and little else: no new state-machine box each time.
        Assert.True(perRun < 400, $"{perRun} bytes per routine run");
    }

    [Fact]
    public void A_routine_dropped_with_its_object_reads_as_completed()
    {
        (HeadlessHost h, Waiter w) = Make();
        FrameTask waiting = w.Seconds(5f, real: false);
        FrameTask twoFrames = w.Inner();
        w.Owner.Destroy();
        h.Step(3);
        // IsCompleted is true here although neither routine reached its last line, so it does not
        // prove that the work was done.
        Assert.True(waiting.IsCompleted);
        Assert.True(twoFrames.IsCompleted);
        Assert.Equal(["begin"], w.log);
    }
}
