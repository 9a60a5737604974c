using System.Runtime.CompilerServices;

namespace FuseArena.Engine;

/// <summary>
/// The outside services of one host: the analytics client and the social overlay. Desktop plugs
/// in the real ones before the first scene loads; a headless host gets memory-only stand-ins.
/// </summary>
public sealed class HostServices
{
    private static readonly ConditionalWeakTable<GameHost, HostServices> ByHost = [];

    private HostServices(GameHost host)
    {
        Analytics = AnalyticsClient.InMemory(host.Log);
        Social = new SocialOverlay(host);
    }

    public IAnalyticsClient Analytics { get; set; }

    public SocialOverlay Social { get; }

    public static HostServices Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return ByHost.GetValue(host, static h => new HostServices(h));
    }

    /// <summary>Sends analytics to analytics.jsonl in the given data directory.</summary>
    public void UseDataDirectory(string directory, PlatformLog log) => Analytics = AnalyticsClient.Open(directory, log);
}
