/*
 * Carries a party's state between a running match and a replay's bytes. Of copies a live
 * PartyMatch into the record, and Resume builds a new match from it. Write and Read turn the
 * record into replay bytes and back. The bytes carry no field names, so the two must handle the
 * same values in the same order. Read also checks the seats, the setup and the round winners, and
 * refuses bad ones with a ReplayFormatException.
 */
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// A party as it stood when a round's scene began: its seats, mode and arena, its seed and where
/// its draw of arenas stood, the rounds of the match so far and every tally of the run. A party
/// taken up from it plays the rest of the match as the recorded one did (each match's bots start
/// from the seed, so nothing else of them carries over).
/// </summary>
public sealed record PartyStart
{
    public required PartySetup Setup { get; init; }

    public int Seed { get; init; }

    public RandomState ArenaDraws { get; init; }

    /// <summary>
    /// One entry per round: the index of the seat that won it, or -1 for no seat.
    /// </summary>
    public IReadOnlyList<int> Rounds { get; init; } = [];

    /// <summary>Each seat's match wins, round wins, falls and knockdowns.</summary>
    public IReadOnlyList<(int MatchWins, int RoundWins, int Falls, int Knockdowns)> Seats { get; init; } = [];

    public int MatchesPlayed { get; init; }

    public int RoundsPlayed { get; init; }

    public int Draws { get; init; }

    public int WavesCleared { get; init; }

    /// <summary>
    /// Rounds and tallies are copied into new lists, so the snapshot keeps its values while the
    /// match plays on.
    /// </summary>
    public static PartyStart Of(PartyMatch match)
    {
        ArgumentNullException.ThrowIfNull(match);
        return new PartyStart
        {
            Setup = match.Setup,
            Seed = match.Seed,
            ArenaDraws = match.ArenaDraws,
            Rounds = [.. match.Rounds],
            Seats = [.. match.Seats.Select(t => (t.MatchWins, t.RoundWins, t.Falls, t.Knockdowns))],
            MatchesPlayed = match.MatchesPlayed,
            RoundsPlayed = match.RoundsPlayed,
            Draws = match.Draws,
            WavesCleared = match.WavesCleared,
        };
    }

    /// <summary>A party standing where this one stood.</summary>
    public PartyMatch Resume()
    {
        // The initializer runs after the constructor, so the saved ArenaDraws replaces whatever
        // draw state the seed gave.
        var match = new PartyMatch(Setup, Seed)
        {
            ArenaDraws = ArenaDraws,
            MatchesPlayed = MatchesPlayed,
            RoundsPlayed = RoundsPlayed,
            Draws = Draws,
            WavesCleared = WavesCleared,
        };
        match.Rounds.AddRange(Rounds);
        for (int i = 0; i < Seats.Count; i++)
        {
            SeatTally t = match.Seats[i];
            (t.MatchWins, t.RoundWins, t.Falls, t.Knockdowns) = Seats[i];
        }
        match.NewPilots();
        return match;
    }

    /// <summary>
    /// Seats is indexed by the setup's seat count, so it needs a tally for each seat of Setup, in
    /// the same order.
    /// </summary>
    public void Write(ReplayWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.VarInt((int)Setup.Mode);
        w.VarInt(Setup.Arena);
        w.VarUInt((ulong)Setup.Seats.Count);
        for (int i = 0; i < Setup.Seats.Count; i++)
        {
            PartySeat s = Setup.Seats[i];
            w.VarInt((int)s.Kind);
            w.VarInt((int)s.Skill);
            w.VarInt(s.Pad);
            w.VarInt(s.Look);
            w.VarInt(s.Colour);
            (int matchWins, int roundWins, int falls, int knockdowns) = Seats[i];
            w.VarInt(matchWins);
            w.VarInt(roundWins);
            w.VarInt(falls);
            w.VarInt(knockdowns);
        }
        w.VarInt(Seed);
        w.VarInt(ArenaDraws.Seed);
        w.UInt32(ArenaDraws.S0);
        w.UInt32(ArenaDraws.S1);
        w.UInt32(ArenaDraws.S2);
        w.UInt32(ArenaDraws.S3);
        w.VarUInt((ulong)Rounds.Count);
        foreach (int r in Rounds)
        {
            // Zig-zag coding keeps a -1 short: it is written as the single byte 1.
            w.VarInt(r);
        }
        w.VarInt(MatchesPlayed);
        w.VarInt(RoundsPlayed);
        w.VarInt(Draws);
        w.VarInt(WavesCleared);
    }

    /// <summary>
    /// The reader is a struct that holds its own position, so it comes by ref; a copy would leave
    /// the caller's position behind.
    /// </summary>
    public static PartyStart Read(ref ReplayReader r)
    {
        int mode = r.Int();
        int arena = r.Int();
        int count = r.Count(PartySetup.MaxSeats);
        var seats = new PartySeat[count];
        var tallies = new (int, int, int, int)[count];
        for (int i = 0; i < count; i++)
        {
            int kind = r.Int();
            int skill = r.Int();
            // Arguments are evaluated left to right, so the three reads match the pad, look and
            // colour Write laid down.
            seats[i] = new PartySeat((SeatKind)kind, (BotSkill)skill, r.Int(), r.Int(), r.Int());
            if (!Enum.IsDefined((SeatKind)kind) || !Enum.IsDefined((BotSkill)skill))
            {
                throw new ReplayFormatException("holds a party seat this game does not have");
            }
            tallies[i] = (r.Int(), r.Int(), r.Int(), r.Int());
        }
        var setup = new PartySetup(seats, (PartyMode)mode, arena);
        if (!Enum.IsDefined((PartyMode)mode) || setup.Problem(LevelCatalog.Levels.Count) is not null)
        {
            throw new ReplayFormatException("holds a party this game cannot set up");
        }
        int seed = r.Int();
        var draws = new RandomState(r.Int(), r.UInt32(), r.UInt32(), r.UInt32(), r.UInt32());
        // A round takes at least one byte, so Count's check against the bytes left bounds this
        // array even without a cap of its own.
        var rounds = new int[r.Count(int.MaxValue)];
        for (int i = 0; i < rounds.Length; i++)
        {
            rounds[i] = r.Int();
            // With 4 seats, -1 to 3 pass and 4 is refused.
            if (rounds[i] < -1 || rounds[i] >= count)
            {
                throw new ReplayFormatException("holds a round won by no seat");
            }
        }
        // Initializers run in the order written, so moving the four reads below would swap tallies
        // without an error.
        return new PartyStart
        {
            Setup = setup,
            Seed = seed,
            ArenaDraws = draws,
            Rounds = rounds,
            Seats = tallies,
            MatchesPlayed = r.Int(),
            RoundsPlayed = r.Int(),
            Draws = r.Int(),
            WavesCleared = r.Int(),
        };
    }
}
