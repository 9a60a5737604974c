using System.Globalization;
using System.Text.RegularExpressions;
using FuseArena.Game;

namespace FuseArena.Bench;

/// <summary>
/// The frame in which a level starts, on every level: a fresh game per level and run, stored on
/// that level, presses Play on the menu and later Restart in the pause menu (the path Next, Retry
/// and the levels list take too: the scene built again around the level, which starts in the same
/// frame). The game logs each start's frame and the slowest of the frames after it.
/// </summary>
internal static partial class StartupBench
{
    /// <summary>Runs per level; the median of each level's start frames is its figure.</summary>
    private const int LevelRuns = 3;

    private const int LevelPlayFrame = 40;
    private const int PauseFrame = 110;
    private const int RestartFocusFrame = 116;
    private const int RestartFrame = 122;
    private const int LevelRunFrames = 200;

    /// <summary>Starts every level by Play and by Restart and prints the slowest level's figures.</summary>
    private static void LevelStarts(TextWriter output, string game, string dir)
    {
        string script = Path.Combine(dir, "levels.txt");
        File.WriteAllText(script, string.Create(CultureInfo.InvariantCulture,
            $"{LevelPlayFrame} press Enter\n{PauseFrame} press Esc\n{RestartFocusFrame} press Down\n{RestartFrame} press Enter\n"));
        int levels = LevelCatalog.Levels.Count;
        double worst = 0, worstAfter = 0;
        int worstLevel = 0, worstAfterLevel = 0;
        for (int level = 0; level < levels; level++)
        {
            string data = Path.Combine(dir, string.Create(CultureInfo.InvariantCulture, $"level{level}"));
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"), string.Create(CultureInfo.InvariantCulture, $"{{\"LevelId\": {level}, \"LevelMax\": {levels - 1}}}"));
            string[] args = ["--script", script, "--frames", LevelRunFrames.ToString(CultureInfo.InvariantCulture), "--verbose", "--data-dir", data];
            var plays = new List<double>(LevelRuns);
            var restarts = new List<double>(LevelRuns);
            var after = new List<double>(LevelRuns * 2);
            for (int r = 0; r < LevelRuns; r++)
            {
                string log = Launch(game, args);
                List<double> starts = [.. StartLines().Matches(log).Select(m => Ms(m.Groups[1].Value))];
                if (starts.Count != 2)
                {
                    throw new InvalidOperationException($"level {level + 1}: expected a Play and a Restart, the game logged {starts.Count} starts");
                }
                plays.Add(starts[0]);
                restarts.Add(starts[1]);
                after.AddRange(AfterLines().Matches(log).Select(m => Ms(m.Groups[1].Value)));
            }
            double play = BenchRuns.Median(plays);
            double restart = BenchRuns.Median(restarts);
            double next = BenchRuns.Median(after);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup.level_{level + 1:00}_start_ms: play {play:F1}, restart {restart:F1}, slowest after {next:F1}"));
            double slowest = Math.Max(play, restart);
            if (slowest > worst)
            {
                worst = slowest;
                worstLevel = level + 1;
            }
            if (next > worstAfter)
            {
                worstAfter = next;
                worstAfterLevel = level + 1;
            }
        }
        output.WriteLine($"startup.worst_level_start_ms: {F(worst, "F1")}");
        output.WriteLine($"startup.worst_level_start_level: {worstLevel}");
        // Work moved out of the start frame must not make a frame soon after it the slow one instead.
        output.WriteLine($"startup.worst_after_start_ms: {F(worstAfter, "F1")}");
        output.WriteLine($"startup.worst_after_start_level: {worstAfterLevel}");
    }

    private static double Ms(string value) => double.Parse(value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"level \d+ started in a frame of ([0-9.]+) ms")]
    private static partial Regex StartLines();

    [GeneratedRegex(@"after level \d+ started: slowest of the next \d+ frames at \+\d+, ([0-9.]+) ms")]
    private static partial Regex AfterLines();
}
