using System.Globalization;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The main menu's Daily screen: today's challenge (its level and twist), the day's ten best times
/// kept on this machine, each of which plays its replay when pressed, and Play.
/// </summary>
public sealed class DailyScreen : Component
{
    public const float TimeWidth = 420f;

    public LevelData[] levels = [];
    public Label? what;
    public Label? twist;
    public Button[] times = [];
    public Button? play;

    [Wired]
    public MenuNavigator? menus;

    [RuntimeState]
    private DailyChallenge? _today;

    [RuntimeState]
    private IReadOnlyList<DailyTime> _best = [];

    /// <summary>The challenge the screen shows, as it was when it opened.</summary>
    public DailyChallenge? Today => _today;

    public static DailyScreen Build(SceneObject canvas, MenuNavigator nav, IReadOnlyList<LevelData> levels)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(nav);
        ArgumentNullException.ThrowIfNull(levels);
        int rows = DailyScores.PerDay / 2;
        var size = new Vec2(2f * TimeWidth + 100f, MenuKit.HeightFor(rows + 3));
        SceneObject w = MenuKit.Screen(canvas, "DailyWindow", "Daily challenge", size);
        DailyScreen screen = w.AddComponent<DailyScreen>();
        screen.menus = nav;
        screen.levels = [.. levels];
        screen.what = Line(w, "What", 0, 30f, Rgba.White);
        screen.twist = Line(w, "Twist", 1, 24f, MenuKit.SoftText);
        var times = new Button[DailyScores.PerDay];
        for (int i = 0; i < times.Length; i++)
        {
            int index = i;
            float x = (i < rows ? -1f : 1f) * (TimeWidth + 20f) * 0.5f;
            times[i] = MenuKit.Item(w, "Time" + i, "", 2 + i % rows, () => screen.Watch(index), TimeWidth, x: x);
            MenuKit.CaptionOf(times[i]).FontSize = 24f;
        }
        screen.times = times;
        screen.play = MenuKit.Item(w, "PlayButton", "Play", rows + 2, screen.Play, 300f, MenuKit.Good, x: -170f);
        MenuKit.Item(w, "BackButton", "Back", rows + 2, nav.Back, 300f, x: 170f);
        nav.SetFirst(w, screen.play);
        return screen;
    }

    /// <summary>Shows today's challenge and its best times.</summary>
    public void Open()
    {
        if (levels.Length == 0)
        {
            return;
        }
        _today = DailyChallenge.Today(levels);
        LevelData level = levels[_today.Level];
        what!.Text = string.Create(CultureInfo.InvariantCulture, $"{_today.Day}:  Level {_today.Level + 1}  {level.Name}");
        twist!.Text = $"{_today.TwistOf.Name}: {_today.TwistOf.Describe(_today.LevelOf(level))}";
        _best = GameSession.Of(Host).DailyScores.Of(_today.Day);
        for (int i = 0; i < times.Length; i++)
        {
            bool shown = i < _best.Count;
            times[i].Owner.SetActive(shown || i == 0);
            times[i].Interactable = shown;
            MenuKit.CaptionOf(times[i]).Text = shown
                ? string.Create(CultureInfo.InvariantCulture, $"{i + 1}.  {Clock(_best[i].Seconds)}")
                : "No time yet today";
        }
        menus?.Open(Owner);
    }

    /// <summary>Plays today's challenge: its level with its twist, kept apart from the player's own way through the levels.</summary>
    public void Play()
    {
        if (_today is null)
        {
            return;
        }
        GameSession.Of(Host).Daily = _today;
        GameManager.isStarted = true;
        Host.LoadScene(GameScenes.Game);
    }

    /// <summary>The replay of one of the day's best times.</summary>
    public void Watch(int index)
    {
        if (index >= _best.Count || GameSession.Of(Host).Replays?.Library is not { } library)
        {
            return;
        }
        string path = Path.Combine(library.Folder, _best[index].Replay);
        GameSession.Of(Host).Watch = new WatchRequest(path, null, WatchReturn.Daily);
        Host.LoadScene(GameScenes.Replay);
    }

    /// <summary>m:ss.s, a best time as the list shows it.</summary>
    public static string Clock(double seconds)
    {
        double s = Math.Max(0, seconds);
        int minutes = (int)(s / 60);
        return string.Create(CultureInfo.InvariantCulture, $"{minutes}:{s - minutes * 60:00.0}");
    }

    private static Label Line(SceneObject screen, string name, int row, float size, Rgba color)
    {
        Label l = UiBuilder.AddLabel(screen, name, "", UiAnchor.Top, new Vec2(0, MenuKit.RowY(row) + MenuKit.RowHeight * 0.5f), new Vec2(2f * TimeWidth + 60f, MenuKit.RowHeight), size);
        l.Bold = true;
        l.Color = color;
        l.Effect = TextEffect.Shadow;
        return l;
    }
}
