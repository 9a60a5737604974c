using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Where the play HUD sits, in canvas units of the reference window, and the part of the window
/// it leaves to the arena. A band along the top holds the status panel (left), the hint (centre)
/// and the wave banner (right); the bomb button holds the bottom-right corner. The camera keeps
/// what the player must see inside the rest, so no panel ever covers a floor edge or a landing.
/// </summary>
public static class HudLayout
{
    /// <summary>The window size the HUD is laid out for; a canvas scales it to fit the window.</summary>
    public static readonly Vec2 Reference = new(1280f, 720f);

    /// <summary>Distance of the panels from the window's edges, in canvas units.</summary>
    public const float Margin = 18f;

    /// <summary>The status panel (level, wave, enemies left) in the top-left corner, in canvas units.</summary>
    public static readonly Vec2 StatusSize = new(350f, 72f);

    /// <summary>The wave banner in the top-right corner, in canvas units.</summary>
    public static readonly Vec2 BannerSize = new(300f, 72f);

    /// <summary>Room between the panels that share the top band, in canvas units.</summary>
    public const float Gap = 8f;

    /// <summary>The first level's hint strip, filling the top band between the panel and the banner, in canvas units.</summary>
    public static Vec2 HintSize => new(Reference.X - 2f * (Margin + Gap) - StatusSize.X - BannerSize.X, 58f);

    /// <summary>Where the hint strip's top centre sits from the window's top centre, in canvas units.</summary>
    public static Vec2 HintAt => new((Margin + StatusSize.X - Margin - BannerSize.X) * 0.5f, -Margin);

    /// <summary>The round bomb button's size and its distance from the bottom-right corner, in canvas units.</summary>
    public const float ThrowButtonSize = 176f;

    public const float ThrowButtonMargin = 44f;

    /// <summary>How high the bomb button's caption stands over the button, in canvas units.</summary>
    public const float CaptionHeight = 36f;

    /// <summary>Room kept between the HUD and the window's edges and anything the player must see, in canvas units.</summary>
    public const float Clearance = 14f;

    /// <summary>Depth of the band along the top that the status, the hint and the banner share, in canvas units.</summary>
    public static float TopBand => Margin + Math.Max(StatusSize.Y, Math.Max(BannerSize.Y, HintSize.Y));

    /// <summary>Width of the column along the right edge that the bomb button and its caption stand in, in canvas units.</summary>
    public static float ButtonColumn => ThrowButtonMargin + ThrowButtonSize;

    /// <summary>
    /// The part of a window of <paramref name="screen"/> pixels that the HUD leaves to the arena, in
    /// window pixels (y down): below the top band, left of the bomb button's column, inside the edges.
    /// </summary>
    public static PixelRect PlayArea(Vec2 screen)
    {
        float s = CanvasMapping.For(screen, Reference).Scale;
        float left = Clearance * s;
        float right = screen.X - (ButtonColumn + Clearance) * s;
        float top = (TopBand + Clearance) * s;
        float bottom = screen.Y - Clearance * s;
        return new PixelRect(left, top, Math.Max(0f, right - left), Math.Max(0f, bottom - top));
    }
}
