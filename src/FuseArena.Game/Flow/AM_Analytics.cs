using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Turns the start and the end of every level into analytics events and sends them at once.
/// The first wrapper to wake is the one; a later one in its lifetime removes its own object.
/// </summary>
public sealed class AM_Analytics : Component
{
#pragma warning disable CA2211 // The shared wrapper must still take a report made before the new scene's wrapper woke.
    public static AM_Analytics? Instance;
#pragma warning restore CA2211

    [RuntimeState]
    public Dictionary<string, object>? data;
    public bool connection;
    public int retryAttempt;
    public bool clickedonad;

    // Kept from wake so a wrapper whose scene has gone still reaches the client.
    private IAnalyticsClient? _client;

    internal static void ResetStatics() => Instance = null;

    protected override void OnWake()
    {
        if (Instance is not null && Instance.Owner.IsAlive && !Instance.Owner.IsDestroying)
        {
            Owner.Destroy();
            return;
        }
        Instance = this;
        data = [];
        _client = HostServices.Of(Host).Analytics;
    }

    public void GameStartLevelReport()
    {
        Dictionary<string, object> d = Data();
        d.Clear();
        d["level_number"] = GameManager.levelId + 1;
        Report("level_start", d);
    }

    public void GameCompleteLevelReport(string resultee)
    {
        Dictionary<string, object> d = Data();
        d.Clear();
        d["level_number"] = GameManager.levelId + 1;
        d["result"] = resultee;
        Report("level_finish", d);
    }

    /// <summary>Now as milliseconds since the Unix epoch.</summary>
    public long GetTime() => DateTimeOffset.Now.ToUnixTimeMilliseconds();

    private Dictionary<string, object> Data() => data ??= [];

    private void Report(string name, Dictionary<string, object> parameters)
    {
        IAnalyticsClient client = _client ??= HostServices.Of(Host).Analytics;
        client.ReportEvent(name, parameters);
        client.SendNow();
    }
}
