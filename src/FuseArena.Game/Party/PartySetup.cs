using System.Globalization;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>How a party is played: last one standing, or the level's waves together.</summary>
public enum PartyMode
{
    Versus,
    Coop,
}

/// <summary>Who plays a seat.</summary>
public enum SeatKind
{
    Bot,
    Keys1,
    Keys2,
    Pad,
}

/// <summary>How well a bot plays.</summary>
public enum BotSkill
{
    Easy,
    Normal,
    Hard,
}

/// <summary>One seat of a party: who plays it, on which pad, in which look and colour.</summary>
public sealed record PartySeat(SeatKind Kind, BotSkill Skill = BotSkill.Normal, int Pad = -1, int Look = 0, int Colour = 0)
{
    public bool IsBot => Kind == SeatKind.Bot;

    /// <summary>What the HUD calls the seat: "Bot" for a bot, else P1–P4 by its place.</summary>
    public string NameAt(int index) => IsBot ? "Bot" : string.Create(CultureInfo.InvariantCulture, $"P{index + 1}");
}

/// <summary>
/// A party as the lobby or the command line set it up: its seats, its mode, and its arena (a
/// level index, or -1 for one drawn from the seed each round). It checks itself so that a bad
/// set-up is one clear line, never a crash.
/// </summary>
public sealed record PartySetup(IReadOnlyList<PartySeat> Seats, PartyMode Mode = PartyMode.Versus, int Arena = -1)
{
    public const int MaxSeats = 4;

    /// <summary>Seat colours, one each, no two alike.</summary>
    public static IReadOnlyList<(string Name, Rgba Colour)> Colours { get; } =
    [
        ("red", Rgba.FromHex("#E8453C")),
        ("blue", Rgba.FromHex("#3C7BE8")),
        ("green", Rgba.FromHex("#3FC45A")),
        ("yellow", Rgba.FromHex("#F2C230")),
        ("purple", Rgba.FromHex("#A05AE0")),
        ("orange", Rgba.FromHex("#F28A30")),
    ];

    /// <summary>Reads "bot,bot:hard,keys1,pad": seats in order, looks and colours by place; null and the reason when a seat is unknown.</summary>
    public static IReadOnlyList<PartySeat>? ParseSeats(string text, out string? error)
    {
        ArgumentNullException.ThrowIfNull(text);
        error = null;
        string[] parts = text.Split(',', StringSplitOptions.TrimEntries);
        var seats = new List<PartySeat>(parts.Length);
        int pads = 0;
        foreach (string part in parts)
        {
            int place = seats.Count;
            int look = place % HumanoidVariants.All.Count;
            PartySeat? seat = part.ToLowerInvariant() switch
            {
                "bot" or "bot:normal" => new PartySeat(SeatKind.Bot, BotSkill.Normal, Look: look, Colour: place),
                "bot:easy" => new PartySeat(SeatKind.Bot, BotSkill.Easy, Look: look, Colour: place),
                "bot:hard" => new PartySeat(SeatKind.Bot, BotSkill.Hard, Look: look, Colour: place),
                "keys1" => new PartySeat(SeatKind.Keys1, Look: look, Colour: place),
                "keys2" => new PartySeat(SeatKind.Keys2, Look: look, Colour: place),
                "pad" => new PartySeat(SeatKind.Pad, Pad: pads++, Look: look, Colour: place),
                _ => null,
            };
            if (seat is null)
            {
                error = $"--seats: seat {place + 1} '{part}' is none of bot, bot:easy, bot:normal, bot:hard, keys1, keys2, pad";
                return null;
            }
            seats.Add(seat);
        }
        return seats;
    }

    /// <summary>The reason this set-up cannot be played over <paramref name="levelCount"/> levels, or null when it can.</summary>
    public string? Problem(int levelCount)
    {
        int least = Mode == PartyMode.Coop ? 1 : 2;
        if (Seats.Count < least || Seats.Count > MaxSeats)
        {
            return Mode == PartyMode.Versus && Seats.Count == 1
                ? "a versus party needs 2 to 4 seats; one seat alone plays only in co-op"
                : $"a {ModeName(Mode)} party needs {least} to {MaxSeats} seats, not {Seats.Count}";
        }
        for (int i = 0; i < Seats.Count; i++)
        {
            for (int j = i + 1; j < Seats.Count; j++)
            {
                PartySeat a = Seats[i], b = Seats[j];
                if (!a.IsBot && a.Kind == b.Kind && (a.Kind != SeatKind.Pad || a.Pad == b.Pad))
                {
                    return $"seats {i + 1} and {j + 1} are both played on {DeviceName(a)}; no key or pad may belong to two seats";
                }
                if (a.Colour == b.Colour)
                {
                    return $"seats {i + 1} and {j + 1} both wear {Colours[a.Colour].Name}; each seat needs a colour of its own";
                }
            }
            if (Seats[i].Colour < 0 || Seats[i].Colour >= Colours.Count || Seats[i].Look < 0 || Seats[i].Look >= HumanoidVariants.All.Count)
            {
                return $"seat {i + 1} has no such look or colour";
            }
        }
        if (Arena != -1 && (Arena < 0 || Arena >= levelCount))
        {
            return $"--arena {Arena + 1} is no level: there are {levelCount}, counted from 1";
        }
        return null;
    }

    public static string ModeName(PartyMode mode) => mode == PartyMode.Coop ? "co-op" : "versus";

    public static string DeviceName(PartySeat seat) => seat.Kind switch
    {
        SeatKind.Keys1 => "the keyboard's first half (WASD + Space)",
        SeatKind.Keys2 => "the keyboard's second half (arrows + Right Ctrl)",
        SeatKind.Pad => string.Create(CultureInfo.InvariantCulture, $"pad {seat.Pad}"),
        _ => "a bot",
    };
}
