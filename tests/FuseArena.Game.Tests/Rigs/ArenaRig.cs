using System.Text.Json;
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>
/// The real game scene on a headless host, its store and analytics in a temporary data
/// directory, driven the way a player drives it: through the input model only.
/// </summary>
internal sealed class ArenaRig : IDisposable
{
    private const int Boot = 99;

    public ArenaRig(IReadOnlyList<LevelData> levels, int seed = 5)
    {
        FlowStatics.Reset();
        DataDir = Directory.CreateTempSubdirectory("fusearena-arena-").FullName;
        var log = new PlatformLog();
        var registry = new SceneRegistry();
        registry.Register(GameScenes.Game, "game", scene => GameSceneBuilder.Build(scene, levels, MainMenu.TakePendingLevel(scene.Host, -1)));
        // An empty first scene lets the outside services point at the data directory before the game wakes.
        registry.Register(Boot, "boot", _ => { });
        Headless = new HeadlessHost(registry, Boot, seed, prefs: IntStore.Open(DataDir, log));
        HostServices.Of(Headless.Host).UseDataDirectory(DataDir, Headless.Host.Log);
        Headless.Host.LoadSceneImmediately(GameScenes.Game);
    }

    /// <summary>A one-wave test level started from the menu and played for half a second, the player standing.</summary>
    public static ArenaRig InPlay()
    {
        var rig = new ArenaRig([TestLevels.Make([1])]);
        rig.Step(5);
        rig.Tap(Key.Enter);
        rig.Step(30);
        return rig;
    }

    public HeadlessHost Headless { get; }

    public string DataDir { get; }

    /// <summary>What the run keeps from scene to scene: the settings, the hints learnt, the menu's demo hook.</summary>
    public GameSession Session => GameSession.Of(Headless.Host);

    public InputState Input => Headless.Host.Input;

    public GameManager Manager => GameManager.Main!;

    public CharacherController Player => PlayerController.main!;

    public int StoredLevel => IntStore.Open(DataDir, new PlatformLog()).GetInt(GameManager.LevelKey, -99);

    public void Step(int frames = 1) => Headless.Step(frames);

    public bool StepUntil(Func<bool> condition, int maxFrames) => Headless.StepUntil(condition, maxFrames);

    /// <summary>A key held down for one whole frame, then let go for one.</summary>
    public void Tap(Key key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    /// <summary>The pad's A button pressed for one frame, then let go for one.</summary>
    public void TapPadA() => TapPad(PadButton.A);

    public void TapPad(PadButton button)
    {
        Input.SetPadButton(button, true);
        Step();
        Input.SetPadButton(button, false);
        Step();
    }

    /// <summary>The button keyboard and pad presses go to now.</summary>
    public Button? Focused => Headless.Scene.GetSystem<UiSystem>().Focused;

    /// <summary>Tilts the pad's left stick, x right and y away from the camera.</summary>
    public void Stick(Vec2 direction) => Input.SetPad(true, direction, Vec2.Zero);

    /// <summary>The live enemies of the level being played: in an active wave group, or among its extra enemies.</summary>
    public List<CharacherController> LiveEnemies()
    {
        var found = new List<CharacherController>();
        Level level = Manager.CurrentLevel!;
        foreach (Transform group in level.wavesNew.Append(level.enemies!))
        {
            if (!group.Owner.ActiveInHierarchy)
            {
                continue;
            }
            foreach (Transform container in group.Children)
            {
                if (container.Owner.GetComponentInChildren<CharacherController>() is { } c)
                {
                    found.Add(c);
                }
            }
        }
        return found;
    }

    /// <summary>The analytics events written so far, as parsed lines.</summary>
    public List<JsonElement> Events()
    {
        string path = Path.Combine(DataDir, AnalyticsClient.FileName);
        return File.Exists(path) ? [.. File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone())] : [];
    }

    public void Dispose()
    {
        FlowStatics.Reset();
        PlayerController.main = null;
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
