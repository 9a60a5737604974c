using System.Diagnostics;

namespace FuseArena.Desktop.Tests;

/// <summary>The built game run as its own process, as a player starts it, with or without a display.</summary>
internal static class GameProcess
{
    public static (int Code, string Out, string Err) Run(bool withDisplay, params string[] args) =>
        RunIn(AppContext.BaseDirectory, withDisplay, args);

    /// <summary>The game as built into another folder, such as a copy of it with a file taken out.</summary>
    public static (int Code, string Out, string Err) RunIn(string folder, bool withDisplay, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(folder, "FuseArena.dll"));
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        if (!withDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        using Process p = Process.Start(start)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end: {string.Join(' ', args)}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Copies the built game, with everything beside it, into a folder of the test's own to spoil.</summary>
    public static void CopyGameTo(string folder)
    {
        string from = AppContext.BaseDirectory;
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(folder, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }
}
