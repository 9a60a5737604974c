using System.Runtime.CompilerServices;
using FuseArena.Desktop.Cli;
using FuseArena.Desktop.Crash;
using FuseArena.Desktop.Platform;
using FuseArena.Desktop.Scripting;
using FuseArena.Engine;
using FuseArena.Game;

namespace FuseArena.Desktop;

/// <summary>
/// The executable's steps in order: options, script, display, window. Every way it can fail
/// ends in one line and an exit code: 2 for bad input, 1 for a machine or a game folder that
/// cannot run it, 3 for a crash, whose line names the crash report it wrote.
/// </summary>
internal static class DesktopApp
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitBadInput = 2;
    public const int ExitCrashed = 3;

    public static int Run(string[] args, Func<string, string?> environment, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);

        if (args.Length == 1 && args[0] == GlProbe.ChildSwitch)
        {
            return GlProbe.RunChild();
        }

        // Reading the levels and looking for the display need no option: they run on workers from the
        // first moment, and what they find is said in the usual order once the options are known.
        Task<string?> levels = Task.Run(LoadLevels);
        Task<string?> fonts = Task.Run(UiFonts.FindProblem);
        Task<string?> noDisplay = Task.Run(() => DisplayProbe.FindProblem(environment));
        SceneRegistry scenes = GameScenes.CreateRegistry();
        DesktopOptions? options = OptionParser.Parse(args, [.. scenes.Names.Where(n => n != GameScenes.ReplayName)], out string? error);
        if (options is null)
        {
            stderr.WriteLine($"FuseArena: {error}");
            stderr.WriteLine(OptionParser.Usage);
            return ExitBadInput;
        }
        if (options.Help)
        {
            stdout.WriteLine(OptionParser.Usage);
            return ExitOk;
        }
        if (options.Version)
        {
            stdout.WriteLine(BuildInfo.Current.Line);
            return ExitOk;
        }

        // From here on, an exception nobody catches, on this thread or another, ends in a crash report.
        var crash = new CrashReport(DataDirectory.Resolve(options.DataDir), args, BuildInfo.Current);
        UnhandledExceptionEventHandler elsewhere = (_, e) => Crashed(crash, e.ExceptionObject as Exception ?? new InvalidOperationException($"{e.ExceptionObject}"), stderr);
        AppDomain.CurrentDomain.UnhandledException += elsewhere;
        try
        {
            return Start(options, environment, scenes, levels, fonts, noDisplay, crash, stderr);
        }
#pragma warning disable CA1031 // Whatever escapes the game ends in a crash report, not in the runtime's own dump.
        catch (Exception e)
