/*
 * Measures two scenes of trivial components, so that the loop's own work dominates the figures.
 * UpdateCost times 10,000 Ticker callbacks a frame; AllocationsPerFrame counts bytes with 1,000
 * objects that each hold a Ticker and a waiting TimerLoop. Each builds its own host and steps it
 * for a while before reading a clock or counter, which keeps start-up out of the result.
 */
using System.Diagnostics;
using FuseArena.Engine;

namespace FuseArena.Bench;

/// <summary>Cost of the frame loop itself: per-frame callbacks and waiting routines.</summary>
internal static class LoopBench
{
    public static void Run(TextWriter output) => BenchRuns.Report(output, () =>
    {
        var f = new Figures();
        f.Add("loop.us_per_frame_10k_components", UpdateCost());
        f.Add("loop.alloc_bytes_per_frame", AllocationsPerFrame(), "F0");
        return f;
    });

    private static double UpdateCost()
    {
        var h = HeadlessHost.For(s =>
        {
            for (int i = 0; i < 10_000; i++)
            {
                s.CreateObject("o" + i).AddComponent<Ticker>();
            }
        });
        h.Host.RethrowErrors = false;
        h.Step(200);
        const int frames = 2_000;
        var sw = Stopwatch.StartNew();
        h.Step(frames);
        return sw.Elapsed.TotalMicroseconds / frames;
    }

    private static long AllocationsPerFrame()
    {
        var h = HeadlessHost.For(s =>
        {
            for (int i = 0; i < 1_000; i++)
            {
                SceneObject o = s.CreateObject("o" + i);
                o.AddComponent<Ticker>();
                // Ten wait lengths from 0.05 to 0.14 seconds, 100 routines each, spread the
                // wake-ups over the frames.
                o.AddComponent<TimerLoop>().seconds = 0.05f + (i % 10) * 0.01f;
            }
        });
        h.Host.RethrowErrors = false;
        h.Step(300);
        const int frames = 1_000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(frames);
        long after = GC.GetAllocatedBytesForCurrentThread();
        // Whole-number division drops the remainder: 1,999 bytes over 1,000 frames gives 1.
        return (after - before) / frames;
    }

    private sealed class Ticker : Component
    {
        public float value;

        protected internal override void OnUpdate() => value += Time.DeltaTime;
    }

    private sealed class TimerLoop : Component
    {
        public float seconds = 0.1f;
        public int ticks;

        /// <summary>
        /// The task is discarded because the loop has no end to await.
        /// </summary>
        protected internal override void OnStart() => _ = Loop();

        private async FrameTask Loop()
        {
            while (true)
            {
                // Even tick counts resume in Update and odd ones in BeforeUpdate, so each routine
                // alternates between both resume points.
                await WaitSeconds(seconds, ticks % 2 == 0 ? Resume.Update : Resume.BeforeUpdate);
                ticks++;
                await NextFrame();
            }
        }
    }
}
