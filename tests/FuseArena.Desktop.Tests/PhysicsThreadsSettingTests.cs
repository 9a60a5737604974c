/*
 * Starts a RunSession on a temporary data folder holding a settings file, then flips the physics
 * threads setting while the session is live. A thread count from the command line must win both at
 * the start and after the flip; without one, the host follows the setting.
 */
using FuseArena.Desktop.Cli;
using FuseArena.Engine;
using FuseArena.Game;

namespace FuseArena.Desktop.Tests;

public sealed class PhysicsThreadsSettingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fusearena-threads-").FullName;

    [Theory]
    // stored setting, command line: threading at start, then after the setting is flipped
    [InlineData("off", null, 1, 0)]
    [InlineData("auto", null, 0, 1)]
    [InlineData("off", 4, 4, 4)]
    [InlineData("auto", 1, 1, 1)]
    public void The_setting_applies_at_once_unless_the_command_line_fixed_the_threads(string stored, int? option, int atStart, int afterFlip)
    {
        File.WriteAllText(Path.Combine(_dir, GameSettings.FileName), $"{{\"physicsThreads\": \"{stored}\"}}");
        // A null option leaves the choice to the stored setting, where "off" requests 1 thread and
        // "auto" requests 0.
        var options = new DesktopOptions { DataDir = _dir, PhysicsThreads = option is { } n ? PhysicsThreading.Fixed(n) : null };
        var session = new RunSession(options, GameScenes.CreateRegistry(), (_, _) => { });
        Assert.Equal(atStart, session.Host.PhysicsThreading.Requested);

        GameSettings settings = GameSession.Of(session.Host).Settings;
        settings.SetPhysicsThreadsAuto(!settings.PhysicsThreadsAuto);
        Assert.Equal(afterFlip, session.Host.PhysicsThreading.Requested);
        // Closes the log, if there is one, before the folder it may sit in is deleted.
        session.LogFile?.Dispose();
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
