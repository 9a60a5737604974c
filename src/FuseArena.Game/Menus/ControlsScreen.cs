using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Rebinding: a page per game (the arena, the fight) listing its actions and the pause, each with
/// two key slots and a pad slot, and a page for each of the party's keyboard seats with its two
/// key slots (a pad seat plays on its own pad). Pressing a slot waits for the next key or pad
/// button (Esc gives up); a binding another action used alongside also has shows in red with its
/// name (for the seats: a key on both seats), and Reset puts every default back. Changes are
/// stored with the settings at once.
/// </summary>
public sealed class ControlsScreen : Component
{
    /// <summary>Opens this screen from every menu and from play, as the help key players look for.</summary>
    public const Key HelpKey = Key.F1;

    /// <summary>Most rows a page shows; a game with more actions gets more pages.</summary>
    public const int MaxRows = 6;

    public const float CaptionWidth = 300f;
    public const float SlotWidth = 210f;
    public const float SlotGap = 12f;

    /// <summary>Room under the rows for the status line, in canvas units.</summary>
    public const float StatusBand = 34f;

    /// <summary>The pages, by the group of actions each shows.</summary>
    public static readonly (string Group, string Title)[] Pages =
    [
        (GameControls.Arena, "Arena"), (GameControls.Fight, "Fight"),
        (GameControls.Keys1, "Party: keys 1"), (GameControls.Keys2, "Party: keys 2"),
    ];


    private static readonly Rgba ConflictColor = Rgba.FromHex("#E0483A");
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>();

    public Label[] captions = [];
    public Button[] slots = [];
    public Label? pageTitle;
    public Label? status;

    [RuntimeState]
    private int _page;

    [RuntimeState]
    private int _pageCount = 1;

    [RuntimeState]
    private string _title = "";

    /// <summary>Why the key just pressed was not taken, shown while the slot still waits.</summary>
    [RuntimeState]
    private string _refused = "";

    [RuntimeState]
    private int _capturing = -1;

    [RuntimeState]
    private long _startedFrame;

    [RuntimeState]
    private readonly List<InputAction> _rows = new(MaxRows);

    [RuntimeState]
    private readonly List<Button> _buttons = new(MaxRows * 3 + 4);

    public int Page => _page;

