/*
 * Plays the party scene through PartyRig with simulated pads, to check how pads coming and going
 * affect a running round. Each test sets the input state on the rig's host, steps frames so that
 * the scene reads it, then looks at the rules, the match's seats or the time scale. Input changes
 * show only after a step, so the order of set, step and assert matters.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>
/// The rig resets and uses static game state, so these tests share a collection with others that
/// do: xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(SharedStaticsCollection.Name)]
public sealed class PartyPadTests
{
    private static readonly LevelData[] Arena = [TestLevels.Make([1], bonusPoints: 4)];

    /// <summary>
    /// Seat and pad numbers differ on purpose: pad 0 plays seat 1, so a mix-up of the two indices
    /// shows in the tests.
    /// </summary>
    private static PartySetup PadAndBot() => new([new PartySeat(SeatKind.Bot, Colour: 0), new PartySeat(SeatKind.Pad, Pad: 0, Look: 1, Colour: 1)]);

    [Fact]
    public void APadThatGoesHoldsTheGameUntilItIsBack()
    {
        using var rig = new PartyRig(PadAndBot(), Arena);
        rig.Host.Input.SetPad(true, Vec2.Zero, Vec2.Zero);
        rig.Step(5);
        Assert.True(rig.Rules.InPlay);
        rig.Host.Input.SetPad(false, Vec2.Zero, Vec2.Zero);
        rig.Step();
        Assert.False(rig.Rules.InPlay);
        // The banner counts seats from 1: seat 1 gives "Player 2", though its pad is number 0.
        Assert.Equal("Player 2's pad is disconnected", rig.Rules.banner!.text);
        Assert.Equal(0f, rig.Host.Time.TimeScale);
        rig.Host.Input.SetPad(true, Vec2.Zero, Vec2.Zero);
        rig.Step(2);
        Assert.True(rig.Rules.InPlay);
        Assert.Equal(1f, rig.Host.Time.TimeScale);
    }

    [Fact]
    public void EnterGivesAMissingPadsSeatToABot()
    {
        // No pad is plugged in from the first frame, so the round is held before it was ever in
        // play.
        using var rig = new PartyRig(PadAndBot(), Arena, padPluggedIn: false);
        rig.Step(2);
        Assert.False(rig.Rules.InPlay);
        rig.Host.Input.SetKey(Key.Enter, true);
        rig.Step();
        rig.Host.Input.SetKey(Key.Enter, false);
        rig.Step();
        Assert.True(rig.Rules.InPlay);
        // The seat itself is rewritten in the match's setup, and a pilot now steers it.
        Assert.True(rig.Match.Setup.Seats[1].IsBot);
        Assert.NotNull(rig.Match.PilotOf(1));
    }

    /// <summary>
    /// Seats 0 to 2 hold the pads of the same number, and seat 3 is a bot, which leaves pad 3
    /// without a seat.
    /// </summary>
    private static PartySetup ThreePadsAndABot() => new([.. Enumerable.Range(0, 3).Select(i => new PartySeat(SeatKind.Pad, Pad: i, Look: i, Colour: i)), new PartySeat(SeatKind.Bot, Look: 3, Colour: 3)]);

    [Fact]
    public void EachPadSteersItsOwnSeat()
    {
        using var rig = new PartyRig(ThreePadsAndABot(), Arena);
        rig.Step(5);
        rig.Host.Input.SetPadState(1, true, new Vec2(1f, 0f));
        rig.Host.Input.SetPadButton(2, PadButton.DpadUp, true);
        rig.Step();
        Assert.Equal(Vec2.Zero, rig.Rules.characters[0].move);
        // The character mirrors its move's x as it steers: only its length and side matter here.
        Assert.Equal(1f, MathF.Abs(rig.Rules.characters[1].move.X));
        Assert.Equal(0f, rig.Rules.characters[1].move.Y);
        Assert.Equal(new Vec2(0f, 1f), rig.Rules.characters[2].move);
    }

    [Fact]
    public void AMissingPadIsNamedUntilItIsBackOrAFreePadTakesItsSeat()
    {
        using var rig = new PartyRig(ThreePadsAndABot(), Arena);
        InputState input = rig.Host.Input;
        rig.Step(5);
        input.SetPadState(1, false, Vec2.Zero);
        input.SetPadState(2, false, Vec2.Zero);
        rig.Step();
        Assert.Equal("Player 2's pad is disconnected", rig.Rules.banner!.text);
        input.SetPadState(1, true, Vec2.Zero);
        rig.Step();
        Assert.False(rig.Rules.InPlay);
        // With pads 1 and 2 both gone the lower seat was named first; pad 1's return moves the
        // banner on to seat 2, and the game stays held.
        Assert.Equal("Player 3's pad is disconnected", rig.Rules.banner!.text);

        // Pad 3 has no seat: its A takes the seat whose pad is gone, and play goes on.
        input.SetPadButton(3, PadButton.A, true);
        rig.Step();
        input.SetPadButton(3, PadButton.A, false);
        rig.Step();
        Assert.True(rig.Rules.InPlay);
        // Only seat 2 changes, from pad 2 to pad 3; the bot's seat reads -1 for having no pad.
        Assert.Equal([0, 1, 3, -1], rig.Match.Setup.Seats.Select(s => s.Pad));
        Assert.Equal(1f, rig.Host.Time.TimeScale);
    }
}
