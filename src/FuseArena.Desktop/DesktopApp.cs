using System.Runtime.CompilerServices;
using FuseArena.Desktop.Cli;
using FuseArena.Desktop.Platform;
using FuseArena.Desktop.Scripting;
using FuseArena.Engine;
using FuseArena.Game;

namespace FuseArena.Desktop;

/// <summary>
/// The executable's steps in order: options, script, display, window. Every way it can fail
/// ends in one line and an exit code: 2 for bad input, 1 for a machine that cannot run it.
/// </summary>
internal static class DesktopApp
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitBadInput = 2;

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
        Task<string?> noDisplay = Task.Run(() => DisplayProbe.FindProblem(environment));
        SceneRegistry scenes = GameScenes.CreateRegistry();
        DesktopOptions? options = OptionParser.Parse(args, [.. scenes.Names], out string? error);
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

        if (options.Report is not null && RunReport.CheckWritable(options.Report) is { } noReport)
        {
            stderr.WriteLine($"FuseArena: --report: cannot write {options.Report}: {noReport}");
            return ExitBadInput;
        }

        // The console shows what a user must see; the whole log is in the data directory's log file.
        Action<LogLevel, string> sink = (level, line) =>
        {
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
            return RunHeadless(options, script, scenes, sink, stderr);
        }

        if (noDisplay.GetAwaiter().GetResult() is { } displayProblem)
        {
            stderr.WriteLine($"FuseArena: no display found ({displayProblem}); run it on a desktop or under xvfb-run");
            return ExitFailed;
        }

        var session = new RunSession(options, scenes, sink);
        var window = new GameWindow(options, script, session);
        // The first scene is built on a worker while this thread waits for the graphics check and opens the window.
        Task build = Task.Run(session.Start);
        string? graphicsProblem = noGraphics!.GetAwaiter().GetResult();
        if (graphicsProblem is not null)
        {
            stderr.WriteLine($"FuseArena: cannot start: {graphicsProblem}");
            return ExitFailed;
        }
        try
        {
            window.Run(build);
            int code = session.Finish(stderr);
            if (window.FailedScreenshots > 0)
            {
                stderr.WriteLine($"FuseArena: {window.FailedScreenshots} screenshot{(window.FailedScreenshots == 1 ? "" : "s")} could not be saved (see above)");
                return ExitFailed;
            }
            return code;
        }
        catch (DllNotFoundException e)
        {
            stderr.WriteLine($"FuseArena: cannot start: a native library could not be loaded ({FirstSentence(e.Message)})");
            return ExitFailed;
        }
        catch (Exception e)
        {
            string what = window.Started ? "stopped" : "cannot start";
            stderr.WriteLine($"FuseArena: {what}: {e.GetType().Name}: {FirstLine(e.Message)}");
            return ExitFailed;
        }
    }

    /// <summary>
    /// A run with no window: as in a window, only warnings and errors reach the console (everything
    /// with --verbose), and Ctrl+C ends it cleanly at the end of a frame, with its report.
    /// </summary>
    private static int RunHeadless(DesktopOptions options, InputScript? script, SceneRegistry scenes, Action<LogLevel, string> sink, TextWriter stderr)
    {
        var session = new RunSession(options, scenes, sink);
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
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            stderr.WriteLine($"FuseArena: stopped: {e.GetType().Name}: {FirstLine(e.Message)}");
            session.Finish(stderr);
            return ExitFailed;
        }
        finally
        {
            Console.CancelKeyPress -= cancel;
        }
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
