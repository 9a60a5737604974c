using System.Text.Json;
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>
/// One game process over the real game scene built from given levels, with its store and
/// analytics in a temporary data directory; starting another rig on the same directory is a
/// restart of the game.
/// </summary>
internal sealed class FlowRig : IDisposable
{
    private readonly bool _ownsDirectory;

    public FlowRig(IReadOnlyList<LevelData> levels, int selectLevel = -1, int? storedLevel = null, string? dataDir = null, IWindowState? window = null, float frameTime = 1f / 60f)
    {
        FlowStatics.Reset();
        _ownsDirectory = dataDir is null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("fusearena-flow-").FullName;
        FrameTime = frameTime;
        var log = new PlatformLog();
        IntStore prefs = IntStore.Open(DataDir, log);
        if (storedLevel is int s)
        {
            prefs.SetInt(GameManager.LevelKey, s);
        }
        var registry = new SceneRegistry();
        registry.Register(GameScenes.Game, "game", scene => GameSceneBuilder.Build(scene, levels, selectLevel, StandIns.Factories));
        Host = new GameHost(registry, seed: 7, prefs) { RethrowErrors = true };
        Host.Log.AddSink((level, line) => Lines.Add($"{level}: {line}"));
        HostServices services = HostServices.Of(Host);
        services.UseDataDirectory(DataDir, Host.Log);
        if (window is not null)
        {
            services.Social.Window = window;
        }
        Host.LoadSceneImmediately(GameScenes.Game);
    }

    public GameHost Host { get; }

    public string DataDir { get; }

    public float FrameTime { get; set; }

    public List<string> Lines { get; } = [];

    public GameManager Manager => GameManager.Main!;

    public Level Level => Manager.CurrentLevel!;

    public SocialOverlay Social => HostServices.Of(Host).Social;

    public int Stored => Host.Prefs.GetInt(GameManager.LevelKey, -99);

    public bool IsActive(SceneObject? o) => o is not null && o.ActiveInHierarchy;

    public string BannerText => Manager.textWave!.text;

    public bool BannerShown => Manager.textWave!.Owner.ActiveInHierarchy;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.RunFrame(FrameTime);
        }
    }

    /// <summary>Steps frames until this much game time has passed (at time scale 1).</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Starts from the menu and runs the level's first frame.</summary>
    public void Play()
    {
        Manager.StartLevelUI();
        Step();
    }

    /// <summary>A result window's control: the scene reloads at the end of the frame.</summary>
    public void Reload()
    {
        Manager.NextLevelUI();
        Step();
    }

    /// <summary>The live enemies of a wave group, in order.</summary>
    public StandInEnemy[] EnemiesOf(Transform group) =>
        [.. group.Children.Select(c => c.Owner.GetComponentInChildren<StandInEnemy>(includeInactive: true)!)];

    public void FailAll(Transform group)
    {
        foreach (StandInEnemy e in EnemiesOf(group))
        {
            e.Fail();
        }
    }

    /// <summary>Wins the level being played: every enemy of every remaining wave falls out, banners wait.</summary>
    public void Win()
    {
        Level level = Level;
        for (int guard = 0; guard < 32 && !Manager.winWindow!.ActiveSelf; guard++)
        {
            Transform group = level.currentWaveNew!;
            Assert.True(StepUntil(() => group.Owner.ActiveInHierarchy, 600), "wave group never came");
            FailAll(level.enemies!);
            FailAll(group);
            Step();
        }
    }

    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            Step();
        }
        return condition();
    }

    /// <summary>The analytics events written so far, as parsed lines.</summary>
    public List<JsonElement> Events()
    {
        string path = Path.Combine(DataDir, AnalyticsClient.FileName);
        if (!File.Exists(path))
        {
            return [];
        }
        return [.. File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone())];
    }

    public void Dispose()
    {
        FlowStatics.Reset();
        if (_ownsDirectory)
        {
            try
            {
                Directory.Delete(DataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
