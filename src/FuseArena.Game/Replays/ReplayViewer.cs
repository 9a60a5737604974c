using System.Diagnostics;
using System.Globalization;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The replay viewer: it plays the replay the session asks for on a host of its own (the game's
/// scene is that host's, so nothing here can change it), at 0.25× to 4× of the recorded time or
/// a frame at a time, seeks anywhere by playing again from the start without drawing (a little
/// every frame, so the window stays live), looks round with a free camera or the game's own, and
/// takes photos. The replayed game is shown in the watcher's palette, captions and flashes (what
/// changes only what is seen) and keeps the rest of its settings. It is heard through the
/// window's mixer: at every speed its sounds come as its frames play them, each at its own pitch
/// and length; a seek plays on without a sound, and a pause (or photo mode) holds every sound
/// where it is. Leaving it goes back where it was opened from: the menu, the Replays or Daily
/// screen, or the result window of the level.
/// </summary>
public sealed partial class ReplayViewer : Component
{
    /// <summary>The speeds offered, as shares of the recorded time; the viewer starts at 1×.</summary>
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];

    public const int NormalSpeed = 2;

    /// <summary>Seconds of the replay a seek key jumps.</summary>
    public const float SeekStep = 5f;

    /// <summary>Real seconds of each frame spent playing towards a seek's frame, so the window keeps drawing while it goes.</summary>
    public const double SeekBudget = 0.03;

    /// <summary>Most replay frames played in one frame of the viewer at the highest speed, so a slow machine falls behind instead of stalling.</summary>
    public const int MostStepsPerFrame = 16;

    public ReplayViewerPanel? panel;

    [RuntimeState]
    private ReplayPlayer? _player;

    [RuntimeState]
    private WatchRequest? _request;

    [RuntimeState]
    private readonly FreeCamera _camera = new();

    [RuntimeState]
    private IReadOnlyList<string> _differences = [];

    [RuntimeState]
    private string? _problem;

    [RuntimeState]
    private int _speed = NormalSpeed;

    [RuntimeState]
    private bool _paused;

    [RuntimeState]
    private double _clock;

    [RuntimeState]
    private int _seekTo = -1;

    [RuntimeState]
    private bool _free;

    [RuntimeState]
    private bool _freeBeforePhoto;

    [RuntimeState]
    private bool _hud = true;

    [RuntimeState]
    private bool _photo;

    [RuntimeState]
    private float? _drag;

    /// <summary>The replayed game's scene, which the window draws under the viewer; null when there is none.</summary>
    public Scene? World => _player?.Host.Scene;

    public ReplayPlayer? Player => _player;

    /// <summary>Whether the replayed game's own HUD is drawn.</summary>
    public bool ShowsWorldHud => _hud && !_photo;

    public bool IsPaused => _paused || _player is not { CanStep: true };

    public bool IsSeeking => _seekTo >= 0;

    public bool InPhotoMode => _photo;

    public bool FreeCameraOn => _free;

    public float Speed => Speeds[_speed];

    /// <summary>Why nothing plays: a file that could not be read, or the line it stopped with.</summary>
    public string? Problem => _problem ?? _player?.Mismatch;

    protected override void OnWake()
    {
        GameSession session = GameSession.Of(Host);
        session.Viewer = this;
        // The scene before played its own loop; the replayed game plays the one it had.
        Host.Mixer.PlayMusic(null);
        _request = session.Watch;
        session.Watch = null;
        Replay? replay = _request?.Replay;
        if (replay is null && _request?.Path is { } path)
        {
            replay = ReplayFile.Read(path, out string? problem);
            _problem = replay is null ? $"{Path.GetFileName(path)} {problem}" : null;
        }
        if (replay is null)
        {
            _problem ??= "there is no replay to watch";
            Refresh();
            return;
        }
        // Said before it starts: the replay waits paused until the player has read it.
        _differences = ReplayPlayer.Differences(replay);
        _paused = _differences.Count > 0;
        _player = Open(replay);
        panel?.AddMarks(_player);
        if (panel is not null)
        {
            panel.Title.Text = TitleOf(replay);
        }
        // The frames before the level's start play at once, unseen.
        _seekTo = replay.StartFrame + 1;
        Refresh();
    }

    protected override void OnUpdate()
    {
        HandleKeys();
        if (_photo)
        {
            UpdatePhoto();
        }
        HandleTimeline();
        Advance();
        if (_player is not null)
        {
            _player.Host.Mixer.Held = IsPaused || IsSeeking || _photo;
        }
        if (_free && World is { } world)
        {
            _camera.Update(Input, Time.UnscaledDeltaTime);
            world.Render.ViewOverride = _camera.Pose;
        }
        Refresh();
    }

    protected override void OnDestroyed()
    {
        GameSession session = GameSession.Of(Host);
        if (session.Viewer == this)
        {
            session.Viewer = null;
        }
        Drop();
    }

    public void TogglePause()
    {
        if (_player is null)
        {
            return;
        }
        if (_player.AtEnd && _paused)
        {
            // Play again from the level's start.
            Seek(_player.Replay.StartFrame + 1);
        }
        _paused = !_paused;
        _clock = 0;
    }

    /// <summary>One frame on, and paused there.</summary>
    public void StepFrame()
    {
        _paused = true;
        if (_player is { CanStep: true } && !IsSeeking)
        {
            // A step is looked at, not listened to: its sounds would only wait for the pause to end.
            _player.Host.Mixer.Silenced = true;
            _player.Step();
            _player.Host.Mixer.Silenced = false;
        }
    }

    public void SetSpeed(int index) => _speed = Math.Clamp(index, 0, Speeds.Length - 1);

    public void ToggleCamera()
    {
        if (World is not { } world)
        {
            return;
        }
        _free = !_free;
        if (_free)
        {
            StartFreeCamera(world);
        }
        else
        {
            world.Render.ViewOverride = null;
        }
    }

    public void ToggleHud() => _hud = !_hud;

    /// <summary>Back where the viewer was opened from: the menu, its Replays or Daily screen, or a level's result window; the replayed game ends with the viewer.</summary>
    public void Leave()
    {
        GameSession session = GameSession.Of(Host);
        // The replayed game played on the flow's shared state: the way back sets it as the way there left it.
        if (_request is { Back: WatchReturn.Result, Result: { } result })
        {
            session.ShowResult = result;
            session.PendingLevel = result.LevelId;
            GameManager.isStarted = true;
            GameManager.levelId = result.LevelId;
        }
        else
        {
            session.OpenReplays = _request?.Back == WatchReturn.Replays;
            session.OpenDaily = _request?.Back == WatchReturn.Daily;
            MainMenu.ShowOnNextLoad();
        }
        Host.LoadScene(GameScenes.Game);
    }

    /// <summary>Plays on to <paramref name="frame"/> (from the start again when it lies behind), a little every frame.</summary>
    public void Seek(int frame)
    {
        if (_player is null)
        {
            return;
        }
        Replay replay = _player.Replay;
        frame = Math.Clamp(frame, Math.Min(replay.StartFrame + 1, replay.FrameCount), replay.FrameCount);
        if (frame < _player.Frame)
        {
            Drop();
            _player = Open(replay);
        }
        else
        {
            // What was sounding belongs to the moment left behind.
            _player.Host.Mixer.StopEffects();
        }
        _seekTo = frame;
        _clock = 0;
    }

    /// <summary>Seeks to a time from the level's start.</summary>
    public void SeekTime(double seconds)
    {
        if (_player is not null)
        {
            Seek(_player.FrameAt(seconds));
        }
    }

    /// <summary>Plays the seek to its frame at once; for tests and the bench, which have no frames to spread it over.</summary>
    public void FinishSeek()
    {
        if (_player is not null && _seekTo >= 0)
        {
            _player.Host.Mixer.Silenced = true;
            _player.RunTo(_seekTo);
            _player.Host.Mixer.Silenced = false;
            _seekTo = -1;
        }
    }

    private ReplayPlayer Open(Replay replay)
    {
        var player = new ReplayPlayer(replay, GameScenes.CreateRegistry(), Log);
        Host.Mixer.AddSubmix(player.Host.Mixer);
        // Shown as the watcher sees the game: their palette, their captions.
        player.Begin(GameSession.Of(Host).Settings);
        if (_free && player.Host.Scene is { } world)
        {
            world.Render.ViewOverride = _camera.Pose;
        }
        return player;
    }

    /// <summary>The replay's game ends and is no longer heard.</summary>
    private void Drop()
    {
        if (_player is null)
        {
            return;
        }
        Host.Mixer.RemoveSubmix(_player.Host.Mixer);
        _player.Close();
        _player = null;
    }

    private void Advance()
    {
        if (_player is null)
        {
            return;
        }
        if (_seekTo >= 0)
        {
            long start = Stopwatch.GetTimestamp();
            // Played through unheard: a seek makes no burst of every sound on the way.
            _player.Host.Mixer.Silenced = true;
            while (_player.Frame < _seekTo && _player.Step() && Stopwatch.GetElapsedTime(start).TotalSeconds < SeekBudget)
            {
            }
            _player.Host.Mixer.Silenced = false;
            if (_player.Frame >= _seekTo || !_player.CanStep)
            {
                _seekTo = -1;
            }
            return;
        }
        if (_paused || !_player.CanStep)
        {
            return;
        }
        _clock += Time.UnscaledDeltaTime * Speeds[_speed];
        for (int i = 0; i < MostStepsPerFrame && _player.CanStep; i++)
        {
            float next = _player.DeltaOf(_player.Frame);
            if (_clock < next)
            {
                break;
            }
            _clock -= next;
            _player.Step();
        }
        if (!_player.CanStep)
        {
            _paused = true;
        }
    }

    private void StartFreeCamera(Scene world)
    {
        if (world.FindSystem<RenderRegistry>()?.MainCamera is { } cam)
        {
            _camera.Begin(cam.ViewPosition, cam.Transform.Rotation, cam.FieldOfView);
        }
        world.Render.ViewOverride = _camera.Pose;
    }

    private static string TitleOf(Replay r)
    {
        string what = WhatOf(r);
        if (r.Kind == ReplayKind.Daily)
        {
            what = $"Daily {r.Day}  ·  {what}";
        }
        return $"Replay  ·  {what}  ·  {ResultName(r.Result, r.Kind)}  ·  {r.RecordedAt.ToLocalTime():yyyy-MM-dd HH:mm}";
    }

    /// <summary>What was played: "Fight", "Party  The Crossing", "Level 3  The Crossing".</summary>
    public static string WhatOf(Replay r)
    {
        ArgumentNullException.ThrowIfNull(r);
        return r.Kind switch
        {
            ReplayKind.Fight => "Fight",
            ReplayKind.Party => r.LevelName.Length > 0 ? $"Party  {r.LevelName}" : "Party",
            _ => string.Create(CultureInfo.InvariantCulture, $"Level {r.Level + 1}  {r.LevelName}"),
        };
    }

    /// <summary>How a replay ended, as the viewer and the Replays screen say it.</summary>
    public static string ResultName(ReplayResult result, ReplayKind kind = ReplayKind.Level) => result switch
    {
        ReplayResult.Won => "Won",
        ReplayResult.Lost => "Lost",
        ReplayResult.Ended => kind == ReplayKind.Party ? "Match over" : "Fight",
        _ => "Left",
    };
}
