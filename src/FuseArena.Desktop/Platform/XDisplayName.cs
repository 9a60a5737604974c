using System.Globalization;

namespace FuseArena.Desktop.Platform;

/// <summary>An X11 display name "[host]:display[.screen]"; no host (or "unix") means the local socket.</summary>
internal readonly record struct XDisplayName(string Host, int Display)
{
    public bool IsLocal => Host.Length == 0 || Host == "unix";

    public string SocketPath => $"/tmp/.X11-unix/X{Display}";

    public int TcpPort => 6000 + Display;

    public static bool TryParse(string? text, out XDisplayName name)
    {
        name = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }
        int colon = text.LastIndexOf(':');
        if (colon < 0)
        {
            return false;
        }
        string host = text[..colon];
        string rest = text[(colon + 1)..];
        int dot = rest.IndexOf('.', StringComparison.Ordinal);
        if (dot >= 0)
        {
            if (!int.TryParse(rest[(dot + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out _))
            {
                return false;
            }
            rest = rest[..dot];
        }
        if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int display))
        {
            return false;
        }
        // "host/unix:0" is Xlib's spelling of a protocol prefix; the part before the slash is the host.
        int slash = host.IndexOf('/', StringComparison.Ordinal);
        if (slash >= 0)
        {
            host = host[..slash];
        }
        name = new XDisplayName(host, display);
        return true;
    }
}
