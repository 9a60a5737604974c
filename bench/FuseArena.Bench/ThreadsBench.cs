using System.Diagnostics;
using FuseArena.Engine;

namespace FuseArena.Bench;

/// <summary>
/// Where stepping on Jitter2's workers starts to pay: the arena's crowds played in a loop paced at
/// 60 frames a second, as the window plays them (workers go to sleep between frames and must wake
/// for each step), switching between one thread and the pool every group of frames in the same run,
/// so the machine's load falls on both alike. Prints each crowd's bodies (and how many of them each
/// step had to move, on average, which is what the automatic choice counts), its frame and step on
/// one thread and on the pool, the frame's ratio, and the process's CPU time per frame on each.
/// </summary>
internal static class ThreadsBench
{
    private const int WarmFrames = 120;
    private const int Groups = 16;
    private const int GroupFrames = 20;
    private const int Limp = 3;
    private const double FrameSeconds = 1.0 / 60;

    /// <summary>Time before a frame's start the loop stops sleeping and spins, in milliseconds: a sleep overshoots.</summary>
    private const double SpinMs = 1.0;

    private static readonly (int Enemies, int Bombs)[] Crowds =
        [(2, 10), (4, 20), (8, 30), (12, 30), (16, 30), (20, 30), (24, 30), (32, 30), (48, 30), (64, 30), (8, 120), (8, 250), (8, 500)];

    public static void Run(TextWriter output)
    {
        int threads = PhysicsThreading.Auto.PoolThreads(Environment.ProcessorCount);
        output.WriteLine($"threads.cores: {Environment.ProcessorCount}");
        output.WriteLine($"threads.pool: {threads}");
        if (threads < 2)
        {
            output.WriteLine("threads.note: fewer than two threads to spare; every world steps on one thread");
            return;
        }
        PhysicsThreading pool = PhysicsThreading.Fixed(threads)!.Value;
        // One pass first, so the JIT has settled before anything is timed.
        Measure(16, 30, pool, groups: 4);
        foreach ((int enemies, int bombs) in Crowds)
        {
            Paced r = Measure(enemies, bombs, pool, Groups);
            output.WriteLine(
                $"threads.e{enemies}_b{bombs}: bodies {r.Bodies} moving {r.Moving:F0} one_frame_us {r.One.FrameUs:F0} pool_frame_us {r.Pool.FrameUs:F0} " +
                $"one_step_us {r.One.StepUs:F0} pool_step_us {r.Pool.StepUs:F0} pool_over_one {r.Pool.FrameUs / r.One.FrameUs:F2} " +
                $"one_cpu_us {r.One.CpuUs:F0} pool_cpu_us {r.Pool.CpuUs:F0}");
        }
    }

    private readonly record struct Side(double FrameUs, double StepUs, double CpuUs);

    private readonly record struct Paced(int Bodies, double Moving, Side One, Side Pool);

    private static Paced Measure(int enemies, int bombs, PhysicsThreading pool, int groups)
    {
        ArenaBusyLevel busy = ArenaBusyLevel.Start(enemies, bombs, Limp);
        HeadlessHost host = busy.Headless;
        PhysicsWorld world = host.Scene.GetSystem<PhysicsWorld>();
        var step = new SolverClock(world);
        host.Step(WarmFrames);
        // [0] one thread, [1] the pool: frame ticks, step time, CPU time, frames.
        var frameTicks = new long[2];
        var stepTicks = new double[2];
        var cpu = new double[2];
        var frames = new int[2];
        double moving = 0;
        long next = Stopwatch.GetTimestamp();
        long period = (long)(FrameSeconds * Stopwatch.Frequency);
        for (int g = 0; g < groups; g++)
        {
            int side = g % 2;
            host.Host.PhysicsThreading = side == 0 ? PhysicsThreading.Single : pool;
            for (int i = 0; i < GroupFrames; i++)
            {
                busy.KeepBusy(g * GroupFrames + i);
                next += period;
                WaitUntil(next);
                step.Reset();
                TimeSpan cpuBefore = Environment.CpuUsage.TotalTime;
                long start = Stopwatch.GetTimestamp();
                host.Step();
                frameTicks[side] += Stopwatch.GetTimestamp() - start;
                cpu[side] += (Environment.CpuUsage.TotalTime - cpuBefore).TotalMicroseconds;
                stepTicks[side] += step.Elapsed.TotalMicroseconds;
                moving += world.MovingBodies;
                frames[side]++;
            }
        }
        int bodies = world.BodyCount;
        busy.Dispose();
        Side Of(int s) => new(Stopwatch.GetElapsedTime(0, frameTicks[s]).TotalMicroseconds / frames[s], stepTicks[s] / frames[s], cpu[s] / frames[s]);
        return new Paced(bodies, moving / (groups * GroupFrames), Of(0), Of(1));
    }

    private static void WaitUntil(long timestamp)
    {
        double ms = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), timestamp).TotalMilliseconds;
        if (ms > SpinMs)
        {
            Thread.Sleep(TimeSpan.FromMilliseconds(ms - SpinMs));
        }
        while (Stopwatch.GetTimestamp() < timestamp)
        {
            Thread.SpinWait(20);
        }
    }
}
