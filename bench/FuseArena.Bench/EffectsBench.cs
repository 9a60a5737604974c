/*
 * Measures what a frame costs once the effects scene has been running for a while. Measure builds
 * a fresh host on each call, steps 300 uncounted frames, then takes time and allocated bytes over
 * 1,000 more and hands them back as Figures for BenchRuns.Report. The impulse source is looked up
 * by the name "shake", so that name must match in the scene builder and in the lookup.
 */
using System.Diagnostics;
using FuseArena.Engine;
using FuseArena.Game;

namespace FuseArena.Bench;

/// <summary>Cost of a busy effects frame: a set of sample effects twenty times over, decals, lines and a shaking camera.</summary>
internal static class EffectsBench
{
    public static void Run(TextWriter output) => BenchRuns.Report(output, Measure);

    private static Figures Measure()
    {
        HeadlessHost h = HeadlessHost.For(s =>
        {
            SceneObject cam = s.CreateObject("camera");
            cam.AddComponent<Camera>();
            cam.AddComponent<ImpulseListener>();
            s.CreateObject("shake").AddComponent<ImpulseSource>();
            for (int i = 0; i < 20; i++)
            {
                SampleEffects.Add(s);
            }
        });
        h.Host.RethrowErrors = false;
        ImpulseSource shake = h.Scene.FindObject("shake")!.GetComponent<ImpulseSource>()!;
        h.Step(300);
        const int frames = 1_000;
        var sw = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            // Impulses fall on frames 0, 30 and so on up to 990, 34 in all, and their own cost is
            // part of the measured time.
            if (i % 30 == 0)
            {
                shake.GenerateImpulse();
            }
            h.Step();
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        // Counted after the last step, so the figure is the load at that moment and not an
        // average.
        int particles = 0;
        foreach (ParticleSystem ps in h.Scene.GetSystem<EffectsSystem>().ParticleSystems)
        {
            particles += ps.ParticleCount;
        }
        var f = new Figures();
        f.Add("effects.particles", particles, "F0");
        f.Add("effects.us_per_frame", sw.Elapsed.TotalMicroseconds / frames);
        f.Add("effects.alloc_bytes_per_frame", (after - before) / (double)frames, "F0");
        return f;
    }
}
