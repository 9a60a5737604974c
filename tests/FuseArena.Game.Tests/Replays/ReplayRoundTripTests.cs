using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>A kept run played again on a fresh host ends on the same tallies and the same bodies, bit for bit.</summary>
[Collection(SharedStaticsCollection.Name)]
public sealed class ReplayRoundTripTests
{
    public static TheoryData<string, int, int, int, ReplayResult> Runs => new()
    {
        // What, seed, scene, which replay of the run, how it ended.
        { "a win of the first level", 9, GameScenes.Game, 1, ReplayResult.Won },
        { "a loss of the first level", 8, GameScenes.Game, 1, ReplayResult.Lost },
        { "a level begun after another in the same run", 21, GameScenes.Game, 2, ReplayResult.Lost },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_level_played_again_ends_as_it_was_played(string what, int seed, int scene, int nth, ReplayResult result)
    {
        var rig = new ReplayRig(seed, scene);
        Assert.True(rig.PlayUntilKept(nth), $"{what}: the run kept fewer than {nth} replays");
        (Replay replay, string tallies, uint checksum) = rig.Kept[nth - 1];
        Assert.Equal(result, replay.Result);

        ReplayPlayer player = ReplayRig.PlayBack(replay);

        Assert.Null(player.Mismatch);
        Assert.True(player.AtEnd);
        Assert.Equal(tallies, ReplayRig.Tallies(player.Host));
        Assert.Equal(checksum, SimChecksum.Of(player.Host));
        Assert.NotEmpty(replay.Checks);
        Assert.Contains(replay.Marks, m => m.Kind == ReplayMarkKind.Blast);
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
