using FuseArena.Desktop.Cli;
using FuseArena.Desktop.Scripting;

namespace FuseArena.Desktop;

/// <summary>
/// The frame loop without a window: no GL and no raylib call at all, every frame exactly
/// 1/60 s of game time, as fast as the machine goes. Input comes from the script (and the bot).
/// </summary>
internal static class HeadlessLoop
{
    public static void Run(RunSession session, DesktopOptions options, InputScript? script, Func<bool> stopRequested)
    {
        session.Start();
        var input = new HeadlessInput(script);
        if (script?.Commands.Any(c => c.Kind == ScriptCommandKind.Screenshot) == true)
        {
            session.Host.Log.Warn("headless runs draw nothing: the script's screenshots are skipped");
        }
        for (int frame = 0; ; frame++)
        {
            input.Poll(session.Host.Input, frame);
            bool last = frame + 1 >= options.Frames || (script?.QuitsAt(frame) ?? false);
            session.Host.RunFrame(GameWindow.FixedFrameTime);
            // (A sound sink that renders the mix to a file is fed here, once per frame.)
            if (last || session.Host.QuitRequested || stopRequested())
            {
                break;
            }
        }
    }
}
