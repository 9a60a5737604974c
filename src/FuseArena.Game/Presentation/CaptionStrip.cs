using System.Globalization;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>The edge of the screen a caption stands at.</summary>
public enum CaptionSide
{
    Left,
    Right,
    Top,
    Bottom,
}

/// <summary>
/// The sound captions of a scene: at most <see cref="MaxShown"/> at once, each for
/// <see cref="Lifetime"/> real seconds, at the edge of the screen on the side its sound came from
/// and with an arrow pointing on when the source is out of view. A caption heard again while it
/// shows counts up instead of taking another place; one more than fit takes the oldest's place.
/// It follows the camera every frame, so a caption moves over as the view turns.
/// </summary>
public sealed class CaptionStrip : Component
{
    public const int MaxShown = 4;

    /// <summary>Real seconds a caption shows, and the last part of them it fades over.</summary>
    public const float Lifetime = 2f;

    public const float FadeTime = 0.3f;

    /// <summary>The share of the view's half-width either side of the middle that counts as the middle: a sound there is captioned at the bottom or the top.</summary>
    public const float MiddleShare = 0.34f;

    /// <summary>Behind the camera, how far to the side (against how far behind) a source must be to be captioned on that side rather than at the bottom.</summary>
    public const float BehindSideShare = 0.25f;

    /// <summary>A caption's box, the gap between two on one side, the room from the screen's edge and the arrow's size, in canvas units.</summary>
    public static readonly Vec2 Size = new(250f, 46f);

    public const float Gap = 8f;

    public const float EdgeMargin = 14f;

    public const float ArrowSize = 44f;

    /// <summary>How far down from the top and up from the bottom of the screen the captions there start, clear of the HUD's top band and the bottom edge, in canvas units.</summary>
    public const float TopInset = 110f;

    public const float BottomInset = 34f;

    private static readonly Rgba PanelColor = new(0.04f, 0.05f, 0.1f, 0.8f);
    private static readonly Rgba ArrowColor = new(1f, 0.9f, 0.45f);

    /// <summary>Each place's box, arrow and text, in the order of the places.</summary>
    public UiRect[] slots = [];

    public UiImage[] arrows = [];

    public UiImage[] panels = [];

    public Label[] texts = [];

    [RuntimeState]
    private readonly Shown[] _shown = new Shown[MaxShown];

    [RuntimeState]
    private long _heard;

    private struct Shown
    {
        public string? Text;
        public string Words;
        public int Count;
        public Vec3 Source;
        public bool HasSource;
        public float Left;
        public long Order;
        public CaptionSide Side;
        public bool OutOfView;
    }

