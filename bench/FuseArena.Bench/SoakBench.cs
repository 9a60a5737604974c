using System.Diagnostics;
using System.Globalization;
using FuseArena.Engine;
using FuseArena.Game;

namespace FuseArena.Bench;

/// <summary>
/// One hour of game time, headless, with the bot playing every level in turn: after each win or
/// loss the next level comes up (a level the bot has not ended after a few minutes is moved on
/// from by a reload). Errors logged, reloads, and the live objects and managed heap at the same
/// point of the second and the last visit to each level (its first frame of play), so a leak
/// shows as growth between two moments that should be alike; and the game seconds played per
/// wall-clock second.
/// </summary>
internal static class SoakBench
{
    private const double GameSeconds = 3600;

    /// <summary>A visit to one level ends by a reload after this long, so the hour sees every level.</summary>
    private const double MaxVisitSeconds = 180;

    /// <summary>Pieces of the hour whose speeds give the median.</summary>
    private const int SpeedSlices = 10;

    private const int Seed = 1;

    public static void Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var game = new BotGame(Seed, startLevel: 0);
        GameHost host = game.Host;
        int frames = (int)(GameSeconds / BotGame.FrameTime);
        int slice = frames / SpeedSlices;
        var speeds = new List<double>();
        var samples = new Dictionary<int, List<(double Objects, double HeapMb)>>();
        var seen = new HashSet<int>();
        Scene? scene = host.Scene;
        long ended = 0;
        double visitStart = 0;
        int reloads = 0;
        int timeouts = 0;
        bool sampleDue = false;
        var clock = Stopwatch.StartNew();
        double sliceStart = 0;
        for (int f = 1; f <= frames; f++)
        {
            game.Step();
            if (host.Scene != scene)
            {
                scene = host.Scene;
                reloads++;
                visitStart = host.Time.Now;
                sampleDue = true;
            }
            if (sampleDue && GameManager.gameState == GameState.Play)
            {
                // Taken outside the timed part: a full collection is slow.
                clock.Stop();
                if (!samples.TryGetValue(GameManager.levelId, out List<(double, double)>? visits))
                {
                    samples[GameManager.levelId] = visits = [];
                }
                visits.Add((RunReport.LiveObjects(host.Scene), GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0)));
                clock.Start();
                sampleDue = false;
            }
            if (game.Ended != ended)
            {
                ended = game.Ended;
                seen.Add(PlayedLevel(host));
                // After a loss the same level would come again; the soak moves on to the next one.
                host.Prefs.SetInt(GameManager.LevelKey, (PlayedLevel(host) + 1) % BotGame.LevelCount);
            }
            else if (host.Time.Now - visitStart > MaxVisitSeconds)
            {
                seen.Add(GameManager.levelId);
                host.Prefs.SetInt(GameManager.LevelKey, (GameManager.levelId + 1) % BotGame.LevelCount);
                host.LoadScene(GameScenes.Game);
                timeouts++;
                visitStart = host.Time.Now;
            }
            if (f % slice == 0)
            {
                double wall = clock.Elapsed.TotalSeconds - sliceStart;
                speeds.Add(slice * BotGame.FrameTime / Math.Max(wall, 1e-9));
                sliceStart = clock.Elapsed.TotalSeconds;
            }
        }

        // Each level against itself, its second visit against its last: the first round through the
        // levels fills pools and caches. The largest growth of any level is the figure.
        var twice = samples.Values.Where(v => v.Count >= 3).ToList();
        double objectsGrowth = twice.Count == 0 ? double.NaN : twice.Max(v => v[^1].Objects - v[1].Objects);
        double heapGrowth = twice.Count == 0 ? double.NaN : twice.Max(v => v[^1].HeapMb - v[1].HeapMb);
        Print(output, "soak.errors", game.Errors, "F0");
        Print(output, "soak.reloads", reloads, "F0");
        Print(output, "soak.timeouts", timeouts, "F0");
        Print(output, "soak.levels_seen", seen.Count, "F0");
        Print(output, "soak.levels_won", host.Counters[GameCounters.LevelsWon], "F0");
        Print(output, "soak.levels_lost", host.Counters[GameCounters.LevelsLost], "F0");
        Print(output, "soak.levels_compared", twice.Count, "F0");
        Print(output, "soak.live_objects_growth", objectsGrowth, "F0");
        Print(output, "soak.heap_growth_mb", heapGrowth, "F2");
        Print(output, "soak.sim_speed", BenchRuns.Median(speeds), "F1");
        if (game.LastError is { } error)
        {
            output.WriteLine($"soak.last_error: {error}");
        }
    }

    /// <summary>The level just ended: a win has already moved the index on to the next one.</summary>
    private static int PlayedLevel(GameHost host)
    {
        int id = GameManager.levelId;
        bool won = GameManager.Main?.winWindow?.ActiveSelf == true;
        return won ? (id - 1 + BotGame.LevelCount) % BotGame.LevelCount : id;
    }

    private static void Print(TextWriter output, string name, double value, string format) =>
        output.WriteLine($"{name}: {value.ToString(format, CultureInfo.InvariantCulture)}");
}
