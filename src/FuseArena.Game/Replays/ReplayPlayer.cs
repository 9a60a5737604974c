using System.Globalization;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Plays a replay on a host of its own: the host takes up the state the recorded scene started
/// from, builds that scene and is fed the recorded frames, each laid down where the run's own
/// input was latched. Every recorded fingerprint is compared as its frame ends; on the first
/// difference the replay stops for good with a line saying when. The host keeps its store and
/// settings in memory and has no recorder, so watching writes nothing.
/// </summary>
public sealed class ReplayPlayer : IFrameTap
{
    private readonly ReplayWindow _window = new();
    private readonly double[] _times;
    private readonly double[] _deltas;
    private FrameDecoder _decoder;
    private RecordedFrame _next;
    private int _check;

    public ReplayPlayer(Replay replay, SceneRegistry scenes, PlatformLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(scenes);
        Replay = replay;
        (_times, _deltas) = FrameTimes(replay);
        Host = new GameHost(scenes, replay.Start.Random.Seed, log: log);
        Host.Tap = this;
        HostServices.Of(Host).Social.Window = _window;
        _decoder = new FrameDecoder(replay.Frames);
    }

    public Replay Replay { get; }

    /// <summary>
    /// Takes up the state the recorded scene started from and builds that scene; the flow's static
    /// state is the replay's from here on. A <paramref name="watcher"/>'s settings of what is only
    /// seen or heard (<see cref="ReplaySettings.Shown"/>) are the ones it is shown in.
    /// </summary>
    public void Begin(GameSettings? watcher = null)
    {
        Replay.Start.ApplyTo(Host);
        if (watcher is not null)
        {
            ReplaySettings.ShowAs(GameSession.Of(Host).Settings, watcher);
        }
        Host.LoadSceneImmediately(Replay.Start.Scene);
    }

    public GameHost Host { get; }

    /// <summary>Ends the replay's scene, so nothing of it stays in the flow's shared references once another scene takes over.</summary>
    public void Close() => Host.UnloadScene();

    /// <summary>The recorded delta of a frame (0-based), as the host caps it.</summary>
    public float DeltaOf(int frame) => (float)(_deltas[Math.Clamp(frame, 0, _deltas.Length - 1)]);

