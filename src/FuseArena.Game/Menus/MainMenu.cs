using System.Globalization;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The game's front door beside Play: Daily (the day's challenge), Replays (the runs kept), Levels
/// (every level reached so far), Party, Fight, Characters, Settings and Quit, all reachable by mouse, keyboard or pad alone, with the focus always on a
/// button while a window shows. Its screens (and the controls, on F1) open over the menu and the
/// result windows alike, hiding the game's canvas while they show. The result windows' other
/// choices come here too: play the level just won again, watch it, the levels list, or the menu. The highest
/// level reached is kept under "LevelMax" beside "LevelId", which keeps its own meaning. After
/// <see cref="AttractAfter"/> seconds without input on the menu, the session's
/// <see cref="GameSession.Attract"/> is called once, for a demo to take over.
/// </summary>
public sealed class MainMenu : Component
{
    public const string ReachedKey = "LevelMax";

    /// <summary>Real seconds without input on the menu before the attract hook runs.</summary>
    public const float AttractAfter = 30f;

    /// <summary>Drawn above the game's canvas and below the pause.</summary>
    public const int SortOrder = 40;

    /// <summary>Width, height and spacing of the buttons under Play, in canvas units.</summary>
    public static readonly Vec2 RowButton = new(172, 64);

    public const float RowSpacing = 186f;

    /// <summary>Caption size of the row's buttons, in points: small enough that the longest, Characters, keeps a margin.</summary>
    public const float RowCaptionSize = 28f;

    /// <summary>The two buttons left of Play, Daily over Replays, mirroring Party on its right: their size and the gap between them, in canvas units.</summary>
    public static readonly Vec2 BesidePlayButton = new(172, 46);

    public const float BesidePlayGap = 8f;

    /// <summary>How far right of the window's middle the Party button stands, beside Play, in canvas units.</summary>
    public const float PartyButtonX = 300f;

    /// <summary>Levels the list shows in one column before it uses two, and a level button's width in two columns.</summary>
    public const int LevelsPerColumn = 6;

    public const float LevelButtonWidth = 440f;

    /// <summary>A level button's stars across and the gap between them, in canvas units.</summary>
    public const float LevelStarSize = 26f;

    public const float LevelStarGap = 5f;

    // Listed once: the idle watch looks at every key each frame and must not allocate.
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>();

    public GameManager? manager;
    public SceneObject? menuWindow;
    public Button? play;
    [Wired]
    public MenuNavigator? menus;
    public SceneObject? levelsScreen;
    public SceneObject? settingsScreen;
    public SceneObject? controlsScreen;
    public ReplaysScreen? replaysScreen;
    public DailyScreen? dailyScreen;
    public Button[] levelButtons = [];
    public string[] levelNames = [];
    public string[] levelFiles = [];

    /// <summary>Each level button's three stars, at its right end.</summary>
    public UiImage[][] levelStars = [];

    [RuntimeState]
    private float _idle;

    [RuntimeState]
    private bool _attracted;

    /// <summary>Real seconds since the last input while the menu shows; 0 when it does not.</summary>
    public float IdleSeconds => _idle;

    /// <summary>The highest level index reached so far, as stored.</summary>
    public static int Reached(IntStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return Math.Max(prefs.GetInt(ReachedKey), prefs.GetInt(GameManager.LevelKey));
    }

