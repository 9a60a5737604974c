/*
 * Checks how rounds, matches and co-op levels are won, drawn and lost. Tests raise falls through
 * PartyRig.Fall, step past the grace or pause that PartyRules sets, and read the outcome from the
 * match and the rules. In versus a win is settled only after DrawGrace, so the waits are built
 * from the rules' own constants plus a small margin. Winners are seat indices counted from 0,
 * while the texts on screen count players from 1.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

[Collection(SharedStaticsCollection.Name)]
public sealed class PartyRoundTests
{
    private static readonly LevelData[] Arena = [TestLevels.Make([1, 1], bonusPoints: 4)];

    /// <summary>
    /// Seat 0 plays on Keys1, seat 1 on Keys2 and later seats on the pad of their own index, so
    /// Versus(3) puts seat 2 on pad 2. The `is var s` pattern serves to name the first setup, so
    /// that its seats can be rewritten in the same expression.
    /// </summary>
    private static PartySetup Versus(int seats) =>
        PartyRig.Seats(PartyMode.Versus, [.. Enumerable.Range(0, seats).Select(i => i == 0 ? SeatKind.Keys1 : i == 1 ? SeatKind.Keys2 : SeatKind.Pad)]) is var s
            ? s with { Seats = [.. s.Seats.Select((seat, i) => seat.Kind == SeatKind.Pad ? seat with { Pad = i } : seat)] }
            : s;

    [Fact]
    public void TheLastOneStandingWinsTheRoundAndTheNextRoundIsBuilt()
    {
        using var rig = new PartyRig(Versus(3), Arena);
        rig.Step();
        Assert.Same(rig.Rules.characters[0], PlayerController.main);
        rig.Fall(1, 2);
        rig.StepSeconds(PartyRules.DrawGrace + 0.1f);
        Assert.Equal([0], rig.Match.Rounds);
        Assert.Equal(1, rig.Match.Seats[0].RoundWins);
        Assert.Equal(1, rig.Match.Seats[1].Falls);
        // Kept to show that the next round runs on a new PartyRules, since rig.Rules will find the
        // new one after the pause.
        PartyRules first = rig.Rules;
        rig.StepSeconds(PartyRules.RoundPause + 0.1f);
        Assert.NotSame(first, rig.Rules);
        Assert.True(rig.Rules.InPlay);
        Assert.Equal(0, GameManager.levelId);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    public void TheLastTwoFallingTogetherDrawTheRound(int framesApart)
    {
        // The falls that decide the round are 0 or 20 frames apart, and 20 frames at 1/60 s is a
        // third of a second. That must stay inside DrawGrace for the second case to be a draw.
        using var rig = new PartyRig(Versus(3), Arena);
        rig.Step();
        // Takes the third seat out first, which leaves two standing and the round still open.
        rig.Fall(2);
        rig.Step(10);
        rig.Fall(0);
        rig.Step(framesApart);
        rig.Fall(1);
        rig.StepSeconds(PartyRules.DrawGrace + 0.1f);
        // A drawn round is recorded as -1 in place of a winning seat.
        Assert.Equal([-1], rig.Match.Rounds);
        Assert.Equal(1, rig.Match.Draws);
        Assert.All(rig.Match.Seats, s => Assert.Equal(0, s.RoundWins));
    }

    [Fact]
    public void AFallAfterTheGraceLeavesTheWinToTheOneLeft()
    {
        using var rig = new PartyRig(Versus(2), Arena);
        rig.Step();
        rig.Fall(1);
        rig.StepSeconds(PartyRules.DrawGrace + 0.1f);
        // The win was settled when the grace ran out, so this fall must neither turn it into a
        // draw nor add a round.
        rig.Fall(0);
        rig.Step();
        Assert.Equal([0], rig.Match.Rounds);
    }

    [Fact]
    public void ThreeRoundWinsTakeTheMatchAndTheResultsWaitForRematch()
    {
        using var rig = new PartyRig(Versus(2), Arena);
        // Seat 1 reaches its third win only in the fourth round, after seat 0 has taken the
        // second. With two seats, `1 - w` is the loser: w = 1 drops seat 0.
        int[] winners = [1, 0, 1, 1];
        foreach (int w in winners)
        {
            rig.Step();
            rig.Fall(1 - w);
            // Covers the grace and the pause together, so the next round is built before the loop
            // drops another seat.
            rig.StepSeconds(PartyRules.DrawGrace + PartyRules.RoundPause + 0.2f);
        }
        Assert.Equal(winners, rig.Match.Rounds);
        Assert.True(rig.Match.ShowingResults);
        Assert.Equal(1, rig.Match.MatchesPlayed);
        Assert.True(rig.Rules.resultsWindow!.ActiveInHierarchy);
        Assert.Contains("P2 takes the match", rig.Rules.resultsTitle!.text, StringComparison.Ordinal);
        Assert.Contains("Round 2: P1", rig.Rules.resultsText!.text, StringComparison.Ordinal);
        // People are playing: the results wait for a press.
        rig.StepSeconds(PartyRules.AutoRematchAfter + 1f);
        Assert.True(rig.Match.ShowingResults);
        rig.Rules.Rematch();
        rig.Step();
        // A rematch clears the list of rounds but keeps the round wins counted per seat.
        Assert.Empty(rig.Match.Rounds);
        Assert.Equal(3, rig.Match.Seats[1].RoundWins);
        Assert.All(rig.Match.Seats, s => Assert.Equal(0, s.MatchWins));
    }

    [Fact]
    public void InCoopAFallenPlayerComesBackAtTheNextWave()
    {
        using var rig = new PartyRig(PartyRig.Seats(PartyMode.Coop, SeatKind.Keys1, SeatKind.Keys2), Arena);
        rig.Step();
        // Taken before the wave is cleared, as the level's current wave may have moved on by then.
        Transform wave = rig.Level.currentWaveNew!;
        rig.Fall(1);
        // Fall only raises the event, so the character's parent is switched off by hand; the later
        // check that it is active then proves the return.
        rig.Rules.characters[1].Transform.Parent!.Owner.SetActive(false);
        rig.Step();
        Assert.True(rig.Rules.IsOut(1));
        Assert.False(rig.Match.ShowingResults);
        // The enemies are copied to an array first, so that failing one can't disturb the walk
        // over the wave's children.
        foreach (StandInEnemy e in wave.Children.Select(c => c.Owner.GetComponentInChildren<StandInEnemy>()!).ToArray())
        {
            e.Fail();
        }
        rig.Step();
        Assert.False(rig.Rules.IsOut(1));
        Assert.True(rig.Rules.characters[1].Owner.ActiveInHierarchy);
        // The start is compared with the parent's position, as that is the object placed there.
        Assert.Equal(rig.Rules.starts[1], rig.Rules.characters[1].Transform.Parent!.Position);
        Assert.Equal(1, rig.Match.WavesCleared);
    }

    [Fact]
    public void InCoopTheLevelIsLostWhenEveryPlayerIsOut()
    {
        using var rig = new PartyRig(PartyRig.Seats(PartyMode.Coop, SeatKind.Keys1, SeatKind.Keys2), Arena);
        rig.Step();
        rig.Fall(0);
        // Half a second with one player out must not end the level while the other still stands.
        rig.Step(30);
        Assert.False(rig.Match.ShowingResults);
        rig.Fall(1);
        // One frame is enough here: the co-op loss doesn't wait out a grace as a versus win does.
        rig.Step();
        Assert.True(rig.Match.ShowingResults);
        Assert.Contains("Everyone fell", rig.Rules.resultsTitle!.text, StringComparison.Ordinal);
        Assert.Equal(GameState.Menu, GameManager.gameState);
    }

    [Fact]
    public void InCoopEnemiesHuntTheNearestLivePlayer()
    {
        using var rig = new PartyRig(PartyRig.Seats(PartyMode.Coop, SeatKind.Keys1, SeatKind.Keys2), Arena);
        rig.Step();
        PartyRules rules = rig.Rules;
        // Half a metre from seat 1, so seat 1 is the nearest until it falls.
        Vec3 nearOne = rules.characters[1].Position + new Vec3(0.5f, 0, 0);
        Assert.Same(rules.characters[1], rules.NearestTarget(nearOne));
        rig.Fall(1);
        // No frame is stepped after the fall: the listener must take the seat out of the targets
        // at once.
        Assert.Same(rules.characters[0], rules.NearestTarget(nearOne));
    }
}
