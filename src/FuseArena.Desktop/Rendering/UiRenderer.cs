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
    private static UiFonts? _fonts;

    /// <summary>Draws every shown image and label of the scene; loads the fonts on first use.</summary>
    public static void Draw(Scene? scene)
    {
        UiSystem? ui = scene?.FindSystem<UiSystem>();
        if (ui is null || ui.Graphics.Count == 0)
        {
            return;
        }
        _fonts ??= UiFonts.Load(scene!.Host.Log);
        IReadOnlyList<UiGraphic> graphics = ui.Graphics;
        for (int i = 0; i < graphics.Count; i++)
        {
            UiGraphic g = graphics[i];
            Canvas? canvas = g.Canvas;
            if (canvas is null || !canvas.IsVisible || !g.IsActiveAndEnabled)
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
                    DrawLabel(label, rect, mapping.Scale, _fonts);
                    break;
            }
        }
    }

    /// <summary>The bold face, for overlays drawn outside any canvas.</summary>
    public static Font BoldFont(PlatformLog log) => (_fonts ??= UiFonts.Load(log)).Bold;

    /// <summary>Frees the font atlases while the window still exists; a later window loads them afresh.</summary>
    public static void Unload()
    {
        _fonts?.Unload();
        _fonts = null;
    }

    private static void DrawLabel(Label label, PixelRect rect, float scale, UiFonts fonts)
    {
        if (string.IsNullOrEmpty(label.Text))
        {
            return;
        }
        Color color = UiShapes.ToColor(label.DrawColor);
        if (color.A == 0)
        {
            return;
        }
        Font font = label.Bold ? fonts.Bold : fonts.Regular;
        float size = Math.Max(1f, label.FontSize * scale);
        float spacing = size * 0.02f;
        fixed (byte* bytes = Text.Get(label.Text))
        {
            var text = (sbyte*)bytes;
            Vec2 extent = Raylib.MeasureTextEx(font, text, size, spacing);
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
            float d = Math.Max(1f, label.EffectDistance * scale);
            Color effect = UiShapes.ToColor(label.EffectColor * label.StateTint);
            if (label.Effect == TextEffect.Shadow)
            {
                Raylib.DrawTextEx(font, text, at + new Vec2(d, d), size, spacing, effect);
            }
            else if (label.Effect == TextEffect.Outline)
            {
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI * 0.25f;
                    Raylib.DrawTextEx(font, text, at + new Vec2(MathF.Cos(a) * d, MathF.Sin(a) * d), size, spacing, effect);
                }
            }
            Raylib.DrawTextEx(font, text, at, size, spacing, color);
        }
    }
}
