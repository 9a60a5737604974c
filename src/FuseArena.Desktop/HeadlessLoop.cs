using FuseArena.Desktop.Cli;
using FuseArena.Desktop.Platform;
using FuseArena.Desktop.Scripting;
using FuseArena.Engine;

namespace FuseArena.Desktop;

/// <summary>
/// The frame loop without a window: no GL and no raylib call at all, every frame exactly
/// 1/60 s of game time, as fast as the machine goes. Input comes from the script (and the bot).
/// </summary>
internal static class HeadlessLoop
{
    public static void Run(RunSession session, DesktopOptions options, InputScript? script, Func<bool> stopRequested)
    {
        WavFileSink? recording = SoundRecording.Start(session.Host, options.AudioOut);
        try
        {
            Frames(session, options, script, stopRequested);
        }
        finally
        {
            SoundRecording.Stop(session.Host, recording);
        }
    }

    private static void Frames(RunSession session, DesktopOptions options, InputScript? script, Func<bool> stopRequested)
    {
        session.Start();
        if (session.Player is { } player)
        {
            // The replay's own frames and deltas, to its end or the first frame that no longer matches.
            for (int frame = 0; frame < (options.Frames ?? int.MaxValue) && !session.Host.QuitRequested && !stopRequested() && player.Step(); frame++)
            {
            }
            return;
        }
        var input = new HeadlessInput(script);
        if (script?.Commands.Any(c => c.Kind == ScriptCommandKind.Screenshot) == true)
        {
            session.Host.Log.Warn("headless runs draw nothing: the script's screenshots are skipped");
        }
        for (int frame = 0; ; frame++)
        {
            input.Poll(session.Host.Input, frame);
            session.BeforeFrame();
            bool last = frame + 1 >= options.Frames || (script?.QuitsAt(frame) ?? false);
            session.Host.RunFrame(GameWindow.FixedFrameTime);
            // The host's frame advances the sound mix too, so a recording of it needs nothing more here.
            if (last || session.Host.QuitRequested || stopRequested())
            {
                break;
            }
        }
    }
}
