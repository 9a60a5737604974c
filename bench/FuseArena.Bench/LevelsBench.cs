using System.Diagnostics;
using System.Globalization;
using FuseArena.Engine;
using FuseArena.Game;

namespace FuseArena.Bench;

/// <summary>
/// The game's bot on every level over a hundred seeds: the share of runs it wins, with its 90 %
/// interval, and the median game time a win takes, per level. A run ends with the level's win or loss, or as a loss after
/// a few minutes of neither. The runs are independent, and the game keeps its flow in
/// process-wide state, so they are spread over one worker process per core.
/// </summary>
internal static class LevelsBench
{
    public const string WorkerCommand = "levels-worker";

    /// <summary>Seeds per level: twenty give a rate only to about ±11 points, too coarse to put levels in order.</summary>
    public const int DefaultSeeds = 100;

    /// <summary>Overrides the seeds per level, for a quick look at a change.</summary>
    public const string SeedsVariable = "FUSEARENA_LEVELS_SEEDS";

    /// <summary>Plays only these levels (numbers from 1, comma-separated), to look at a few levels' change cheaply.</summary>
    public const string OnlyVariable = "FUSEARENA_LEVELS_ONLY";

    /// <summary>The normal quantile of a two-sided 90 % interval.</summary>
    private const double Z90 = 1.6449;

    /// <summary>A run that has neither won nor lost by now counts as lost.</summary>
    private const double MaxRunSeconds = 300;

    public static void Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        int levels = BotGame.LevelCount;
        int seeds = int.TryParse(Environment.GetEnvironmentVariable(SeedsVariable), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : DefaultSeeds;
        int[] played = Played(Environment.GetEnvironmentVariable(OnlyVariable), levels, output);
        var jobs = new List<string>();
        for (int s = 1; s <= seeds; s++)
        {
            foreach (int l in played)
            {
                jobs.Add(string.Create(CultureInfo.InvariantCulture, $"{l}:{s}"));
            }
        }
        int workers = Math.Min(Environment.ProcessorCount, jobs.Count);
        var clock = Stopwatch.StartNew();
        var results = new List<(int Level, int Seed, bool Won, double Seconds)>();
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
        {
            string[] mine = [.. jobs.Where((_, i) => i % workers == w)];
            foreach ((int Level, int Seed, bool Won, double Seconds) r in RunWorker(mine))
            {
                lock (results)
                {
                    results.Add(r);
                }
            }
        });

