using System.Globalization;
using System.Text;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The party's lobby: four seats. Each of four pads joins its own seat with A or Start and leaves
/// with B, and a pad with no seat left is told the party is full; the keyboard's first player
/// joins with its throw key (Space) and leaves with Esc, a second one with its own (Right Ctrl,
/// leaving with Esc too, first); each keyboard half steers and changes look and colour on the keys
/// it will play with, as bound under Controls, and a pad on its d-pad. An
/// empty seat takes a bot on its number key (easy, normal, hard, then empty again). M changes the
/// mode, Tab the arena, Enter starts. Whatever cannot be played is said on the message line.
/// </summary>
public sealed class PartyLobby : Component
{
    /// <summary>The lobby's own keys, which no keyboard seat may be bound to: start, back, mode, arena, bots, help.</summary>
    public static readonly Key[] OwnKeys = [Key.Enter, Key.Escape, Key.M, Key.Tab, Key.D1, Key.D2, Key.D3, Key.D4, ControlsScreen.HelpKey];

    /// <summary>Every seat's lines are written only when something changes, so waiting in the lobby allocates nothing.</summary>
    public TextSlot[] cards = [];

    public UiImage[] swatches = [];

    public TextSlot? settingsLine;

    public TextSlot? message;

    public string[] arenaNames = [];

    [RuntimeState]
    private PartySeat?[] _seats = new PartySeat?[PartySetup.MaxSeats];

    [RuntimeState]
    private PartyMode _mode;

    [RuntimeState]
    private int _arena = -1;

    [RuntimeState]
    private bool _dirty = true;

    [RuntimeState]
    private int _keysVersion = -1;

    /// <summary>The seats as they stand: null for an empty one.</summary>
    public IReadOnlyList<PartySeat?> Seats => _seats;

    public PartyMode Mode => _mode;

    public int Arena => _arena;

    public string Message => message?.text ?? "";

    protected override void OnWake()
    {
        // Back from a match: the same seats wait.
        if (GameSession.Of(Host).Party is { } last)
        {
            for (int i = 0; i < last.Setup.Seats.Count && i < _seats.Length; i++)
            {
                _seats[i] = last.Setup.Seats[i];
            }
            _mode = last.Setup.Mode;
            _arena = last.Setup.Arena;
        }
    }

    protected override void OnUpdate()
    {
        InputState input = Input;
        if (_keysVersion != input.Bindings.Version)
        {
            // The seats' keys changed under Controls: the cards say the new ones.
            _keysVersion = input.Bindings.Version;
            _dirty = true;
        }
        Keyboard(input, SeatKind.Keys1, GameControls.Keys1Actions);
        Keyboard(input, SeatKind.Keys2, GameControls.Keys2Actions);
        for (int pad = 0; pad < InputState.MaxPads; pad++)
        {
            PadSeat(input, pad);
        }
        for (int i = 0; i < _seats.Length; i++)
        {
            if (input.GetKeyDown(Key.D1 + i))
            {
                CycleBot(i);
            }
        }
        if (input.GetKeyDown(Key.M))
        {
            _mode = _mode == PartyMode.Versus ? PartyMode.Coop : PartyMode.Versus;
            _dirty = true;
        }
        if (input.GetKeyDown(Key.Tab))
        {
            _arena = _arena + 1 >= arenaNames.Length ? -1 : _arena + 1;
            _dirty = true;
        }
        if (input.GetKeyDown(Key.Escape))
        {
            if (!Leave(SeatKind.Keys2) && !Leave(SeatKind.Keys1))
            {
                Back();
            }
        }
        if (input.GetKeyDown(Key.Enter))
        {
            StartParty();
        }
        if (_dirty)
        {
            _dirty = false;
            Show();
        }
    }

    private void Keyboard(InputState input, SeatKind kind, (string Up, string Down, string Left, string Right, string Bomb) ids)
    {
        InputBindings b = input.Bindings;
        if (b.Find(ids.Bomb) is null)
        {
            GameControls.Define(b);
        }
        int at = IndexOf(kind, -1);
        if (at < 0)
        {
            if (b.Pressed(input, ids.Bomb))
            {
                Join(new PartySeat(kind));
            }
            return;
        }
        Adjust(at, b.Pressed(input, ids.Left) ? -1 : b.Pressed(input, ids.Right) ? 1 : 0, b.Pressed(input, ids.Down) ? -1 : b.Pressed(input, ids.Up) ? 1 : 0);
    }

