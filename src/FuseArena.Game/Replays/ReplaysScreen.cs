/*
 * Lists kept replays in a fixed grid of row buttons that is built once and refilled for whichever
 * page is showing. Build makes the widgets and must run before Open, which reads the library and
 * draws the first page. Button presses arrive with a row number, which EntryAt turns into an entry
 * of the current page. Star and delete change the library and then reload the list, while paging
 * redraws the list already held. Watching stores a request in the game session and loads the
 * replay scene.
 */
using System.Globalization;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The main menu's Replays screen: the kept replays, newest first, a page at a time, each with its
/// level, how it ended, when and how long, and beside it Star (a starred one is kept for good) and
/// Delete (pressed twice). Pressing a replay watches it; a broken file is listed as broken, with
/// why, and cannot be played. Keys, pad and pointer all go through its buttons.
/// </summary>
public sealed class ReplaysScreen : Component
{
    /// <summary>Replays on one page.</summary>
    public const int PageRows = 7;

    /// <summary>The play button's width and the star and delete buttons' beside it, in canvas units.</summary>
    public const float PlayWidth = 760f;

    public const float SideWidth = 130f;

    public const float Gap = 10f;

    [Wired]
    public MenuNavigator? menus;

    /// <summary>
    /// These four arrays run in parallel: the same index is the same row on the page, not an index
    /// into the entries.
    /// </summary>
    public Button[] plays = [];
    public Button[] stars = [];
    public Button[] deletes = [];
    public UiImage[] marks = [];
    public Button? newer;
    public Button? older;
    public Label? empty;

    [RuntimeState]
    private IReadOnlyList<ReplayEntry> _entries = [];

    /// <summary>
    /// Zero-based, with page 0 holding the newest replays.
    /// </summary>
    [RuntimeState]
    private int _page;

    /// <summary>
    /// Row whose delete button has been pressed once, or -1 for none. It is a row on the page, so
    /// turning the page has to clear it.
    /// </summary>
    [RuntimeState]
    private int _armed = -1;

    /// <summary>The replays listed now, newest first.</summary>
    public IReadOnlyList<ReplayEntry> Entries => _entries;

