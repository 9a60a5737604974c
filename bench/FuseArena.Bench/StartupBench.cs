using System.Globalization;
using System.Text.RegularExpressions;
using FuseArena.Desktop.Platform;

namespace FuseArena.Bench;

/// <summary>
/// The game started as a player starts it, a fresh process each time, from the desktop build of
/// the same configuration as this bench: how long after the process starts its first menu frame
/// is drawn, how long the frame of the first Play takes, and the frame each level starts in.
/// Needs a display (xvfb-run).
/// </summary>
internal static partial class StartupBench
{
    /// <summary>Starts measured; an odd count, so the median is one of them.</summary>
    private const int Runs = 9;

    /// <summary>The menu has settled by then; the script presses Enter on the focused Play button.</summary>
    private const int PlayFrame = 40;
    private const int PlayRunFrames = 100;
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(1);

    public static void Run(TextWriter output)
    {
        string? problem = DisplayProbe.FindProblem(Environment.GetEnvironmentVariable);
        if (problem is not null)
        {
            throw new BenchCannotRunException($"the startup bench needs a display ({problem}); run it under xvfb-run");
        }
        string game = GameLaunch.GamePath();
        string dir = Directory.CreateTempSubdirectory("fusearena-startup-").FullName;
        try
        {
            string script = Path.Combine(dir, "play.txt");
            File.WriteAllText(script, $"{PlayFrame} press Enter\n");
            string data = Path.Combine(dir, "data");
            string[] firstFrame = ["--frames", "2", "--verbose", "--data-dir", data];
            string[] play = ["--script", script, "--frames", PlayRunFrames.ToString(CultureInfo.InvariantCulture), "--verbose", "--data-dir", data];
            // One start of each, not counted: it fills the disk cache and the data directory.
            _ = Launch(game, firstFrame);
            _ = Launch(game, play);
            var starts = new List<double>(Runs);
            var plays = new List<double>(Runs);
            int playElsewhere = 0;
            for (int i = 0; i < Runs; i++)
            {
                starts.Add(FirstFrameSeconds(Launch(game, firstFrame)));
                (double ms, int at) = SlowestFrame(Launch(game, play));
                plays.Add(ms);
                playElsewhere += at == PlayFrame ? 0 : 1;
            }
            output.WriteLine($"startup.game: {game}");
            output.WriteLine($"startup.first_frame_s: {F(BenchRuns.Median(starts), "F3")}");
            output.WriteLine($"startup.first_frame_s_min: {F(starts.Min(), "F3")}");
            output.WriteLine($"startup.first_frame_s_max: {F(starts.Max(), "F3")}");
            output.WriteLine($"startup.first_play_ms: {F(BenchRuns.Median(plays), "F1")}");
            // The slowest frame after the start-up is normally the Play one; when another was slower, it is the figure.
            output.WriteLine($"startup.play_not_slowest: {playElsewhere}");
            LevelStarts(output, game, dir);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string F(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);

    private static string Launch(string game, string[] args) => GameLaunch.Run(game, args, RunTimeout);

    private static double FirstFrameSeconds(string log)
    {
        Match m = FirstFrameLine().Match(log);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : throw new InvalidOperationException($"no first-frame line in the game's log: {log.Trim()}");
    }

    private static (double Ms, int Frame) SlowestFrame(string log)
    {
        Match m = SlowestLine().Match(log);
        return m.Success
            ? (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))
            : throw new InvalidOperationException($"no slowest-frame line in the game's log: {log.Trim()}");
    }

    [GeneratedRegex(@"first frame drawn ([0-9.]+) s after start")]
    private static partial Regex FirstFrameLine();

    [GeneratedRegex(@"slowest after the first \d+: ([0-9.]+) ms at frame (-?\d+)")]
    private static partial Regex SlowestLine();
}