        output.WriteLine($"levels.runs: {results.Count} ({seeds} seeds a level, {workers} workers, {clock.Elapsed.TotalSeconds:F0} s)");
        output.WriteLine("| level | name | win rate | 90 % interval | median time to win |");
        output.WriteLine("|---|---|---|---|---|");
        foreach (int l in played)
        {
            var runs = results.Where(r => r.Level == l).ToList();
            var wins = runs.Where(r => r.Won).ToList();
            double rate = runs.Count == 0 ? 0 : 100.0 * wins.Count / runs.Count;
            double median = wins.Count == 0 ? double.NaN : BenchRuns.Median(wins.Select(r => r.Seconds));
            string name = LevelCatalog.Levels[l].Name;
            (double low, double high) = Interval(wins.Count, runs.Count);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {l + 1} | {name} | {rate:F0} % | {low:F0}–{high:F0} % | {(wins.Count == 0 ? "-" : $"{median:F0} s")} |"));
        }
        foreach (int l in played)
        {
            var runs = results.Where(r => r.Level == l).ToList();
            var wins = runs.Where(r => r.Won).ToList();
            (double low, double high) = Interval(wins.Count, runs.Count);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"levels.{l + 1:00}.win_rate: {(runs.Count == 0 ? 0 : 100.0 * wins.Count / runs.Count):F0}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"levels.{l + 1:00}.win_rate_90: {low:F0} {high:F0}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"levels.{l + 1:00}.median_seconds_to_win: {(wins.Count == 0 ? double.NaN : BenchRuns.Median(wins.Select(r => r.Seconds))):F1}"));
        }
    }

    /// <summary>
    /// The levels to play, as indices: every level when the override is unset; the numbers it
    /// names, in order and once each, otherwise. Numbers outside the levels are dropped with one line,
    /// and an override that names none plays them all.
    /// </summary>
    public static int[] Played(string? only, int levels, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        int[] all = [.. Enumerable.Range(0, levels)];
        if (string.IsNullOrWhiteSpace(only))
        {
            return all;
        }
        var picked = new SortedSet<int>();
        var bad = new List<string>();
        foreach (string part in only.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= levels)
            {
                picked.Add(n - 1);
            }
            else
            {
                bad.Add(part);
            }
        }
        if (bad.Count > 0 || picked.Count == 0)
        {
            output.WriteLine($"{OnlyVariable}: {(bad.Count > 0 ? string.Join(", ", bad) + " not a level from 1 to " + levels : "no level named")}{(picked.Count == 0 ? "; playing every level" : "")}");
        }
        return picked.Count == 0 ? all : [.. picked];
    }

    /// <summary>
    /// The Wilson interval of a rate, in percent: unlike the plain one it stays inside 0..100 and
    /// keeps its width at rates near either end, where the first and last levels sit.
    /// </summary>
    public static (double Low, double High) Interval(int wins, int runs)
    {
        if (runs <= 0)
        {
            return (0, 100);
        }
        double p = (double)wins / runs;
        double z2 = Z90 * Z90;
        double centre = (p + (z2 / (2 * runs))) / (1 + (z2 / runs));
        double half = Z90 * Math.Sqrt((p * (1 - p) / runs) + (z2 / (4.0 * runs * runs))) / (1 + (z2 / runs));
        return (100 * Math.Max(0, centre - half), 100 * Math.Min(1, centre + half));
    }

    /// <summary>The worker's side: plays each "level:seed" job in turn and prints one line per run.</summary>
    public static int Worker(IReadOnlyList<string> jobs, TextWriter output)
    {
        foreach (string job in jobs)
        {
            string[] parts = job.Split(':');
            int level = int.Parse(parts[0], CultureInfo.InvariantCulture);
            int seed = int.Parse(parts[1], CultureInfo.InvariantCulture);
            (bool won, double seconds) = Play(level, seed);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level} {seed} {(won ? 1 : 0)} {seconds:F2}"));
            output.Flush();
        }
        return 0;
    }

    /// <summary>One run from the menu: the bot starts the level and plays it to its end.</summary>
    public static (bool Won, double Seconds) Play(int level, int seed)
    {
        var game = new BotGame(seed, level);
        double started = -1;
        while (game.Ended == 0)
        {
            game.Step();
            double now = game.Host.Time.Now;
            if (started < 0 && GameManager.gameState == GameState.Play)
            {
                started = now;
            }
            if (started >= 0 && now - started > MaxRunSeconds)
            {
                return (false, now - started);
            }
        }
        return (game.Host.Counters[GameCounters.LevelsWon] > 0, game.Host.Time.Now - started);
    }

    private static List<(int Level, int Seed, bool Won, double Seconds)> RunWorker(string[] jobs)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
        {
            start.ArgumentList.Add(typeof(LevelsBench).Assembly.Location);
        }
        start.ArgumentList.Add(WorkerCommand);
        foreach (string j in jobs)
        {
            start.ArgumentList.Add(j);
        }
        using Process p = Process.Start(start)!;
        var results = new List<(int, int, bool, double)>();
        while (p.StandardOutput.ReadLine() is { } line)
        {
            string[] f = line.Split(' ');
            if (f.Length == 4)
            {
                results.Add((int.Parse(f[0], CultureInfo.InvariantCulture), int.Parse(f[1], CultureInfo.InvariantCulture), f[2] == "1", double.Parse(f[3], CultureInfo.InvariantCulture)));
            }
        }
        p.WaitForExit();
        return results;
    }
}
