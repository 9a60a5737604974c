namespace FuseArena.Desktop.Platform;

/// <summary>
/// The spread of frame times over a run, kept as a histogram so that adding a frame costs no
/// allocation however long the run: the median, a percentile, and the "1 % low" frame rate
/// (the mean rate of the slowest one frame in a hundred), to a tenth of a millisecond.
/// </summary>
internal sealed class FrameTimeStats
{
    /// <summary>Width of one bin, in milliseconds.</summary>
    public const double BinMs = 0.1;

    /// <summary>Frames longer than this share the last bin, which keeps their real sum for the 1 % low.</summary>
    public const double MaxBinnedMs = 500;

    private readonly long[] _bins = new long[(int)(MaxBinnedMs / BinMs) + 1];
    private double _overflowSumMs;

    public long Count { get; private set; }

    public double SumMs { get; private set; }

    public double MeanMs => Count == 0 ? 0 : SumMs / Count;

    public void Add(double ms)
    {
        if (!double.IsFinite(ms) || ms < 0)
        {
            return;
        }
        int bin = (int)(ms / BinMs);
        if (bin >= _bins.Length - 1)
        {
            bin = _bins.Length - 1;
            _overflowSumMs += ms;
        }
        _bins[bin]++;
        Count++;
        SumMs += ms;
    }

    public void Clear()
    {
        Array.Clear(_bins);
        _overflowSumMs = 0;
        Count = 0;
        SumMs = 0;
    }

    public double MedianMs => Percentile(50);

    /// <summary>The frame time that <paramref name="percent"/> % of frames take at most (the middle of its bin); 0 with no frames.</summary>
    public double Percentile(double percent)
    {
        if (Count == 0)
        {
            return 0;
        }
        long rank = Math.Max(1, (long)Math.Ceiling(Count * Math.Clamp(percent, 0, 100) / 100.0));
        long seen = 0;
        for (int i = 0; i < _bins.Length; i++)
        {
            seen += _bins[i];
            if (seen >= rank)
            {
                return i == _bins.Length - 1 ? _overflowSumMs / _bins[i] : (i + 0.5) * BinMs;
            }
        }
        return MaxBinnedMs;
    }

    /// <summary>Frames per second over the slowest 1 % of frames (at least one frame); 0 with no frames.</summary>
    public double Low1PercentFps
    {
        get
        {
            if (Count == 0)
            {
                return 0;
            }
            long want = Math.Max(1, Count / 100);
            long taken = 0;
            double sum = 0;
            for (int i = _bins.Length - 1; i >= 0 && taken < want; i--)
            {
                long n = Math.Min(_bins[i], want - taken);
                if (n == 0)
                {
                    continue;
                }
                double each = i == _bins.Length - 1 ? _overflowSumMs / _bins[i] : (i + 0.5) * BinMs;
                sum += each * n;
                taken += n;
            }
            return sum <= 0 ? 0 : 1000.0 * taken / sum;
        }
    }
}
