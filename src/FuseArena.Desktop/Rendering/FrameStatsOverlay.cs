using System.Globalization;
using System.Text.Unicode;
using FuseArena.Engine;
using Raylib_cs;

namespace FuseArena.Desktop;

/// <summary>
/// The frame rate, measured once, and shown two ways in the game's UI font: a panel with how long
/// each phase of the frame takes, toggled by F3 (what a player with a slow machine can read out
/// to us), and the settings' frame counter in the bottom-left corner. Both read the same figure,
/// so they never disagree.
/// </summary>
internal sealed unsafe class FrameStatsOverlay
{
    public const Key ToggleKey = Key.F3;

    /// <summary>How often the figures change, in seconds, so they can be read.</summary>
    private const double RefreshInterval = 0.25;

    /// <summary>The window height, in pixels, that the sizes below are for; a taller window scales them up.</summary>
    private const float ReferenceHeight = 720f;

    /// <summary>The panel's text size, line height, margin from the window's corner, padding and value column, in pixels.</summary>
    private const float FontSize = 17f;
    private const float LineHeight = 20f;
    private const float Margin = 8f;
    private const float Padding = 6f;
    private const float ValueColumnWidth = 84f;

    /// <summary>The counter's text size and its distance from the window's left and bottom edges, in pixels.</summary>
    private const float CounterFontSize = 24f;
    private const float CounterLeft = 12f;
    private const float CounterBottom = 10f;

    /// <summary>Room for one line's text and its terminating zero, in bytes.</summary>
    private const int LineBytes = 32;

    private static readonly Color Shade = new(8, 10, 18, 190);

    // Line 0 is the frame rate and the whole frame; one line per phase after it.
    private readonly byte[][] _names = BuildNames();
    private readonly byte[][] _values = NewLines(FrameTimings.PhaseCount + 1);
    private readonly byte[] _counter = new byte[LineBytes];
    private double _windowStart = -1;
    private int _framesInWindow;
    private int _fps;
    private float _measuredSize;
    private float _nameColumnWidth;

    public bool Visible { get; set; }

    /// <summary>Frames a second over the last refresh interval of real time; 0 until the first interval has passed.</summary>
    public int Fps => _fps;

    /// <summary>Counts the frame and toggles the panel on its key, then draws the panel and the counter that are shown.</summary>
    public void Draw(GameHost host, bool showCounter)
    {
        if (host.Input.GetKeyDown(ToggleKey))
        {
            Visible = !Visible;
        }
        Count(host.Timings);
        if (!Visible && !showCounter)
        {
            return;
        }
        Font font = UiRenderer.BoldFont(host.Log);
        float scale = Math.Max(1f, Raylib.GetScreenHeight() / ReferenceHeight);
        if (Visible)
        {
            DrawPanel(font, scale);
        }
        if (showCounter)
        {
            float size = CounterFontSize * scale;
            Vec2 extent = Measure(font, _counter, size);
            var at = new Vec2(CounterLeft * scale, Raylib.GetScreenHeight() - CounterBottom * scale - extent.Y);
            Raylib.DrawRectangle((int)(at.X - Padding), (int)(at.Y - Padding * 0.5f), (int)(extent.X + 2 * Padding), (int)(extent.Y + Padding), Shade);
            Print(font, _counter, at, size, Color.Gold);
        }
    }

    /// <summary>Frames counted over real time, so the rate is the one the player sees, waits for the display included.</summary>
    private void Count(FrameTimings timings)
    {
        double now = Raylib.GetTime();
        if (_windowStart < 0)
        {
            _windowStart = now;
            Refresh(timings);
            return;
        }
        _framesInWindow++;
        if (now - _windowStart >= RefreshInterval)
        {
            _fps = (int)Math.Round(_framesInWindow / (now - _windowStart));
            _windowStart = now;
            _framesInWindow = 0;
            Refresh(timings);
        }
    }

    private void DrawPanel(Font font, float scale)
    {
        float size = FontSize * scale;
        if (_measuredSize != size)
        {
            _measuredSize = size;
            _nameColumnWidth = 0f;
            foreach (byte[] name in _names)
            {
                _nameColumnWidth = Math.Max(_nameColumnWidth, Measure(font, name, size).X);
            }
            // The first line's name holds the changing rate: leave room for three digits.
            _nameColumnWidth = Math.Max(_nameColumnWidth, Measure(font, "999 fps, frame\0"u8, size).X);
        }
        float line = LineHeight * scale;
        float pad = Padding * scale;
        float width = _nameColumnWidth + ValueColumnWidth * scale + 2 * pad;
        float height = _names.Length * line + 2 * pad;
        // Top right, clear of the level panel the game shows top left.
        float left = Raylib.GetScreenWidth() - Margin * scale - width;
        float top = Margin * scale;
        Raylib.DrawRectangle((int)left, (int)top, (int)width, (int)height, Shade);
        for (int i = 0; i < _names.Length; i++)
        {
            float y = top + pad + i * line;
            Color colour = i == 0 ? Color.Gold : Color.RayWhite;
            Print(font, _names[i], new Vec2(left + pad, y), size, colour);
            byte[] value = _values[i];
            // Right-aligned, so the figures line up whatever their width.
            Print(font, value, new Vec2(left + width - pad - Measure(font, value, size).X, y), size, colour);
        }
    }

    private void Refresh(FrameTimings timings)
    {
        double total = 0;
        for (int i = 0; i < FrameTimings.PhaseCount; i++)
        {
            double s = timings.SmoothedSeconds((FramePhase)i);
            total += s;
            byte[] value = _values[i + 1];
            End(value, Utf8.TryWrite(Room(value), CultureInfo.InvariantCulture, $"{s * 1000:0.00} ms", out int n), n);
        }
        End(_values[0], Utf8.TryWrite(Room(_values[0]), CultureInfo.InvariantCulture, $"{total * 1000:0.00} ms", out int t), t);
        End(_names[0], Utf8.TryWrite(Room(_names[0]), CultureInfo.InvariantCulture, $"{_fps} fps, frame", out int f), f);
        End(_counter, Utf8.TryWrite(Room(_counter), CultureInfo.InvariantCulture, $"{_fps} fps", out int c), c);
    }

    /// <summary>A line's bytes but the last, kept for the zero raylib stops at; formatting into them allocates nothing.</summary>
    private static Span<byte> Room(byte[] line) => line.AsSpan(0, line.Length - 1);

    /// <summary>Ends a line after what was written, or empties it when the text did not fit.</summary>
    private static void End(byte[] line, bool fitted, int written) => line[fitted ? written : 0] = 0;

    private static Vec2 Measure(Font font, ReadOnlySpan<byte> text, float size)
    {
        fixed (byte* p = text)
        {
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, 1f);
        }
    }

    private static void Print(Font font, byte[] text, Vec2 at, float size, Color colour)
    {
        fixed (byte* p = text)
        {
            Raylib.DrawTextEx(font, (sbyte*)p, at, size, 1f, colour);
        }
    }

    private static byte[][] NewLines(int count)
    {
        var lines = new byte[count][];
        for (int i = 0; i < count; i++)
        {
            lines[i] = new byte[LineBytes];
        }
        return lines;
    }

    private static byte[][] BuildNames()
    {
        byte[][] names = NewLines(FrameTimings.PhaseCount + 1);
        for (int i = 0; i < FrameTimings.PhaseCount; i++)
        {
            byte[] name = names[i + 1];
            End(name, Utf8.TryWrite(Room(name), CultureInfo.InvariantCulture, $"{FrameTimings.NameOf((FramePhase)i)}", out int n), n);
        }
        return names;
    }
}
