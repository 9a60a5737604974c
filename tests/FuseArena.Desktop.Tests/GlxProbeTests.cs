using System.Diagnostics;
using FuseArena.Desktop.Platform;

namespace FuseArena.Desktop.Tests;

public class GlxProbeTests
{
    private static readonly TimeSpan ServerStartLimit = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan ServerStopLimit = TimeSpan.FromSeconds(5);
    private const int SigTerm = 15;

    [SkippableFact]
    public void The_test_display_gives_a_3_3_context()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        Skip.If(!OperatingSystem.IsLinux() || DisplayProbe.FindProblem(Environment.GetEnvironmentVariable) is not null || display is null, "no X display");

        Assert.Equal(GlxProbe.Verdict.Works, GlxProbe.Check(display, out string? problem));
        Assert.Null(problem);
    }

    [SkippableFact]
    public async Task A_display_without_opengl_is_reported_without_taking_the_process_down()
    {
        Skip.If(!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb"), "needs Xvfb to start a display without GLX");
        // Xvfb picks a free display and prints its number: a number of our own choosing can collide
        // with a display another run left a lock for.
        using var server = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", "-displayfd 1 -nolisten tcp -screen 0 64x64x24 -extension GLX")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        Task<string> errors = server.StandardError.ReadToEndAsync();
        try
        {
            string? number = await ReadWithin(server.StandardOutput, ServerStartLimit);
            Assert.True(int.TryParse(number, out _), $"Xvfb gave no display within {ServerStartLimit.TotalSeconds} s: {(server.HasExited ? await errors : "still starting")}");
            string display = $":{number}";

            Assert.Equal(GlxProbe.Verdict.Fails, GlxProbe.Check(display, out string? problem));
            Assert.Equal("the X display has no OpenGL (no GLX extension)", problem);
            // Checked on workers beside the display check, the verdict is the same once a display is
            // found, and none at all when the display check found none: its own message is the one said.
            Func<string, string?> environment = name => name == "DISPLAY" ? display : null;
            Assert.Equal(problem, await GlProbe.FindProblemAsync(environment, Task.FromResult<string?>(null)));
            Assert.Null(await GlProbe.FindProblemAsync(environment, Task.FromResult<string?>("no display")));
        }
        finally
        {
            Stop(server);
        }
    }

    private static async Task<string?> ReadWithin(StreamReader output, TimeSpan limit)
    {
        try
        {
            return (await output.ReadLineAsync().WaitAsync(limit))?.Trim();
        }
        catch (TimeoutException)
        {
            return null;
        }
    }

    // A killed X server leaves its lock file behind for good; asked to stop, it removes it.
    private static void Stop(Process server)
    {
        if (server.HasExited)
        {
            return;
        }
        if (kill(server.Id, SigTerm) != 0 || !server.WaitForExit(ServerStopLimit))
        {
            server.Kill();
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