#pragma warning restore CA1031
        {
            return Crashed(crash, e, stderr);
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= elsewhere;
        }
    }

    private static int Start(
        DesktopOptions options, Func<string, string?> environment, SceneRegistry scenes, Task<string?> levels, Task<string?> fonts,
        Task<string?> noDisplay, CrashReport crash, TextWriter stderr)
    {
        // The first scene's loop and the game's sound effects take longer to make than the window takes to open: begin them now.
        SceneMusic.Prepare(SceneMusic.FirstTrackOf(options.Scene));
        _ = Task.Run(static () => RuntimeHelpers.RunClassConstructor(typeof(GameSounds).TypeHandle));
        // The first analytics line is written on the first Play; its JSON writer's one-time set-up is done now instead.
        _ = Task.Run(static () => AnalyticsClient.FormatLine("start", [new("level", 1), new("time", 1f), new("name", "")], DateTimeOffset.UnixEpoch));
        // The graphics are checked on workers too; the window waits for the verdict before it opens.
        Task<string?>? noGraphics = null;
        if (!options.Headless)
        {
            noGraphics = GlProbe.FindProblemAsync(environment, noDisplay);
            UiFonts.Prepare();
        }

        InputScript? script = null;
        if (options.Script is not null)
        {
            try
            {
                script = ScriptParser.Load(options.Script);
            }
            catch (ScriptException e)
            {
                stderr.WriteLine(e.Message);
                return ExitBadInput;
            }
        }

        if (levels.GetAwaiter().GetResult() is { } brokenLevel)
        {
            stderr.WriteLine($"FuseArena: {brokenLevel}");
            return ExitFailed;
        }
        if (fonts.GetAwaiter().GetResult() is { } brokenFont)
        {
            stderr.WriteLine($"FuseArena: the UI font {brokenFont}; unpack the game again");
            return ExitFailed;
        }

        if (options.Party is { } party && PartyProblem(party) is { } badParty)
        {
            stderr.WriteLine($"FuseArena: {badParty}");
            return ExitBadInput;
        }

        Replay? replay = null;
        if (options.Replay is not null)
        {
            replay = ReplayFile.Read(options.Replay, out string? broken);
            if (replay is null)
            {
                stderr.WriteLine($"FuseArena: replay {options.Replay} {broken}");
                return ExitFailed;
            }
            // Said before it starts, so a replay that then stops is no surprise.
            foreach (string line in ReplayPlayer.Differences(replay))
            {
                stderr.WriteLine($"FuseArena: {line}");
            }
        }

        if (options.Report is not null && RunReport.CheckWritable(options.Report) is { } noReport)
        {
            stderr.WriteLine($"FuseArena: --report: cannot write {options.Report}: {noReport}");
            return ExitBadInput;
        }

        // The console shows what a user must see; the whole log is in the data directory's log file.
        Action<LogLevel, string> sink = (level, line) =>
        {
            crash.Tail.Write(level, line);
            if (level == LogLevel.Info && !options.Verbose)
            {
                return;
            }
            stderr.WriteLine(level switch
            {
                LogLevel.Warning => $"[fusearena] warning: {line}",
                LogLevel.Error => $"[fusearena] error: {line}",
                _ => $"[fusearena] {line}",
            });
        };
        if (options.Headless)
        {
            return RunHeadless(options, script, scenes, sink, crash, stderr, replay);
        }

        if (noDisplay.GetAwaiter().GetResult() is { } displayProblem)
        {
            stderr.WriteLine($"FuseArena: no display found ({displayProblem}); run it on a desktop or under xvfb-run");
            return ExitFailed;
        }

        var session = new RunSession(options, scenes, sink, replay);
        crash.Session = session;
        var window = new GameWindow(options, script, session);
        crash.Window = window;
        // The first scene is built on a worker while this thread waits for the graphics check and opens the window.
        Task build = Task.Run(session.Start);
        // The code a level's start runs for the first time is run once, on a scene of its own, so the first Play does not stall;
        // after the first scene is built, which it would otherwise slow down.
        Task warmUp = build.ContinueWith(static (_, log) => WarmUp((PlatformLog)log!), session.Host.Log, TaskScheduler.Default);
        string? graphicsProblem = noGraphics!.GetAwaiter().GetResult();
        if (graphicsProblem is not null)
        {
            stderr.WriteLine($"FuseArena: cannot start: {graphicsProblem}");
            return ExitFailed;
        }
        try
        {
            window.Run(build, warmUp);
            int code = session.Finish(stderr);
            if (window.FailedScreenshots > 0)
            {
                stderr.WriteLine($"FuseArena: {window.FailedScreenshots} screenshot{(window.FailedScreenshots == 1 ? "" : "s")} could not be saved (see above)");
                return ExitFailed;
            }
            return code;
        }
        catch (DllNotFoundException e) when (!window.Started)
        {
            stderr.WriteLine($"FuseArena: cannot start: a native library could not be loaded ({FirstSentence(e.Message)})");
            return ExitFailed;
        }
        catch (StartupProblemException e)
        {
            stderr.WriteLine($"FuseArena: cannot start: {e.Message}");
            return ExitFailed;
        }
    }

    /// <summary>Why a party set up on the command line cannot be played, or null: its seats, its arena, a floor under every start.</summary>
    private static string? PartyProblem(PartySetup party)
    {
        IReadOnlyList<LevelData> levels = LevelCatalog.Levels;
        if (party.Problem(levels.Count) is { } problem)
        {
            return problem;
        }
        return PartyStarts.Problem(party.Arena >= 0 ? [levels[party.Arena]] : levels, party.Seats.Count);
    }

    /// <summary>
    /// A run with no window: as in a window, only warnings and errors reach the console (everything
    /// with --verbose), and Ctrl+C ends it cleanly at the end of a frame, with its report.
    /// </summary>
    private static int RunHeadless(DesktopOptions options, InputScript? script, SceneRegistry scenes, Action<LogLevel, string> sink, CrashReport crash, TextWriter stderr, Replay? replay)
    {
        var session = new RunSession(options, scenes, sink, replay);
        crash.Session = session;
        bool stop = false;
        ConsoleCancelEventHandler cancel = (_, e) =>
        {
            e.Cancel = true;
            stop = true;
        };
        Console.CancelKeyPress += cancel;
        try
        {
            HeadlessLoop.Run(session, options, script, () => Volatile.Read(ref stop));
            return session.Finish(stderr);
        }
        finally
        {
            Console.CancelKeyPress -= cancel;
        }
    }

    private static void WarmUp(PlatformLog log)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        WarmUpScene.Run();
        log.Info($"warm-up scene played in {System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms");
    }

    /// <summary>
    /// The way out of a crash: the report in the data folder and one line naming it, and nothing
    /// else written, so the progress and settings stay as the last good save left them; only the
    /// replays handed to their writer before the crash are finished.
    /// </summary>
    private static int Crashed(CrashReport crash, Exception error, TextWriter stderr)
    {
        string what = $"{error.GetType().Name}: {FirstLine(error.Message)}";
        string? path;
        string? problem;
        try
        {
            path = crash.Write(error, DateTime.Now, out problem);
        }
#pragma warning disable CA1031 // A fault while reporting a crash must still end in the one line.
        catch (Exception e)
#pragma warning restore CA1031
        {
            path = null;
            problem = $"{e.GetType().Name}: {FirstLine(e.Message)}";
        }
        crash.Session?.LogFile?.Write(LogLevel.Error, $"crashed: {what}; crash report: {path ?? "none"}");
        // The runs kept before the crash were handed over whole; the writer finishes them before the process ends.
        crash.Session?.WaitForReplays();
        stderr.WriteLine(path is not null
            ? $"FuseArena: crashed ({what}); the crash report is {path}"
            : $"FuseArena: crashed ({what}); no crash report could be written ({problem})");
        return ExitCrashed;
    }

    /// <summary>Reads the level files; the problem with the first broken one, or null.</summary>
    private static string? LoadLevels()
    {
        try
        {
            _ = LevelCatalog.Levels;
            return null;
        }
        catch (LevelDataException e)
        {
            return e.Message;
        }
    }

    private static string FirstSentence(string message)
    {
        string line = FirstLine(message);
        int end = line.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? line.TrimEnd('.') : line[..end];
    }

    private static string FirstLine(string message)
    {
        int nl = message.IndexOfAny(['\r', '\n']);
        return (nl < 0 ? message : message[..nl]).Trim();
    }
}
