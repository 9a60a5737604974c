/*
 * Blends a translucent rectangle and centred text over pixels already drawn, so Draw must follow
 * the rest of the frame; it does nothing unless the social service reports the game hidden.
 */
using FuseArena.Engine;
using Raylib_cs;

namespace FuseArena.Desktop;

/// <summary>Dims the picture and says "Paused" while the game is hidden and its time stands still.</summary>
internal static unsafe class PausedOverlay
{
    /// <summary>
    /// The native text calls read up to the zero byte, so it must stay.
    /// </summary>
    private static readonly byte[] Word = "Paused\0"u8.ToArray();

    public static void Draw(GameHost host)
    {
        if (!HostServices.Of(host).Social.IsGameHidden)
        {
            return;
        }
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        Raylib.DrawRectangle(0, 0, w, h, new Color(10, 14, 24, 150));
        Font font = UiRenderer.BoldFont(host.Log);
        // 720 pixels high gives 86.4; below 200 the floor of 24 applies.
        float size = Math.Max(24f, h * 0.12f);
        // Pinned so the garbage collector cannot move the bytes during the native calls.
        fixed (byte* p = Word)
        {
            var text = (sbyte*)p;
            Vec2 extent = Raylib.MeasureTextEx(font, text, size, 1f);
            var at = new Vec2((w - extent.X) * 0.5f, (h - extent.Y) * 0.5f);
            Raylib.DrawTextEx(font, text, at + new Vec2(3, 3), size, 1f, new Color(0, 0, 0, 160));
            Raylib.DrawTextEx(font, text, at, size, 1f, Color.RayWhite);
        }
    }
}
