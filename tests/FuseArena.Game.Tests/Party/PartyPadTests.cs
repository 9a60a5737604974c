using FuseArena.Engine;

namespace FuseArena.Game.Tests;

[Collection(SharedStaticsCollection.Name)]
public sealed class PartyPadTests
{
    private static readonly LevelData[] Arena = [TestLevels.Make([1], bonusPoints: 4)];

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
        using var rig = new PartyRig(PadAndBot(), Arena, padPluggedIn: false);
        rig.Step(2);
        Assert.False(rig.Rules.InPlay);
        rig.Host.Input.SetKey(Key.Enter, true);
        rig.Step();
        rig.Host.Input.SetKey(Key.Enter, false);
        rig.Step();
        Assert.True(rig.Rules.InPlay);
        Assert.True(rig.Match.Setup.Seats[1].IsBot);
        Assert.NotNull(rig.Match.PilotOf(1));
    }
}
