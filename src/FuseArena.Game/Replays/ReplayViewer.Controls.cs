/*
 * Turns key, pad and pointer input into calls on the playback methods, and writes the resulting
 * state to the panel. OnUpdate reads the keys first, then photo input and the timeline, then
 * advances playback, and calls Refresh last, so the panel shows the state this frame ended with.
 * The fields _photo, _free, _paused, _seekTo and _drag link the steps: input sets them, and
 * Refresh derives the visible strips, captions, playhead and notice from them.
 */
using System.Globalization;
using FuseArena.Engine;

namespace FuseArena.Game;

// The viewer's keys, pad buttons and timeline, photo mode, and what its panel shows.
public sealed partial class ReplayViewer
{
    /// <summary>
    /// Starts at -1, which no playback time from zero up truncates to, so the first Refresh writes
    /// the clock text.
    /// </summary>
    [RuntimeState]
    private int _shownSecond = -1;

    /// <summary>
    /// Null differs even from an empty notice, so the first ShowNotice gets past its early return
    /// and sets the strip's visibility.
    /// </summary>
    [RuntimeState]
    private string? _shownNotice;

    [RuntimeState]
    private int _photosSeen;

    /// <summary>Stops the game, frees the camera and hides everything but photo mode's own line.</summary>
    public void EnterPhoto()
    {
        if (World is not { } world || _photo)
        {
            return;
        }
        _photo = true;
        _paused = true;
        // LeavePhoto goes back to the game's camera only if this is false. The pause is not
        // remembered, so playback stays paused afterwards.
        _freeBeforePhoto = _free;
        // A camera that is already free keeps its pose; StartFreeCamera would move it back to the
        // main camera.
        if (!_free)
        {
            _free = true;
            StartFreeCamera(world);
        }
        _photosSeen = GameSession.Of(Host).Photos.Answered;
        if (panel is not null)
        {
            panel.PhotoResult.Text = "";
        }
    }

    private void LeavePhoto()
    {
        _photo = false;
        if (!_freeBeforePhoto && World is { } world)
        {
            _free = false;
            world.Render.ViewOverride = null;
        }
    }

    private void HandleKeys()
    {
        InputState input = Input;
        bool back = input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(PadButton.B);
        if (_photo)
        {
            if (back)
            {
                LeavePhoto();
            }
            // Returns whether or not back was pressed, so pad A in photo mode takes a picture
            // without also toggling the pause.
            return;
        }
        if (back)
        {
            Leave();
            return;
        }
        if (input.GetKeyDown(Key.Space) || input.GetPadButtonDown(PadButton.A))
        {
            TogglePause();
        }
        if (input.GetKeyDown(Key.N) || input.GetPadButtonDown(PadButton.X))
        {
            StepFrame();
        }
        if (_player is not null)
        {
            int seek = (input.GetKeyDown(Key.Right) || input.GetPadButtonDown(PadButton.DpadRight) ? 1 : 0)
                - (input.GetKeyDown(Key.Left) || input.GetPadButtonDown(PadButton.DpadLeft) ? 1 : 0);
            if (seek != 0)
            {
                // _seekTo is -1 when idle, so Max picks the current frame; during a seek it picks
                // the target, so presses add up: two Right presses at 10 s aim for about 20 s.
                SeekTime(_player.TimeAt(Math.Max(_player.Frame, _seekTo)) + seek * SeekStep);
            }
        }
        int faster = (input.GetKeyDown(Key.Up) || input.GetPadButtonDown(PadButton.DpadUp) ? 1 : 0)
            - (input.GetKeyDown(Key.Down) || input.GetPadButtonDown(PadButton.DpadDown) ? 1 : 0);
        if (faster != 0)
        {
            SetSpeed(_speed + faster);
        }
        for (int i = 0; i < Speeds.Length; i++)
        {
            // Relies on the digit keys having consecutive values: D1 gives 0.25×, D3 1× and D5 4×.
            if (input.GetKeyDown(Key.D1 + i))
            {
                SetSpeed(i);
            }
        }
        if (input.GetKeyDown(Key.C) || input.GetPadButtonDown(PadButton.Y))
        {
            ToggleCamera();
        }
        if (input.GetKeyDown(Key.H) || input.GetPadButtonDown(PadButton.Back))
        {
            ToggleHud();
        }
        if (input.GetKeyDown(Key.P) || input.GetPadButtonDown(PadButton.Start))
        {
            EnterPhoto();
        }
    }

