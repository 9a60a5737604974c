using System.Globalization;
using System.Text;
using FuseArena.Engine;
using FuseArena.Game;

namespace FuseArena.Desktop;

/// <summary>
/// Logs the frame in which a level starts (Play, Next, Retry, a level from the list) with its
/// phases, and the slowest of the frames that follow it: a start is where a player feels a hitch,
/// and the startup bench reads these lines.
/// </summary>
internal sealed class LevelStartWatch
{
    /// <summary>Frames after a start whose slowest is logged too, so work moved out of the start frame still shows.</summary>
    public const int FramesAfter = 60;

    private long _startsBefore;
    private int _level = -1;
    private int _after = -1;
    private double _slowestAfter;
    private int _slowestAfterAt;
    private readonly double[] _slowestPhases = new double[FrameTimings.PhaseCount];

    /// <summary>Call before the frame runs.</summary>
    public void BeforeFrame(GameHost host) => _startsBefore = host.Counters[GameCounters.LevelsStarted];

    /// <summary>Call once the frame has ended, with its whole length in seconds.</summary>
    public void AfterFrame(GameHost host, double seconds)
    {
        if (host.Counters[GameCounters.LevelsStarted] != _startsBefore)
        {
            EndAfter(host);
            _level = GameManager.levelId + 1;
            Keep(host.Timings, _slowestPhases);
            host.Log.Info($"level {_level} started in a frame of {Describe(_slowestPhases, seconds)}");
            _after = 0;
            _slowestAfter = 0;
            _slowestAfterAt = 0;
            return;
        }
        if (_after < 0)
        {
            return;
        }
        _after++;
        if (seconds > _slowestAfter)
        {
            _slowestAfter = seconds;
            _slowestAfterAt = _after;
            Keep(host.Timings, _slowestPhases);
        }
        if (_after == FramesAfter)
        {
            EndAfter(host);
        }
    }

    private void EndAfter(GameHost host)
    {
        if (_after <= 0)
        {
            return;
        }
        host.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"after level {_level} started: slowest of the next {_after} frames at +{_slowestAfterAt}, {Describe(_slowestPhases, _slowestAfter)}"));
        _after = -1;
    }

    private static void Keep(FrameTimings timings, double[] phases)
    {
        for (int p = 0; p < phases.Length; p++)
        {
            phases[p] = timings.LastSeconds((FramePhase)p);
        }
    }

    /// <summary>"35.2 ms (Update 20.1, …, end of frame 4.0)": the frame and each phase that took half a millisecond or more.</summary>
    private static string Describe(double[] phases, double seconds)
    {
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"{seconds * 1000:0.0} ms (");
        double sum = 0;
        for (int p = 0; p < phases.Length; p++)
        {
            double s = phases[p];
            sum += s;
            if (s >= 0.0005)
            {
                line.Append(CultureInfo.InvariantCulture, $"{FrameTimings.NameOf((FramePhase)p)} {s * 1000:0.0}, ");
            }
        }
        line.Append(CultureInfo.InvariantCulture, $"end of frame {Math.Max(0, seconds - sum) * 1000:0.0})");
        return line.ToString();
    }
}
