using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>A kept run played again on a fresh host ends on the same tallies and the same bodies, bit for bit.</summary>
[Collection(SharedStaticsCollection.Name)]
public sealed class ReplayRoundTripTests
{
    public enum Play
    {
        /// <summary>The bot plays the first level to its end, won or lost.</summary>
        BotFirstLevel,

        /// <summary>A person presses Play and walks straight off the floor.</summary>
        WalkOff,

        /// <summary>The same, with the move keys rebound and the UI larger: the replay must keep what the keys did.</summary>
        RebindAndWalkOff,

        /// <summary>The bot plays on into the next level, which the run's end leaves part way: its scene began from a state the run had reached.</summary>
        SecondLevel,

        /// <summary>A versus party match of a keyboard seat that walks off each round and a bot: three rounds, each a scene of its own, in one replay.</summary>
        PartyKeys,

        /// <summary>A versus party of four pads, pads 0 to 3, one of them pulled out and plugged back in mid-round.</summary>
        PartyPads,

        /// <summary>Two bots in co-op play a match and its rematch: the second match starts from the party's tallies and bots made anew.</summary>
        PartyBotsRematch,
    }

    public static TheoryData<Play, ReplayResult[]> Runs => new()
    {
        { Play.BotFirstLevel, [ReplayResult.Won, ReplayResult.Lost] },
        { Play.WalkOff, [ReplayResult.Lost] },
        { Play.RebindAndWalkOff, [ReplayResult.Lost] },
        { Play.SecondLevel, [ReplayResult.Left] },
        { Play.PartyKeys, [ReplayResult.Ended] },
        { Play.PartyPads, [ReplayResult.Ended] },
        { Play.PartyBotsRematch, [ReplayResult.Won, ReplayResult.Lost] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_level_played_again_ends_as_it_was_played(Play play, ReplayResult[] results)
    {
        bool rebound = play == Play.RebindAndWalkOff;
        PartySetup? party = play switch
        {
            Play.PartyKeys => PartyOf(PartyMode.Versus, arena: 0, SeatKind.Keys1, SeatKind.Bot),
            Play.PartyPads => PartyOf(PartyMode.Versus, arena: 0, SeatKind.Pad, SeatKind.Pad, SeatKind.Pad, SeatKind.Pad),
            Play.PartyBotsRematch => PartyOf(PartyMode.Coop, arena: 1, SeatKind.Bot, SeatKind.Bot),
            _ => null,
        };
        var rig = new ReplayRig(seed: 9, bot: play is not (Play.WalkOff or Play.RebindAndWalkOff or Play.PartyKeys or Play.PartyPads), settings: rebound ? Rebind : null, party: party);
        switch (play)
        {
            case Play.PartyKeys:
                rig.PlayKeys(Key.D, 2400);
                Assert.Single(rig.Kept);
                Assert.Equal(3, GameSession.Of(rig.Host).Party!.RoundsPlayed);
                break;
            case Play.PartyPads:
                rig.PlayPads(1500);
                Assert.Single(rig.Kept);
                Assert.Equal([true, true, true, false], GameSession.Of(rig.Host).Party!.Seats.Select(s => s.Falls > 0));
                break;
            case Play.PartyBotsRematch:
                Assert.True(rig.PlayUntilKept(2));
                Assert.Equal(1, rig.Kept[1].Replay.Start.Party!.MatchesPlayed);
                break;
            case Play.WalkOff:
                rig.PlayKeys(Key.S, 900);
                break;
            case Play.RebindAndWalkOff:
                rig.PlayKeys(Key.M, 900);
                break;
            case Play.SecondLevel:
                Assert.True(rig.PlayUntilKept(1));
                rig.Play(1500);
                rig.Recorder.Close(rig.Host);
                break;
            default:
                Assert.True(rig.PlayUntilKept(1));
                break;
        }
        (Replay replay, string tallies, uint checksum) = rig.Kept[^1];
        Assert.Contains(replay.Result, results);

        ReplayPlayer player = ReplayRig.PlayBack(replay);

        Assert.Null(player.Mismatch);
        Assert.True(player.AtEnd);
        Assert.Equal(tallies, ReplayRig.Tallies(player.Host));
        Assert.Equal(checksum, SimChecksum.Of(player.Host));
        Assert.NotEmpty(replay.Checks);
    }

    private static PartySetup PartyOf(PartyMode mode, int arena, params SeatKind[] seats) =>
        new([.. seats.Select((k, i) => new PartySeat(k, Pad: k == SeatKind.Pad ? i : -1, Look: i, Colour: i))], mode, arena);

    private static void Rebind(GameSettings settings)
    {
        var bindings = new InputBindings();
        GameControls.Define(bindings);
        bindings.SetKey(GameControls.MoveDown, 0, Key.M);
        settings.SetBindings(bindings.Save());
        settings.SetUiScale(150);
    }

    [Fact]
    public void A_fight_session_is_kept_when_it_is_left_and_plays_again_alike()
    {
        var rig = new ReplayRig(seed: 3, GameScenes.Fight);
        rig.Play(900);
        rig.Recorder.Close(rig.Host);
        (Replay replay, string tallies, uint checksum) = Assert.Single(rig.Kept);
        Assert.Equal((ReplayKind.Fight, ReplayResult.Ended, 900), (replay.Kind, replay.Result, replay.FrameCount));

        ReplayPlayer player = ReplayRig.PlayBack(replay);

        Assert.Null(player.Mismatch);
        Assert.Equal(tallies, ReplayRig.Tallies(player.Host));
        Assert.Equal(checksum, SimChecksum.Of(player.Host));
    }

    [Fact]
    public void Recording_changes_nothing_of_the_game()
    {
        var recorded = new ReplayRig(seed: 5);
        recorded.Play(2400);
        FlowStatics.Reset();
        var plain = new GameHost(GameScenes.CreateRegistry(), 5, IntStore.InMemory(new PlatformLog())) { Autopilot = new Autopilot(5) };
        plain.LoadSceneImmediately(GameScenes.Game);
        for (int i = 0; i < 2400; i++)
        {
            plain.RunFrame(1f / 60f);
        }
        Assert.Equal(ReplayRig.Tallies(plain), ReplayRig.Tallies(recorded.Host));
        Assert.Equal(SimChecksum.Of(plain), SimChecksum.Of(recorded.Host));
    }
}
