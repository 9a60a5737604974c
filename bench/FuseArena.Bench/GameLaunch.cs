using System.Diagnostics;
using System.Reflection;

namespace FuseArena.Bench;

/// <summary>The desktop game started as its own process, as a player starts it, for the benches that time a whole run.</summary>
internal static class GameLaunch
{
    /// <summary>The desktop build beside this bench's: the same configuration, which the bench's own build has just brought up to date.</summary>
    public static string GamePath()
    {
        string configuration = typeof(GameLaunch).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Release";
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "FuseArena.slnx")))
            {
                string game = Path.Combine(d.FullName, "src", "FuseArena.Desktop", "bin", configuration, "net10.0", "FuseArena.dll");
                return File.Exists(game) ? game : throw new FileNotFoundException($"build the game first: dotnet build -c {configuration} src/FuseArena.Desktop", game);
            }
        }
        throw new DirectoryNotFoundException("the bench runs from the repository's bench build");
    }

    /// <summary>Runs the game to its end; what it wrote on stderr, which with --verbose is its whole log.</summary>
    public static string Run(string game, string[] args, TimeSpan timeout)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(game);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        using Process p = Process.Start(start)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end: {string.Join(' ', args)}");
        }
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"the game ended with exit code {p.ExitCode}: {stderr.Result.Trim()}");
        }
        _ = stdout.Result;
        return stderr.Result;
    }
}
