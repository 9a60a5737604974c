/*
 * Process entry point that delegates to DesktopApp.Run, whose result becomes the exit code.
 */
namespace FuseArena.Desktop;

internal static class Program
{
    private static int Main(string[] args) =>
        DesktopApp.Run(args, Environment.GetEnvironmentVariable, Console.Out, Console.Error);
}
