/*
 * Decides whether a window could open by reading DISPLAY and WAYLAND_DISPLAY and making trial
 * socket connections, each closed again at once. X is tried first, and Wayland only when DISPLAY
 * is blank or its server does not answer. The connection helpers turn an expected failure into
 * false, which the callers turn into a one-line reason; null means that a server accepted a
 * connection.
 */
using System.Net.Sockets;

namespace FuseArena.Desktop.Platform;

/// <summary>
/// Looks for a display before the window opens, because raylib kills the process when it
/// opens a window without one.
/// </summary>
internal static class DisplayProbe
{
    private static readonly TimeSpan TcpTimeout = TimeSpan.FromSeconds(1);

    /// <summary>Why there is no usable display, or null when there is one.</summary>
    public static string? FindProblem(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        string? x = environment("DISPLAY");
        string? wayland = environment("WAYLAND_DISPLAY");
        bool hasX = !string.IsNullOrWhiteSpace(x);
        bool hasWayland = !string.IsNullOrWhiteSpace(wayland);
        if (!hasX && !hasWayland)
        {
            return "DISPLAY is not set";
        }
        string? xProblem = null;
        if (hasX)
        {
            xProblem = XProblem(x!);
            if (xProblem is null)
            {
                return null;
            }
        }
        if (hasWayland)
        {
            // A relative name is looked up in the runtime directory: wayland-0 with
            // XDG_RUNTIME_DIR=/run/user/1000 gives /run/user/1000/wayland-0. A rooted name is used
            // as it stands.
            string path = Path.IsPathRooted(wayland) ? wayland! : Path.Combine(environment("XDG_RUNTIME_DIR") ?? "", wayland!);
            if (Reachable(new UnixDomainSocketEndPoint(path)))
            {
                return null;
            }
            // When both displays fail, the X reason is the one reported.
            return xProblem ?? $"the Wayland display '{wayland}' cannot be reached";
        }
        return xProblem;
    }

    private static string? XProblem(string display)
    {
        if (!XDisplayName.TryParse(display, out XDisplayName name))
        {
            return $"DISPLAY '{display}' is not an X display name";
        }
        // The leading NUL selects Linux's abstract socket namespace, tried only when the socket
        // file does not answer.
        bool ok = name.IsLocal
            ? Reachable(new UnixDomainSocketEndPoint(name.SocketPath)) || Reachable(new UnixDomainSocketEndPoint("\0" + name.SocketPath))
            : ReachableTcp(name.Host, name.TcpPort);
        return ok ? null : $"cannot reach the X display '{display}'";
    }

    private static bool Reachable(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static bool ReachableTcp(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            // Wait returns false when the second runs out, and throws AggregateException when the
            // connection fails sooner, hence that type in the filter below.
            return client.ConnectAsync(host, port).Wait(TcpTimeout) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException)
        {
            return false;
        }
    }
}
