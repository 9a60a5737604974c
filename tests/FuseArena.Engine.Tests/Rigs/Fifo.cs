using System.Diagnostics;

namespace FuseArena.Engine.Tests;

/// <summary>Named pipes for tests of writers that must go straight into one; Linux and macOS only.</summary>
internal static class Fifo
{
    /// <summary>Makes a named pipe at the path; false where the system has no mkfifo.</summary>
    public static bool TryMake(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }
        try
        {
            using Process made = Process.Start("mkfifo", path);
            made.WaitForExit();
            return made.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
