/*
 * Pins down the order of phases within a frame. A component, its two routines, a scene system and
 * the draw callback all write to one list, each entry tagged with the phase the host was in, and
 * the test compares that list with the whole expected frame. A second component, made and
 * destroyed between frames, shows how a short life fits in. The other test covers the phases that
 * a system may not join.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public class FramePhaseTests
{
    /// <summary>Writes every kind of callback it gets, with the phase the host was in.</summary>
    private sealed class PhaseLog : Component
    {
        public List<string> log = [];

        private void Add(string what) => log.Add($"{what}@{Host.Phase}");

        protected internal override void OnStart()
        {
            Add("start");
            // The task is discarded because the routine never finishes; it goes on through its
            // awaits alone.
            _ = Routine(Resume.BeforeUpdate, "routine-before");
            _ = Routine(Resume.Update, "routine-update");
        }

        protected internal override void OnFixedStep() => Add("fixed");

        protected internal override void OnUpdate() => Add("update");

        protected internal override void OnAfterAnimation() => Add("after-animation");

        protected internal override void OnDestroyed() => Add("destroyed");

        private async FrameTask Routine(Resume at, string name)
        {
            while (true)
            {
                // Waits before it writes, so a routine started in OnStart adds nothing in that
                // same frame.
                await NextFrame(at);
                Add(name);
            }
        }
    }

    /// <summary>A system that joins several phases and writes each run, ordered after physics in the fixed steps.</summary>
    private sealed class PhaseSystem() : SceneSystem(FramePhase.FixedSteps, FramePhase.Interpolation, FramePhase.Animation, FramePhase.Draw, FramePhase.Destroys)
    {
        public List<string>? log;

        public override int Order => 10;

        protected internal override void Run(FramePhase phase) => log?.Add($"system@{phase}");
    }

    [Fact]
    public void Each_kind_of_callback_runs_in_its_own_phase_in_the_order_of_the_frame()
    {
        PhaseLog? first = null;
        var h = HeadlessHost.For(s => first = s.CreateObject("first").AddComponent<PhaseLog>(), frameTime: 0.02f);
        // Two frames let the first component start and leave its routines waiting, so they appear
        // in the measured frame.
        h.Step(2);
        List<string> log = first!.log;
        h.Scene.GetSystem<PhaseSystem>().log = log;
        // Made between frames: it wakes now, starts in the next frame and is destroyed at its end.
        PhaseLog second = h.Scene.CreateObject("second").AddComponent<PhaseLog>();
        second.log = log;
        second.Owner.Destroy();
        log.Clear();

        h.Host.RunFrame(0.02f, () => log.Add($"draw@{h.Host.Phase}"));

        // The second component starts after the fixed steps, so "fixed" appears once but "update"
        // twice. Its routines were only just started, which is why each routine entry also appears
        // once, from the first component.
        Assert.Equal(
        [
            "fixed@FixedSteps", "system@FixedSteps",
            "system@Interpolation",
            "routine-before@BeforeUpdate",
            "start@Start",
            "update@Update", "update@Update",
            "routine-update@UpdateRoutines",
            "system@Animation",
            "after-animation@AfterAnimation", "after-animation@AfterAnimation",
            "system@Draw", "draw@Draw",
            "destroyed@Destroys", "system@Destroys",
        ], log);
        FrameTimings t = h.Host.Timings;
        // Two frames from Step and one from RunFrame.
        Assert.Equal(3, t.FrameCount);
        Assert.True(t.LastFrameSeconds > 0);
        // The phases must add up to the whole frame, so no time may pass outside a phase.
        Assert.Equal(t.LastFrameSeconds, Enum.GetValues<FramePhase>().Sum(t.LastSeconds), 9);
    }

    [Theory]
    [InlineData(FramePhase.Time)]
    [InlineData(FramePhase.SceneChange)]
    [InlineData((FramePhase)99)]
    public void A_system_cannot_join_a_phase_only_the_host_runs(FramePhase phase)
    {
        // The constructor does the refusing, so a bad phase never gets as far as a scene. The
        // message has to name the subclass.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new Joiner(phase));
        Assert.Contains(nameof(Joiner), e.Message);
    }

    private sealed class Joiner(FramePhase phase) : SceneSystem(phase);
}
