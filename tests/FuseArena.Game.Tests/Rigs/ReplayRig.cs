using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>
/// The real game played by its bot with a recorder on, as a fresh process would play it; each
/// replay kept comes with the tallies and the fingerprint the game had as it was kept, which its
/// playback must end on.
/// </summary>
internal sealed class ReplayRig
{
    /// <param name="party">A party to play instead, from the command line's way in: its seats, mode and arena.</param>
    public ReplayRig(int seed, int scene = GameScenes.Game, ReplayLibrary? library = null, bool bot = true, Action<GameSettings>? settings = null, PartySetup? party = null)
    {
        FlowStatics.Reset();
        var log = new PlatformLog();
        log.AddSink((level, line) => Lines.Add($"{level}: {line}"));
        Host = new GameHost(GameScenes.CreateRegistry(), seed, IntStore.InMemory(log), log) { RethrowErrors = true };
        if (bot)
        {
            Host.Autopilot = new Autopilot(seed);
        }
        settings?.Invoke(GameSession.Of(Host).Settings);
        Recorder = new ReplayRecorder(library);
        GameSession.Of(Host).Replays = Recorder;
        Host.Tap = Recorder;
        Recorder.Kept += (replay, _) => Kept.Add((replay, Tallies(Host), SimChecksum.Of(Host)));
        if (party is not null)
        {
            GameSession.Of(Host).Party = new PartyMatch(party, seed);
            scene = GameScenes.Party;
        }
        Host.LoadSceneImmediately(scene);
    }

    public GameHost Host { get; }

    public ReplayRecorder Recorder { get; }

    public List<string> Lines { get; } = [];

    public List<(Replay Replay, string Tallies, uint Checksum)> Kept { get; } = [];

    /// <summary>Plays until the given number of replays have been kept; false if the frame limit came first.</summary>
    public bool PlayUntilKept(int count, int maxFrames = 20_000)
    {
        for (int i = 0; i < maxFrames && Kept.Count < count; i++)
        {
            Host.RunFrame(1f / 60f);
        }
        return Kept.Count >= count;
    }

    public void Play(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.RunFrame(1f / 60f);
        }
    }

    /// <summary>A person's keys, laid down as a keyboard's backend would before each frame: Enter presses Play, then one key is held.</summary>
    public void PlayKeys(Key held, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Input.SetKey(Key.Enter, i == 10);
            Host.Input.SetKey(held, i > 30);
            Host.RunFrame(1f / 60f);
        }
    }

    /// <summary>
    /// Four people on pads 0 to 3, laid down as the pads' backend would: three walk off their own
    /// way (pad 1 on the d-pad, the others on the stick), pad 3 takes a step now and then and
    /// stays, all press A now and then; pad 2 is pulled out for a second and plugged back in.
    /// </summary>
    public void PlayPads(int frames)
    {
        Vec2[] ways = [new(1f, 0f), new(0f, 0f), new(0f, -1f), Vec2.Normalize(new Vec2(-0.6f, 0.8f))];
        for (int i = 0; i < frames; i++)
        {
            for (int pad = 0; pad < InputState.MaxPads; pad++)
            {
                bool walking = pad == 3 ? i % 200 is > 90 and < 100 : i % 400 > 30 + 20 * pad;
                Host.Input.SetPadState(pad, i is < 100 or > 160 || pad != 2, walking ? ways[pad] : Vec2.Zero);
                Host.Input.SetPadButton(pad, PadButton.A, i % 90 == 10 * pad);
            }
            Host.Input.SetPadButton(1, PadButton.DpadUp, i % 400 > 50);
            Host.RunFrame(1f / 60f);
        }
    }

    /// <summary>Every tally of the run and its clocks, and a party's, as one line to compare.</summary>
    public static string Tallies(GameHost host) =>
        string.Join(",", host.Counters.Values.Select(kv => $"{kv.Key}={kv.Value}")) + $";frames={host.Time.FrameCount};now={host.Time.Now:R}" + PartyTallies(host);

    private static string PartyTallies(GameHost host) => GameSession.Of(host).Party is not { } p
        ? ""
        : $";matches={p.MatchesPlayed};rounds={p.RoundsPlayed}[{string.Join(" ", p.Rounds)}];draws={p.Draws};waves={p.WavesCleared};seats="
          + string.Join(" ", p.Seats.Select(t => $"{t.MatchWins}/{t.RoundWins}/{t.Falls}/{t.Knockdowns}"));

    /// <summary>A replay played through on a host of its own, after going through its bytes as a file would.</summary>
    public static ReplayPlayer PlayBack(Replay replay)
    {
        Replay read = ReplayFile.Parse(replay.ToBytes(), out string? problem) ?? throw new InvalidOperationException(problem);
        var player = new ReplayPlayer(read, GameScenes.CreateRegistry());
        player.Host.RethrowErrors = true;
        player.Begin();
        player.RunTo(read.FrameCount);
        return player;
    }
}
