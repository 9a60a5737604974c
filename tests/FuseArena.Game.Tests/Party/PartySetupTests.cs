/*
 * Checks a party before it is played: reading seats from text, refusing setups that can't run, and
 * finding a start for each seat. ParseSeats and Problem report faults as text, with null for none,
 * while PartyStarts.For throws. No scene is run here, so the tests need no rig.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public sealed class PartySetupTests
{
    [Theory]
    [InlineData("bot,bot", null)]
    [InlineData("bot:easy,bot:hard,keys1,pad", null)]
    [InlineData("keys1,robot", "seat 2 'robot'")]
    [InlineData("bot,", "seat 2 ''")]
    public void SeatsAreReadOrNamed(string text, string? fault)
    {
        // Exactly one of the two results is set: the seats on success, the error on a fault. Seats
        // are named from 1, and an empty entry counts as one, so "bot," fails at seat 2 with ''.
        IReadOnlyList<PartySeat>? seats = PartySetup.ParseSeats(text, out string? error);
        if (fault is null)
        {
            Assert.NotNull(seats);
            Assert.Null(error);
        }
        else
        {
            Assert.Null(seats);
            Assert.Contains(fault, error, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("bot,bot", PartyMode.Versus, -1, null)]
    [InlineData("keys1", PartyMode.Coop, -1, null)]
    [InlineData("keys1", PartyMode.Versus, -1, "one seat alone plays only in co-op")]
    [InlineData("bot,bot,bot,bot,bot", PartyMode.Versus, -1, "2 to 4 seats")]
    [InlineData("keys1,bot,keys1", PartyMode.Versus, -1, "seats 1 and 3 are both played on the keyboard's first half")]
    [InlineData("pad,pad", PartyMode.Versus, -1, null)]
    [InlineData("bot,bot", PartyMode.Versus, 3, "--arena 4 is no level")]
    public void ASetUpThatCannotBePlayedSaysWhy(string seats, PartyMode mode, int arena, string? fault)
    {
        // The arena is an index from 0 but is reported from 1: with three levels, 3 is just past
        // the last index and reads "--arena 4". The value -1 picks no particular level and passes.
        var setup = new PartySetup(PartySetup.ParseSeats(seats, out _)!, mode, arena);
        string? problem = setup.Problem(levelCount: 3);
        if (fault is null)
        {
            Assert.Null(problem);
        }
        else
        {
            Assert.Contains(fault, problem, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void TwoSeatsInOneColourAreRefused()
    {
        // The two seats share only the colour that matters here; the second is given Look 1, so
        // the refusal must come from Colour 2, named as green.
        var setup = new PartySetup([new PartySeat(SeatKind.Bot, Colour: 2), new PartySeat(SeatKind.Bot, Look: 1, Colour: 2)]);
        Assert.Contains("both wear green", setup.Problem(1), StringComparison.Ordinal);
    }

    [Fact]
    public void EveryShippedArenaHasFloorUnderFourStartsSpreadApart()
    {
        // Tried with the largest party, so a shipped level that can't seat four fails here.
        Assert.Null(PartyStarts.Problem(LevelCatalog.Levels, PartySetup.MaxSeats));
        foreach (LevelData level in LevelCatalog.Levels)
        {
            Vec3[] starts = PartyStarts.For(level, PartySetup.MaxSeats);
            // The first seat keeps the level's own player start; the others must each get a
            // different point.
            Assert.Equal(level.PlayerStart, starts[0]);
            Assert.Equal(starts.Length, starts.Distinct().Count());
        }
    }

    [Fact]
    public void AStartOffTheFloorNamesTheSeat()
    {
        // A floor point off the floor: the level was not checked for the party's starts.
        LevelData level = TestLevels.Make([1], bonusPoints: 1) with
        {
            BonusPoints = [new Vec3(-8, 0, -4), new Vec3(30, 0, 30)],
        };
        // The second bonus point lies off the floor and becomes the second seat's start. The
        // message gives its x and z, with the seat counted from 1.
        var e = Assert.Throws<LevelDataException>(() => PartyStarts.For(level, 2));
        Assert.Contains("seat 2's start (30, 30)", e.Message, StringComparison.Ordinal);
    }
}
