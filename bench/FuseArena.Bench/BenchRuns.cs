using System.Globalization;
using System.Runtime;

namespace FuseArena.Bench;

/// <summary>
/// The way every bench measures: passes until the JIT has stopped compiling (tiered compilation
/// keeps replacing hot methods for a while), then several measured runs in this process, each
/// figure printed as the median of the runs.
/// </summary>
internal static class BenchRuns
{
    public const int Repeats = 5;
    private const int MaxWarmPasses = 12;

    /// <summary>Tiered compilation waits about 100 ms of quiet before it promotes hot methods; give it that between passes.</summary>
    private const int TierUpPauseMs = 150;

    /// <summary>Warms up on <paramref name="measure"/> (or a shorter <paramref name="warm"/>), runs it <paramref name="repeats"/> times and prints the medians.</summary>
    public static void Report(TextWriter output, Func<Figures> measure, int repeats = Repeats, Action? warm = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(measure);
        WarmUp(warm ?? (() => measure()));
        var runs = new List<Figures>(repeats);
        for (int i = 0; i < repeats; i++)
        {
            Settle();
            runs.Add(measure());
        }
        Figures first = runs[0];
        for (int k = 0; k < first.Count; k++)
        {
            (string name, _, string format) = first[k];
            double median = Median(runs.Select(r => r[k].Value));
            output.WriteLine($"{name}: {median.ToString(format, CultureInfo.InvariantCulture)}");
        }
    }

    /// <summary>Repeats a pass until one compiles no new method, so what is measured next runs the code it will keep.</summary>
    public static void WarmUp(Action pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        for (int i = 0; i < MaxWarmPasses; i++)
        {
            pass();
            Thread.Sleep(TierUpPauseMs);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now == compiled)
            {
                return;
            }
            compiled = now;
        }
    }

    public static double Median(IEnumerable<double> values)
    {
        double[] v = [.. values.Where(x => !double.IsNaN(x)).Order()];
        if (v.Length == 0)
        {
            return double.NaN;
        }
        return v.Length % 2 == 1 ? v[v.Length / 2] : 0.5 * (v[v.Length / 2 - 1] + v[v.Length / 2]);
    }

    /// <summary>The value below which the given fraction of the samples lie (nearest rank).</summary>
    public static double Percentile(double[] samples, double fraction)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0)
        {
            return double.NaN;
        }
        double[] s = [.. samples.Order()];
        int rank = (int)Math.Ceiling(fraction * s.Length) - 1;
        return s[Math.Clamp(rank, 0, s.Length - 1)];
    }

    /// <summary>Starts each run from a collected heap, so one run's garbage is not collected in the next one's timing.</summary>
    private static void Settle()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