    private void PadSeat(InputState input, int pad)
    {
        int at = IndexOf(SeatKind.Pad, pad);
        if (at < 0)
        {
            if (input.GetPadButtonDown(pad, PadButton.A) || input.GetPadButtonDown(pad, PadButton.Start))
            {
                Join(new PartySeat(SeatKind.Pad, Pad: pad));
            }
            return;
        }
        if (input.GetPadButtonDown(pad, PadButton.B))
        {
            Leave(SeatKind.Pad, pad);
            return;
        }
        if (input.GetPadButtonDown(pad, PadButton.Start))
        {
            StartParty();
            return;
        }
        Adjust(at, input.GetPadButtonDown(pad, PadButton.DpadLeft) ? -1 : input.GetPadButtonDown(pad, PadButton.DpadRight) ? 1 : 0,
            input.GetPadButtonDown(pad, PadButton.DpadDown) ? -1 : input.GetPadButtonDown(pad, PadButton.DpadUp) ? 1 : 0);
    }

    /// <summary>A device takes the first empty seat, in a look and a colour no other seat wears; a full party says so.</summary>
    public bool Join(PartySeat seat)
    {
        ArgumentNullException.ThrowIfNull(seat);
        int free = Array.IndexOf(_seats, null);
        if (free < 0)
        {
            Say("The party is full: four seats are taken");
            return false;
        }
        _seats[free] = seat with { Look = free % HumanoidVariants.All.Count, Colour = FreeColour(free, free, 1) };
        Say(string.Create(CultureInfo.InvariantCulture, $"Seat {free + 1} joined on {Device(seat)}"));
        return true;
    }

    /// <summary>The seat a device (for a pad, pad number <paramref name="pad"/>) plays leaves the party; false when it had none.</summary>
    public bool Leave(SeatKind kind, int pad = 0)
    {
        int at = IndexOf(kind, kind == SeatKind.Pad ? pad : -1);
        if (at < 0)
        {
            return false;
        }
        _seats[at] = null;
        Say(string.Create(CultureInfo.InvariantCulture, $"Seat {at + 1} left"));
        return true;
    }

    /// <summary>An empty seat takes an easy bot, a bot grows harder, a hard bot leaves; a person's seat stays theirs.</summary>
    public void CycleBot(int seat)
    {
        PartySeat? now = _seats[seat];
        if (now is { IsBot: false })
        {
            Say(string.Create(CultureInfo.InvariantCulture, $"Seat {seat + 1} is a player's; it leaves with B or Esc"));
            return;
        }
        _seats[seat] = now switch
        {
            null => new PartySeat(SeatKind.Bot, BotSkill.Easy, Look: seat % HumanoidVariants.All.Count, Colour: FreeColour(seat, seat, 1)),
            { Skill: BotSkill.Easy } => now with { Skill = BotSkill.Normal },
            { Skill: BotSkill.Normal } => now with { Skill = BotSkill.Hard },
            _ => null,
        };
        _dirty = true;
    }

    /// <summary>Steps a seat's look and colour; a colour another seat wears is stepped over.</summary>
    public void Adjust(int seat, int look, int colour)
    {
        if (_seats[seat] is not { } s || (look == 0 && colour == 0))
        {
            return;
        }
        int looks = HumanoidVariants.All.Count;
        _seats[seat] = s with
        {
            Look = ((s.Look + look) % looks + looks) % looks,
            Colour = colour == 0 ? s.Colour : FreeColour(seat, s.Colour + colour, colour),
        };
        _dirty = true;
    }

    /// <summary>The set-up the seats make, in seat order, empty seats left out.</summary>
    public PartySetup Setup() => new([.. _seats.Where(s => s is not null).Select(s => s!)], _mode, _arena);

