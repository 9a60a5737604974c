/*
 * Covers the reading of X display names and the search for a usable display. The probe takes its
 * environment as a function, so the tests feed it made-up variables and leave the process's own
 * untouched. The socket tests bind real Unix sockets in a temporary folder that stands in for the
 * runtime directory, and delete it afterwards.
 */
using System.Net.Sockets;
using FuseArena.Desktop.Platform;

namespace FuseArena.Desktop.Tests;

public class DisplayProbeTests
{
    /// <summary>
    /// The screen number after the dot is dropped, so ":99.0" gives display 99, and "box/unix:2"
    /// keeps just the host before the slash.
    /// </summary>
    [Theory]
    [InlineData(":0", "", 0)]
    [InlineData(":99.0", "", 99)]
    [InlineData("unix:3", "unix", 3)]
    [InlineData("localhost:10.0", "localhost", 10)]
    [InlineData("box/unix:2", "box", 2)]
    public void X_display_names_are_read(string text, string host, int display)
    {
        Assert.True(XDisplayName.TryParse(text, out XDisplayName name));
        Assert.Equal(new XDisplayName(host, display), name);
    }

    /// <summary>
    /// The screen part is dropped from the result but still has to be a number, so ":1.y" fails.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData(":x")]
    [InlineData(":1.y")]
    public void Broken_display_names_are_refused(string text) => Assert.False(XDisplayName.TryParse(text, out _));

    [Fact]
    public void No_display_variable_is_named_as_the_reason()
    {
        Assert.Equal("DISPLAY is not set", DisplayProbe.FindProblem(_ => null));
        // A blank value counts as not set.
        Assert.Equal("DISPLAY is not set", DisplayProbe.FindProblem(_ => "  "));
    }

    [Fact]
    public void A_display_nobody_listens_on_is_not_reachable()
    {
        // A fresh socket file that is bound and closed again answers no connection.
        string dir = Directory.CreateTempSubdirectory("fusearena-x").FullName;
        try
        {
            string path = Path.Combine(dir, "wayland-9");
            // The socket is disposed before the probe runs, so nothing is listening at that path.
            using (var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
            {
                s.Bind(new UnixDomainSocketEndPoint(path));
            }
            string? Env(string name) => name switch
            {
                "DISPLAY" => ":59999",
                "WAYLAND_DISPLAY" => "wayland-9",
                "XDG_RUNTIME_DIR" => dir,
                _ => null,
            };

            // Both variables are set and both fail; the message names the X display.
            Assert.Equal("cannot reach the X display ':59999'", DisplayProbe.FindProblem(Env));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_listening_wayland_socket_counts_as_a_display()
    {
        string dir = Directory.CreateTempSubdirectory("fusearena-w").FullName;
        try
        {
            using var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            listener.Bind(new UnixDomainSocketEndPoint(Path.Combine(dir, "wayland-1")));
            // Listening is enough without an accept, because the system completes a connection
            // into the backlog.
            listener.Listen(1);
            string? Env(string name) => name switch
            {
                "WAYLAND_DISPLAY" => "wayland-1",
                "XDG_RUNTIME_DIR" => dir,
                _ => null,
            };

            // DISPLAY is unset here, so the Wayland socket alone must satisfy the probe.
            Assert.Null(DisplayProbe.FindProblem(Env));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
