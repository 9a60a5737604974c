using System.Diagnostics;

namespace FuseArena.Engine;

/// <summary>
/// The platform one game runs on: time, random, input, log, store, routines and the current
/// scene, stepped one frame at a time by a desktop window or a headless runner.
/// </summary>
public sealed class GameHost
{
    private int _requestedScene = -1;
    private float _frameDelta;
    private int _frameSteps;
    private Scene? _frameScene;
    private Action? _draw;

    public GameHost(SceneRegistry scenes, int seed = 0, IntStore? prefs = null, PlatformLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        Scenes = scenes;
        Log = log ?? new PlatformLog();
        Random = new GameRandom(seed);
        Mixer = new AudioMixer(seed);
        Prefs = prefs ?? IntStore.InMemory(Log);
        Routines = new FrameScheduler(Time, ReportError);
    }

    public SceneRegistry Scenes { get; }

    public GameTime Time { get; } = new();

    public GameRandom Random { get; }

    public InputState Input { get; } = new();

    public PlatformLog Log { get; }

    /// <summary>The persistent store; a demo run swaps in a scratch copy so it leaves the player's progress alone.</summary>
    public IntStore Prefs { get; set; }

    /// <summary>Tallies of the whole run, across scene reloads.</summary>
    public RunCounters Counters { get; } = new();

    /// <summary>The game's own state for the whole run, kept across scene loads; the engine never looks inside it.</summary>
    public object? Session { get; set; }

    /// <summary>A bot at the controls, or null when only people play.</summary>
    public IAutopilot? Autopilot { get; set; }

    /// <summary>What keeps this run or plays a kept one into it; null for neither.</summary>
    public IFrameTap? Tap { get; set; }

    public FrameScheduler Routines { get; }

    /// <summary>The one mixer every sound plays through; it runs with or without a sound device.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>How the scenes' physics steps use threads; the same game comes out whichever it is.</summary>
    public PhysicsThreading PhysicsThreading { get; set; }

    /// <summary>Frames per second the game asks for; the desktop window caps at the player's setting instead.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Tests turn this on so a failing callback fails the test instead of being logged.</summary>
    public bool RethrowErrors { get; set; }

    public Scene? Scene { get; private set; }

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Loads (or reloads) a scene at the end of the frame.</summary>
    public void LoadScene(int index)
    {
        if (!Scenes.Contains(index))
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"no scene {index} is registered");
        }
        _requestedScene = index;
    }

    /// <summary>Replaces the current scene now; for start-up and tests, not for game code mid-frame.</summary>
    public Scene LoadSceneImmediately(int index)
    {
        (string name, Action<Scene> build) = Scenes.Get(index);
        _requestedScene = -1;
        Scene? old = Scene;
        Scene = null;
        old?.Unload();
        Routines.DropDead();
        // After the old scene's last callbacks, which may still change the clocks, and before anything of the new one.
        Tap?.SceneLoading(this, index);
        var scene = new Scene(this, index, name) { IsBuilding = true };
        Scene = scene;
        try
        {
            build(scene);
        }
        finally
        {
            scene.IsBuilding = false;
        }
        SceneObject[] roots = [.. scene.Roots];
        foreach (SceneObject r in roots)
        {
            if (r.Transform.Parent is null)
            {
                scene.ActivateTree(r);
            }
        }
        return scene;
    }

    /// <summary>Ends the current scene and leaves the host without one, for a host that is done with (a replay watched to its end).</summary>
    public void UnloadScene()
    {
        Scene? old = Scene;
        Scene = null;
        old?.Unload();
        Routines.DropDead();
    }

    /// <summary>The phase of the frame running now (between frames, the last one run).</summary>
    public FramePhase Phase { get; private set; } = FramePhase.SceneChange;

    /// <summary>How long each phase of the frame took.</summary>
    public FrameTimings Timings { get; } = new();

    /// <summary>Runs one frame of the given real duration, phase by phase; `draw` runs in the draw phase.</summary>
    public void RunFrame(float unscaledDelta, Action? draw = null)
    {
        _frameDelta = unscaledDelta;
        _draw = draw;
        try
        {
            // One clock reading per phase: the end of one phase is the start of the next.
            long start = Stopwatch.GetTimestamp();
            for (int p = 0; p < FrameTimings.PhaseCount; p++)
            {
                var phase = (FramePhase)p;
                Phase = phase;
                Run(phase);
                long end = Stopwatch.GetTimestamp();
                Timings.Record(phase, end - start);
                start = end;
            }
            Timings.EndFrame();
        }
        finally
        {
            _draw = null;
            _frameScene = null;
        }
    }

    /// <summary>Runs one phase of the frame; the order is <see cref="FramePhase"/>'s.</summary>
    private void Run(FramePhase phase)
    {
        switch (phase)
        {
            case FramePhase.Time:
                // The scene of the frame is fixed here: a scene loaded mid-frame starts with the next one.
                _frameScene = Scene;
                _frameSteps = Time.BeginFrame(_frameDelta);
                Autopilot?.Steer(this);
                Tap?.Input(this, _frameDelta);
                Input.Latch(Time.UnscaledDeltaTime);
                break;
            case FramePhase.FixedSteps:
                RunFixedSteps();
                break;
            case FramePhase.BeforeUpdate:
                _frameScene?.Run(phase);
                Routines.Run(Resume.BeforeUpdate);
                break;
            case FramePhase.UpdateRoutines:
                _frameScene?.Run(phase);
                Routines.Run(Resume.Update);
                break;
            case FramePhase.Sound:
                _frameScene?.Run(phase);
                MixSound(_frameScene);
                break;
            case FramePhase.Draw:
                _frameScene?.Run(phase);
                _draw?.Invoke();
                break;
            case FramePhase.Destroys:
                _frameScene?.Run(phase);
                Routines.DropDead();
                break;
            case FramePhase.SceneChange:
                Tap?.FrameEnded(this);
                if (_requestedScene >= 0)
                {
                    LoadSceneImmediately(_requestedScene);
                }
                break;
            default:
                _frameScene?.Run(phase);
                break;
        }
    }

    private void RunFixedSteps()
    {
        for (int i = 0; i < _frameSteps; i++)
        {
            if (_frameScene is not null)
            {
                Time.InFixedStep = true;
                try
                {
                    _frameScene.RunFixedStep();
                }
                finally
                {
                    Time.InFixedStep = false;
                }
            }
            Time.AdvanceFixed();
        }
    }

    /// <summary>The frame's sound: heard from the view drawn (the camera, or a view put in its place), held while game time stands still, mixed for the frame's real length.</summary>
    private void MixSound(Scene? scene)
    {
        if (scene?.Render.ViewOverride is { } view)
        {
            Mixer.SetListener(view.Position, view.Rotation.Right());
        }
        else if (scene?.FindSystem<RenderRegistry>()?.MainCamera is { } camera)
        {
            Mixer.SetListener(camera.Transform.Position, camera.Transform.Rotation.Right());
        }
        Mixer.Paused = Time.TimeScale <= 0f;
        Mixer.Advance(Time.UnscaledDeltaTime);
    }

    /// <summary>Reports a failure in game code: thrown in tests, logged once per place otherwise.</summary>
    internal void ReportError(Exception error, string where)
    {
        if (RethrowErrors)
        {
            throw new InvalidOperationException($"{where} failed: {error.Message}", error);
        }
        Log.Once($"error:{where}:{error.GetType().Name}", LogLevel.Error, $"{where} failed: {error.GetType().Name}: {error.Message}");
    }
}
