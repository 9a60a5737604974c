using System.Globalization;
using System.Text.RegularExpressions;
using FuseArena.Desktop.Platform;

namespace FuseArena.Bench;

/// <summary>
/// Frame pacing as a player feels it: the release game started as its own process, its bot
/// playing level 4 in a real window for a minute under the game's 60 fps cap, and the spread of
/// the frames it drew (work, wait and swap), as the game logs it at the end of a run. Needs a
/// display (xvfb-run).
/// </summary>
internal static partial class PacingBench
{
    /// <summary>Runs measured; an odd count, so the median is one of them.</summary>
    private const int Runs = 3;

    /// <summary>A minute at 60 fps, and the few menu frames before the bot presses Play.</summary>
    private const int Frames = 3660;

    /// <summary>The level played, counted from 0 as prefs.json stores it.</summary>
    private const int LevelIndex = 3;

    private const int Cap = 60;

    /// <summary>The goal: the 99th-percentile frame at most this many times the median.</summary>
    private const double GoalP99OverMedian = 1.5;

    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(3);

    public static void Run(TextWriter output)
    {
        string? problem = DisplayProbe.FindProblem(Environment.GetEnvironmentVariable);
        if (problem is not null)
        {
            throw new BenchCannotRunException($"the pacing bench needs a display ({problem}); run it under xvfb-run");
        }
        string game = GameLaunch.GamePath();
        string dir = Directory.CreateTempSubdirectory("fusearena-pacing-").FullName;
        try
        {
            var medians = new List<double>(Runs);
            var p99s = new List<double>(Runs);
            var lows = new List<double>(Runs);
            var ratios = new List<double>(Runs);
            for (int i = 0; i < Runs; i++)
            {
                // Each run from the same start: level 4 next, nothing else changed.
                string data = Path.Combine(dir, $"run{i}");
                Directory.CreateDirectory(data);
                File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{\"LevelId\": {LevelIndex}, \"LevelMax\": {LevelIndex}}}");
                string log = GameLaunch.Run(game, ["--autoplay", "--seed", (i + 1).ToString(CultureInfo.InvariantCulture), "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--verbose", "--data-dir", data], RunTimeout);
                Match m = PacingLine().Match(log);
                if (!m.Success)
                {
                    throw new InvalidOperationException($"no frame-times line in the game's log: {log.Trim()}");
                }
                if (int.Parse(m.Groups["cap"].Value, CultureInfo.InvariantCulture) != Cap)
                {
                    throw new InvalidOperationException($"the game ran with a cap of {m.Groups["cap"].Value} fps, not {Cap}");
                }
                double median = D(m.Groups["median"].Value);
                double p99 = D(m.Groups["p99"].Value);
                medians.Add(median);
                p99s.Add(p99);
                lows.Add(D(m.Groups["low"].Value));
                ratios.Add(p99 / median);
            }
            output.WriteLine($"pacing.cap_fps: {Cap}");
            output.WriteLine($"pacing.median_ms: {F(BenchRuns.Median(medians), "F2")}");
            output.WriteLine($"pacing.p99_ms: {F(BenchRuns.Median(p99s), "F2")}");
            output.WriteLine($"pacing.low_1pct_fps: {F(BenchRuns.Median(lows), "F1")}");
            output.WriteLine($"pacing.p99_over_median: {F(BenchRuns.Median(ratios), "F3")} (goal {F(GoalP99OverMedian, "F1")} or less)");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static double D(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    private static string F(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"frame times after the first \d+: median (?<median>[0-9.]+) ms, p99 (?<p99>[0-9.]+) ms, 1 % low (?<low>[0-9.]+) fps, mean [0-9.]+ ms \(cap (?<cap>\d+)")]
    private static partial Regex PacingLine();
}
