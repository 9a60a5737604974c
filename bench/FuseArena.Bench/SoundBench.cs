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
    private const int Runs = 3;
    private const int ChainFrames = 180;
    private const double FrameUs = 1e6 / 60.0;

    public static void Run(TextWriter output)
    {
        // A first pass warms up the JIT and makes every sound once.
        Measure(Frames / 4);
        var results = new List<Result>();
        for (int r = 0; r < Runs; r++)
        {
            results.Add(Measure(Frames));
        }
        Result median = results.OrderBy(x => x.UsPerFrame).ElementAt(Runs / 2);
        float chainPeak = ChainPeak();
        float peak = MathF.Max(results.Max(x => x.Peak), chainPeak);
        output.WriteLine($"sound.us_per_frame: {median.UsPerFrame:F1}");
        output.WriteLine($"sound.share_of_60fps_frame: {median.UsPerFrame / FrameUs:P2}");
        output.WriteLine($"sound.alloc_bytes_per_frame: {results.Max(x => x.AllocPerFrame):F1}");
        output.WriteLine($"sound.peak_dbfs: {Dbfs(peak):F2}");
        output.WriteLine($"sound.busy_peak_dbfs: {Dbfs(results.Max(x => x.Peak)):F2}");
        output.WriteLine($"sound.chain2000_peak_dbfs: {Dbfs(chainPeak):F2}");
        output.WriteLine($"sound.blasts_per_run: {median.Blasts}");
        output.WriteLine($"sound.voices_max: {median.MaxVoices}");
    }

    private readonly record struct Result(double UsPerFrame, double AllocPerFrame, float Peak, int Blasts, int MaxVoices);

    private static float Dbfs(float peak) => peak > 0f ? 20f * MathF.Log10(peak) : float.NegativeInfinity;

    private static Result Measure(int frames)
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
        var result = new Result(
            (mixer.BusyTicks - ticks) * 1e6 / Stopwatch.Frequency / frames,
            (mixer.AllocatedBytes - allocated) / (double)frames,
            mixer.Peak,
            busy.Blasts - blasts,
            maxVoices);
        busy.Dispose();
        return result;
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
