namespace FuseArena.Engine;

/// <summary>Steps a scene with a fixed frame time and seed and no display: for tests and benchmarks.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(SceneRegistry scenes, int sceneIndex, int seed = 0, float frameTime = 1f / 60f, IntStore? prefs = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameTime);
        FrameTime = frameTime;
        Host = new GameHost(scenes, seed, prefs) { RethrowErrors = true };
        Host.Log.AddSink((level, line) => Lines.Add($"{level}: {line}"));
        Host.LoadSceneImmediately(sceneIndex);
    }

    /// <summary>A host over one scene built by the given code, for small tests.</summary>
    public static HeadlessHost For(Action<Scene> build, int seed = 0, float frameTime = 1f / 60f)
    {
        var scenes = new SceneRegistry();
        scenes.Register(0, "test", build);
        return new HeadlessHost(scenes, 0, seed, frameTime);
    }

    public GameHost Host { get; }

    public float FrameTime { get; set; }

    /// <summary>Every log line written so far.</summary>
    public List<string> Lines { get; } = [];

    public Scene Scene => Host.Scene!;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.RunFrame(FrameTime);
        }
    }

    /// <summary>Steps until the condition holds; false if it did not within the frame limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Host.RunFrame(FrameTime);
        }
        return condition();
    }
}
