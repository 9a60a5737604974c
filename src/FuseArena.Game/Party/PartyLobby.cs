using System.Globalization;
using System.Text;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The party's lobby: four seats. A pad joins with A or Start and leaves with B; the keyboard's
/// first player joins with Space and leaves with Esc, a second one with Right Ctrl (leaving with
/// Esc too, first); the keyboard's halves steer and change look and colour as they will play. An
/// empty seat takes a bot on its number key (easy, normal, hard, then empty again). M changes the
/// mode, Tab the arena, Enter starts. Whatever cannot be played is said on the message line.
/// </summary>
public sealed class PartyLobby : Component
{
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
        Keyboard(input, SeatKind.Keys1, SeatInput.FirstKeys, Key.Space);
        Keyboard(input, SeatKind.Keys2, SeatInput.SecondKeys, Key.RightControl);
        PadSeat(input);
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

    private void Keyboard(InputState input, SeatKind kind, (Key Up, Key Down, Key Left, Key Right, Key Bomb) keys, Key join)
    {
        int at = IndexOf(kind, -1);
        if (at < 0)
        {
            if (input.GetKeyDown(join))
            {
                Join(new PartySeat(kind));
            }
            return;
        }
        Adjust(at, input.GetKeyDown(keys.Left) ? -1 : input.GetKeyDown(keys.Right) ? 1 : 0, input.GetKeyDown(keys.Down) ? -1 : input.GetKeyDown(keys.Up) ? 1 : 0);
    }

    private void PadSeat(InputState input)
    {
        int at = IndexOf(SeatKind.Pad, 0);
        if (at < 0)
        {
            if (input.GetPadButtonDown(PadButton.A) || input.GetPadButtonDown(PadButton.Start))
            {
                Join(new PartySeat(SeatKind.Pad, Pad: 0));
            }
            return;
        }
        if (input.GetPadButtonDown(PadButton.B))
        {
            Leave(SeatKind.Pad);
            return;
        }
        if (input.GetPadButtonDown(PadButton.Start))
        {
            StartParty();
            return;
        }
        Adjust(at, input.GetPadButtonDown(PadButton.DpadLeft) ? -1 : input.GetPadButtonDown(PadButton.DpadRight) ? 1 : 0,
            input.GetPadButtonDown(PadButton.DpadDown) ? -1 : input.GetPadButtonDown(PadButton.DpadUp) ? 1 : 0);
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
        Say(string.Create(CultureInfo.InvariantCulture, $"Seat {free + 1} joined on {PartySetup.DeviceName(seat)}"));
        return true;
    }

    /// <summary>The seat a device plays leaves the party; false when it had none.</summary>
    public bool Leave(SeatKind kind)
    {
        int at = IndexOf(kind, kind == SeatKind.Pad ? 0 : -1);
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
                text.Append(CultureInfo.InvariantCulture, $"empty\n\nA / Start, Space or Right Ctrl to join\n{i + 1}: a bot");
                swatches[i].Color = new Rgba(0.3f, 0.33f, 0.45f);
            }
            else
            {
                string who = s.IsBot ? $"Bot ({s.Skill.ToString().ToLowerInvariant()})" : s.NameAt(i);
                string keys = s.Kind switch
                {
                    SeatKind.Keys1 => "WASD + Space",
                    SeatKind.Keys2 => "arrows + Right Ctrl",
                    SeatKind.Pad => "pad: stick + A",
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
