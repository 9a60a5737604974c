using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Where the play HUD sits, in canvas units of the reference window, and the part of the window
/// it leaves to the arena. A band along the top holds the status panel (left), the hint (centre)
/// and the wave banner (right); the bomb button holds the bottom-right corner. The camera keeps
/// what the player must see inside the rest, so no panel ever covers a floor edge or a landing.
/// A UI scale that leaves the band too narrow for the hint (a larger scale makes the canvas fewer
/// units wide) moves the hint to a row of its own under the panel and the banner.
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

    /// <summary>Depth of the panel and the banner alone, which a hint on its own row stands under, in canvas units.</summary>
    private static float PanelRow => Margin + Math.Max(StatusSize.Y, BannerSize.Y);

    /// <summary>The widest the hint strip grows on a canvas with room to spare, in canvas units, so a long hint keeps its type large at a small UI scale.</summary>
    public const float MaxHintWidth = 900f;

    /// <summary>The room between the panel and the banner on a canvas this many units wide.</summary>
    private static float BandRoom(float canvasWidth) => canvasWidth - 2f * (Margin + Gap) - StatusSize.X - BannerSize.X;

    /// <summary>Whether the hint fits the band between the panel and the banner on a canvas this many units wide.</summary>
    public static bool HintInBand(float canvasWidth) => BandRoom(canvasWidth) >= HintSize.X - 0.5f;

    /// <summary>The hint strip's size on a canvas this many units wide: all the room it has, up to <see cref="MaxHintWidth"/>.</summary>
    public static Vec2 HintSizeFor(float canvasWidth) =>
        new(Math.Min(MaxHintWidth, HintInBand(canvasWidth) ? BandRoom(canvasWidth) : canvasWidth - 2f * Margin), HintSize.Y);

    /// <summary>Where the hint's top centre sits from the window's top centre on a canvas this many units wide.</summary>
    public static Vec2 HintPlace(float canvasWidth) => HintInBand(canvasWidth) ? HintAt : new Vec2(0f, -(PanelRow + Gap));

    /// <summary>Depth of the HUD along the top on a canvas this many units wide, with the hint where <see cref="HintPlace"/> puts it.</summary>
    public static float TopDepth(float canvasWidth) => HintInBand(canvasWidth) ? TopBand : PanelRow + Gap + HintSize.Y;

    /// <summary>The HUD canvas's scale in a window of <paramref name="screen"/> pixels at a UI scale (1 for none).</summary>
    public static float ScaleFor(Vec2 screen, float uiScale) => CanvasMapping.For(screen, Reference, uiScale, default).Scale;

    /// <summary>Width of the column along the right edge that the bomb button and its caption stand in, in canvas units.</summary>
    public static float ButtonColumn => ThrowButtonMargin + ThrowButtonSize;

    /// <summary>
    /// The part of a window of <paramref name="screen"/> pixels that the HUD leaves to the arena, in
    /// window pixels (y down): below the top band, left of the bomb button's column, inside the edges.
    /// </summary>
    public static PixelRect PlayArea(Vec2 screen, float uiScale = 1f)
    {
        float s = ScaleFor(screen, uiScale);
        float left = Clearance * s;
        float right = screen.X - (ButtonColumn + Clearance) * s;
        float top = (TopDepth(screen.X / s) + Clearance) * s;
        float bottom = screen.Y - Clearance * s;
        return new PixelRect(left, top, Math.Max(0f, right - left), Math.Max(0f, bottom - top));
    }
}
