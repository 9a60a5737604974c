using System.Text;
using FuseArena.Engine;
using Raylib_cs;

namespace FuseArena.Desktop;

/// <summary>
/// A small panel with the frame rate and how long each phase of the frame takes, toggled by F3:
/// what a player with a slow machine can read out to us.
/// </summary>
internal sealed unsafe class FrameStatsOverlay
{
    public const Key ToggleKey = Key.F3;

    /// <summary>How often the figures change, in seconds, so they can be read.</summary>
    private const double RefreshInterval = 0.25;

    private const float FontSize = 16f;
    private const float LineHeight = 18f;
    private const float Margin = 8f;
    private const float Padding = 6f;
    private const float ValueColumnWidth = 76f;

    // Line 0 is the frame rate and the whole frame; one line per phase after it.
    private readonly byte[][] _names = BuildNames();
    private readonly byte[][] _values = [.. Enumerable.Repeat(new byte[] { 0 }, FrameTimings.PhaseCount + 1)];
    private double _nextRefresh;
    private double _lastRefresh;
    private int _framesSinceRefresh;
    private float _nameColumnWidth;

    public bool Visible { get; set; }

    /// <summary>Toggles on the key, then draws the panel over the frame if shown.</summary>
    public void Draw(GameHost host)
    {
        if (host.Input.GetKeyDown(ToggleKey))
        {
            Visible = !Visible;
            _nextRefresh = 0;
            _framesSinceRefresh = 0;
        }
        if (!Visible)
        {
            return;
        }
        double now = Raylib.GetTime();
        _framesSinceRefresh++;
        if (now >= _nextRefresh)
        {
            // Frames counted over real time, so the rate is the one the player sees, waits for the display included.
            int fps = now > _lastRefresh && _nextRefresh > 0 ? (int)Math.Round(_framesSinceRefresh / (now - _lastRefresh)) : 0;
            _lastRefresh = now;
            _framesSinceRefresh = 0;
            _nextRefresh = now + RefreshInterval;
            Refresh(host.Timings, fps);
        }
        Font font = UiRenderer.BoldFont(host.Log);
        if (_nameColumnWidth == 0f)
        {
            foreach (byte[] name in _names)
            {
                _nameColumnWidth = Math.Max(_nameColumnWidth, Measure(font, name));
            }
        }
        float width = _nameColumnWidth + ValueColumnWidth + 2 * Padding;
        float height = _names.Length * LineHeight + 2 * Padding;
        // Top right, clear of the level panel the game shows top left.
        float left = Raylib.GetScreenWidth() - Margin - width;
        Raylib.DrawRectangle((int)left, (int)Margin, (int)width, (int)height, new Color(8, 10, 18, 190));
        for (int i = 0; i < _names.Length; i++)
        {
            float y = Margin + Padding + i * LineHeight;
            Color colour = i == 0 ? Color.Gold : Color.RayWhite;
            Print(font, _names[i], new Vec2(left + Padding, y), colour);
            byte[] value = _values[i];
            // Right-aligned, so the figures line up whatever their width.
            Print(font, value, new Vec2(left + width - Padding - Measure(font, value), y), colour);
        }
    }

    private void Refresh(FrameTimings timings, int fps)
    {
        double total = 0;
        for (int i = 0; i < FrameTimings.PhaseCount; i++)
        {
            double s = timings.SmoothedSeconds((FramePhase)i);
            total += s;
            _values[i + 1] = Utf8($"{s * 1000:0.00} ms");
        }
        _values[0] = Utf8($"{total * 1000:0.00} ms");
        _names[0] = Utf8($"{fps} fps, frame");
    }

    private static float Measure(Font font, byte[] text)
    {
        fixed (byte* p = text)
        {
            return Raylib.MeasureTextEx(font, (sbyte*)p, FontSize, 1f).X;
        }
    }

    private static void Print(Font font, byte[] text, Vec2 at, Color colour)
    {
        fixed (byte* p = text)
        {
            Raylib.DrawTextEx(font, (sbyte*)p, at, FontSize, 1f, colour);
        }
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s + "\0");

    private static byte[][] BuildNames()
    {
        var names = new byte[FrameTimings.PhaseCount + 1][];
        names[0] = Utf8("999 fps, frame");
        for (int i = 0; i < FrameTimings.PhaseCount; i++)
        {
            names[i + 1] = Utf8(FrameTimings.NameOf((FramePhase)i));
        }
        return names;
    }
}
