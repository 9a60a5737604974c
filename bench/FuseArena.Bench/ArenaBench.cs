using System.Diagnostics;
using FuseArena.Engine;
using FuseArena.Game;

namespace FuseArena.Bench;

/// <summary>
/// A busy level of the real game scene stepped headless: eight enemies hunting the player, thirty
/// bombs held or in the air, three characters lying limp. The whole frame is timed against the
/// time Jitter2 spends in its own steps for the same bodies in the same run; allocations are
/// counted over the quiet frames (no blast or its lingering effects, no new bomb, no throw); the
/// 2,000-bomb chain is timed on its own.
/// </summary>
internal static class ArenaBench
{
    private const int Frames = 1000;
    private const int WarmFrames = 120;
    private const int Enemies = 8;
    private const int Bombs = 30;
    private const int Limp = 3;

    /// <summary>How long a blast's smoke and sparks live on after it, in frames.</summary>
    private const int EffectFrames = 120;

    public static void Run(TextWriter output)
    {
        // A first pass warms up the JIT; the second is measured.
        Measure(Frames / 4);
        Result r = Measure(Frames);
        output.WriteLine($"arena.us_per_frame: {r.UsPerFrame:F1}");
        output.WriteLine($"arena.physics_us_per_frame: {r.PhysicsUsPerFrame:F1}");
        output.WriteLine($"arena.frame_over_physics: {r.UsPerFrame / r.PhysicsUsPerFrame:F3}");
        output.WriteLine($"arena.alloc_bytes_per_frame: {r.AllocPerQuietFrame:F1}");
        output.WriteLine($"arena.quiet_frames: {r.QuietFrames}");
        output.WriteLine($"arena.bombs_min: {r.MinBombs}");
        output.WriteLine($"arena.limp_min: {r.MinLimp}");
        output.WriteLine($"arena.chain2000_ms: {Chain2000Ms():F1}");
    }

    private readonly record struct Result(double UsPerFrame, double PhysicsUsPerFrame, double AllocPerQuietFrame, int QuietFrames, int MinBombs, int MinLimp);

    private static Result Measure(int frames)
    {
        ArenaBusyLevel busy = ArenaBusyLevel.Start(Enemies, Bombs, Limp);
        HeadlessHost host = busy.Headless;
        var physics = new SolverClock(host.Scene.GetSystem<PhysicsWorld>());
        host.Step(WarmFrames);

        var sw = new Stopwatch();
        long quietAlloc = 0;
        int quiet = 0;
        int minBombs = int.MaxValue;
        int minLimp = int.MaxValue;
        physics.Reset();
        int lastBlast = -EffectFrames - 1;
        for (int i = 0; i < frames; i++)
        {
            int blasts = busy.Blasts;
            int made = busy.BombsMade;
            int thrown = busy.Thrown;
            busy.KeepBusy(i);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            host.Step();
            sw.Stop();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            int bombsNow = busy.CountBombs();
            if (busy.Blasts != blasts)
            {
                lastBlast = i;
            }
            // A blast and its effects, a new bomb in a hand and a throw's area marker copy objects;
            // every other frame must allocate nothing.
            if (i - lastBlast > EffectFrames && busy.BombsMade == made && busy.Thrown == thrown)
            {
                quietAlloc += used;
                quiet++;
            }
            if (busy.Blasts == blasts)
            {
                minBombs = Math.Min(minBombs, bombsNow);
            }
            minLimp = Math.Min(minLimp, busy.CountLimp());
        }
        busy.Dispose();
        return new Result(
            sw.Elapsed.TotalMicroseconds / frames,
            physics.Elapsed.TotalMicroseconds / frames,
            quiet > 0 ? quietAlloc / (double)quiet : double.NaN,
            quiet,
            minBombs,
            minLimp);
    }

    /// <summary>The first bomb of a 2,000-bomb row goes off; the whole chain runs inside that one call. Best of three.</summary>
    private static double Chain2000Ms()
    {
        double best = double.MaxValue;
        for (int rep = 0; rep < 3; rep++)
        {
            BombController[] row = [];
            var host = HeadlessHost.For(scene => row = ChainFixture.Build(scene));
            host.Host.RethrowErrors = false;
            host.Step(2);
            var sw = Stopwatch.StartNew();
            row[0].Fire();
            sw.Stop();
            if (!row[^1].isFireded)
            {
                throw new InvalidOperationException("the chain stopped before its last bomb; the bench scene is wrong");
            }
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
            host.Step();
        }
        return best;
    }
}
