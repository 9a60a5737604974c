using System.Globalization;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The game's front door beside Play: Levels (every level reached so far), Party, Fight, Characters,
/// Settings and Quit, all reachable by mouse, keyboard or pad alone, with the focus always on a
/// button while a window shows. Its screens (and the controls, on F1) open over the menu and the
/// result windows alike, hiding the game's canvas while they show. The result windows' other
/// choices come here too: replay the level just won, the levels list, or the menu. The highest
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

    /// <summary>How far right of the window's middle the Party button stands, beside Play, in canvas units.</summary>
    public const float PartyButtonX = 300f;

    /// <summary>Levels the list shows in one column before it uses two, and a level button's width in two columns.</summary>
    public const int LevelsPerColumn = 6;

    public const float LevelButtonWidth = 440f;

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
    public Button[] levelButtons = [];
    public string[] levelNames = [];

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

        (string Caption, Action Act)[] row =
        [
            ("Levels", menu.OpenLevels),
            ("Fight", () => menu.Host.LoadScene(GameScenes.Fight)),
            ("Characters", () => menu.Host.LoadScene(GameScenes.Preview)),
            ("Settings", menu.OpenSettings),
            ("Quit", () => menu.Host.Quit()),
        ];
        for (int i = 0; i < row.Length; i++)
        {
            float x = (i - (row.Length - 1) * 0.5f) * RowSpacing;
            MenuKit.ItemAt(windows.Menu, row[i].Caption + "Button", row[i].Caption, UiAnchor.Bottom, new Vec2(x, GameWindows.MenuRowHeight), RowButton, row[i].Act,
                i == row.Length - 1 ? MenuKit.Alarm : MenuKit.ButtonColor);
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
        for (int i = 0; i < levels.Count; i++)
        {
            int index = i;
            float x = columns == 1 ? 0f : (i < rows ? -1f : 1f) * (LevelButtonWidth + 20f) * 0.5f;
            buttons[i] = MenuKit.Item(list, "Level" + i, "", i % rows, () => menu.PlayLevel(index), columns == 1 ? 540f : LevelButtonWidth, x: x);
        }
        MenuKit.Item(list, "BackButton", "Back", rows, nav.Back, 300f, MenuKit.Good);
        menu.levelButtons = buttons;
        menu.levelsScreen = list;
        menu.settingsScreen = SettingsScreen.Build(canvas, nav).Owner;
        ControlsScreen controls = ControlsScreen.Build(canvas, nav);
        SettingsScreen.AddControlsButton(menu.settingsScreen, nav, controls.Owner);
        menu.controlsScreen = controls.Owner;

        windows.ReplayButton.onClick.AddListener(menu.ReplayLevel);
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
        }
        menus.Open(levelsScreen);
        // The focus starts on the level Play would start.
        int current = Math.Clamp(GameManager.levelId, 0, Math.Max(0, levelButtons.Length - 1));
        if (levelButtons.Length > 0 && levelButtons[current].Interactable)
        {
            Scene.GetSystem<UiSystem>().Focus(levelButtons[current]);
        }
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
