using FuseArena.Engine;
using FuseArena.Game;

namespace FuseArena.Bench;

/// <summary>
/// The real game scene on a headless host with the game's bot at the pad, its progress in a
/// store that lives in memory. The game keeps its flow in process-wide state, so a process plays
/// one of these at a time, each from a fresh start.
/// </summary>
internal sealed class BotGame
{
    public const float FrameTime = 1f / 60f;

    /// <param name="tap">What watches the frames from the first scene's load on, such as a replay recorder.</param>
    public BotGame(int seed, int startLevel, IFrameTap? tap = null, int scene = GameScenes.Game)
    {
        FlowStatics.Reset();
        PlayerController.main = null;
        var log = new PlatformLog();
        log.AddSink((level, line) =>
        {
            if (level == LogLevel.Error)
            {
                Errors++;
                LastError = line;
            }
        });
        IntStore prefs = IntStore.InMemory(log);
        prefs.SetInt(GameManager.LevelKey, startLevel);
        Host = new GameHost(GameScenes.CreateRegistry(), seed, prefs, log) { Autopilot = new Autopilot(seed), Tap = tap };
        Host.LoadSceneImmediately(scene);
    }

    public GameHost Host { get; }

    public int Errors { get; private set; }

    public string? LastError { get; private set; }

    public static int LevelCount => LevelCatalog.Levels.Count;

    /// <summary>Levels that have ended, won or lost.</summary>
    public long Ended => Host.Counters[GameCounters.LevelsWon] + Host.Counters[GameCounters.LevelsLost];

    public void Step() => Host.RunFrame(FrameTime);
}
