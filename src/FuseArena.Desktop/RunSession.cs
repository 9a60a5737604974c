using FuseArena.Desktop.Cli;
using FuseArena.Engine;
using FuseArena.Game;

namespace FuseArena.Desktop;

/// <summary>
/// One run of the game, whether drawn in a window or headless: the host with its store, outside
/// services and bot, the first scene, and the report written at the end.
/// </summary>
internal sealed class RunSession
{
    private readonly DesktopOptions _options;
    private RunReport? _report;

    public RunSession(DesktopOptions options, SceneRegistry scenes, Action<LogLevel, string> sink)
    {
        _options = options;
        var log = new PlatformLog();
        log.AddSink(sink);
        string dataDir = DataDirectory.Resolve(options.DataDir);
        LogFile = LogFile.Open(dataDir, out string? noLog);
        if (LogFile is null)
        {
            log.Warn($"the game's log file cannot be written: {noLog}");
        }
        else
        {
            log.AddSink(LogFile.Write);
        }
        IntStore store = IntStore.Open(dataDir, log);
        Host = new GameHost(scenes, options.Seed, store, log);
        HostServices.Of(Host).UseDataDirectory(dataDir, log);
        GameSession session = GameSession.Of(Host);
        session.Settings = GameSettings.Open(dataDir, log);
        // The menu left idle plays a demo of the game.
        session.Attract = AttractMode.Begin;
        if (options.Autoplay)
        {
            Host.Autopilot = new Autopilot(options.Seed);
        }
        SceneIndex = options.Scene is null ? 0 : scenes.IndexOf(options.Scene);
    }

    public GameHost Host { get; }

    /// <summary>The game's log file in the data directory, or null when it cannot be written.</summary>
    public LogFile? LogFile { get; }

    public int SceneIndex { get; }

    /// <summary>Loads the first scene; the report counts from here.</summary>
    public void Start()
    {
        Host.LoadSceneImmediately(SceneIndex);
        if (_options.Report is not null)
        {
            _report = RunReport.Begin(Host);
        }
    }

    /// <summary>Writes the report if one was asked for; the exit code, with one line on stderr when it could not be written.</summary>
    public int Finish(TextWriter stderr)
    {
        if (_report is null || _options.Report is null)
        {
            return DesktopApp.ExitOk;
        }
        _report.Finish();
        string? problem = _report.Write(_options.Report);
        if (problem is null)
        {
            return DesktopApp.ExitOk;
        }
        stderr.WriteLine($"FuseArena: cannot write the report {_options.Report}: {problem}");
        return DesktopApp.ExitFailed;
    }
}
