using System.Diagnostics;
using FuseArena.Engine;
using FuseArena.Game;

namespace FuseArena.Bench;

/// <summary>
/// What keeping every run costs and what watching one takes: the bot plays every level over a
/// few seeds with the recorder on, each to its end, and then a ten-minute fight. It prints the
/// bytes a replay takes per frame (the whole file, and the frames' own coding before packing),
/// the largest file, whether every replay played back matching to its end, what recording
/// allocates on a quiet frame (goal 0), and the time a seek
/// to the end takes: measured for the ten-minute fight, and for a ten-minute level at the
/// re-simulation speed of the slowest level replay.
/// </summary>
internal static class ReplaysBench
{
    public const int Seeds = 3;

    /// <summary>Ten minutes of frames at 60 per second.</summary>
    public const int TenMinutes = 36_000;

    /// <summary>A level not ended in this many frames of play is left, as the levels bench counts it lost.</summary>
    private const int MaxFrames = 300 * 60;

    public static void Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var kept = new List<Replay>();
        for (int level = 0; level < BotGame.LevelCount; level++)
        {
            for (int seed = 1; seed <= Seeds; seed++)
            {
                kept.Add(Record(seed, level, GameScenes.Game, MaxFrames));
            }
        }
        long frames = kept.Sum(r => (long)r.FrameCount);
        long bytes = kept.Sum(r => (long)r.ToBytes().Length);
        long coded = kept.Sum(r => (long)r.Frames.Length);
        bool allMatch = kept.All(r => PlayThrough(r).Mismatch is null);
        output.WriteLine($"replays.runs: {kept.Count} ({frames} frames)");
        output.WriteLine(FormattableString.Invariant($"replays.bytes_per_frame: {bytes / (double)frames:F2}"));
        output.WriteLine(FormattableString.Invariant($"replays.coded_bytes_per_frame: {coded / (double)frames:F2}"));
        output.WriteLine(FormattableString.Invariant($"replays.largest_kb: {kept.Max(r => r.ToBytes().Length) / 1024.0:F1}"));
        output.WriteLine($"replays.all_match: {(allMatch ? 1 : 0)}");
        output.WriteLine(FormattableString.Invariant($"replays.recording_bytes_per_quiet_frame: {RecordingAllocations():F1}"));

        // The level whose replay re-simulates slowest per frame stands for the busiest ten minutes.
        Replay slowest = kept.OrderByDescending(r => r.FrameCount).Take(6).MaxBy(r => SecondsToEnd(r) / r.FrameCount)!;
        Replay fight = Record(1, 0, GameScenes.Fight, TenMinutes);
        BenchRuns.Report(output, () =>
        {
            var f = new Figures();
            f.Add("replays.seek_ten_minute_fight_s", SecondsToEnd(fight), "F2");
            f.Add("replays.seek_ten_minute_level_s", SecondsToEnd(slowest) * TenMinutes / slowest.FrameCount, "F2");
            return f;
        }, repeats: 3, warm: () => SecondsToEnd(slowest));
    }

    /// <summary>One bot run from a fresh start, kept: to the level's end (or the frame limit), or the fight for so many frames.</summary>
    private static Replay Record(int seed, int level, int scene, int maxFrames)
    {
        var recorder = new ReplayRecorder(null);
        var game = new BotGame(seed, level, recorder, scene);
        for (int i = 0; i < maxFrames && recorder.Last is null; i++)
        {
            game.Step();
        }
        recorder.Close(game.Host);
        return recorder.Last ?? throw new BenchCannotRunException($"the bot's run of scene {scene} level {level + 1} seed {seed} kept no replay");
    }

    /// <summary>Bytes allocated per frame by a game on its menu with the recorder on, once warm: the game's quiet frames allocate nothing, so this is the recorder's.</summary>
    private static double RecordingAllocations()
    {
        const int Warm = 600;
        const int Measured = 3000;
        var recorder = new ReplayRecorder(null);
        var game = new BotGame(1, 0, recorder);
        game.Host.Autopilot = null;
        for (int i = 0; i < Warm; i++)
        {
            game.Step();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Measured; i++)
        {
            game.Step();
        }
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Measured;
    }

    private static ReplayPlayer PlayThrough(Replay replay)
    {
        var player = new ReplayPlayer(replay, GameScenes.CreateRegistry());
        player.Begin();
        player.RunTo(replay.FrameCount);
        return player;
    }

    /// <summary>What a seek from the start to the end takes: the scene built again and every frame played, nothing drawn.</summary>
    private static double SecondsToEnd(Replay replay)
    {
        long start = Stopwatch.GetTimestamp();
        ReplayPlayer player = PlayThrough(replay);
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        return player.Mismatch is null ? seconds : throw new BenchCannotRunException(player.Mismatch);
    }
}
