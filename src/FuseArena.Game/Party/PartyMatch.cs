using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>What a party keeps from round to round, and over the whole run for its report: each seat's tallies.</summary>
public sealed class SeatTally
{
    /// <summary>Rounds won in the match being played; a rematch starts it again.</summary>
    public int MatchWins { get; set; }

    /// <summary>Rounds won over the whole run.</summary>
    public int RoundWins { get; set; }

    public int Falls { get; set; }

    public int Knockdowns { get; set; }
}

/// <summary>
/// A party from its start to the end of the run, kept in the session because every round is a
/// scene of its own: the set-up, the seats' tallies, the rounds of the match being played, the
/// run's totals, and each bot's pilot, which remembers its own random numbers from round to round.
/// </summary>
public sealed class PartyMatch
{
    /// <summary>Round wins that take a versus match.</summary>
    public const int WinsToTakeMatch = 3;

    private readonly GameRandom _arenas;
    private readonly ArenaPilot?[] _pilots;
    private readonly PilotCommons _commons = new();

    public PartyMatch(PartySetup setup, int seed)
    {
        ArgumentNullException.ThrowIfNull(setup);
        Setup = setup;
        Seed = seed;
        _arenas = new GameRandom(GameRandom.MixSeeds(seed, 0x9a27));
        Seats = [.. setup.Seats.Select(_ => new SeatTally())];
        _pilots = new ArenaPilot?[setup.Seats.Count];
        NewPilots();
    }

    public PartySetup Setup { get; private set; }

    /// <summary>The seed the party's own random numbers come from: the arenas drawn and each match's bots.</summary>
    public int Seed { get; }

    /// <summary>Where the draw of arenas stands, so a party can be taken up again between two rounds.</summary>
    internal RandomState ArenaDraws
    {
        get => _arenas.State;
        set => _arenas.Restore(value);
    }

    public IReadOnlyList<SeatTally> Seats { get; }

    /// <summary>The rounds of the match being played: the winning seat of each, -1 for a draw.</summary>
    public List<int> Rounds { get; } = [];

    public int MatchesPlayed { get; set; }

    public int RoundsPlayed { get; set; }

    public int Draws { get; set; }

    public int WavesCleared { get; set; }

    /// <summary>The arena of the round being built, a level index; drawn when the round is asked for it.</summary>
    public int Arena { get; private set; } = -1;

    /// <summary>Whether the last co-op match ended with the arena clear; false when everyone fell.</summary>
    public bool LastCleared { get; set; }

    /// <summary>Whether the match is over and its results are showing.</summary>
    public bool ShowingResults { get; set; }

    /// <summary>Every seat is a bot: nobody is there to press Rematch.</summary>
    public bool BotsOnly => Setup.Seats.All(s => s.IsBot);

    /// <summary>The pilot of a bot seat, null for a person's seat.</summary>
    internal ArenaPilot? PilotOf(int seat) => seat >= 0 && seat < _pilots.Length ? _pilots[seat] : null;

    /// <summary>The arena the next round is played on: the set-up's, else one drawn from the seed.</summary>
    public int NextArena(int levelCount)
    {
        Arena = Setup.Arena >= 0 ? Setup.Arena : _arenas.Range(0, levelCount);
        return Arena;
    }

    /// <summary>Hands a seat to a bot (a pad that is gone for good); its tallies stay.</summary>
    public void GiveToBot(int seat, int seed)
    {
        var seats = Setup.Seats.ToArray();
        seats[seat] = seats[seat] with { Kind = SeatKind.Bot, Skill = BotSkill.Normal, Pad = -1 };
        Setup = Setup with { Seats = seats };
        _pilots[seat] = new ArenaPilot(GameRandom.MixSeeds(seed, 101 + seat), PartyBotSkills.Of(BotSkill.Normal), _commons);
    }

    /// <summary>Hands a pad seat to another pad (its own is gone); its tallies stay.</summary>
    public void GiveToPad(int seat, int pad)
    {
        var seats = Setup.Seats.ToArray();
        seats[seat] = seats[seat] with { Pad = pad };
        Setup = Setup with { Seats = seats };
    }

    /// <summary>A round's end: its winner's tallies, or a draw.</summary>
    public void EndRound(int winner)
    {
        RoundsPlayed++;
        Rounds.Add(winner);
        if (winner < 0)
        {
            Draws++;
            return;
        }
        Seats[winner].MatchWins++;
        Seats[winner].RoundWins++;
    }

    /// <summary>The seat that has taken the versus match, or -1 while it goes on.</summary>
    public int MatchWinner()
    {
        for (int i = 0; i < Seats.Count; i++)
        {
            if (Seats[i].MatchWins >= WinsToTakeMatch)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>A new match over the same seats: the rounds and match wins start again, the run's tallies stay, and the bots start afresh.</summary>
    public void Rematch()
    {
        Rounds.Clear();
        ShowingResults = false;
        foreach (SeatTally t in Seats)
        {
            t.MatchWins = 0;
        }
        NewPilots();
    }

    /// <summary>
    /// Each bot's pilot for the match about to start, seeded from the party's seed, the seat and
    /// the matches played: a match starts from what it is, not from what the last one left in its
    /// bots, so a match can be played again from its start alone.
    /// </summary>
    internal void NewPilots()
    {
        for (int i = 0; i < _pilots.Length; i++)
        {
            PartySeat seat = Setup.Seats[i];
            int seed = GameRandom.MixSeeds(Seed, 101 + i);
            _pilots[i] = seat.IsBot ? new ArenaPilot(MatchesPlayed == 0 ? seed : GameRandom.MixSeeds(seed, MatchesPlayed), PartyBotSkills.Of(seat.Skill), _commons) : null;
        }
    }
}

/// <summary>How each bot level plays: an easier bot takes longer to aim and aims worse.</summary>
public static class PartyBotSkills
{
    /// <summary>Seconds the stick points at the target before a throw, per level.</summary>
    public const float EasyAimTime = 0.45f;

    public const float NormalAimTime = 0.25f;

    public const float HardAimTime = ArenaPilot.AimTime;

    /// <summary>Largest aim error, degrees either side, per level.</summary>
    public const float EasyAimJitter = 16f;

    public const float NormalAimJitter = 8f;

    public const float HardAimJitter = ArenaPilot.AimJitter;

    /// <summary>
    /// How bold every party bot is from the start (0 to 1): a rival is as near as the floor lets it
    /// be, and a bot as careful at the edges as against waves would make rounds last for minutes.
    /// </summary>
    public const float Boldness = 1f;

    /// <summary>
    /// Seconds into a round after which a bot gives it up by walking off: rivals on two islands no
    /// throw can cross would otherwise stand off for good.
    /// </summary>
    public const float GiveUpAfter = 75f;

    /// <summary>
    /// Frames between two of a bot's picks of where to stand: four bots weighing the whole floor
    /// every frame would cost more than the physics of the round; a tenth of a second apart
    /// they still dodge in time.
    /// </summary>
    public const int ReplanEvery = 6;

    private static readonly PilotSkill Easy = new(EasyAimTime, EasyAimJitter, Boldness, GiveUpAfter, ReplanEvery);
    private static readonly PilotSkill Normal = new(NormalAimTime, NormalAimJitter, Boldness, GiveUpAfter, ReplanEvery);
    private static readonly PilotSkill Hard = new(HardAimTime, HardAimJitter, Boldness, GiveUpAfter, ReplanEvery);

    public static PilotSkill Of(BotSkill skill) => skill switch
    {
        BotSkill.Easy => Easy,
        BotSkill.Hard => Hard,
        _ => Normal,
    };
}
