using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>The colour-vision palettes the settings offer, as settings.json names them.</summary>
public enum PaletteKind
{
    Standard,
    RedWeak,
    GreenWeak,
    BlueWeak,
}

/// <summary>
/// One palette: a colour for each role something plays when it tells the player a thing by colour
/// (the fuse running out, a throw going wrong, a bomb's kind, a seat). Only looks read it: the
/// rules never see a colour, so a palette changes what is drawn and nothing of the game.
/// </summary>
public sealed class Palette
{
    /// <summary>The roles, in the order of <see cref="Colours"/>.</summary>
    public enum Role
    {
        /// <summary>A fuse's readout with plenty left.</summary>
        FusePlenty,

        /// <summary>A fuse's readout near its end.</summary>
        FuseHurry,

        /// <summary>The aim's blast ring as the fuse ends.</summary>
        FuseEnd,

        /// <summary>The aim's rings round the characters a throw would catch.</summary>
        Target,

        /// <summary>The aim's tint for a throw that goes off over nothing.</summary>
        Warning,

        /// <summary>The aim's path and mark for a throw that bounces off someone with no blast.</summary>
        Glance,

        /// <summary>The danger rings of the five bomb kinds, in the order of <see cref="TypeBonusBomb"/>.</summary>
        RingSimple,
        RingClay,
        RingMines,
        RingCold,
        RingBounces,

        /// <summary>The pickups' floor rings, by bomb kind, then the surprise box and the extra life.</summary>
        PickupSimple,
        PickupClay,
        PickupMines,
        PickupCold,
        PickupBounces,
        PickupSurprise,
        PickupLife,

        /// <summary>The bomb button's cooldown ring, against the fuse's readout on the same button.</summary>
        CoolDown,

        /// <summary>The party's seat colours, in the order the party's set-up lists them.</summary>
        Seat1,
        Seat2,
        Seat3,
        Seat4,
        Seat5,
        Seat6,
    }

    public const int RoleCount = (int)Role.Seat6 + 1;

    public const int SeatCount = 6;

    private readonly Rgba[] _colours;

    /// <summary>What each of the standard palette's colours is in this one, by its red, green and blue.</summary>
    private readonly Dictionary<(float R, float G, float B), Rgba> _fromStandard = [];

    private Palette(PaletteKind kind, string name, string targetWord, Rgba[] colours, Palette? standard)
    {
        if (colours.Length != RoleCount)
        {
            throw new ArgumentException($"a palette needs {RoleCount} colours, not {colours.Length}", nameof(colours));
        }
        Kind = kind;
        Name = name;
        TargetWord = targetWord;
        _colours = colours;
        Rgba[] from = standard?._colours ?? colours;
        for (int i = 0; i < RoleCount; i++)
        {
            _fromStandard.TryAdd((from[i].R, from[i].G, from[i].B), colours[i]);
        }
    }

    public PaletteKind Kind { get; }

    /// <summary>The palette's name on the settings screen.</summary>
    public string Name { get; }

    /// <summary>What the first level's hints call the colour of the aim's target rings.</summary>
    public string TargetWord { get; }

    public ReadOnlySpan<Rgba> Colours => _colours;

    public Rgba this[Role role] => _colours[(int)role];

    /// <summary>A bomb kind's danger ring.</summary>
    public Rgba Ring(TypeBonusBomb kind) => _colours[(int)Role.RingSimple + Math.Clamp((int)kind, 0, 4)];

    /// <summary>A bomb kind's pickup ring.</summary>
    public Rgba Pickup(TypeBonusBomb kind) => _colours[(int)Role.PickupSimple + Math.Clamp((int)kind, 0, 4)];

    /// <summary>A party seat's colour, by its place in the party's list of colours.</summary>
    public Rgba Seat(int colour) => _colours[(int)Role.Seat1 + Math.Clamp(colour, 0, SeatCount - 1)];

    /// <summary>
    /// A colour as this palette shows it: one of the standard palette's colours becomes this
    /// palette's colour of the same role, keeping its own alpha; any other colour stays as it is.
    /// It lets authored colours (a button's fill, a seat's marker) follow the palette where they are drawn.
    /// </summary>
    public Rgba Recolour(Rgba standard) =>
        _fromStandard.TryGetValue((standard.R, standard.G, standard.B), out Rgba c) ? c.WithAlpha(standard.A) : standard;

    /// <summary>The palettes, in the order of <see cref="PaletteKind"/>.</summary>
    public static IReadOnlyList<Palette> All => Table.Value;

    public static Palette Standard => Table.Value[0];

    public static Palette Of(PaletteKind kind) => Table.Value[Enum.IsDefined(kind) ? (int)kind : 0];

