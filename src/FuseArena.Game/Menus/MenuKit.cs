using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The building blocks every menu screen shares, so the pause, the main menu, the settings and
/// the controls look and move alike: a panel with a title, a column of buttons that each show a
/// bright frame while focused, and rows of a caption with a value and arrows.
/// </summary>
public static class MenuKit
{
    /// <summary>Opaque, so nothing of what lies behind a screen shows through its panel.</summary>
    public static readonly Rgba Panel = Rgba.FromHex("#1F2D57");
    public static readonly Rgba Accent = new(1f, 0.55f, 0.15f);
    public static readonly Rgba ButtonColor = Rgba.FromHex("#3D5AA8");
    public static readonly Rgba Good = Rgba.FromHex("#45C464");
    public static readonly Rgba Alarm = Rgba.FromHex("#F2604F");
    public static readonly Rgba FocusColor = Rgba.FromHex("#FFD23D");
    public static readonly Rgba SoftText = Rgba.FromHex("#D9E2F5");

    /// <summary>The focused button's tint: a little brighter, inside its bright frame.</summary>
    public static readonly Rgba FocusTint = new(1.15f, 1.15f, 1.15f);

    /// <summary>A button's height and the gap under it, the title's band and a frame's margin, in canvas units.</summary>
    public const float RowHeight = 62f;

    public const float RowGap = 12f;

    public const float TitleBand = 104f;

    public const float FrameMargin = 6f;

    /// <summary>A canvas above the game's own, with a dimmer over the whole window that swallows presses while a screen shows.</summary>
    public static (SceneObject Canvas, SceneObject Dimmer) Layer(Scene scene, string name, int sortOrder)
    {
        ArgumentNullException.ThrowIfNull(scene);
        SceneObject canvas = UiBuilder.CreateCanvas(scene, name, sortOrder).Owner;
        UiImage dim = UiBuilder.CreateStretched(canvas, "Dimmer").Owner.AddComponent<UiImage>();
        dim.Color = new Rgba(0.02f, 0.03f, 0.08f, 0.55f);
        dim.BlocksPresses = true;
        dim.Modal = true;
        dim.Owner.SetActive(false);
        return (canvas, dim.Owner);
    }

    /// <summary>A window centred on the canvas with its title along the top; hidden until opened.</summary>
    public static SceneObject Screen(SceneObject parent, string name, string title, Vec2 size)
    {
        SceneObject w = UiBuilder.AddWindow(parent, name, size, Panel).Owner;
        Label t = UiBuilder.AddLabel(w, "Title", title, UiAnchor.Top, new Vec2(0, -18), new Vec2(size.X - 40, 80), 54f);
        t.Bold = true;
        t.Color = Rgba.White;
        t.Effect = TextEffect.Outline;
        t.EffectColor = Rgba.FromHex("#5A2A0C");
        t.EffectDistance = 3f;
        w.SetActive(false);
        return w;
    }

    /// <summary>The height a screen needs for a title and a number of rows.</summary>
    public static float HeightFor(int rows) => TitleBand + rows * (RowHeight + RowGap) + 24f;

    /// <summary>The vertical position of a row's centre from the top of its screen.</summary>
    public static float RowY(int row) => -(TitleBand + row * (RowHeight + RowGap) + RowHeight * 0.5f);

    /// <summary>A full-width button on a row, with its focus frame behind it.</summary>
    public static Button Item(SceneObject screen, string name, string caption, int row, Action onClick, float width = 420f, Rgba? color = null, float x = 0f)
    {
        ArgumentNullException.ThrowIfNull(screen);
        return ItemAt(screen, name, caption, UiAnchor.Top, new Vec2(x, RowY(row) + RowHeight * 0.5f), new Vec2(width, RowHeight), onClick, color ?? ButtonColor);
    }

    /// <summary>A button anywhere, with its focus frame behind it.</summary>
    public static Button ItemAt(SceneObject parent, string name, string caption, Vec2 anchor, Vec2 at, Vec2 size, Action onClick, Rgba color)
    {
        ArgumentNullException.ThrowIfNull(parent);
        // The frame's pivot follows the anchor, so grow it by the margin on the side away from the anchor too.
        Vec2 grow = new Vec2(FrameMargin * 2);
        Vec2 shift = new((anchor.X - 0.5f) * 2f * FrameMargin, (anchor.Y - 0.5f) * 2f * FrameMargin);
        AddFrame(parent, name, anchor, at + shift, size + grow);
        Button b = UiBuilder.AddButton(parent, name, caption, anchor, at, size, color, onClick);
        b.Owner.GetComponent<UiImage>()!.CornerRadius = 12f;
        b.HighlightedTint = FocusTint;
        b.Owner.AddComponent<FocusFrame>().frame = parent.Transform.Find(name + "Focus")!.Owner;
        return b;
    }

    /// <summary>A hidden focus frame for a button to be made next; make it before the button so it draws behind.</summary>
    public static UiImage AddFrame(SceneObject parent, string name, Vec2 anchor, Vec2 at, Vec2 size)
    {
        UiImage frame = UiBuilder.AddImage(parent, name + "Focus", anchor, at, size, FocusColor, ImageShape.RoundedRectangle);
        frame.CornerRadius = 16f;
        frame.Owner.SetActive(false);
        return frame;
    }

    /// <summary>A caption on the left of a row, for a setting or an action.</summary>
    public static Label RowCaption(SceneObject screen, string text, int row, float width, float x = 0f)
    {
        ArgumentNullException.ThrowIfNull(screen);
        Label l = UiBuilder.AddLabel(screen, "Caption", text, UiAnchor.Top, new Vec2(x, RowY(row) + RowHeight * 0.5f), new Vec2(width, RowHeight), 28f);
        l.Align = TextAlign.Left;
        l.Bold = true;
        l.Color = SoftText;
        l.Effect = TextEffect.Shadow;
        return l;
    }

    /// <summary>The text of a button's caption.</summary>
    public static Label CaptionOf(Button b)
    {
        ArgumentNullException.ThrowIfNull(b);
        return b.Owner.GetComponentInChildren<Label>(includeInactive: true)!;
    }
}
