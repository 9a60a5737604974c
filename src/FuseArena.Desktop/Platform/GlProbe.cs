using System.Diagnostics;
using Raylib_cs;

namespace FuseArena.Desktop.Platform;

/// <summary>
/// Makes sure the display can give the game an OpenGL 3.3 context before the window asks,
/// because raylib crashes the whole process when it cannot: on X11 by asking GLX directly,
/// elsewhere by opening a hidden window in a child process, whose death is then ours to report.
/// </summary>
internal static class GlProbe
{
    /// <summary>The hidden command-line switch that makes the executable run the check and exit.</summary>
    public const string ChildSwitch = "--check-graphics";

    private const int NoNativeLibrary = 3;

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    /// <summary>Why this display cannot run the game's graphics, or null when it can.</summary>
    public static string? FindProblem(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        string? x = environment("DISPLAY");
        if (OperatingSystem.IsLinux() && !string.IsNullOrWhiteSpace(x))
        {
            GlxProbe.Verdict verdict = GlxProbe.Check(x, out string? problem);
            if (verdict != GlxProbe.Verdict.CannotTell)
            {
                return problem;
            }
        }
        return FindProblemInChild();
    }

    /// <summary>
    /// The same verdict, worked out on workers once <paramref name="noDisplay"/> has found a
    /// display (null when it found none). On a local X display the in-process check starts at
    /// once, beside the display check, since it cannot hang there and it takes longest; its
    /// answer counts only once the display is found, and the child is started only then.
    /// </summary>
    public static Task<string?> FindProblemAsync(Func<string, string?> environment, Task<string?> noDisplay)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(noDisplay);
        string? x = environment("DISPLAY");
        if (!OperatingSystem.IsLinux() || !XDisplayName.TryParse(x, out XDisplayName name) || !name.IsLocal)
        {
            return noDisplay.ContinueWith(d => d.Result is null ? FindProblem(environment) : null, TaskScheduler.Default);
        }
        Task<(GlxProbe.Verdict Verdict, string? Problem)> glx = Task.Run(() => (GlxProbe.Check(x!, out string? problem), problem));
        return Task.WhenAll(noDisplay, glx).ContinueWith(
            _ => noDisplay.Result is not null ? null : glx.Result.Verdict != GlxProbe.Verdict.CannotTell ? glx.Result.Problem : FindProblemInChild(),
            TaskScheduler.Default);
    }

    private static string? FindProblemInChild()
    {
        string? exe = Environment.ProcessPath;
        if (string.IsNullOrEmpty(exe))
        {
            return null;
        }
        var start = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Started as "dotnet FuseArena.dll" the host needs the assembly again (a single-file build never is).
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(GlProbe).Assembly.GetName().Name + ".dll"));
        }
        start.ArgumentList.Add(ChildSwitch);
        try
        {
            using Process child = Process.Start(start)!;
            // Drain the pipes so a chatty driver cannot stall the child.
            _ = child.StandardOutput.ReadToEndAsync();
            _ = child.StandardError.ReadToEndAsync();
            if (!child.WaitForExit(Timeout))
            {
                child.Kill();
                return "the graphics check did not finish";
            }
            return child.ExitCode switch
            {
                0 => null,
                NoNativeLibrary => "the native raylib library or one of its dependencies (libGL, X11) could not be loaded",
                int code => $"OpenGL 3.3 could not be started on this display (the graphics check exited with code {code})",
            };
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Without a way to run the check, go on and let the window try.
            return null;
        }
    }

    /// <summary>The child's side: a hidden window that either opens or takes the process down with it.</summary>
    public static int RunChild()
    {
        try
        {
            return OpenHiddenWindow();
        }
        catch (DllNotFoundException)
        {
            return NoNativeLibrary;
        }
    }

    private static int OpenHiddenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "FuseArena graphics check");
        bool ready = Raylib.IsWindowReady();
        if (ready)
        {
            Raylib.CloseWindow();
        }
        return ready ? 0 : 1;
    }
}
