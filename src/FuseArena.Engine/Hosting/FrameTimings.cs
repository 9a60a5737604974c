using System.Diagnostics;

namespace FuseArena.Engine;

/// <summary>How long each phase of the frame took: the last frame's times and a smoothed average for display.</summary>
public sealed class FrameTimings
{
    /// <summary>The number of phases in a frame.</summary>
    public const int PhaseCount = (int)FramePhase.SceneChange + 1;

    /// <summary>Weight of the newest frame in the smoothed times: about the last half second at 60 fps.</summary>
    private const double SmoothingWeight = 0.06;

    private static readonly string[] Names = BuildNames();

    private readonly long[] _last = new long[PhaseCount];
    private readonly double[] _smoothed = new double[PhaseCount];
    private bool _hasSmoothed;

    /// <summary>Frames timed so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The phase's name as the enumeration spells it, without allocating.</summary>
    public static string NameOf(FramePhase phase) => Names[(int)phase];

    /// <summary>Seconds the phase took in the last frame.</summary>
    public double LastSeconds(FramePhase phase) => _last[(int)phase] / (double)Stopwatch.Frequency;

    /// <summary>Seconds the whole last frame took, every phase together.</summary>
    public double LastFrameSeconds
    {
        get
        {
            long sum = 0;
            for (int i = 0; i < PhaseCount; i++)
            {
                sum += _last[i];
            }
            return sum / (double)Stopwatch.Frequency;
        }
    }

    /// <summary>Seconds the phase took, averaged over the last frames, for a steady display.</summary>
    public double SmoothedSeconds(FramePhase phase) => _smoothed[(int)phase];

    internal void Record(FramePhase phase, long ticks) => _last[(int)phase] = ticks;

    internal void EndFrame()
    {
        FrameCount++;
        for (int i = 0; i < PhaseCount; i++)
        {
            double s = _last[i] / (double)Stopwatch.Frequency;
            _smoothed[i] = _hasSmoothed ? _smoothed[i] + (s - _smoothed[i]) * SmoothingWeight : s;
        }
        _hasSmoothed = true;
    }

    private static string[] BuildNames()
    {
        var names = new string[PhaseCount];
        for (int i = 0; i < PhaseCount; i++)
        {
            names[i] = ((FramePhase)i).ToString();
        }
        return names;
    }
}
