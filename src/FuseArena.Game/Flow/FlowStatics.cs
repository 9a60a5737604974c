namespace FuseArena.Game;

/// <summary>
/// The flow's process-wide state in one place, so tests can start each case as a fresh process;
/// everything else a run keeps lives in its host's <see cref="GameSession"/>.
/// </summary>
internal static class FlowStatics
{
    public static void Reset()
    {
        GameManager.ResetStatics();
        AM_Analytics.ResetStatics();
    }
}
