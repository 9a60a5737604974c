/*
 * Drives the party lobby through simulated keys and pads, and checks who sits where, what the
 * lobby says and when a match may start. The constructor builds a host with the lobby loaded, the
 * tap helpers feed input and run frames, and the tests then read the lobby's seats and message.
 * Flow state is static and outlives a test, so it is reset before the host is built and again on
 * disposal.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

[Collection(SharedStaticsCollection.Name)]
public sealed class PartyLobbyTests : IDisposable
{
    private readonly GameHost _host;

    public PartyLobbyTests()
    {
        FlowStatics.Reset();
        var log = new PlatformLog();
        var registry = new SceneRegistry();
        registry.Register(GameScenes.Lobby, "lobby", s => LobbySceneBuilder.Build(s, [TestLevels.Make([1], bonusPoints: 4)]));
        // The party and game scenes are left empty: the tests need only to see that one was
        // loaded.
        registry.Register(GameScenes.Party, "party", _ => { });
        registry.Register(GameScenes.Game, "game", _ => { });
        _host = new GameHost(registry, 3, IntStore.InMemory(log), log) { RethrowErrors = true };
        _host.LoadSceneImmediately(GameScenes.Lobby);
        Step();
    }

    private PartyLobby Lobby => _host.Scene!.FindComponent<PartyLobby>()!;

    private void Step() => _host.RunFrame(1f / 60f);

    /// <summary>
    /// One frame down and one frame up, so that a second tap of the same key counts as a new press.
    /// </summary>
    private void Tap(Key key)
    {
        _host.Input.SetKey(key, true);
        Step();
        _host.Input.SetKey(key, false);
        Step();
    }

    private void TapPad(PadButton button)
    {
        _host.Input.SetPadButton(button, true);
        Step();
        _host.Input.SetPadButton(button, false);
        Step();
    }

    private void TapPad(int pad, PadButton button)
    {
        _host.Input.SetPadButton(pad, button, true);
        Step();
        _host.Input.SetPadButton(pad, button, false);
        Step();
    }

    private IEnumerable<SeatKind?> Kinds => Lobby.Seats.Select(s => s?.Kind);

    [Fact]
    public void DevicesJoinAndLeaveTheirOwnSeatsAndAFullPartySaysSo()
    {
        Tap(Key.Space);
        TapPad(PadButton.A);
        Tap(Key.RightControl);
        Assert.Equal([SeatKind.Keys1, SeatKind.Pad, SeatKind.Keys2, null], Kinds);
        // Pressing again joins nobody twice.
        Tap(Key.Space);
        TapPad(PadButton.A);
        Assert.Equal([SeatKind.Keys1, SeatKind.Pad, SeatKind.Keys2, null], Kinds);

        Tap(Key.D4);
        Assert.Equal(BotSkill.Easy, Lobby.Seats[3]!.Skill);
        // Leaving empties the pad's own seat and moves nobody up: the bot stays in the fourth
        // seat.
        TapPad(PadButton.B);
        Assert.Equal([SeatKind.Keys1, null, SeatKind.Keys2, SeatKind.Bot], Kinds);
        // A bot takes the last free seat, so the pad's Start press must be refused with a message.
        Tap(Key.D2);
        TapPad(PadButton.Start);
        Assert.Equal([SeatKind.Keys1, SeatKind.Bot, SeatKind.Keys2, SeatKind.Bot], Kinds);
        Assert.Contains("The party is full", Lobby.Message, StringComparison.Ordinal);

        // Esc takes the keyboard's second player out first, then the first.
        Tap(Key.Escape);
        Assert.Null(Lobby.Seats[2]);
        Tap(Key.Escape);
        Assert.Null(Lobby.Seats[0]);
        Assert.Equal(GameScenes.Lobby, _host.Scene!.Index);
    }

    [Fact]
    public void FourPadsTakeASeatEachAndAFifthIsToldThePartyIsFull()
    {
        for (int pad = 0; pad < InputState.MaxPads; pad++)
        {
            _host.Input.SetPadState(pad, true, Vec2.Zero);
        }
        TapPad(2, PadButton.A);
        TapPad(0, PadButton.Start);
        TapPad(3, PadButton.A);
        TapPad(1, PadButton.A);
        // Seats fill in the order of joining, not by pad number: pad 2 pressed first and has the
        // first seat.
        Assert.Equal([2, 0, 3, 1], Lobby.Seats.Select(s => s!.Pad));
        Assert.All(Lobby.Seats, s => Assert.Equal(SeatKind.Pad, s!.Kind));
        // Each pad steers its own seat only.
        int[] looks = [.. Lobby.Seats.Select(s => s!.Look)];
        // Pad 3 joined third, so only the look at index 2 may move on, going round after the last
        // one.
        TapPad(3, PadButton.DpadRight);
        looks[2] = (looks[2] + 1) % HumanoidVariants.All.Count;
        Assert.Equal(looks, Lobby.Seats.Select(s => s!.Look));

        Tap(Key.Space);
        Assert.Equal("The party is full: four seats are taken", Lobby.Message);
        Assert.DoesNotContain(Lobby.Seats, s => s!.Kind == SeatKind.Keys1);
        TapPad(0, PadButton.B);
        Assert.Equal([2, null, 3, 1], Lobby.Seats.Select(s => s?.Pad));
        TapPad(0, PadButton.A);
        // The first free seat is the one pad 0 just left, so it gets that seat back.
        Assert.Equal(0, Lobby.Seats[1]!.Pad);
    }

    [Fact]
    public void NoTwoSeatsWearOneColourAndAVersusOfOneIsRefused()
    {
        Tap(Key.Space);
        Tap(Key.D2);
        Assert.NotEqual(Lobby.Seats[0]!.Colour, Lobby.Seats[1]!.Colour);
        // One press for each colour takes the first seat round the list, so it must step over the
        // bot's colour on the way.
        for (int i = 0; i < PartySetup.Colours.Count; i++)
        {
            Tap(Key.W);
            Assert.NotEqual(Lobby.Seats[0]!.Colour, Lobby.Seats[1]!.Colour);
        }
        // A hard bot's next step is an empty seat: one player alone may not start a versus.
        Tap(Key.D2);
        // The bot was added as easy; three more presses lead through normal and hard to an empty
        // seat.
        Tap(Key.D2);
        Tap(Key.D2);
        Assert.Null(Lobby.Seats[1]);
        Tap(Key.Enter);
        Assert.Contains("only in co-op", Lobby.Message, StringComparison.Ordinal);
        Assert.Null(GameSession.Of(_host).Party);
        // Switches to co-op, where the same single player is allowed to start.
        Tap(Key.M);
        Tap(Key.Enter);
        Step();
        Assert.Equal(PartyMode.Coop, GameSession.Of(_host).Party!.Setup.Mode);
        Assert.Equal(GameScenes.Party, _host.Scene!.Index);
    }

    public void Dispose() => FlowStatics.Reset();
}
