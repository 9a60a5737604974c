using FuseArena.Engine;

namespace FuseArena.Desktop.Crash;

/// <summary>
/// What --crash-test adds to every scene: a system, which the frame does not shield the way it
/// shields components, that throws in the update of one frame so the crash report can be tried.
/// </summary>
internal sealed class CrashTestSystem : SceneSystem
{
    /// <summary>The frame it throws in, counted from 0: late enough for the first scene to have drawn and logged.</summary>
    public const long CrashFrame = 30;

    public CrashTestSystem()
        : base(FramePhase.Update)
    {
    }

    protected override void Run(FramePhase phase)
    {
        if (Scene.Host.Time.FrameCount - 1 >= CrashFrame)
        {
            throw new CrashTestException($"--crash-test: the crash asked for, in frame {Scene.Host.Time.FrameCount - 1}");
        }
    }
}

/// <summary>The exception --crash-test throws, named so a crash report shows it was asked for.</summary>
internal sealed class CrashTestException(string message) : Exception(message);
