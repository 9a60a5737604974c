using FuseArena.Desktop.Cli;
using FuseArena.Desktop.Platform;
using FuseArena.Desktop.Rendering;
using FuseArena.Desktop.Scripting;
using FuseArena.Engine;
using FuseArena.Game;
using Raylib_cs;

namespace FuseArena.Desktop;

/// <summary>The raylib window and its frame loop: poll input, run one engine frame, draw it, save screenshots.</summary>
internal sealed class GameWindow
{
    public const int Width = 1280;
    public const int Height = 720;
    public const float FixedFrameTime = 1f / 60f;

    /// <summary>Frames at the start whose slowness belongs to the start-up; the slowest frame after them is logged as a hitch.</summary>
    public const int StartUpFrames = 10;

    private readonly DesktopOptions _options;
    private readonly InputScript? _script;
    private readonly RunSession _session;
    private readonly List<string> _shots = [];
    private readonly Action _draw;
    private readonly FrameStatsOverlay _stats = new();
    private readonly LevelStartWatch _starts = new();
    private readonly FramePacing _pacing = new();
    private readonly FrameTimeStats _frameTimes = new();
    private readonly GameHost _host;
    private SceneRenderer? _renderer;
    private MultisampleTarget? _multisample;
    private readonly WindowSettings _settings;
    private bool _drew;

    public GameWindow(DesktopOptions options, InputScript? script, RunSession session)
    {
        _options = options;
        _script = script;
        _session = session;
        _draw = DrawFrame;
        _host = session.Host;
        HostServices.Of(_host).Social.Window = new RaylibWindowState();
        GameSession.Of(_host).Photos.CanTake = true;
        _settings = new WindowSettings(GameSession.Of(_host).Settings, _options.Fullscreen);
    }

    /// <summary>True once the first frame has run, so later failures are not reported as start-up ones.</summary>
    public bool Started { get; private set; }

    /// <summary>Screenshots asked for that could not be written; the run then ends in failure.</summary>
    public int FailedScreenshots { get; private set; }

    /// <summary>The GL vendor and renderer once the window is open, for a crash report.</summary>
    public string? RendererName { get; private set; }

    /// <summary>The window's size in screen pixels as of the last frame; null before the window opens.</summary>
    public (int Width, int Height)? Size { get; private set; }

    public bool IsFullscreen { get; private set; }

    /// <summary>The frame times after the start-up frames, as the player saw them: work, wait and swap.</summary>
    public FrameTimeStats FrameTimes => _frameTimes;

    /// <summary>The player's vsync; runs that count frames are automated and wait for no display refresh.</summary>
    private bool VSyncWanted => _options.Frames is null && _settings.Settings.VSync;

