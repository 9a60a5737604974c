using System.Diagnostics;
using FuseArena.Engine;
using FuseArena.Game;

namespace FuseArena.Bench;

/// <summary>
/// The mixer under the busy level of the arena bench, stepped headless for 1,000 frames: its own
/// time per frame (plays and mixing) against a 60 fps frame, its allocations, and the loudest
/// sample it wrote; then the 2,000-bomb chain going off at the listener, for the loudest case.
/// </summary>
internal static class SoundBench
{
    private const int Frames = 1000;
    private const int WarmFrames = 120;
    private const int ChainFrames = 180;
    private const double FrameUs = 1e6 / 60.0;

    public static void Run(TextWriter output) => BenchRuns.Report(output, () => Measure(Frames), repeats: 3, warm: () => Measure(Frames / 4));

    private static float Dbfs(float peak) => peak > 0f ? 20f * MathF.Log10(peak) : float.NegativeInfinity;

    private static Figures Measure(int frames)
    {
        ArenaBusyLevel busy = ArenaBusyLevel.Start(8, 30, 3);
        HeadlessHost host = busy.Headless;
        AudioMixer mixer = host.Host.Mixer;
        host.Step(WarmFrames);
        int blasts = busy.Blasts;
        long ticks = mixer.BusyTicks;
        long allocated = mixer.AllocatedBytes;
        int maxVoices = 0;
        for (int i = 0; i < frames; i++)
        {
            busy.KeepBusy(i);
            host.Step();
            maxVoices = Math.Max(maxVoices, mixer.ActiveVoices);
        }
        double us = (mixer.BusyTicks - ticks) * 1e6 / Stopwatch.Frequency / frames;
        float busyPeak = mixer.Peak;
        blasts = busy.Blasts - blasts;
        busy.Dispose();
        float chainPeak = ChainPeak();
        var f = new Figures();
        f.Add("sound.us_per_frame", us);
        f.Add("sound.percent_of_60fps_frame", 100.0 * us / FrameUs, "F2");
        f.Add("sound.alloc_bytes_per_frame", (mixer.AllocatedBytes - allocated) / (double)frames);
        f.Add("sound.peak_dbfs", Dbfs(MathF.Max(busyPeak, chainPeak)), "F2");
        f.Add("sound.busy_peak_dbfs", Dbfs(busyPeak), "F2");
        f.Add("sound.chain2000_peak_dbfs", Dbfs(chainPeak), "F2");
        f.Add("sound.blasts", blasts, "F0");
        f.Add("sound.voices_max", maxVoices, "F0");
        return f;
    }

    /// <summary>Every blast of the row at once, heard from its first bomb: the loudest the game can be.</summary>
    private static float ChainPeak()
    {
        BombController[] row = [];
        var host = HeadlessHost.For(scene =>
        {
            row = ChainFixture.Build(scene);
            AudioStarter.AddTo(scene);
        });
        host.Host.RethrowErrors = false;
        host.Step(2);
        host.Host.Mixer.SetListener(row[0].Transform.Position + new Vec3(0f, 8f, -8f), Vec3.UnitX);
        if (ChainFixture.Fire(row) != row.Length)
        {
            throw new InvalidOperationException("the chain stopped before its last bomb; the bench scene is wrong");
        }
        host.Step(ChainFrames);
        return host.Host.Mixer.Peak;
    }
}