    private void UpdatePhoto()
    {
        PhotoDesk photos = GameSession.Of(Host).Photos;
        if (Input.GetKeyDown(Key.Enter) || Input.GetPadButtonDown(PadButton.A))
        {
            photos.Take();
        }
        if (photos.NewLine(ref _photosSeen) is { } line && panel is not null)
        {
            panel.PhotoResult.Text = line;
        }
    }

    /// <summary>A press on the timeline drags the playhead; letting go seeks there.</summary>
    private void HandleTimeline()
    {
        if (panel is null || _player is null || _photo)
        {
            return;
        }
        InputState input = Input;
        // A drag must start on the track but may then wander off it, clamped to the ends. Release
        // uses the last held share: 0.25 of a 120 s replay seeks to 30 s.
        if (input.PointerPressed && panel.TrackFraction(input.PointerPosition, anywhere: false) is float at)
        {
            _drag = at;
        }
        else if (_drag is not null && input.PointerHeld)
        {
            _drag = panel.TrackFraction(input.PointerPosition, anywhere: true);
        }
        else if (_drag is float end && !input.PointerHeld)
        {
            _drag = null;
            SeekTime(end * _player.Length);
        }
    }

    private void Refresh()
    {
        if (panel is null)
        {
            return;
        }
        panel.Bottom.SetActive(!_photo);
        panel.Photo.SetActive(_photo);
        panel.CameraLine.SetActive(_free && !_photo);
        panel.PlayButton.Text = IsPaused ? "Play" : "Pause";
        panel.CameraButton.Text = _free ? "Game cam" : "Free cam";
        panel.HudButton.Text = _hud ? "Hide HUD" : "Show HUD";
        string speed = Speed.ToString("0.##", CultureInfo.InvariantCulture) + "×";
        if (panel.Speed.Text != speed)
        {
            panel.Speed.Text = speed;
        }
        // Passing an empty text in photo mode makes the real notice count as a change on leaving,
        // so ShowNotice brings the strip back.
        ShowNotice(_photo ? "" : Notice());
        if (_player is null)
        {
            return;
        }
        double length = Math.Max(1e-6, _player.Length);
        // During a seek the playhead stands at the target instead of crawling towards it; a drag
        // overrides both.
        int frame = _seekTo >= 0 ? _seekTo : _player.Frame;
        double shownTime = _drag is float d ? d * length : _player.TimeAt(frame);
        panel.ShowAt((float)Math.Clamp(shownTime / length, 0.0, 1.0));
        int second = (int)shownTime;
        if (second != _shownSecond)
        {
            _shownSecond = second;
            panel.Time.Text = $"{ReplayPlayer.Clock(shownTime)} / {ReplayPlayer.Clock(length)}";
        }
    }

    /// <summary>The notice line: why nothing plays, what differs, how far a seek has got, or the end.</summary>
    private string Notice()
    {
        if (Problem is { } problem)
        {
            return problem;
        }
        if (_player is null)
        {
            return "";
        }
        if (_seekTo >= 0)
        {
            int from = _player.Replay.StartFrame + 1;
            // With from 100, a target of 300 and frame 150 this gives 100 * 50 / 200 = 25. Max(1,
            // ...) prevents division by zero when the target is from itself.
            int percent = (int)(100.0 * (_player.Frame - Math.Min(from, _player.Frame)) / Math.Max(1, _seekTo - Math.Min(from, _player.Frame)));
            return _player.Frame < from ? "Getting the level ready..." : string.Create(CultureInfo.InvariantCulture, $"Seeking... {Math.Clamp(percent, 0, 100)} %");
        }
        // Tested before the end, so a replay with differences keeps showing the first one there
        // too.
        if (_differences.Count > 0)
        {
            return _differences[0];
        }
        return _player.AtEnd ? "The end of the replay: Space or pad A plays it again" : "";
    }

    private void ShowNotice(string text)
    {
        if (panel is null || text == _shownNotice)
        {
            return;
        }
        _shownNotice = text;
        panel.Notice.Text = text;
        panel.Top.SetActive(text.Length > 0 && !_photo);
        panel.Notice.Color = Problem is not null ? MenuKit.Alarm : Rgba.FromHex("#FFD23D");
    }
}