    /// <summary>The frame whose end lies nearest after a time from the level's start, for a seek to a time.</summary>
    public int FrameAt(double seconds)
    {
        int lo = Math.Min(Replay.StartFrame + 1, Replay.FrameCount);
        int hi = Replay.FrameCount;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (_times[mid] < seconds)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    /// <summary>Frames of the replay run so far; the level's own begin after <see cref="Replay.StartFrame"/>.</summary>
    public int Frame { get; private set; }

    public bool AtEnd => Frame >= Replay.FrameCount;

    /// <summary>The line that stopped the replay when the game stopped matching it; null while it matches.</summary>
    public string? Mismatch { get; private set; }

    /// <summary>Whether another frame can be played: not at the end, and still matching.</summary>
    public bool CanStep => !AtEnd && Mismatch is null;

    /// <summary>Real seconds from the level's start to the end of a frame of the replay (0 for the frames before it).</summary>
    public double TimeAt(int frames) => _times[Math.Clamp(frames, 0, _times.Length - 1)];

    /// <summary>The replay's real length from the level's start.</summary>
    public double Length => _times[^1];

    /// <summary>Runs the next frame (<paramref name="draw"/> in its draw phase); false when there was none to run or the game stopped matching.</summary>
    public bool Step(Action? draw = null)
    {
        if (!CanStep)
        {
            return false;
        }
        try
        {
            _next = _decoder.Next();
        }
        catch (ReplayFormatException e)
        {
            Mismatch = $"this replay is damaged at {Clock(TimeAt(Frame))}: it {e.Message}";
            return false;
        }
        Host.RunFrame(_next.Delta, draw);
        Frame++;
        return Mismatch is null;
    }

    /// <summary>Runs frames until <paramref name="frames"/> have run, the end, or a difference; nothing is drawn.</summary>
    public void RunTo(int frames)
    {
        while (Frame < frames && Step())
        {
        }
    }

    /// <summary>
    /// Lines to show before the replay plays: another release of the game, a build whose
    /// simulation is made from other code, settings this game does not have, or another version
    /// of its level's file. A development build of the same code says nothing; the fingerprints
    /// are what stop a replay that no longer matches.
    /// </summary>
    public static IReadOnlyList<string> Differences(Replay replay, string? levelDirectory = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var lines = new List<string>(2);
        if (replay.Format < 2)
        {
            lines.Add($"this replay was recorded by an earlier build of FuseArena ({replay.GameVersion}): it plays until it no longer matches");
        }
        else if (replay.GameVersion != GameBuild.Version)
        {
            lines.Add($"this replay was recorded by FuseArena {replay.GameVersion}, and this is {GameBuild.Version}: it plays until it no longer matches");
        }
        else if (replay.SimHash.Length == 0 || replay.SimHash != GameBuild.SimHash)
        {
            lines.Add($"this replay was recorded by a build of FuseArena {replay.GameVersion} whose game is made from other code: it plays until it no longer matches");
        }
        IReadOnlyList<string> unknown = ReplaySettings.Unknown(replay.Start.Settings);
        if (unknown.Count > 0)
        {
            lines.Add($"this replay was recorded with settings this game does not have ({string.Join(", ", unknown)}): it plays until it no longer matches");
        }
        if (replay.LevelFile.Length > 0)
        {
            string now = LevelFileHash.Of(replay.LevelFile, levelDirectory);
            if (now.Length == 0)
            {
                lines.Add($"this replay's level file {replay.LevelFile} is not beside this game: it plays until it no longer matches");
            }
            else if (now != replay.LevelHash)
            {
                lines.Add($"this replay was recorded on another version of level {replay.Level + 1} ({replay.LevelFile}): it plays until it no longer matches");
            }
        }
        return lines;
    }

    /// <summary>m:ss, as the timeline and the mismatch line show a time.</summary>
    public static string Clock(double seconds)
    {
        int s = (int)Math.Max(0, Math.Floor(seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    void IFrameTap.Input(GameHost host, float delta)
    {
        host.Input.WriteFrame(_next.Input);
        _window.State = _next.Window;
    }

    void IFrameTap.FrameEnded(GameHost host)
    {
        IReadOnlyList<ReplayCheck> checks = Replay.Checks;
        int frame = Frame;
        while (_check < checks.Count && checks[_check].Frame < frame)
        {
            _check++;
        }
        if (_check < checks.Count && checks[_check].Frame == frame)
        {
            if (SimChecksum.Of(host) != checks[_check].Hash)
            {
                Mismatch = $"this replay no longer matches the game at {Clock(TimeAt(frame + 1))}";
            }
            _check++;
        }
    }

    void IFrameTap.SceneLoading(GameHost host, int index)
    {
    }

    /// <summary>The real time of every frame's end from the level's start (0 up to the start frame, then the deltas added up as the host caps them), and each frame's delta.</summary>
    private static (double[] Times, double[] Deltas) FrameTimes(Replay replay)
    {
        var times = new double[replay.FrameCount + 1];
        var deltas = new double[Math.Max(1, replay.FrameCount)];
        var decoder = new FrameDecoder(replay.Frames);
        double t = 0;
        bool broken = false;
        for (int i = 0; i < replay.FrameCount; i++)
        {
            float dt = 0f;
            try
            {
                dt = broken ? 0f : decoder.Next().Delta;
            }
            catch (ReplayFormatException)
            {
                // A frame that does not decode stops the replay when it is reached; the timeline ends there.
                broken = true;
            }
            deltas[i] = float.IsFinite(dt) && dt > 0f ? Math.Min(dt, GameTime.MaxDeltaTime) : 0f;
            if (i > replay.StartFrame)
            {
                t += deltas[i];
            }
            times[i + 1] = t;
        }
        return (times, deltas);
    }
}
