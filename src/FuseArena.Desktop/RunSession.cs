using FuseArena.Desktop.Cli;
using FuseArena.Desktop.Crash;
using FuseArena.Engine;
using FuseArena.Game;

namespace FuseArena.Desktop;

/// <summary>
/// One run of the game, whether drawn in a window or headless: the host with its store, outside
/// services, bot and replay recorder, the first scene, and the report written at the end. A
/// headless run of a replay has the replay's own host instead, which keeps nothing.
/// </summary>
internal sealed class RunSession
{
    private readonly DesktopOptions _options;
    private readonly ReplayRecorder? _recorder;
    private RunReport? _report;

    public RunSession(DesktopOptions options, SceneRegistry scenes, Action<LogLevel, string> sink, Replay? playback = null)
    {
        _options = options;
        var log = new PlatformLog();
        log.AddSink(sink);
        string dataDir = DataDirectory.Resolve(options.DataDir);
        DataDir = dataDir;
        // A log file that stops (a full disk) is said on the console, where it can still be read.
        LogFile = LogFile.Open(dataDir, out string? noLog, stopped: log.Warn);
        if (LogFile is null)
        {
            log.Warn($"the game's log file cannot be written: {noLog}");
        }
        else
        {
            log.AddSink(LogFile.Write);
        }
        log.Info($"{BuildInfo.Current.Line} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}; data folder {dataDir}");
        if (playback is not null && options.Headless)
        {
            Player = new ReplayPlayer(playback, scenes, log);
            Host = Player.Host;
            SceneIndex = playback.Start.Scene;
            return;
        }
        IntStore store = IntStore.Open(dataDir, log);
        Host = new GameHost(scenes, options.Seed, store, log);
        HostServices.Of(Host).UseDataDirectory(dataDir, log);
        GameSession session = GameSession.Of(Host);
        session.Settings = GameSettings.Open(dataDir, log);
        session.Stars = StarStore.Open(dataDir, log);
        // The menu left idle plays a demo of the game.
        session.Attract = AttractMode.Begin;
        // The command line wins over the setting; without it the setting applies now and on every change.
        Host.PhysicsThreading = options.PhysicsThreads ?? ThreadingOf(session.Settings);
        if (options.PhysicsThreads is null)
        {
            session.Settings.Changed += s => Host.PhysicsThreading = ThreadingOf(s);
        }
        // Jitter2's pool is the process's: its threads are made once, now, on a worker, while the first scene is built,
        // for the automatic threading unless the command line fixed another, so turning the setting on later needs no new ones.
        PhysicsThreading threading = options.PhysicsThreads ?? PhysicsThreading.Auto;
        _ = Task.Run(() => PhysicsPool.Prepare(threading));
        if (options.Autoplay)
        {
            Host.Autopilot = new Autopilot(options.Seed);
        }
        if (options.Party is { } party)
        {
            session.Party = new PartyMatch(party, options.Seed);
        }
        session.DailyScores = DailyScores.Open(dataDir, log);
        ReplayLibrary library = ReplayLibrary.Open(dataDir, log);
        // The replays of the daily's best times are kept as long as their times are.
        library.KeepAlso = session.DailyScores.HeldReplays;
        _recorder = new ReplayRecorder(library);
        _recorder.Kept += session.DailyScores.OnKept;
        session.Replays = _recorder;
        Host.Tap = _recorder;
        SceneIndex = options.Scene is null ? 0 : scenes.IndexOf(options.Scene);
        if (playback is not null)
        {
            // In a window a replay opens in the viewer, and leaving it goes on to the Replays screen.
            session.Watch = new WatchRequest(options.Replay, playback, WatchReturn.Replays);
            SceneIndex = GameScenes.Replay;
        }
    }

    public GameHost Host { get; }

    /// <summary>The folder the game keeps its files in: progress, replays, pictures.</summary>
    public string DataDir { get; }

    /// <summary>The replay a headless run plays through, or null for a run that plays (in a window the viewer plays it).</summary>
    public ReplayPlayer? Player { get; }

    private static PhysicsThreading ThreadingOf(GameSettings settings) => settings.PhysicsThreadsAuto ? PhysicsThreading.Auto : PhysicsThreading.Single;

    /// <summary>The game's log file in the data directory, or null when it cannot be written.</summary>
    public LogFile? LogFile { get; }

    public int SceneIndex { get; }

    /// <summary>Loads the first scene; the report counts from here.</summary>
    public void Start()
    {
        if (Player is not null)
        {
            Player.Begin();
        }
        else
        {
            Host.LoadSceneImmediately(SceneIndex);
        }
        if (_options.Report is not null)
        {
            _report = RunReport.Begin(Host);
        }
    }

    /// <summary>Between two frames, in a window or headless: --crash-test puts its system into whichever scene is loaded.</summary>
    public void BeforeFrame()
    {
        if (_options.CrashTest)
        {
            _ = Host.Scene?.GetSystem<CrashTestSystem>();
        }
    }

    /// <summary>The way out of a crash: the replays already handed to the writer are written, and nothing more is kept.</summary>
    public void WaitForReplays() => _recorder?.Library?.WaitForWrites();

    /// <summary>Writes the report if one was asked for; the exit code, with one line on stderr when it could not be written.</summary>
    public int Finish(TextWriter stderr)
    {
        // A level still being played when the run ends is kept as left.
        _recorder?.Close(Host);
        int code = DesktopApp.ExitOk;
        if (Player?.Mismatch is { } mismatch)
        {
            stderr.WriteLine($"FuseArena: {mismatch}");
            code = DesktopApp.ExitFailed;
        }
        if (_report is null || _options.Report is null)
        {
            return code;
        }
        _report.Finish();
        string? problem = _report.Write(_options.Report);
        if (problem is null)
        {
            return code;
        }
        stderr.WriteLine($"FuseArena: cannot write the report {_options.Report}: {problem}");
        return DesktopApp.ExitFailed;
    }
}