    /// <summary>Starts the party the lobby shows, or says why it cannot.</summary>
    public void StartParty()
    {
        PartySetup setup = Setup();
        IReadOnlyList<LevelData> levels = LevelCatalog.Levels;
        string? problem = setup.Problem(levels.Count) ?? PartyStarts.Problem(setup.Arena >= 0 ? [levels[setup.Arena]] : levels, setup.Seats.Count);
        if (problem is not null)
        {
            Say(problem);
            return;
        }
        GameSession.Of(Host).Party = new PartyMatch(setup, Host.Random.Seed);
        Host.LoadScene(GameScenes.Party);
    }

    /// <summary>Back to the main menu; the seats are forgotten.</summary>
    public void Back()
    {
        GameSession.Of(Host).Party = null;
        MainMenu.ShowOnNextLoad();
        Host.LoadScene(GameScenes.Game);
    }

    /// <summary>What a joining seat plays on, as the message line says it: its keys as bound, or its pad by number.</summary>
    private string Device(PartySeat seat) => seat.Kind switch
    {
        SeatKind.Keys1 or SeatKind.Keys2 => SeatInput.KeysName(Input.Bindings, seat.Kind),
        SeatKind.Pad => string.Create(CultureInfo.InvariantCulture, $"pad {seat.Pad + 1}"),
        _ => "a bot",
    };

    private int IndexOf(SeatKind kind, int pad)
    {
        for (int i = 0; i < _seats.Length; i++)
        {
            if (_seats[i] is { } s && s.Kind == kind && (kind != SeatKind.Pad || s.Pad == pad))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The first colour from <paramref name="from"/> on, stepping by <paramref name="step"/>, that no other seat wears.</summary>
    private int FreeColour(int seat, int from, int step)
    {
        int n = PartySetup.Colours.Count;
        for (int k = 0; k < n; k++)
        {
            int c = (((from + k * step) % n) + n) % n;
            bool taken = false;
            for (int i = 0; i < _seats.Length; i++)
            {
                taken |= i != seat && _seats[i]?.Colour == c;
            }
            if (!taken)
            {
                return c;
            }
        }
        return 0;
    }

    private void Say(string text)
    {
        if (message is not null)
        {
            message.text = text;
        }
        _dirty = true;
    }

    private void Show()
    {
        for (int i = 0; i < cards.Length; i++)
        {
            PartySeat? s = _seats[i];
            var text = new StringBuilder();
            text.Append(CultureInfo.InvariantCulture, $"Seat {i + 1}\n");
            if (s is null)
            {
                text.Append(CultureInfo.InvariantCulture, $"empty\n\nA / Start, {Input.Bindings.Describe(GameControls.Keys1Actions.Bomb, withPad: false)} or {Input.Bindings.Describe(GameControls.Keys2Actions.Bomb, withPad: false)} to join\n{i + 1}: a bot");
                swatches[i].Color = new Rgba(0.3f, 0.33f, 0.45f);
            }
            else
            {
                string who = s.IsBot ? $"Bot ({s.Skill.ToString().ToLowerInvariant()})" : s.NameAt(i);
                string keys = s.Kind switch
                {
                    SeatKind.Keys1 or SeatKind.Keys2 => SeatInput.KeysName(Input.Bindings, s.Kind),
                    SeatKind.Pad => string.Create(CultureInfo.InvariantCulture, $"pad {s.Pad + 1}: stick + A"),
                    _ => $"{i + 1}: harder, then leave",
                };
                text.Append(CultureInfo.InvariantCulture, $"{who}\n{keys}\nLook: {HumanoidVariants.All[s.Look].Name}\nColour: {PartySetup.Colours[s.Colour].Name}");
                swatches[i].Color = Palette.Of(Host).Recolour(PartySetup.Colours[s.Colour].Colour);
            }
            cards[i].text = text.ToString();
        }
        if (settingsLine is not null)
        {
            string arena = _arena < 0 ? "random each round" : string.Create(CultureInfo.InvariantCulture, $"{_arena + 1}. {arenaNames[_arena]}");
            settingsLine.text = $"Mode (M): {PartySetup.ModeName(_mode)}      Arena (Tab): {arena}      Enter: start      Esc: back";
        }
    }
}
