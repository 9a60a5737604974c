using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// What one run of the game keeps from scene to scene besides the flow's own static state: the
/// player's settings, the hints already learnt, the level picked on the menu and its demo hook,
/// the controls screen's wait for a key, the stars earned, the replays being kept, and the hit-stop of the scene being played. The host
/// carries it, so a new host starts as fresh as a new process.
/// </summary>
public sealed class GameSession
{
    /// <summary>The player's settings; in memory with defaults until a data directory is opened.</summary>
    public GameSettings Settings { get; set; } = GameSettings.InMemory();

    /// <summary>How many hints the player has done, so a retry does not teach them again.</summary>
    public int HintsDone { get; set; }

    /// <summary>A level picked from the menu's list, played by the next load of the game scene; -1 for none.</summary>
    public int PendingLevel { get; set; } = -1;

    /// <summary>Called once when the menu has sat idle long enough; null does nothing.</summary>
    public Action<GameHost>? Attract { get; set; }

    /// <summary>True while a slot of the controls screen waits for a key; menus leave Esc and the pad alone meanwhile.</summary>
    public bool Capturing { get; set; }

    /// <summary>The frame a wait for a key ended on, so the key that ended it does nothing else that frame.</summary>
    public long CaptureEndedFrame { get; set; } = -1;

    /// <summary>The stars earned on each level; in memory until a data directory is opened.</summary>
    public StarStore Stars { get; set; } = StarStore.InMemory();

    /// <summary>The daily challenge being played: the game scene builds its level twisted while it is set; null outside one.</summary>
    public DailyChallenge? Daily { get; set; }

    /// <summary>The best times of each day's challenge; in memory until a data directory is opened.</summary>
    public DailyScores DailyScores { get; set; } = DailyScores.InMemory();

    /// <summary>The replay the viewer scene plays next, and where leaving it goes.</summary>
    public WatchRequest? Watch { get; set; }

    /// <summary>The viewer showing a replay now, for the window to draw its game; null otherwise.</summary>
    public ReplayViewer? Viewer { get; set; }

    /// <summary>Whether the menu opens on the Replays screen at its next load.</summary>
    public bool OpenReplays { get; set; }

    /// <summary>Whether the menu opens on the Daily screen at its next load.</summary>
    public bool OpenDaily { get; set; }

    /// <summary>A level's result window the next load of the game scene shows again, back from watching its replay; null for none.</summary>
    public ResultWindow? ShowResult { get; set; }

    /// <summary>Photos asked for and their outcome.</summary>
    public PhotoDesk Photos { get; } = new();

    /// <summary>What keeps this run's replays; null on a host that keeps none (a replay being watched, a test).</summary>
    public ReplayRecorder? Replays { get; set; }

    /// <summary>The party being played, from its lobby or the command line to the end of the run; null when there is none.</summary>
    public PartyMatch? Party { get; set; }

    /// <summary>The sound captions of the scene being played, set when they wake and cleared when they go.</summary>
    public CaptionStrip? Captions { get; set; }

    /// <summary>The hit-stop of the scene being played, set when it wakes and cleared when it goes.</summary>
    public HitStop? HitStop { get; set; }

    /// <summary>The settings whose changes are being applied to the host, so they are bound once.</summary>
    internal GameSettings? BoundSettings { get; set; }

    /// <summary>Whether the host's input map already follows every change of its bindings.</summary>
    internal bool MapFollowsBindings { get; set; }

    /// <summary>Whether a key pressed on this frame belongs to the controls screen's wait.</summary>
    public bool KeyTakenByCapture(long frame) => Capturing || CaptureEndedFrame == frame;

    /// <summary>The session a host carries, made fresh the first time a host is asked.</summary>
    public static GameSession Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        switch (host.Session)
        {
            case GameSession session:
                return session;
            case null:
                var made = new GameSession();
                host.Session = made;
                return made;
            default:
                throw new InvalidOperationException($"the host carries a {host.Session.GetType().Name}, not the game's session");
        }
    }
}
