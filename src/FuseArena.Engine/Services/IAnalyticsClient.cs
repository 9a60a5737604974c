namespace FuseArena.Engine;

/// <summary>The analytics service as the game sees it: events are queued, then sent on request.</summary>
public interface IAnalyticsClient
{
    /// <summary>Queues one event with its parameters, in the order given.</summary>
    void ReportEvent(string name, IEnumerable<KeyValuePair<string, object>> parameters);

    /// <summary>Sends every queued event now instead of waiting for the client's own schedule.</summary>
    void SendNow();
}
