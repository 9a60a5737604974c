namespace FuseArena.Game;

/// <summary>The flow's process-wide state in one place, so tests can start each case as a fresh process.</summary>
internal static class FlowStatics
{
    public static void Reset()
    {
        GameManager.ResetStatics();
        AM_Analytics.ResetStatics();
        MainMenu.pendingLevel = -1;
        MainMenu.Attract = null;
        ControlsScreen.Capturing = false;
        ControlsScreen.CaptureEndedFrame = -1;
        GameSettings.Current = GameSettings.InMemory();
        ThrowPreview.Shown = true;
        LevelHud.hintsDone = 0;
    }
}
