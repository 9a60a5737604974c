/*
 * Plays party matches with bots in every seat and no input, to check that a seed decides the whole
 * course of a match and that the rematch starts without a player. Each test builds a PartyRig from
 * the seats made by Bots and advances it by simulated seconds.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

[Collection(SharedStaticsCollection.Name)]
public sealed class PartyBotsTests
{
    private static readonly LevelData[] Arena = [TestLevels.Make([1], bonusPoints: 6, minTime: 2000, maxTime: 4000)];

    private static PartySetup Bots(params BotSkill[] skills) =>
        new([.. skills.Select((s, i) => new PartySeat(SeatKind.Bot, s, Look: i, Colour: i))]);

    [Fact]
    public void ABotsOnlyMatchPlaysTheSameForASeed()
    {
        // Packs round results, final positions and bombs thrown into one string, so any drift
        // between two runs shows up in a plain comparison.
        string Play(int seed)
        {
            using var rig = new PartyRig(Bots(BotSkill.Easy, BotSkill.Normal, BotSkill.Hard, BotSkill.Normal), Arena, seed, standIns: false);
            rig.StepSeconds(40f);
            IEnumerable<string> seats = rig.Match.Seats.Select((t, i) => $"{t.RoundWins}/{t.Falls}/{t.Knockdowns}@{rig.Rules.characters[i].Position}");
            return $"{rig.Match.RoundsPlayed} {string.Join(",", rig.Match.Rounds)} {string.Join(" ", seats)} thrown {rig.Host.Counters[GameCounters.BombsThrown]}";
        }

        string first = Play(3);
        Assert.Equal(first, Play(3));
        // The bots do play: they throw, and another seed plays another game.
        Assert.DoesNotContain("thrown 0", first, StringComparison.Ordinal);
        Assert.NotEqual(first, Play(4));
    }

    [Fact]
    public void ABotsOnlyMatchStartsItsRematchByItself()
    {
        using var rig = new PartyRig(Bots(BotSkill.Normal, BotSkill.Normal), Arena);
        for (int round = 0; round < PartyMatch.WinsToTakeMatch; round++)
        {
            rig.Step();
            rig.Fall(1);
            // Waits out the grace time and the pause, with 0.2 seconds to spare, so the next round
            // is running before seat 2 falls again.
            rig.StepSeconds(PartyRules.DrawGrace + PartyRules.RoundPause + 0.2f);
        }
        Assert.True(rig.Match.ShowingResults);
        rig.StepSeconds(PartyRules.AutoRematchAfter + 0.2f);
        Assert.False(rig.Match.ShowingResults);
        Assert.Empty(rig.Match.Rounds);
        Assert.True(rig.Rules.InPlay);
    }
}
