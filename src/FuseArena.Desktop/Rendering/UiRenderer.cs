using System.Diagnostics.CodeAnalysis;
using FuseArena.Engine;
using Raylib_cs;

namespace FuseArena.Desktop;

/// <summary>
/// Draws the scene's canvases over the 3D picture, in the UI model's order (back to front).
/// Call between the end of the 3D pass and the end of the frame's drawing.
/// </summary>
internal static unsafe class UiRenderer
{
    private static readonly UiTextCache Text = new();
    private static readonly LabelTextureCache Kept = new();
    private static UiFonts? _fonts;

    /// <summary>When set, every raylib call <see cref="Draw"/> makes is also written here, so a bench can make the same calls without the UI model.</summary>
    internal static List<UiCall>? Record { get; set; }

    /// <summary>Draws every shown image and label of the scene; loads the fonts on first use.</summary>
    public static void Draw(Scene? scene)
    {
        if (!TryGetGraphics(scene, out IReadOnlyList<UiGraphic>? graphics, out UiFonts? fonts))
        {
            return;
        }
        // Only the frame's drawing is recorded, not the kept labels' textures made before it.
        UiCalls.Record = Record;
        DrawGraphics(graphics, fonts);
        UiCalls.Record = null;
    }

    private static void DrawGraphics(IReadOnlyList<UiGraphic> graphics, UiFonts fonts)
    {
        for (int i = 0; i < graphics.Count; i++)
        {
            UiGraphic g = graphics[i];
            if (!IsShown(g, out Canvas? canvas))
            {
                continue;
            }
            CanvasMapping mapping = canvas.Mapping;
            PixelRect rect = mapping.ToScreen(g.Box);
            switch (g)
            {
                case UiImage image:
                    UiShapes.Draw(image, rect, mapping.Scale);
                    break;
                case Label label:
                    DrawLabel(label, rect, mapping.Scale, fonts);
                    break;
            }
        }
    }

    /// <summary>Labels with an effect kept as textures of their own.</summary>
    internal static int KeptLabels => Kept.Count;

    /// <summary>The bold face, for overlays drawn outside any canvas.</summary>
    public static Font BoldFont(PlatformLog log) => (_fonts ??= UiFonts.Load(log)).Bold;

    /// <summary>Frees the font atlases while the window still exists; a later window loads them afresh.</summary>
    public static void Unload()
    {
        Kept.Clear();
        _fonts?.Unload();
        _fonts = null;
    }

    /// <summary>
    /// Makes the kept textures of labels with an effect shown unchanged since the last frame; call once a
    /// frame after BeginDrawing and before any off-screen target is bound, since it draws into its own.
    /// </summary>
    /// <param name="under">Another scene drawn under this one in the frame (a replayed game under the viewer), whose labels are kept alike.</param>
    public static void Prepare(Scene? scene, Scene? under = null)
    {
        Kept.BeginFrame();
        if (under is not null && under != scene)
        {
            PrepareLabels(under);
        }
        PrepareLabels(scene);
    }

    private static void PrepareLabels(Scene? scene)
    {
        if (!TryGetGraphics(scene, out IReadOnlyList<UiGraphic>? graphics, out UiFonts? fonts))
        {
            return;
        }
        for (int i = 0; i < graphics.Count; i++)
        {
            if (graphics[i] is not Label { Effect: not TextEffect.None } label || !IsShown(label, out Canvas? canvas))
            {
                continue;
            }
            if (!LookOf(label, canvas.Mapping.Scale, fonts, out LabelLook look))
            {
                continue;
            }
            byte[] utf8 = Text.Get(label.Text);
            fixed (byte* bytes = utf8)
            {
                var text = (sbyte*)bytes;
                Vec2 extent = Raylib.MeasureTextEx(look.Font, text, look.Size, look.Spacing);
                // Room for the outline and for glyph quads reaching past the measured advance.
                float margin = look.Distance + look.Size * 0.25f + 2f;
                if (Kept.TryBeginMake(KeyOf(label, look), extent, margin, out Vec2 origin))
                {
                    DrawPasses(look, utf8, text, origin);
                    Kept.EndMake();
                }
            }
        }
    }