    /// <summary>How many captions show now.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (Shown s in _shown)
            {
                n += s.Text is null ? 0 : 1;
            }
            return n;
        }
    }

    /// <summary>The captions showing, oldest first: their words (with a count when heard again), side and whether their source is out of view.</summary>
    public IEnumerable<(string Text, CaptionSide Side, bool OutOfView)> Showing =>
        _shown.Where(s => s.Text is not null).OrderBy(s => s.Order).Select(s => (s.Words, s.Side, s.OutOfView)).ToList();

    /// <summary>The scene's strip on a canvas of its own above the HUD, all its places hidden.</summary>
    public static CaptionStrip AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        SceneObject canvas = UiBuilder.CreateCanvas(scene, "CaptionCanvas", sortOrder: 12).Owner;
        CaptionStrip strip = canvas.AddComponent<CaptionStrip>();
        strip.slots = new UiRect[MaxShown];
        strip.arrows = new UiImage[MaxShown];
        strip.panels = new UiImage[MaxShown];
        strip.texts = new Label[MaxShown];
        for (int i = 0; i < MaxShown; i++)
        {
            UiRect slot = UiBuilder.CreateRect(canvas, "Caption" + i, UiAnchor.Left, Vec2.Zero, Size);
            // The arrow is a diamond half under the box, so what shows of it is a point out of the box's edge.
            strip.arrows[i] = UiBuilder.AddImage(slot.Owner, "Arrow", UiAnchor.Left, Vec2.Zero, new Vec2(ArrowSize), ArrowColor, ImageShape.Diamond);
            UiImage panel = UiBuilder.CreateStretched(slot.Owner, "Panel").Owner.AddComponent<UiImage>();
            panel.Color = PanelColor;
            panel.Shape = ImageShape.RoundedRectangle;
            panel.CornerRadius = 10f;
            strip.panels[i] = panel;
            Label text = UiBuilder.CreateStretched(panel.Owner, "Text").Owner.AddComponent<Label>();
            text.FontSize = 24f;
            text.Bold = true;
            text.Color = Rgba.White;
            strip.texts[i] = text;
            strip.slots[i] = slot;
            slot.Owner.SetActive(false);
        }
        return strip;
    }

    /// <summary>
    /// Which edge a caption of a sound goes to, and whether its source is out of view: a source in
    /// view goes to the side it is on, or to the bottom (the top, when high in the picture) from
    /// the middle; one out of view to the edge it lies beyond; one behind the camera to the side it
    /// lies on, or the bottom when straight behind. A sound with no place (a win) goes to the bottom.
    /// </summary>
    public static (CaptionSide Side, bool OutOfView) Place(Camera? camera, Vec3? source, Vec2 screen)
    {
        if (camera is null || source is not Vec3 at)
        {
            return (CaptionSide.Bottom, false);
        }
        Vec3 local = Vec3.Transform(at - camera.ViewPosition, Quat.Inverse(camera.Transform.Rotation));
        if (local.Z <= Math.Max(camera.Near, 1e-4f))
        {
            float behind = Math.Max(-local.Z, 1e-4f);
            return (Math.Abs(local.X) < BehindSideShare * behind ? CaptionSide.Bottom : local.X < 0f ? CaptionSide.Left : CaptionSide.Right, true);
        }
        float f = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float aspect = screen.X / Math.Max(1f, screen.Y);
        float x = local.X * f / aspect / local.Z;
        float y = local.Y * f / local.Z;
        if (Math.Abs(x) > 1f || Math.Abs(y) > 1f)
        {
            CaptionSide beyond = Math.Abs(x) >= Math.Abs(y) ? (x < 0f ? CaptionSide.Left : CaptionSide.Right) : (y > 0f ? CaptionSide.Top : CaptionSide.Bottom);
            return (beyond, true);
        }
        CaptionSide side = x < -MiddleShare ? CaptionSide.Left : x > MiddleShare ? CaptionSide.Right : y > MiddleShare ? CaptionSide.Top : CaptionSide.Bottom;
        return (side, false);
    }

    /// <summary>Puts a caption up for a sound from a point (or none, for one heard in the middle).</summary>
    public void Hear(string text, Vec3? source)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        int at = -1;
        for (int i = 0; i < _shown.Length; i++)
        {
            if (_shown[i].Text == text)
            {
                // Heard again: one place, counting, where the latest came from.
                at = i;
                break;
            }
        }
        if (at < 0)
        {
            at = Free();
            _shown[at] = new Shown { Text = text };
        }
        ref Shown s = ref _shown[at];
        s.Count++;
        s.Words = s.Count > 1 ? string.Create(CultureInfo.InvariantCulture, $"{s.Text} ×{s.Count}") : text;
        s.Left = Lifetime;
        s.Order = ++_heard;
        s.HasSource = source is not null;
        s.Source = source ?? Vec3.Zero;
        Follow(ref s);
    }

    protected override void OnWake() => GameSession.Of(Host).Captions = this;

    protected override void OnDestroyed()
    {
        GameSession session = GameSession.Of(Host);
        if (session.Captions == this)
        {
            session.Captions = null;
        }
    }

    protected override void OnAfterAnimation()
    {
        bool on = GameSession.Of(Host).Settings.Captions;
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < _shown.Length; i++)
        {
            ref Shown s = ref _shown[i];
            if (s.Text is not null)
            {
                s.Left -= dt;
                if (s.Left <= 0f || !on)
                {
                    s = default;
                }
                else
                {
                    Follow(ref s);
                }
            }
        }
        Lay();
    }

    /// <summary>An empty place, or the oldest caption's.</summary>
    private int Free()
    {
        int oldest = 0;
        for (int i = 0; i < _shown.Length; i++)
        {
            if (_shown[i].Text is null)
            {
                return i;
            }
            if (_shown[i].Order < _shown[oldest].Order)
            {
                oldest = i;
            }
        }
        return oldest;
    }

    private void Follow(ref Shown s)
    {
        Camera? camera = Scene.FindSystem<RenderRegistry>()?.MainCamera;
        (s.Side, s.OutOfView) = Place(camera, s.HasSource ? s.Source : null, Input.ScreenSize);
    }

    /// <summary>Stacks each side's captions, oldest nearest the middle of the edge, and points the arrows of those out of view.</summary>
    private void Lay()
    {
        Span<int> onSide = stackalloc int[4];
        Span<int> order = stackalloc int[MaxShown];
        int n = 0;
        for (int i = 0; i < _shown.Length; i++)
        {
            if (_shown[i].Text is not null)
            {
                order[n++] = i;
            }
        }
        // Oldest first, so a new caption joins the end of its side's stack and the others stay put.
        for (int a = 1; a < n; a++)
        {
            for (int b = a; b > 0 && _shown[order[b]].Order < _shown[order[b - 1]].Order; b--)
            {
                (order[b], order[b - 1]) = (order[b - 1], order[b]);
            }
        }
        Span<bool> used = stackalloc bool[MaxShown];
        for (int k = 0; k < n; k++)
        {
            int i = order[k];
            used[i] = true;
            if (i >= slots.Length || slots[i] is null)
            {
                continue;
            }
            ref Shown s = ref _shown[i];
            int place = onSide[(int)s.Side]++;
            Show(i, s, place);
        }
        for (int i = 0; i < slots.Length; i++)
        {
            if (!used[i] && slots[i] is { } slot && slot.Owner.ActiveSelf)
            {
                slot.Owner.SetActive(false);
            }
        }
    }

    private void Show(int i, in Shown s, int place)
    {
        UiRect slot = slots[i];
        float pitch = Size.Y + Gap;
        float arrowRoom = ArrowSize * 0.5f;
        (Vec2 anchor, Vec2 at) = s.Side switch
        {
            CaptionSide.Left => (UiAnchor.Left, new Vec2(EdgeMargin + arrowRoom, pitch - place * pitch)),
            CaptionSide.Right => (UiAnchor.Right, new Vec2(-EdgeMargin - arrowRoom, pitch - place * pitch)),
            CaptionSide.Top => (UiAnchor.Top, new Vec2(0f, -TopInset - arrowRoom - place * pitch)),
            _ => (UiAnchor.Bottom, new Vec2(0f, BottomInset + arrowRoom + place * pitch)),
        };
        slot.SetAnchor(anchor);
        slot.Pivot = anchor;
        slot.AnchoredPosition = at;
        if (i < arrows.Length && arrows[i] is { } arrow)
        {
            UiRect r = arrow.Owner.GetComponent<UiRect>()!;
            r.SetAnchor(anchor);
            r.Pivot = UiAnchor.Center;
            if (arrow.Owner.ActiveSelf != s.OutOfView)
            {
                arrow.Owner.SetActive(s.OutOfView);
            }
        }
        float alpha = Math.Clamp(s.Left / FadeTime, 0f, 1f);
        if (i < panels.Length && panels[i] is { } panel)
        {
            panel.Color = PanelColor.WithAlpha(PanelColor.A * alpha);
        }
        if (i < arrows.Length && arrows[i] is { } a)
        {
            a.Color = ArrowColor.WithAlpha(alpha);
        }
        if (i < texts.Length && texts[i] is { } text)
        {
            if (!ReferenceEquals(text.Text, s.Words))
            {
                text.Text = s.Words;
            }
            text.Color = Rgba.White.WithAlpha(alpha);
        }
        if (!slot.Owner.ActiveSelf)
        {
            slot.Owner.SetActive(true);
        }
    }
}