    /// <summary>
    /// Opens the window and runs the game; <paramref name="build"/> is the first scene being built on a worker, which nothing here
    /// touches the host before, and <paramref name="warmUp"/> the warm-up scene playing on another, which the game never waits for.
    /// </summary>
    public void Run(Task build, Task warmUp)
    {
        ArgumentNullException.ThrowIfNull(build);
        ArgumentNullException.ThrowIfNull(warmUp);
        GameHost host = _session.Host;

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // No multisampled window: the sample count is picked once the renderer is known, and drawn off-screen.
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (VSyncWanted)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Width, Height, "FuseArena");
        if (!Raylib.IsWindowReady())
        {
            throw new StartupProblemException("the window could not be opened (is OpenGL 3.3 available?)");
        }
        RaylibAudio? audio = null;
        WavFileSink? recording = null;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            // The player's mappings go in before the first poll, so a pad raylib did not know reads right from the start.
            if (PadMappings.Read(_session.DataDir, host.Log) is { } mappings && Raylib.SetGamepadMappings(mappings) <= 0)
            {
                host.Log.Warn($"{PadMappings.FileName}: raylib took none of its pad mappings");
            }
            Raylib.SetWindowMinSize(320, 180);
            if (_options.Fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }
            _renderer = new SceneRenderer();
            // The font atlases are made while the worker builds, rather than in the first frame.
            _ = UiRenderer.BoldFont(host.Log);
            build.GetAwaiter().GetResult();
            _multisample = OpenMultisample(host.Log);
            audio = RaylibAudio.Open(host.Log, Environment.GetEnvironmentVariable);
            if (audio is not null)
            {
                host.Mixer.AddSink(audio);
            }
            recording = SoundRecording.Start(host, _options.AudioOut);
            Loop(host);
            if (warmUp.IsFaulted)
            {
                // Only the first level start was the slower for it: say why it did not run.
                host.Log.Warn($"the warm-up scene failed: {warmUp.Exception!.InnerException?.Message}");
            }
        }
        finally
        {
            if (audio is not null)
            {
                host.Mixer.RemoveSink(audio);
                audio.Dispose();
            }
            SoundRecording.Stop(host, recording);
            _renderer?.Dispose();
            _multisample?.Dispose();
            UiRenderer.Unload();
            _renderer = null;
            Raylib.CloseWindow();
        }
    }

    private void Loop(GameHost host)
    {
        var input = new RaylibInput(_script);
        // Fixed-step runs with a frame limit are automated: game time does not depend on the clock, so run flat out.
        bool uncapped = _options.Frames is not null && _options.UsesFixedDt;
        int frame = 0;
        bool finalSaved = false;
        double start = Raylib.GetTime();
        double frameEnd = start;
        double slowest = 0;
        int slowestAt = -1;
        while (!Raylib.WindowShouldClose())
        {
            // The player's cap and vsync, applied live: the settings screen changes them between frames.
            _pacing.Apply(VSyncWanted, uncapped ? 0 : _settings.Settings.FrameCap);
            ToggleFullscreenOnRequest();
            if (_settings.Apply())
            {
                _multisample?.Dispose();
                _multisample = OpenMultisample(host.Log);
            }
            input.Poll(host.Input, frame);

            bool last = frame + 1 >= _options.Frames || (_script?.QuitsAt(frame) ?? false);
            _shots.Clear();
            _script?.ScreenshotsAt(frame, _shots);
            if (last && _options.Screenshot is not null)
            {
                _shots.Add(_options.Screenshot);
                finalSaved = true;
            }

            float dt = _options.UsesFixedDt ? FixedFrameTime : Raylib.GetFrameTime();
            _drew = false;
            _session.BeforeFrame();
            _starts.BeforeFrame(host);
            host.RunFrame(dt, _draw);
            if (!_drew)
            {
                // raylib reads input events in EndDrawing, so a frame without a draw still ends one.
                Raylib.BeginDrawing();
            }
            // Ended outside the frame's phases: it waits for the display, which is not the game's work.
            Raylib.EndDrawing();
            if (!Started)
            {
                host.Log.Info($"first frame drawn {(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds:0.000} s after start");
            }
            Started = true;
            // The slowest frame after the start-up shows a hitch, such as the first Play.
            double now = Raylib.GetTime();
            if (frame >= StartUpFrames)
            {
                _frameTimes.Add((now - frameEnd) * 1000.0);
                if (now - frameEnd > slowest)
                {
                    slowest = now - frameEnd;
                    slowestAt = frame;
                }
            }
            _starts.AfterFrame(host, now - frameEnd);
            frameEnd = now;
            Size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            IsFullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            frame++;
            if (last || host.QuitRequested)
            {
                break;
            }
        }

        if (_options.Screenshot is not null && !finalSaved)
        {
            // The window was closed or the game quit: draw the last state once more to save it.
            _shots.Clear();
            _shots.Add(_options.Screenshot);
            DrawFrame();
            Raylib.EndDrawing();
        }
        double seconds = Math.Max(1e-6, Raylib.GetTime() - start);
        string hitch = slowestAt < 0 ? "" : $"; slowest after the first {StartUpFrames}: {slowest * 1000:0.0} ms at frame {slowestAt}";
        host.Log.Info($"{frame} frames in {seconds:0.00} s ({frame / seconds:0} fps, {_renderer?.LastDrawCount ?? 0} meshes){hitch}");
        if (_frameTimes.Count > 0)
        {
            string cap = _pacing.Cap > 0 ? $"cap {_pacing.Cap}" : "no cap";
            host.Log.Info($"frame times after the first {StartUpFrames}: median {_frameTimes.MedianMs:0.0} ms, p99 {_frameTimes.Percentile(99):0.0} ms, 1 % low {_frameTimes.Low1PercentFps:0.0} fps, mean {_frameTimes.MeanMs:0.0} ms ({cap}, vsync {(_pacing.VSync ? "on" : "off")})");
        }
    }

    private void DrawFrame()
    {
        _drew = true;
        Raylib.BeginDrawing();
        GameSession session = GameSession.Of(_host);
        // A replay being watched draws its own game under the viewer's controls.
        ReplayViewer? viewer = session.Viewer;
        Scene? world = viewer?.World ?? _host.Scene;
        UiRenderer.Prepare(_host.Scene, world);
        bool resolve = _multisample?.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) ?? false;
        _renderer!.Draw(world);
        if (session.Photos.Wanted)
        {
            // The picture is the game alone: taken before any of the UI is drawn over it.
            if (resolve)
            {
                _multisample!.End();
                resolve = false;
            }
            session.Photos.Answer(Photos.Take(_session.DataDir, _host.Log));
        }
        if (viewer is not null && world != _host.Scene && viewer.ShowsWorldHud)
        {
            UiRenderer.Draw(world);
        }
        UiRenderer.Draw(_host.Scene);
        PausedOverlay.Draw(_host);
        if (resolve)
        {
            _multisample!.End();
        }
        _stats.Draw(_host, _settings.Settings.ShowFps);
        for (int i = 0; i < _shots.Count; i++)
        {
            string? problem = ScreenCapture.Save(_shots[i]);
            if (problem is null)
            {
                _host.Log.Info($"saved {_shots[i]}");
            }
            else
            {
                FailedScreenshots++;
                _host.Log.Error(problem);
            }
        }
    }

    /// <summary>The anti-aliasing asked for, else the renderer's default; null when the frame is drawn straight to the window.</summary>
    private MultisampleTarget? OpenMultisample(PlatformLog log)
    {
        GlFunctions? gl = GlFunctions.Load(out string? problem);
        string? renderer = gl?.GetString(GlFunctions.Renderer);
        RendererName ??= renderer is null ? "unknown (no GL string)" : $"{gl!.GetString(GlFunctions.Vendor)} / {renderer}";
        AntiAliasing? asked = _options.AntiAliasing ?? _settings.AntiAliasing;
        AntiAliasing aa = AntiAliasingChoice.For(renderer, asked);
        string by = asked is null ? $"for renderer '{renderer ?? "unknown"}'" : "as asked";
        if (aa == AntiAliasing.Off)
        {
            log.Info($"anti-aliasing off {by}");
            return null;
        }
        MultisampleTarget? target = gl is null ? null : MultisampleTarget.Create(gl, aa, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), out problem);
        if (target is null)
        {
            log.Warn($"anti-aliasing off: {problem}");
            return null;
        }
        log.Info($"anti-aliasing {AntiAliasingChoice.Name(aa)} {by}");
        return target;
    }

    private static void ToggleFullscreenOnRequest()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }
}
