using System.Collections.Concurrent;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Keeps every run: from each scene load it notes the state the new scene starts from and then
/// every frame's input and delta; when a level ends (won or lost), is left (Retry, Main menu, a
/// quit), a fight is left, or a party match ends or is left, it writes what it has as a replay to
/// the library. A party match is one replay over all its rounds: the scene each next round is
/// built in goes on in the same replay, as the replay's own host builds it too. It also notes the
/// timeline's marks and the game's fingerprint once a second. It only reads: the game plays the
/// same with it or without it. The menu's demo is not kept. A replay is made here from copies of
/// what was recorded and handed to the library's writer, which codes and writes it off the game
/// thread; <see cref="Kept"/> is raised on the game thread once its file is down, and the end of
/// the run waits for every write still going.
/// </summary>
public sealed class ReplayRecorder : IFrameTap
{
    /// <summary>Real seconds between two fingerprints of the game.</summary>
    public const double CheckEvery = 1.0;

    private readonly ReplayLibrary? _library;
    private readonly FrameEncoder _frames = new();
    private readonly List<ReplayMark> _marks = new(256);
    private readonly List<ReplayCheck> _checks = new(1024);
    private readonly Dictionary<string, Task<string>> _hashes = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(Replay Replay, string? Path)> _written = new();
    private readonly Action<Replay, string?> _onWritten;
    private SocialOverlay? _social;
    private RecordedFrame _frame;
    private ReplayStart? _start;
    private bool _keeping;
    private double _nextCheck;
    private bool _inLevel;
    private bool _ended;
    private int _levelStart;
    private int _level;
    private double _levelStartTime;
    private double _levelStartGameTime;
    private DailyChallenge? _daily;
    private PartyMatch? _party;
    private int _matchesAtStart;
    private long _won;
    private long _lost;
    private long _blasts;
    private long _downs;
    private long _falls;

    /// <param name="library">Where replays go; null keeps only the last one, in memory (tests).</param>
    public ReplayRecorder(ReplayLibrary? library)
    {
        _library = library;
        // Called on the writer: the game thread takes it up at the end of a frame.
        _onWritten = (replay, path) => _written.Enqueue((replay, path));
    }

    /// <summary>The folder replays are written to, for the Replays screen; null when they are kept in memory only.</summary>
    public ReplayLibrary? Library => _library;

    /// <summary>The last replay made, from the moment it is made: watching it needs no file.</summary>
    public Replay? Last { get; private set; }

    /// <summary>The file the last replay went to, once it is written; null before, and when it could not be written.</summary>
    public string? LastPath { get; private set; }

    /// <summary>Raised on the game thread with every replay made, once written or given up (with a null path then, or with no library).</summary>
    public event Action<Replay, string?>? Kept;