    /// <summary>The scene's UI graphics, back to front, and the fonts, loaded on first use; false when it has none.</summary>
    private static bool TryGetGraphics(Scene? scene, [NotNullWhen(true)] out IReadOnlyList<UiGraphic>? graphics, [NotNullWhen(true)] out UiFonts? fonts)
    {
        UiSystem? ui = scene?.FindSystem<UiSystem>();
        if (ui is null || ui.Graphics.Count == 0)
        {
            graphics = null;
            fonts = null;
            return false;
        }
        graphics = ui.Graphics;
        fonts = _fonts ??= UiFonts.Load(scene!.Host.Log);
        return true;
    }

    private static bool IsShown(UiGraphic g, [NotNullWhen(true)] out Canvas? canvas)
    {
        canvas = g.Canvas;
        return canvas is not null && canvas.IsVisible && g.IsActiveAndEnabled;
    }

    private static void DrawLabel(Label label, PixelRect rect, float scale, UiFonts fonts)
    {
        if (!LookOf(label, scale, fonts, out LabelLook look))
        {
            return;
        }
        byte[] utf8 = Text.Get(label.Text);
        fixed (byte* bytes = utf8)
        {
            var text = (sbyte*)bytes;
            Vec2 extent = Raylib.MeasureTextEx(look.Font, text, look.Size, look.Spacing);
            float x = label.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - extent.X,
                _ => rect.X + (rect.Width - extent.X) * 0.5f,
            };
            float y = label.VerticalAlign switch
            {
                TextVerticalAlign.Top => rect.Y,
                TextVerticalAlign.Bottom => rect.Y + rect.Height - extent.Y,
                _ => rect.Y + (rect.Height - extent.Y) * 0.5f,
            };
            // Whole pixels keep the glyph edges from blurring between texels.
            var at = new Vec2(MathF.Round(x), MathF.Round(y));
            if (label.Effect != TextEffect.None && Kept.TryDraw(KeyOf(label, look), at))
            {
                return;
            }
            DrawPasses(look, utf8, text, at);
        }
    }

    /// <summary>The label's effect passes and then its text, the text's top-left corner at <paramref name="at"/>.</summary>
    private static void DrawPasses(in LabelLook look, byte[] utf8, sbyte* text, Vec2 at)
    {
        float d = look.Distance;
        if (look.Effect == TextEffect.Shadow)
        {
            UiCalls.Text(look.Font, utf8, text, at + new Vec2(d, d), look.Size, look.Spacing, look.EffectColor);
        }
        else if (look.Effect == TextEffect.Outline)
        {
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI * 0.25f;
                UiCalls.Text(look.Font, utf8, text, at + new Vec2(MathF.Cos(a) * d, MathF.Sin(a) * d), look.Size, look.Spacing, look.EffectColor);
            }
        }
        UiCalls.Text(look.Font, utf8, text, at, look.Size, look.Spacing, look.Color);
    }

    /// <summary>How a label is drawn at this canvas scale; false when it draws nothing.</summary>
    private static bool LookOf(Label label, float scale, UiFonts fonts, out LabelLook look)
    {
        look = default;
        if (string.IsNullOrEmpty(label.Text))
        {
            return false;
        }
        Color color = UiShapes.ToColor(label.DrawColor);
        if (color.A == 0)
        {
            return false;
        }
        float size = Math.Max(1f, label.FontSize * scale);
        look = new LabelLook(
            label.Bold ? fonts.Bold : fonts.Regular,
            size,
            size * 0.02f,
            color,
            UiShapes.ToColor(label.EffectColor * label.StateTint),
            label.Effect,
            Math.Max(1f, label.EffectDistance * scale));
        return true;
    }

    private static LabelTextureCache.Key KeyOf(Label label, in LabelLook look) => new(
        label.Text, label.Bold, look.Size, look.Spacing, look.Effect, look.Distance, LabelTextureCache.Key.Pack(look.Color), LabelTextureCache.Key.Pack(look.EffectColor));

    private readonly record struct LabelLook(Font Font, float Size, float Spacing, Color Color, Color EffectColor, TextEffect Effect, float Distance);
}