    /// <summary>
    /// The highest level reached among the levels there are: a stored reach past them (a hand-edited
    /// file, a build with more levels) opens no more than the last, and a stored index that is no
    /// level opens none.
    /// </summary>
    public static int Reached(IntStore prefs, int levelCount)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        int last = Math.Max(0, levelCount - 1);
        int id = prefs.GetInt(GameManager.LevelKey);
        return Math.Clamp(Math.Max(prefs.GetInt(ReachedKey), id >= 0 && id <= last ? id : 0), 0, last);
    }

    /// <summary>Makes the next load of the game scene open on the menu, as a fresh start does.</summary>
    public static void ShowOnNextLoad() => GameManager.isStarted = false;

    /// <summary>
    /// The level the game scene being built will play: a level picked on the menu (used once),
    /// else the builder's own choice. The game manager keeps the reach at least as far as the stored index.
    /// </summary>
    public static int TakePendingLevel(GameHost host, int selectLevel)
    {
        ArgumentNullException.ThrowIfNull(host);
        GameSession session = GameSession.Of(host);
        int picked = session.PendingLevel;
        session.PendingLevel = -1;
        return picked >= 0 ? picked : selectLevel;
    }

    public static MainMenu Build(Scene scene, GameWindows windows, GameManager manager, IReadOnlyList<LevelData> levels)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(windows);
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(levels);
        (SceneObject canvas, SceneObject dimmer) = MenuKit.Layer(scene, "MenuCanvas", SortOrder);
        MenuNavigator nav = canvas.AddComponent<MenuNavigator>();
        nav.dimmer = dimmer;
        nav.onEmpty = nav.CloseAll;
        nav.covers = [windows.Canvas.GetComponent<Canvas>()!];
        MainMenu menu = canvas.AddComponent<MainMenu>();
        menu.manager = manager;
        menu.menuWindow = windows.Menu;
        menu.play = windows.PlayButton.Owner.GetComponent<Button>();
        menu.menus = nav;
        menu.levelNames = [.. levels.Select(l => l.Name)];
        menu.levelFiles = [.. levels.Select(l => l.FileName)];

        (string Caption, Action Act)[] row =
        [
            ("Levels", menu.OpenLevels),
            ("Fight", () => menu.Host.LoadScene(GameScenes.Fight)),
            ("Characters", () => menu.Host.LoadScene(GameScenes.Preview)),
            ("Settings", menu.OpenSettings),
            ("Quit", () => menu.Host.Quit()),
        ];
        // Beside Play, the other ways into a level: the day's challenge and the replays kept.
        float pair = 2f * BesidePlayButton.Y + BesidePlayGap;
        float low = GameWindows.PlayHeight + (GameWindows.PlayButtonSize.Y - pair) * 0.5f;
        MenuKit.ItemAt(windows.Menu, "DailyButton", "Daily", UiAnchor.Bottom, new Vec2(-PartyButtonX, low + BesidePlayButton.Y + BesidePlayGap), BesidePlayButton, menu.OpenDaily, MenuKit.ButtonColor);
        MenuKit.ItemAt(windows.Menu, "ReplaysButton", "Replays", UiAnchor.Bottom, new Vec2(-PartyButtonX, low), BesidePlayButton, menu.OpenReplays, MenuKit.ButtonColor);
        for (int i = 0; i < row.Length; i++)
        {
            float x = (i - (row.Length - 1) * 0.5f) * RowSpacing;
            Button item = MenuKit.ItemAt(windows.Menu, row[i].Caption + "Button", row[i].Caption, UiAnchor.Bottom, new Vec2(x, GameWindows.MenuRowHeight), RowButton, row[i].Act,
                i == row.Length - 1 ? MenuKit.Alarm : MenuKit.ButtonColor);
            MenuKit.CaptionOf(item).FontSize = RowCaptionSize;
        }

        // The party stands beside Play, a game of its own for up to four; the row under Play stays as it was.
        MenuKit.ItemAt(windows.Menu, "PartyButton", "Party", UiAnchor.Bottom, new Vec2(PartyButtonX, GameWindows.PlayHeight + (GameWindows.PlayButtonSize.Y - RowButton.Y) * 0.5f), RowButton,
            () => menu.Host.LoadScene(GameScenes.Lobby), MenuKit.Accent);

        // One column for a few levels, two side by side for more, so the list always fits the window.
        int columns = levels.Count > LevelsPerColumn ? 2 : 1;
        int rows = (levels.Count + columns - 1) / columns;
        float width = columns == 1 ? 620f : 2f * LevelButtonWidth + 100f;
        SceneObject list = MenuKit.Screen(canvas, "LevelsWindow", "Levels", new Vec2(width, MenuKit.HeightFor(rows + 1)));
        var buttons = new Button[levels.Count];
        var stars = new UiImage[levels.Count][];
        for (int i = 0; i < levels.Count; i++)
        {
            int index = i;
            float x = columns == 1 ? 0f : (i < rows ? -1f : 1f) * (LevelButtonWidth + 20f) * 0.5f;
            float buttonWidth = columns == 1 ? 540f : LevelButtonWidth;
            buttons[i] = MenuKit.Item(list, "Level" + i, "", i % rows, () => menu.PlayLevel(index), buttonWidth, x: x);
            // Drawn over the button's right end, clear of its caption.
            float starsX = x + buttonWidth * 0.5f - 3f * (LevelStarSize + LevelStarGap) * 0.5f - 8f;
            stars[i] = StarRow.Build(list, "Level" + i + "Star", UiAnchor.Top, new Vec2(starsX, MenuKit.RowY(i % rows) + LevelStarSize * 0.5f), LevelStarSize, LevelStarGap);
            // The caption keeps to the part of the button left of its stars.
            float starsWidth = 3f * (LevelStarSize + LevelStarGap) + 16f;
            UiRect caption = MenuKit.CaptionOf(buttons[i]).Owner.GetComponent<UiRect>()!;
            caption.Size = new Vec2(caption.Size.X - starsWidth, caption.Size.Y);
            caption.AnchoredPosition = new Vec2(-starsWidth * 0.5f, 0f);
        }
        menu.levelStars = stars;
        MenuKit.Item(list, "BackButton", "Back", rows, nav.Back, 300f, MenuKit.Good);
        menu.levelButtons = buttons;
        menu.levelsScreen = list;
        menu.settingsScreen = SettingsScreen.Build(canvas, nav).Owner;
        ControlsScreen controls = ControlsScreen.Build(canvas, nav);
        SettingsScreen.AddControlsButton(menu.settingsScreen, nav, controls.Owner);
        menu.controlsScreen = controls.Owner;
        menu.replaysScreen = ReplaysScreen.Build(canvas, nav);
        menu.dailyScreen = DailyScreen.Build(canvas, nav, levels);

        windows.ReplayButton.onClick.AddListener(menu.ReplayLevel);
        windows.WinWatchButton.onClick.AddListener(menu.WatchLast);
        windows.FailWatchButton.onClick.AddListener(menu.WatchLast);
        windows.WinMenuButton.onClick.AddListener(menu.ToMenu);
        windows.LevelsButton.onClick.AddListener(menu.OpenLevels);
        windows.FailMenuButton.onClick.AddListener(menu.ToMenu);
        return menu;
    }

    public void OpenLevels()
    {
        if (levelsScreen is null || menus is null)
        {
            return;
        }
        int reached = Reached(Host.Prefs, levelButtons.Length);
        for (int i = 0; i < levelButtons.Length; i++)
        {
            bool open = i <= reached;
            Button b = levelButtons[i];
            b.Interactable = open;
            string name = i < levelNames.Length ? levelNames[i] : "";
            MenuKit.CaptionOf(b).Text = open ? string.Format(CultureInfo.InvariantCulture, "{0}.  {1}", i + 1, name) : string.Format(CultureInfo.InvariantCulture, "{0}.  locked", i + 1);
            if (i < levelStars.Length)
            {
                StarRow.Show(levelStars[i], open && i < levelFiles.Length ? GameSession.Of(Host).Stars.Of(levelFiles[i]) : LevelStars.None);
            }
        }
        menus.Open(levelsScreen);
        // The focus starts on the level Play would start.
        int current = Math.Clamp(GameManager.levelId, 0, Math.Max(0, levelButtons.Length - 1));
        if (levelButtons.Length > 0 && levelButtons[current].Interactable)
        {
            Scene.GetSystem<UiSystem>().Focus(levelButtons[current]);
        }
    }

    public void OpenReplays() => replaysScreen?.Open();

    public void OpenDaily() => dailyScreen?.Open();

    /// <summary>The level that just ended, watched at once; leaving the viewer comes back to this result window.</summary>
    public void WatchLast()
    {
        ReplayRecorder? replays = GameSession.Of(Host).Replays;
        if (replays?.Last is not { } last)
        {
            return;
        }
        var window = new ResultWindow(IsShown(manager?.winWindow), GameManager.levelId, manager?.stars?.lastStars ?? LevelStars.None, manager?.stars?.line?.text ?? "");
        GameSession.Of(Host).Watch = new WatchRequest(replays.LastPath, last, WatchReturn.Result) { Result = window };
        Host.LoadScene(GameScenes.Replay);
    }

    public void OpenSettings()
    {
        if (settingsScreen is not null)
        {
            menus?.Open(settingsScreen);
        }
    }

    public void OpenControls()
    {
        if (controlsScreen is not null)
        {
            menus?.Open(controlsScreen);
        }
    }

    /// <summary>Plays a level from the list: the scene is built again around that level's arena.</summary>
    public void PlayLevel(int index)
    {
        if (index < 0 || index >= levelButtons.Length || index > Reached(Host.Prefs, levelButtons.Length))
        {
            return;
        }
        // A level picked from the list is the player's own, never the daily's.
        GameSession.Of(Host).Daily = null;
        Load(index);
    }

    /// <summary>The level just won once more: the win has already moved the stored index on past it.</summary>
    public void ReplayLevel()
    {
        int count = levelButtons.Length;
        if (count > 0)
        {
            Load(((GameManager.levelId - 1) % count + count) % count);
        }
    }

    /// <summary>Back to the menu from a result window, as a fresh start shows it.</summary>
    public void ToMenu()
    {
        ShowOnNextLoad();
        Host.LoadScene(GameScenes.Game);
    }

    private void Load(int index)
    {
        GameSession.Of(Host).PendingLevel = index;
        GameManager.isStarted = true;
        Host.LoadScene(GameScenes.Game);
    }

    protected override void OnStart()
    {
        // Back from a replay picked on the Replays or Daily screen: that screen again.
        GameSession session = GameSession.Of(Host);
        if (session.OpenReplays && menuWindow is { ActiveInHierarchy: true })
        {
            session.OpenReplays = false;
            OpenReplays();
        }
        else if (session.OpenDaily && menuWindow is { ActiveInHierarchy: true })
        {
            session.OpenDaily = false;
            OpenDaily();
        }
    }

    protected override void OnUpdate()
    {
        bool onMenu = menuWindow is not null && menuWindow.ActiveInHierarchy;
        UiSystem ui = Scene.GetSystem<UiSystem>();
        if (onMenu && !menus!.IsOpen && ui.Focused is null && play is not null && play.CanFocus)
        {
            // Enter, Space and pad A always have a visible button to press.
            ui.Focus(play);
        }
        // A result window's first button takes the focus too, so its frame shows.
        FocusFirst(manager?.winWindow, ui);
        FocusFirst(manager?.failWindow, ui);
        bool result = IsShown(manager?.winWindow) || IsShown(manager?.failWindow);
        bool keyTaken = GameSession.Of(Host).KeyTakenByCapture(Time.FrameCount);
        if ((onMenu || result || menus!.IsOpen) && !keyTaken && Input.GetKeyDown(ControlsScreen.HelpKey))
        {
            OpenControls();
        }

        if (!onMenu)
        {
            _idle = 0f;
            _attracted = false;
            return;
        }
        _idle = AnyInput() ? 0f : _idle + Time.UnscaledDeltaTime;
        if (!_attracted && _idle >= AttractAfter)
        {
            _attracted = true;
            GameSession.Of(Host).Attract?.Invoke(Host);
        }
    }

    protected override void OnAfterAnimation()
    {
        // A wave announced as the level ends would stand beside the result window, which is all that counts now.
        if (manager?.textWave is { } banner && banner.Owner.ActiveSelf && (IsShown(manager.winWindow) || IsShown(manager.failWindow)))
        {
            banner.Owner.SetActive(false);
        }
    }

    private static bool IsShown(SceneObject? window) => window is not null && window.ActiveInHierarchy;

    private static void FocusFirst(SceneObject? window, UiSystem ui)
    {
        if (!IsShown(window) || ui.Focused is not null)
        {
            return;
        }
        if (window!.GetComponentInChildren<Button>() is { CanFocus: true } b)
        {
            ui.Focus(b);
        }
    }

    private bool AnyInput()
    {
        InputState input = Input;
        if (input.PointerPressed || input.PointerDelta != Vec2.Zero || input.LeftStick != Vec2.Zero || input.Scroll != 0f)
        {
            return true;
        }
        foreach (Key k in AllKeys)
        {
            if (k != Key.None && input.GetKey(k))
            {
                return true;
            }
        }
        foreach (PadButton b in AllPadButtons)
        {
            if (input.GetPadButton(b))
            {
                return true;
            }
        }
        return false;
    }
}