    public static ControlsScreen Build(SceneObject canvas, MenuNavigator nav)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(nav);
        float width = CaptionWidth + 3f * (SlotWidth + SlotGap) + 60f;
        SceneObject w = MenuKit.Screen(canvas, "ControlsWindow", "Controls", new Vec2(width, MenuKit.HeightFor(MaxRows + 1) + StatusBand));
        ControlsScreen screen = w.AddComponent<ControlsScreen>();
        float left = -width * 0.5f + 30f;
        var captions = new Label[MaxRows];
        var slots = new Button[MaxRows * 3];
        for (int r = 0; r < MaxRows; r++)
        {
            captions[r] = MenuKit.RowCaption(w, "", r, CaptionWidth, left + CaptionWidth * 0.5f);
            for (int k = 0; k < 3; k++)
            {
                int index = r * 3 + k;
                float x = left + CaptionWidth + SlotGap + k * (SlotWidth + SlotGap) + SlotWidth * 0.5f;
                slots[index] = MenuKit.Item(w, "Slot" + index, "", r, () => screen.BeginCapture(index), SlotWidth, x: x);
                MenuKit.CaptionOf(slots[index]).FontSize = 24f;
            }
        }
        // The last row: the pager (which game, and which page of it), Reset and Back.
        int footer = MaxRows;
        float pager = left + 40f;
        MenuKit.Item(w, "PrevPage", "<", footer, () => screen.Turn(-1), 60f, x: pager);
        screen.pageTitle = MenuKit.RowCaption(w, "", footer, 190f, pager + 135f);
        screen.pageTitle.Align = TextAlign.Center;
        screen.pageTitle.Color = Rgba.White;
        MenuKit.Item(w, "NextPage", ">", footer, () => screen.Turn(1), 60f, x: pager + 270f);
        MenuKit.Item(w, "ResetButton", "Reset to defaults", footer, screen.ResetAll, 300f, MenuKit.Alarm, x: 90f);
        MenuKit.Item(w, "BackButton", "Back", footer, nav.Back, 200f, MenuKit.Good, x: 370f);
        screen.status = UiBuilder.AddLabel(w, "Status", "", UiAnchor.Bottom, new Vec2(0, 12), new Vec2(width - 60, 30), 22f);
        screen.status.Color = MenuKit.SoftText;
        screen.captions = captions;
        screen.slots = slots;
        nav.SetFirst(w, slots[0]);
        return screen;
    }

    /// <summary>Shows another page, wrapping round: the pages of each game in turn.</summary>
    public void Turn(int step)
    {
        EndCapture();
        _page = ((_page + step) % _pageCount + _pageCount) % _pageCount;
    }

    /// <summary>Starts waiting for a key (slots 0 and 1 of a row) or a pad button (slot 2).</summary>
    public void BeginCapture(int slot)
    {
        if (slot / 3 >= _rows.Count || (slot % 3 == 2 && IsSeatPage(_rows[slot / 3].Group)))
        {
            return;
        }
        _refused = "";
        _capturing = slot;
        _startedFrame = Time.FrameCount;
        GameSession.Of(Host).Capturing = true;
        // Nothing on the screen takes presses while it waits, so the key goes only to the binding.
        SetInteractable(false);
    }

    public void ResetAll()
    {
        EndCapture();
        Input.Bindings.ResetToDefaults();
        Store();
    }

    protected override void OnDisable() => EndCapture();

    /// <summary>Opens on the page of the game being played: the fight's in the fight scene.</summary>
    protected override void OnEnable() => _page = Scene.Index == GameScenes.Fight ? FirstPageOf(GameControls.Fight)
        : Scene.Index is GameScenes.Lobby or GameScenes.Party ? FirstPageOf(GameControls.Keys1) : 0;

    /// <summary>Whether an action shows on a game's pages: its own, and the shared ones where they are used.</summary>
    private bool Shows(InputAction a, string group) => a.Group == group || (a.Group == InputBindings.Everywhere && Input.Bindings.Meets(InputBindings.Everywhere, group));

    /// <summary>The party's seats have no pad slot: a pad seat plays on its own pad's stick and A.</summary>
    private static bool IsSeatPage(string group) => group is GameControls.Keys1 or GameControls.Keys2;

    /// <summary>How many pages a game's actions and the shared ones fill.</summary>
    private int PagesOf(string group)
    {
        int n = 0;
        foreach (InputAction a in Input.Bindings.Actions)
        {
            n += Shows(a, group) ? 1 : 0;
        }
        return Math.Max(1, (n + MaxRows - 1) / MaxRows);
    }

    private int FirstPageOf(string group)
    {
        int page = 0;
        foreach ((string g, _) in Pages)
        {
            if (g == group)
            {
                return page;
            }
            page += PagesOf(g);
        }
        return 0;
    }

    protected override void OnUpdate()
    {
        Collect();
        if (_capturing >= 0 && Time.FrameCount > _startedFrame)
        {
            Listen();
        }
        Refresh();
    }

    private void Listen()
    {
        InputAction action = _rows[_capturing / 3];
        bool pad = _capturing % 3 == 2;
        if (Input.GetKeyDown(Key.Escape))
        {
            FinishCapture();
            return;
        }
        if (pad)
        {
            foreach (PadButton b in AllPadButtons)
            {
                if (Input.GetPadButtonDown(b))
                {
                    Input.Bindings.SetPad(action.Id, b);
                    FinishCapture();
                    return;
                }
            }
            if (Input.GetKeyDown(Key.Backspace))
            {
                Input.Bindings.SetPad(action.Id, null);
                FinishCapture();
            }
            return;
        }
        foreach (Key k in AllKeys)
        {
            if (k != Key.None && Input.GetKeyDown(k) && IsSeatPage(action.Group) && Array.IndexOf(PartyLobby.OwnKeys, k) >= 0)
            {
                // The lobby starts, leaves and picks bots on these: a seat bound to one would do two things at once.
                _refused = $"{InputBindings.KeyName(k)} is the party lobby's own key; press another";
                return;
            }
            if (k != Key.None && Input.GetKeyDown(k))
            {
                // Backspace clears the slot.
                Input.Bindings.SetKey(action.Id, _capturing % 3, k == Key.Backspace ? Key.None : k);
                FinishCapture();
                return;
            }
        }
    }

    private void FinishCapture()
    {
        int slot = _capturing;
        EndCapture();
        Store();
        if (slot >= 0)
        {
            Scene.GetSystem<UiSystem>().Focus(slots[slot]);
        }
    }

    private void EndCapture()
    {
        // A template waits for nothing and has no run to tell.
        if (Owner.Scene is null)
        {
            return;
        }
        GameSession session = GameSession.Of(Host);
        if (_capturing < 0 && !session.Capturing)
        {
            return;
        }
        _capturing = -1;
        session.Capturing = false;
        session.CaptureEndedFrame = Time.FrameCount;
        SetInteractable(true);
    }

    private void Store()
    {
        GameSettings settings = GameSession.Of(Host).Settings;
        settings.SetBindings(MergedBindings(settings, Input.Bindings));
    }

    /// <summary>The stored bindings with this table's over them, so actions of a scene not loaded now keep theirs.</summary>
    public static Dictionary<string, string> MergedBindings(GameSettings settings, InputBindings table)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(table);
        var map = new Dictionary<string, string>(settings.Bindings, StringComparer.Ordinal);
        foreach (KeyValuePair<string, string> kv in table.Save())
        {
            map[kv.Key] = kv.Value;
        }
        return map;
    }

    private void SetInteractable(bool on)
    {
        _buttons.Clear();
        Owner.GetComponentsInChildren(_buttons, includeInactive: true);
        foreach (Button b in _buttons)
        {
            b.Interactable = on;
        }
    }

    /// <summary>The actions of the page shown: the pages run through each game's actions (with the pause) in chunks of <see cref="MaxRows"/>.</summary>
    private void Collect()
    {
        _rows.Clear();
        int page = 0;
        _title = "";
        foreach ((string group, string title) in Pages)
        {
            int chunks = PagesOf(group);
            for (int c = 0; c < chunks; c++, page++)
            {
                if (page != _page)
                {
                    continue;
                }
                _title = chunks > 1 ? $"{title} {c + 1}/{chunks}" : title;
                int seen = 0;
                foreach (InputAction a in Input.Bindings.Actions)
                {
                    if (Shows(a, group))
                    {
                        if (seen >= c * MaxRows && _rows.Count < MaxRows)
                        {
                            _rows.Add(a);
                        }
                        seen++;
                    }
                }
            }
        }
        _pageCount = Math.Max(1, page);
    }

    private static string TitleOf(string group)
    {
        foreach ((string g, string title) in Pages)
        {
            if (g == group)
            {
                return title;
            }
        }
        return group;
    }

    private void Refresh()
    {
        InputBindings table = Input.Bindings;
        if (pageTitle is not null)
        {
            pageTitle.Text = _title;
        }
        string? conflict = null;
        for (int r = 0; r < MaxRows; r++)
        {
            bool row = r < _rows.Count;
            captions[r].Text = row ? _rows[r].Label : "";
            for (int k = 0; k < 3; k++)
            {
                Button b = slots[r * 3 + k];
                bool on = row && (k < 2 || !IsSeatPage(_rows[r].Group));
                if (b.Owner.ActiveSelf != on)
                {
                    b.Owner.SetActive(on);
                }
                if (!on)
                {
                    continue;
                }
                InputAction a = _rows[r];
                InputAction? clash = k < 2 ? table.KeyConflict(a, a.KeyAt(k)) : table.PadConflict(a, a.Pad);
                string text = r * 3 + k == _capturing ? (k < 2 ? "press a key..." : "press a button...")
                    : k < 2 ? InputBindings.KeyName(a.KeyAt(k))
                    : a.Pad is PadButton p ? "pad " + InputBindings.PadName(p) : "-";
                Label caption = MenuKit.CaptionOf(b);
                caption.Text = text;
                if (b.TargetGraphic is UiImage face)
                {
                    face.Color = clash is not null ? ConflictColor : MenuKit.ButtonColor;
                }
                if (clash is not null)
                {
                    conflict ??= clash.Group != a.Group && IsSeatPage(clash.Group)
                        ? $"{a.Label} and {TitleOf(clash.Group)}'s {clash.Label} share {text}: no key may belong to two seats"
                        : $"{a.Label} and {clash.Label} share {text}";
                }
            }
        }
        if (status is not null)
        {
            status.Text = _capturing >= 0 ? (_refused.Length > 0 ? _refused : "Esc gives up, Backspace clears the slot")
                : conflict ?? (_rows.Count == 0 ? "This game's controls come with its scene" : "Press a slot to change it");
            status.Color = (conflict is not null && _capturing < 0) || (_capturing >= 0 && _refused.Length > 0) ? ConflictColor : MenuKit.SoftText;
        }
    }
}