    /// <summary>The palette the player chose for this host's game.</summary>
    public static Palette Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return Of(GameSession.Of(host).Settings.Palette);
    }

    /// <summary>The palette as settings.json writes it.</summary>
    public static string Key(PaletteKind kind) => kind switch
    {
        PaletteKind.RedWeak => "redWeak",
        PaletteKind.GreenWeak => "greenWeak",
        PaletteKind.BlueWeak => "blueWeak",
        _ => "standard",
    };

    public static PaletteKind? Parse(string? key) => key switch
    {
        "standard" => PaletteKind.Standard,
        "redWeak" => PaletteKind.RedWeak,
        "greenWeak" => PaletteKind.GreenWeak,
        "blueWeak" => PaletteKind.BlueWeak,
        _ => null,
    };

    private static readonly Lazy<Palette[]> Table = new(Build);

    private static Rgba H(string hex) => Rgba.FromHex(hex);

    private static Palette[] Build()
    {
        // The game's own colours: yellow to red for urgency, warm rings for the blasts, a cold one for the cold bomb.
        var standard = new Palette(PaletteKind.Standard, "Standard", "red",
        [
            new(1f, 0.86f, 0.22f), new(1f, 0.2f, 0.12f), new(1f, 0.1f, 0.08f), new(1f, 0.15f, 0.12f), new(1f, 0.45f, 0.4f), new(0.55f, 0.85f, 1f),
            new(1f, 0.4f, 0.2f), new(1f, 0.6f, 0.15f), new(0.95f, 0.15f, 0.1f), new(0.35f, 0.85f, 1f), new(1f, 0.35f, 0.75f),
            new(1f, 0.85f, 0.2f), new(1f, 0.55f, 0.15f), new(0.95f, 0.2f, 0.2f), new(0.35f, 0.85f, 1f), new(1f, 0.4f, 0.85f), new(1f, 0.95f, 0.55f), new(1f, 0.35f, 0.45f),
            new(0.62f, 0.85f, 1f),
            H("#E8453C"), H("#3C7BE8"), H("#3FC45A"), H("#F2C230"), H("#A05AE0"), H("#F28A30"),
        ], null);
        // Red and green run together for these players: urgency goes from yellow to blue, and blue, yellow and lightness keep the kinds and the seats apart.
        var redWeak = new Palette(PaletteKind.RedWeak, "Red-weak", "blue",
        [
            H("#F0E442"), H("#2A6BFF"), H("#2A6BFF"), H("#2A6BFF"), H("#9C7BFF"), H("#FFF0A0"),
            H("#FFFF33"), H("#CCCCFF"), H("#CC3333"), H("#0066FF"), H("#999900"),
            H("#FFFF33"), H("#CCCCFF"), H("#CC3333"), H("#0066FF"), H("#999900"), H("#CC3399"), H("#FF9999"),
            H("#E6E6E6"),
            H("#CC3300"), H("#0066FF"), H("#009999"), H("#FFFF33"), H("#CC0099"), H("#FF9900"),
        ], standard);
        var greenWeak = new Palette(PaletteKind.GreenWeak, "Green-weak", "blue",
        [
            H("#FFE14D"), H("#3D5CFF"), H("#3D5CFF"), H("#3D5CFF"), H("#B080FF"), H("#FFF0A0"),
            H("#FFFF00"), H("#CC99FF"), H("#996666"), H("#0066FF"), H("#FF3333"),
            H("#FFFF00"), H("#CC99FF"), H("#996666"), H("#0066FF"), H("#FF3333"), H("#666699"), H("#CCFF66"),
            H("#EDEDED"),
            H("#CC3300"), H("#0066FF"), H("#009999"), H("#FFFF00"), H("#FF33FF"), H("#FF9933"),
        ], standard);
        // Blue and yellow run together for these players: urgency goes from green to red, which they tell apart.
        var blueWeak = new Palette(PaletteKind.BlueWeak, "Blue-weak", "red",
        [
            H("#3FD36A"), H("#FF2A2A"), H("#FF2A2A"), H("#FF2A2A"), H("#FF70B0"), H("#40E0D0"),
            H("#FF0000"), H("#FFCC00"), H("#CC00FF"), H("#0066FF"), H("#00FF00"),
            H("#FF0000"), H("#FFCC00"), H("#CC00FF"), H("#0066FF"), H("#00FF00"), H("#FF3399"), H("#CC6666"),
            H("#FFFFFF"),
            H("#CC3300"), H("#00FFCC"), H("#669933"), H("#FFCC66"), H("#FF33FF"), H("#FF9900"),
        ], standard);
        return [standard, redWeak, greenWeak, blueWeak];
    }
}
