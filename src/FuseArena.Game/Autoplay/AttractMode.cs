using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The menu's demo, as an arcade cabinet plays itself: after the menu has sat idle, the game's bot
/// takes the pad and plays on, level after level, until a person presses any key, clicks or
/// presses a pad button. Then the menu comes back as it was. The demo plays on a scratch copy of
/// the store and reports nothing to analytics, so the player's progress is left alone.
/// </summary>
public sealed class AttractMode : IAutopilot
{
    private readonly Autopilot _bot;
    private readonly IntStore _store;
    private readonly IAnalyticsClient _analytics;

    private AttractMode(GameHost host)
    {
        _bot = new Autopilot(host.Random.Seed);
        _store = host.Prefs;
        _analytics = HostServices.Of(host).Analytics;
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
        _bot.Steer(host);
    }

    /// <summary>Gives the pad back and opens the menu again on the player's own store; the press that ended the demo does nothing else.</summary>
    private void End(GameHost host)
    {
        host.Autopilot = null;
        host.Input.ReleaseBot();
        host.Input.SwallowPresses();
        host.Prefs = _store;
        HostServices.Of(host).Analytics = _analytics;
        MainMenu.ShowOnNextLoad();
        host.LoadScene(GameScenes.Game);
    }
}