    public static ReplaysScreen Build(SceneObject canvas, MenuNavigator nav)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(nav);
        // The extra row of height holds the Newer, Back and Older buttons.
        var size = new Vec2(PlayWidth + 2f * (SideWidth + Gap) + 60f, MenuKit.HeightFor(PageRows + 1));
        SceneObject w = MenuKit.Screen(canvas, "ReplaysWindow", "Replays", size);
        ReplaysScreen screen = w.AddComponent<ReplaysScreen>();
        screen.menus = nav;
        // Shifts the play buttons left so that the whole row is centred: play spans -520 to 240,
        // star 250 to 380 and delete 390 to 520, which leaves 30 units at each side of the 1100
        // wide window.
        float left = -(SideWidth + Gap);
        var plays = new Button[PageRows];
        var stars = new Button[PageRows];
        var deletes = new Button[PageRows];
        var marks = new UiImage[PageRows];
        for (int i = 0; i < PageRows; i++)
        {
            // The press handlers capture this copy; capturing i itself would leave them all seeing
            // its final value, PageRows.
            int row = i;
            plays[i] = MenuKit.Item(w, "Replay" + i, "", i, () => screen.Watch(row), PlayWidth, x: left);
            MenuKit.CaptionOf(plays[i]).FontSize = 22f;
            marks[i] = UiBuilder.AddImage(w, "Starred" + i, UiAnchor.Top, new Vec2(left - PlayWidth * 0.5f + 24f, MenuKit.RowY(i) + 14f), new Vec2(28), StarRow.Lit, ImageShape.Star);
            stars[i] = MenuKit.Item(w, "Star" + i, "Star", i, () => screen.ToggleStar(row), SideWidth, x: PlayWidth * 0.5f + Gap + SideWidth * 0.5f + left);
            deletes[i] = MenuKit.Item(w, "Delete" + i, "Delete", i, () => screen.Delete(row), SideWidth, MenuKit.Alarm, x: PlayWidth * 0.5f + 2f * Gap + SideWidth * 1.5f + left);
            MenuKit.CaptionOf(stars[i]).FontSize = 22f;
            MenuKit.CaptionOf(deletes[i]).FontSize = 22f;
        }
        screen.newer = MenuKit.Item(w, "NewerButton", "Newer", PageRows, () => screen.Turn(-1), 220f, x: -260f);
        MenuKit.Item(w, "BackButton", "Back", PageRows, nav.Back, 220f, MenuKit.Good);
        screen.older = MenuKit.Item(w, "OlderButton", "Older", PageRows, () => screen.Turn(1), 220f, x: 260f);
        Label none = UiBuilder.AddLabel(w, "Empty", "No replays yet: every level played is kept here.", UiAnchor.Top, new Vec2(0, MenuKit.RowY(2)), new Vec2(size.X - 60f, 40f), 26f);
        none.Color = MenuKit.SoftText;
        screen.empty = none;
        screen.plays = plays;
        screen.stars = stars;
        screen.deletes = deletes;
        screen.marks = marks;
        return screen;
    }

    /// <summary>Reads the folder again and shows the first page.</summary>
    public void Open()
    {
        _page = 0;
        Reload();
        menus?.Open(Owner);
        Focus();
    }

    public void Watch(int row)
    {
        // An empty row and a broken replay both stop here, since neither has a replay to hand
        // over.
        if (EntryAt(row) is not { Replay: { } replay } entry)
        {
            return;
        }
        GameSession.Of(Host).Watch = new WatchRequest(entry.Path, replay, WatchReturn.Replays);
        Host.LoadScene(GameScenes.Replay);
    }

    public void ToggleStar(int row)
    {
        // The entries are a list read earlier, so a successful change shows once it is read again;
        // a refused one leaves the screen as it was.
        if (EntryAt(row) is { } entry && Library() is { } library && library.SetStar(entry.Name, !entry.Starred))
        {
            Reload();
        }
    }

    /// <summary>The first press asks, the second deletes.</summary>
    public void Delete(int row)
    {
        if (EntryAt(row) is not { } entry || Library() is not { } library)
        {
            return;
        }
        if (_armed != row)
        {
            _armed = row;
            Show();
            return;
        }
        _armed = -1;
        library.Delete(entry.Name);
        Reload();
        // Deleting the sole entry of the last page leaves that page empty: with 8 replays on page
        // 1, 7 remain and 1 * 7 >= 7, so the screen steps back to page 0. The test needs the
        // reloaded count.
        if (_page * PageRows >= _entries.Count && _page > 0)
        {
            _page--;
            Show();
        }
        Focus();
    }

    public void Turn(int pages)
    {
        // Index of the last page: 14 entries give 13 / 7 = 1, 15 give 2, and an empty list gives
        // 0.
        int last = Math.Max(0, (_entries.Count - 1) / PageRows);
        _page = Math.Clamp(_page + pages, 0, last);
        _armed = -1;
        Show();
        Focus();
    }

    protected override void OnUpdate()
    {
        // A delete asked for is forgotten once the focus leaves its button.
        if (_armed >= 0 && Scene.GetSystem<UiSystem>().Focused != deletes[_armed])
        {
            _armed = -1;
            Show();
        }
    }

    /// <summary>
    /// Null when the session has no replays; the list is then empty, and starring and deleting do
    /// nothing.
    /// </summary>
    private ReplayLibrary? Library() => GameSession.Of(Host).Replays?.Library;

    private ReplayEntry? EntryAt(int row)
    {
        int i = _page * PageRows + row;
        return row >= 0 && row < PageRows && i < _entries.Count ? _entries[i] : null;
    }

    private void Reload()
    {
        _entries = Library()?.List() ?? [];
        Show();
    }

    private void Show()
    {
        for (int row = 0; row < PageRows; row++)
        {
            ReplayEntry? e = EntryAt(row);
            bool shown = e is not null;
            plays[row].Owner.SetActive(shown);
            stars[row].Owner.SetActive(shown);
            deletes[row].Owner.SetActive(shown);
            marks[row].Owner.SetActive(shown && e!.Starred);
            if (e is null)
            {
                continue;
            }
            // A broken replay cannot be pressed, yet its star and delete buttons stay so it can be
            // removed.
            plays[row].Interactable = e.Replay is not null;
            MenuKit.CaptionOf(plays[row]).Text = Caption(e);
            MenuKit.CaptionOf(stars[row]).Text = e.Starred ? "Unstar" : "Star";
            MenuKit.CaptionOf(deletes[row]).Text = _armed == row ? "Sure?" : "Delete";
        }
        newer!.Interactable = _page > 0;
        // With 14 entries, page 1 gives 2 * 7 < 14, which is false, so Older is off on a last page
        // that is exactly full.
        older!.Interactable = (_page + 1) * PageRows < _entries.Count;
        empty!.Owner.SetActive(_entries.Count == 0);
    }

    private void Focus()
    {
        UiSystem ui = Scene.GetSystem<UiSystem>();
        // Relies on Show having set which buttons are active. When no replay on the page can be
        // played, the first visible delete button takes the focus; with an empty list the focus is
        // left alone.
        Button? first = Array.Find(plays, b => b.Owner.ActiveSelf && b.Interactable) ?? Array.Find(deletes, b => b.Owner.ActiveSelf);
        if (first is not null)
        {
            ui.Focus(first);
        }
    }

    /// <summary>"Level 3  The Crossing   Won   04 Jan 15:33   2:31", or the file and why it is broken.</summary>
    public static string Caption(ReplayEntry e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e.Replay is not { } r)
        {
            string why = e.Problem ?? "";
            // Drops the bracketed detail, so "is cut short (at 12)" reads "is cut short"; without
            // a bracket the whole reason is kept.
            int cut = why.IndexOf(" (", StringComparison.Ordinal);
            return $"{Path.GetFileNameWithoutExtension(e.Name)}    broken: it {(cut > 0 ? why[..cut] : why)}";
        }
        string what = r.Kind == ReplayKind.Daily ? string.Create(CultureInfo.InvariantCulture, $"Daily {r.Day}  L{r.Level + 1}") : ReplayViewer.WhatOf(r);
        return string.Create(CultureInfo.InvariantCulture,
            $"{what}    {ReplayViewer.ResultName(r.Result, r.Kind)}    {r.RecordedAt.ToLocalTime():yyyy-MM-dd HH:mm}    {ReplayPlayer.Clock(r.Seconds)}");
    }
}
