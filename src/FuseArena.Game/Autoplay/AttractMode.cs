using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The menu's demo, as an arcade cabinet plays itself: after the menu has sat idle, the game's bot
/// takes the pad and plays on, level after level, until a person presses any key, clicks or
/// presses a pad button. Then the menu comes back as it was. The demo plays on a scratch copy of
/// the store, reports nothing to analytics and earns no stars, so the player's progress is left alone.
/// </summary>
public sealed class AttractMode : IAutopilot
{
    /// <summary>The line that tells a passer-by this is a demo, and how to take over.</summary>
    public const string CaptionText = "Demo  -  press any key to play";

    /// <summary>Drawn over the game's own canvas, under the pause.</summary>
    public const int CaptionSortOrder = 30;

    private static readonly Vec2 CaptionSize = new(560, 58);

    private readonly Autopilot _bot;
    private readonly IntStore _store;
    private readonly IAnalyticsClient _analytics;
    private readonly StarStore _stars;
    private Scene? _captioned;

    private AttractMode(GameHost host)
    {
        _bot = new Autopilot(host.Random.Seed);
        _store = host.Prefs;
        _analytics = HostServices.Of(host).Analytics;
        _stars = GameSession.Of(host).Stars;
    }

    /// <summary>True while a demo plays on the host.</summary>
    public static bool IsRunning(GameHost host) => host?.Autopilot is AttractMode;

    /// <summary>
    /// Starts the demo: the menu's idle hook. A host that already has a bot at the pad (a run
    /// played by the bot on purpose) keeps it.
    /// </summary>
    public static void Begin(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.Autopilot is not null)
        {
            return;
        }
        var demo = new AttractMode(host);
        IntStore scratch = IntStore.InMemory(host.Log);
        scratch.SetInt(GameManager.LevelKey, demo._store.GetInt(GameManager.LevelKey));
        scratch.SetInt(MainMenu.ReachedKey, MainMenu.Reached(demo._store));
        host.Prefs = scratch;
        HostServices.Of(host).Analytics = AnalyticsClient.InMemory(host.Log);
        // The bot's wins earn the player no stars.
        GameSession.Of(host).Stars = StarStore.InMemory();
        host.Autopilot = demo;
        // Built again around the scratch store and the silent analytics, the scene starts the level at once.
        GameManager.isStarted = true;
        host.LoadScene(GameScenes.Game);
    }

    public void Steer(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.Input.DevicePressPending)
        {
            End(host);
            return;
        }
        if (host.Scene is { IsBuilding: false } scene && scene != _captioned)
        {
            _captioned = scene;
            AddCaption(scene);
        }
        _bot.Steer(host);
    }

    /// <summary>A dark strip along the bottom of the window with the demo's line on it.</summary>
    private static void AddCaption(Scene scene)
    {
        SceneObject canvas = UiBuilder.CreateCanvas(scene, "DemoCaption", CaptionSortOrder).Owner;
        UiImage strip = UiBuilder.AddImage(canvas, "Strip", UiAnchor.Bottom, new Vec2(0, 150), CaptionSize, new Rgba(0.06f, 0.08f, 0.14f, 0.8f), ImageShape.RoundedRectangle);
        Label line = UiBuilder.AddLabel(strip.Owner, "Line", CaptionText, UiAnchor.Center, Vec2.Zero, CaptionSize, 30f);
        line.Bold = true;
        line.Color = new Rgba(1f, 0.86f, 0.35f);
    }

    /// <summary>Gives the pad back and opens the menu again on the player's own store; the press that ended the demo does nothing else.</summary>
    private void End(GameHost host)
    {
        host.Autopilot = null;
        host.Input.ReleaseBot();
        host.Input.SwallowPresses();
        host.Prefs = _store;
        HostServices.Of(host).Analytics = _analytics;
        GameSession.Of(host).Stars = _stars;
        MainMenu.ShowOnNextLoad();
        host.LoadScene(GameScenes.Game);
    }
}