    public void SceneLoading(GameHost host, int index)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (index == GameScenes.Party && _party is not null && !_ended && GameSession.Of(host).Party == _party && _party.Rounds.Count > 0)
        {
            // The next round of the match being kept: its scene is built again, and the replay's host builds it too.
            return;
        }
        // The frame that asked for the load only asked for it: the replay ends with the frame before.
        End(host, droppingLast: true);
        _keeping = !AttractMode.IsRunning(host);
        _start = _keeping ? ReplayStart.Capture(host, index) : null;
        _frames.Clear();
        _marks.Clear();
        _checks.Clear();
        _party = _keeping && index == GameScenes.Party ? GameSession.Of(host).Party : null;
        if (_party is not null)
        {
            PrepareHash(_party.Setup.Arena);
        }
        _matchesAtStart = _party?.MatchesPlayed ?? 0;
        _inLevel = index == GameScenes.Fight || _party is not null;
        _ended = false;
        _levelStart = 0;
        _level = -1;
        _levelStartTime = host.Time.UnscaledNow;
        _levelStartGameTime = host.Time.Now;
        _daily = null;
        _nextCheck = host.Time.UnscaledNow + CheckEvery;
        Baseline(host);
    }

    public void Input(GameHost host, float delta)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!_keeping)
        {
            return;
        }
        host.Input.ReadFrame(ref _frame.Input);
        _social ??= HostServices.Of(host).Social;
        IWindowState window = _social.Window;
        _frame.Window = (byte)((window.IsMinimized ? RecordedFrame.MinimizedFlag : 0) | (window.IsFocused ? RecordedFrame.FocusedFlag : 0));
        _frame.Delta = delta;
        _frames.Add(_frame);
    }

    public void FrameEnded(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        TakeWritten();
        if (!_keeping || _start is null)
        {
            return;
        }
        int frame = _frames.Frames - 1;
        if (host.Time.UnscaledNow >= _nextCheck)
        {
            _checks.Add(new ReplayCheck(frame, SimChecksum.Of(host)));
            _nextCheck = host.Time.UnscaledNow + CheckEvery;
        }
        if (_party is not null)
        {
            if (!_ended)
            {
                Mark(host, frame);
                if (_party.MatchesPlayed > _matchesAtStart)
                {
                    Keep(host, _party.Setup.Mode == PartyMode.Versus ? ReplayResult.Ended : _party.LastCleared ? ReplayResult.Won : ReplayResult.Lost, _frames.Frames);
                }
            }
            return;
        }
        if (_start.Scene != GameScenes.Game)
        {
            Mark(host, frame);
            return;
        }
        if (!_inLevel && GameManager.gameState == GameState.Play && GameManager.Main is { } manager && manager.Scene == host.Scene)
        {
            _inLevel = true;
            _levelStart = frame;
            _level = GameManager.levelId;
            PrepareHash(_level);
            _levelStartTime = host.Time.UnscaledNow;
            _levelStartGameTime = host.Time.Now;
            _daily = manager.daily;
            Baseline(host);
            return;
        }
        if (!_inLevel || _ended)
        {
            return;
        }
        Mark(host, frame);
        if (host.Counters[GameCounters.LevelsWon] > _won)
        {
            Keep(host, ReplayResult.Won, _frames.Frames);
        }
        else if (host.Counters[GameCounters.LevelsLost] > _lost)
        {
            Keep(host, ReplayResult.Lost, _frames.Frames);
        }
    }

    /// <summary>
    /// The run is over (a quit, the window closed, the last frame of a timed run): a level being
    /// played is kept as left, and every replay still being written is waited for.
    /// </summary>
    public void Close(GameHost host)
    {
        End(host, droppingLast: false);
        if (!Flush())
        {
            host.Log.Warn($"the game ended while {_library!.Pending} replay(s) were still being written to {_library.Folder}");
        }
    }

    /// <summary>Waits for the replays still being written and raises <see cref="Kept"/> for them; false when the writer did not finish in time.</summary>
    public bool Flush()
    {
        bool done = _library?.WaitForWrites() ?? true;
        TakeWritten();
        return done;
    }

    /// <summary>The replays the writer has finished with since the last frame: their paths, and <see cref="Kept"/>, on the game thread.</summary>
    private void TakeWritten()
    {
        while (_written.TryDequeue(out (Replay Replay, string? Path) done))
        {
            if (ReferenceEquals(done.Replay, Last))
            {
                LastPath = done.Path;
            }
            Kept?.Invoke(done.Replay, done.Path);
        }
    }

    private void End(GameHost host, bool droppingLast)
    {
        if (!_keeping || _start is null || !_inLevel || _ended)
        {
            return;
        }
        int frames = droppingLast ? _frames.Frames - 1 : _frames.Frames;
        if (frames > _levelStart)
        {
            Keep(host, _start.Scene == GameScenes.Fight ? ReplayResult.Ended : ReplayResult.Left, frames);
        }
        _party = null;
    }

    private void Keep(GameHost host, ReplayResult result, int frames)
    {
        _ended = true;
        bool fight = _start!.Scene == GameScenes.Fight;
        // A party played on one arena names it; one whose rounds draw their arenas names none.
        int level = _party is not null ? _party.Setup.Arena : fight ? -1 : _level;
        LevelData? data = level >= 0 && level < LevelCatalog.Levels.Count ? LevelCatalog.Levels[level] : null;
        var replay = new Replay
        {
            GameVersion = GameBuild.Version,
            SimHash = GameBuild.SimHash,
            Kind = _party is not null ? ReplayKind.Party : fight ? ReplayKind.Fight : _daily is not null ? ReplayKind.Daily : ReplayKind.Level,
            Seed = _start.Random.Seed,
            Level = level,
            LevelName = data?.Name ?? "",
            LevelFile = data?.FileName ?? "",
            LevelHash = data is null ? "" : HashOf(data.FileName),
            Day = _daily?.Day ?? "",
            Twist = _daily?.Twist ?? 0,
            Result = result,
            RecordedAt = DateTimeOffset.UtcNow,
            Seconds = host.Time.UnscaledNow - _levelStartTime,
            GameSeconds = host.Time.Now - _levelStartGameTime,
            StartFrame = _levelStart,
            FrameCount = frames,
            Start = _start,
            Frames = _frames.ToArray(),
            Marks = Before(_marks, static m => m.Frame, frames),
            Checks = Before(_checks, static c => c.Frame, frames),
        };
        Last = replay;
        LastPath = null;
        if (_library is null)
        {
            Kept?.Invoke(replay, null);
            return;
        }
        // The coding, the packing, the checksum, the file and the pruning are the writer's: the frame that starts the next level does not wait for them.
        _library.SaveLater(replay, _onWritten);
    }

    /// <summary>The level file's hash is read and hashed on a worker as the level starts, so the end of the level need not wait for the disk.</summary>
    private void PrepareHash(int level)
    {
        if (level >= 0 && level < LevelCatalog.Levels.Count && LevelCatalog.Levels[level].FileName is { } file && !_hashes.ContainsKey(file))
        {
            _hashes[file] = Task.Run(() => LevelFileHash.Of(file));
        }
    }

    private string HashOf(string file)
    {
        if (!_hashes.TryGetValue(file, out Task<string>? hash))
        {
            _hashes[file] = hash = Task.FromResult(LevelFileHash.Of(file));
        }
        return hash.Result;
    }

    // The marks and checks up to the replay's last frame, copied by hand: a query over these structs would be compiled at the end of the first level.
    private static T[] Before<T>(List<T> items, Func<T, int> frameOf, int frames)
    {
        int n = 0;
        for (int i = 0; i < items.Count; i++)
        {
            n += frameOf(items[i]) < frames ? 1 : 0;
        }
        var kept = new T[n];
        for (int i = 0, k = 0; i < items.Count; i++)
        {
            if (frameOf(items[i]) < frames)
            {
                kept[k++] = items[i];
            }
        }
        return kept;
    }

    private void Baseline(GameHost host)
    {
        _won = host.Counters[GameCounters.LevelsWon];
        _lost = host.Counters[GameCounters.LevelsLost];
        _blasts = host.Counters[GameCounters.BombsExploded];
        _downs = Downs(host);
        _falls = Falls(host);
    }

    private long Downs(GameHost host) =>
        host.Counters[GameCounters.KnockedDown] + host.Counters[GameCounters.BrawlersDown] + host.Counters[GameCounters.FighterDown] + SeatTallies(downs: true);

    private long Falls(GameHost host) => host.Counters[GameCounters.FallenOut] + SeatTallies(downs: false);

    /// <summary>A party's seats keep their own knock-downs and falls; added up without a query, as this runs every frame.</summary>
    private long SeatTallies(bool downs)
    {
        long n = 0;
        if (_party is not null)
        {
            for (int i = 0; i < _party.Seats.Count; i++)
            {
                n += downs ? _party.Seats[i].Knockdowns : _party.Seats[i].Falls;
            }
        }
        return n;
    }

    /// <summary>A mark for each kind of thing that happened in this frame, read from the run's tallies.</summary>
    private void Mark(GameHost host, int frame)
    {
        long blasts = host.Counters[GameCounters.BombsExploded];
        long downs = Downs(host);
        long falls = Falls(host);
        if (blasts > _blasts)
        {
            _marks.Add(new ReplayMark(frame, ReplayMarkKind.Blast));
        }
        if (downs > _downs)
        {
            _marks.Add(new ReplayMark(frame, ReplayMarkKind.KnockDown));
        }
        if (falls > _falls)
        {
            _marks.Add(new ReplayMark(frame, ReplayMarkKind.Fall));
        }
        (_blasts, _downs, _falls) = (blasts, downs, falls);
    }
}
