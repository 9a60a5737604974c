/*
 * Hosts the party scene without a window of its own, so that tests can drive it frame by frame.
 * The constructor resets the static game state, registers the scenes, stores the match on the
 * session, sets the pads and only then loads the scene; tests then change input or raise falls,
 * step, and read the results through the properties. Dispose resets the statics again for the next
 * test.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>A run of the party scene over given levels and seats, enemies and pickups as stand-ins unless told otherwise.</summary>
internal sealed class PartyRig : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public PartyRig(PartySetup setup, IReadOnlyList<LevelData> levels, int seed = 7, bool standIns = true, bool padPluggedIn = true)
    {
        FlowStatics.Reset();
        var log = new PlatformLog();
        var registry = new SceneRegistry();
        registry.Register(GameScenes.Party, "party", scene => PartySceneBuilder.Build(scene, levels, standIns ? StandIns.Factories : null));
        registry.Register(GameScenes.Game, "game", _ => { });
        Host = new GameHost(registry, seed, IntStore.InMemory(log), log) { RethrowErrors = true };
        GameSession.Of(Host).Party = new PartyMatch(setup, seed);
        for (int pad = 0; pad < InputState.MaxPads; pad++)
        {
            Host.Input.SetPadState(pad, padPluggedIn, Vec2.Zero);
        }
        Host.LoadSceneImmediately(GameScenes.Party);
    }

    public GameHost Host { get; }

    public PartyMatch Match => GameSession.Of(Host).Party!;

    /// <summary>
    /// Looked up at each read, because the next round brings a new PartyRules: a reference kept
    /// across rounds is the old one.
    /// </summary>
    public PartyRules Rules => Host.Scene!.FindComponent<PartyRules>()!;

    public PartyCamera Camera => Host.Scene!.FindComponent<PartyCamera>()!;

    public Level Level => GameManager.Main!.CurrentLevel!;

    public static PartySetup Seats(PartyMode mode, params SeatKind[] kinds) =>
        new([.. kinds.Select((k, i) => new PartySeat(k, Look: i, Colour: i))], mode);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.RunFrame(FrameTime);
        }
    }

    /// <summary>
    /// Rounds up to whole frames, so a wait isn't cut short: 0.11 s is 6.6 frames and runs 7.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>Seats fall out of the arena, as a character that leaves its box tells its listeners.</summary>
    public void Fall(params int[] seats)
    {
        foreach (int s in seats)
        {
            // Raises the event alone; the character is neither moved nor switched off here.
            Rules.characters[s].failEvent.Invoke();
        }
    }

    public void Dispose() => FlowStatics.Reset();
}
