using System.Diagnostics;
using FuseArena.Desktop.Platform;

namespace FuseArena.Desktop.Tests;

public class GlxProbeTests
{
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
        string display = $":{Random.Shared.Next(300, 900)}";
        using var server = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", $"{display} -nolisten tcp -screen 0 64x64x24 -extension GLX")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        try
        {
            var stop = Stopwatch.StartNew();
            while (DisplayProbe.FindProblem(name => name == "DISPLAY" ? display : null) is not null && stop.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(50);
            }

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
            server.Kill();
        }
    }
}
